using ModCompanion.Engine.Input;

namespace ModCompanion.Engine.UI;

/// <summary>
/// A control worked by keys rather than pressed (a model the arrows turn): it takes the focus in reading order
/// like a button, and while it holds it the keys go first to its object's key handlers; a key none of them
/// takes moves the focus as usual. Tab, Shift+Tab and Escape are never offered, so focus can always leave it.
/// </summary>
public sealed class KeyControl : Focusable
{
    /// <summary>Offers the key to the handlers; true when one took it.</summary>
    internal bool Offer(NavigationKey key)
    {
        if (key is NavigationKey.Next or NavigationKey.Previous or NavigationKey.Escape) return false;
        var taken = false;
        var components = Object.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IKeyHandler h || components[i].State != Core.ComponentState.Active) continue;
            try
            {
                taken |= h.OnKey(key);
            }
            catch (Exception ex)
            {
                Loop?.Log.Error($"key {key} on '{Object.Path}' failed: {ex.GetType().Name}: {ex.Message}");
                taken = true;
            }
        }
        return taken;
    }
}
