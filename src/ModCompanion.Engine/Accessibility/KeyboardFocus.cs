using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Accessibility;

/// <summary>The keyboard focus of the frame loop's input (Tab, the arrows), as the model reads it; a screen reader may move it.</summary>
public sealed class KeyboardFocus : IAccessibleFocus
{
    private readonly FrameLoop loop;

    public KeyboardFocus(FrameLoop loop) => this.loop = loop;

    public SceneObject? Focused => loop.Input.Focus.Focused?.Object;

    public bool TryFocus(SceneObject target)
    {
        if (((Focusable?)target.Button ?? target.GetComponent<KeyControl>()) is not { } button || loop.Scenes.Current?.Root is not { } root
            || !FocusNavigator.CanReach(root, button)) return false;
        // Moved from outside, as by the keyboard: the ring shows where it went.
        loop.Input.Focus.Set(button, ring: true);
        return true;
    }
}
