using System.Numerics;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Input;

/// <summary>
/// Events queued by the host, delivered once per frame in arrival order, so every click counts even when its
/// press and release fall within one frame. A button acts on the release, and only when the pointer is then
/// over the button it went down on. Also what components read during the frame: the back key going down.
/// The keyboard works the same buttons through <see cref="Focus"/>: the navigation keys move it, Activate
/// presses the focused button (pressed while down, acting on release) and Escape closes the topmost dialog,
/// or goes back where none is open; a focused key control takes the keys it works by first. After each frame the hover look and the pointer's shape follow what is
/// under the pointer.
/// </summary>
public sealed class InputState
{
    private readonly List<InputEvent> queued = new();
    private readonly List<InputEvent> delivering = new();
    private Button? held;
    private DragTarget? dragging;
    private Button? keyHeld;
    private Button? hovered;
    private bool pointerInside;

    /// <summary>While set (a modal ad or dialog covers the screen), the back key reaches no one.</summary>
    public bool BlockBackKey { get; set; }

    /// <summary>True during a frame in which the back key went down.</summary>
    public bool BackKeyDown { get; private set; }

    /// <summary>Where the pointer was last seen, in layout units.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The button that acted on the last release (null when that release clicked none), for hosts and tests that check where a click went.</summary>
    public Button? LastClicked { get; private set; }

    /// <summary>The button the pointer went down on while it is still held, whether or not the pointer is over it now.</summary>
    public Button? Held => held;

    /// <summary>Keyboard focus over the screen's buttons: the model the focus ring and a screen reader follow.</summary>
    public FocusNavigator Focus { get; } = new();

    /// <summary>The button the pointer rests over, shown with the hover look; null over none or while a press is held.</summary>
    public Button? Hovered => hovered;

    /// <summary>The cursor the pointer should show where it is now.</summary>
    public PointerShape Shape { get; private set; }

    /// <summary>Whether events wait for the next frame.</summary>
    public bool HasQueued
    {
        get { lock (queued) return queued.Count > 0; }
    }

    public void Enqueue(InputEvent e)
    {
        lock (queued) queued.Add(e);
    }

    public void PointerDown(Vector2 at) => Enqueue(new InputEvent(InputKind.PointerDown, at));

    public void PointerUp(Vector2 at) => Enqueue(new InputEvent(InputKind.PointerUp, at));

    public void PointerMove(Vector2 at, Vector2 pixelDelta) => Enqueue(new InputEvent(InputKind.PointerMove, at, pixelDelta));

    public void BackKey() => Enqueue(new InputEvent(InputKind.BackKey, default));

    public void PointerLeave() => Enqueue(new InputEvent(InputKind.PointerLeave, default));

    /// <summary>A navigation key going down (or, for Activate, coming up); hosts leave out the keyboard's repeats.</summary>
    public void Key(NavigationKey key, bool down = true) => Enqueue(new InputEvent(down ? InputKind.KeyDown : InputKind.KeyUp, default, default, key));

    internal void Deliver(SceneObject? root)
    {
        BackKeyDown = false;
        lock (queued)
        {
            if (queued.Count == 0) return;
            delivering.AddRange(queued);
            queued.Clear();
        }
        foreach (var e in delivering)
        {
            switch (e.Kind)
            {
                case InputKind.BackKey:
                    BackKeyDown |= !BlockBackKey;
                    break;
                case InputKind.KeyDown when root is not null:
                    KeyDown(root, e.Key);
                    break;
                case InputKind.KeyUp when e.Key == NavigationKey.Activate:
                    var pressedByKey = keyHeld;
                    keyHeld = null;
                    if (pressedByKey is { IsPressed: true, State: ComponentState.Active })
                    {
                        pressedByKey.IsPressed = false;
                        LastClicked = pressedByKey;
                        pressedByKey.Click();
                    }
                    break;
                case InputKind.PointerLeave:
                    pointerInside = false;
                    break;
                case InputKind.PointerDown:
                    PointerPosition = e.Position;
                    pointerInside = true;
                    // A second press without a release between (a lost event): the first one is dropped.
                    Cancel();
                    if (root is not null) Press(root, e.Position);
                    break;
                case InputKind.PointerMove:
                    PointerPosition = e.Position;
                    pointerInside = true;
                    if (held is not null) held.IsPressed = IsOver(root, held, e.Position);
                    if (dragging is { State: ComponentState.Active } d) d.Move(e.PixelDelta.X, e.PixelDelta.Y);
                    break;
                case InputKind.PointerUp:
                    PointerPosition = e.Position;
                    var clicked = held is not null && IsOver(root, held, e.Position) ? held : null;
                    Cancel();
                    LastClicked = clicked;
                    // Last, so a click that opens or closes things sees the press and drag already ended.
                    clicked?.Click();
                    break;
            }
        }
        delivering.Clear();
    }

