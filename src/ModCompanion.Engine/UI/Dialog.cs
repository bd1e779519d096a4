using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.UI;

/// <summary>
/// Marks its object as a dialog: while it is active, keyboard focus stays among its own buttons (what it covers
/// cannot be reached), and Escape presses its <see cref="Escape"/> button instead of going back. The topmost
/// active dialog, the last one drawn, is the one that takes the keys.
/// </summary>
public sealed class Dialog : Component
{
    /// <summary>The button Escape presses (its close or back button); null when Escape does nothing here, as where a choice is asked for.</summary>
    public Button? Escape { get; set; }

    protected override void OnActivate() => Tell();

    protected override void OnDeactivate() => Tell();

    // Told on the next frame, when the whole of what opened or closed is in place (a dialog taken out of the
    // scene has no loop by then).
    private void Tell()
    {
        if (Loop is { } loop) loop.Queue.Post(loop.Input.Focus.RaiseDialogsChanged);
    }
}