    /// <summary>Forgets held presses and drags, focus and hover, as when the scene they belong to goes away.</summary>
    internal void Reset()
    {
        held = null;
        dragging = null;
        keyHeld = null;
        hovered = null;
        LastClicked = null;
        Focus.Reset();
    }

    /// <summary>After the frame: focus leaves what can no longer be reached; hover and shape follow the pointer.</summary>
    internal void AfterFrame(SceneObject? root, FrameLoop loop)
    {
        Focus.Validate(root, loop);
        Button? over = null;
        var shape = PointerShape.Arrow;
        if (dragging is { State: ComponentState.Active }) shape = PointerShape.Grabbing;
        else if (pointerInside && root is not null && HitTest.Topmost(root, PointerPosition) is { } hit)
        {
            if (HitTest.Nearest<Button>(hit, static b => b.Interactable) is { } b)
            {
                shape = PointerShape.Hand;
                if (held is null) over = b;
            }
            else if (HitTest.Nearest<DragTarget>(hit, static _ => true) is not null) shape = PointerShape.Grab;
        }
        Shape = shape;
        if (over == hovered) return;
        if (hovered is not null) hovered.IsHovered = false;
        hovered = over;
        if (over is not null) over.IsHovered = true;
    }

    private void KeyDown(SceneObject root, NavigationKey key)
    {
        if (Focus.Focused is KeyControl control && FocusNavigator.CanReach(root, control) && control.Offer(key))
        {
            Focus.Set(control, true);
            return;
        }
        switch (key)
        {
            case NavigationKey.Next: Focus.Step(root, backwards: false); break;
            case NavigationKey.Previous: Focus.Step(root, backwards: true); break;
            case NavigationKey.Up: Focus.Move(root, 0, 1); break;
            case NavigationKey.Down: Focus.Move(root, 0, -1); break;
            case NavigationKey.Left: Focus.Move(root, -1, 0); break;
            case NavigationKey.Right: Focus.Move(root, 1, 0); break;
            case NavigationKey.Activate:
                if (Focus.Focused is Button f && FocusNavigator.CanReach(root, f))
                {
                    if (keyHeld is not null && keyHeld != f) keyHeld.IsPressed = false;
                    keyHeld = f;
                    f.IsPressed = true;
                    Focus.Set(f, true);
                }
                break;
            case NavigationKey.Escape:
                // The topmost dialog takes Escape, whether or not it closes on it; with none open it is the back key.
                if (FocusNavigator.TopmostDialog(root) is { } dialog)
                {
                    if (dialog.Escape is { State: ComponentState.Active, Interactable: true } close)
                    {
                        LastClicked = close;
                        close.Click();
                    }
                }
                else BackKeyDown |= !BlockBackKey;
                break;
        }
    }

    private void Press(SceneObject root, Vector2 at)
    {
        var hit = HitTest.Topmost(root, at);
        if (hit is null)
        {
            Focus.Set(Focus.Focused, false);
            return;
        }
        var drag = HitTest.Nearest<DragTarget>(hit, static _ => true);
        if (drag is not null)
        {
            dragging = drag;
            drag.Begin();
        }
        if (HitTest.Nearest<Button>(hit, static b => b.Interactable) is { } button)
        {
            held = button;
            button.IsPressed = true;
            // A click moves focus quietly: Tab goes on from there, and the ring shows again only by the keyboard.
            Focus.Set(button, false);
        }
        // So is a press on a key control: the keys then work what was just dragged.
        else if (HitTest.Nearest<KeyControl>(hit, static k => k.Interactable) is { } control) Focus.Set(control, false);
        else Focus.Set(Focus.Focused, false);
    }

    /// <summary>
    /// Whether a press here would reach this button: the hit test finds only active, interactable buttons, so
    /// one hidden or disabled since, or covered by what opened since (an ad, a form), is not over.
    /// </summary>
    private static bool IsOver(SceneObject? root, Button button, Vector2 at) =>
        root is not null && HitTest.Topmost(root, at) is { } hit && HitTest.Nearest<Button>(hit, static b => b.Interactable) == button;

    /// <summary>Ends the held press without acting, and the drag.</summary>
    private void Cancel()
    {
        if (held is not null) held.IsPressed = false;
        held = null;
        if (dragging is not null)
        {
            var d = dragging;
            dragging = null;
            if (d.State == ComponentState.Active) d.End();
        }
    }
}
