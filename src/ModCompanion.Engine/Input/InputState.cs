using System.Numerics;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Input;

/// <summary>
/// Events queued by the host, delivered once per frame in arrival order, so every press counts even when
/// several fall within one frame. Also what components read during the frame: the back key going down.
/// </summary>
public sealed class InputState
{
    private readonly List<InputEvent> queued = new();
    private readonly List<InputEvent> delivering = new();
    private Button? pressed;
    private DragTarget? dragging;

    /// <summary>While set (a modal ad or dialog covers the screen), the back key reaches no one.</summary>
    public bool BlockBackKey { get; set; }

    /// <summary>True during a frame in which the back key went down.</summary>
    public bool BackKeyDown { get; private set; }

    /// <summary>Where the pointer was last seen, in layout units.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The button that received the last press (null when it reached none), for hosts and tests that check where a press went.</summary>
    public Button? LastPressed { get; private set; }

    public void Enqueue(InputEvent e)
    {
        lock (queued) queued.Add(e);
    }

    public void PointerDown(Vector2 at) => Enqueue(new InputEvent(InputKind.PointerDown, at));

    public void PointerUp(Vector2 at) => Enqueue(new InputEvent(InputKind.PointerUp, at));

    public void PointerMove(Vector2 at, Vector2 pixelDelta) => Enqueue(new InputEvent(InputKind.PointerMove, at, pixelDelta));

    public void BackKey() => Enqueue(new InputEvent(InputKind.BackKey, default));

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
                case InputKind.PointerDown:
                    PointerPosition = e.Position;
                    Release();
                    if (root is not null) Press(root, e.Position);
                    break;
                case InputKind.PointerMove:
                    PointerPosition = e.Position;
                    if (dragging is { State: ComponentState.Active } d) d.Move(e.PixelDelta.X, e.PixelDelta.Y);
                    break;
                case InputKind.PointerUp:
                    PointerPosition = e.Position;
                    Release();
                    break;
            }
        }
        delivering.Clear();
    }

    /// <summary>Forgets held presses and drags, as when the scene they belong to goes away.</summary>
    internal void Reset()
    {
        pressed = null;
        dragging = null;
        LastPressed = null;
    }

    private void Press(SceneObject root, Vector2 at)
    {
        LastPressed = null;
        var hit = HitTest.Topmost(root, at);
        if (hit is null) return;
        var button = HitTest.Nearest<Button>(hit, static b => b.Interactable);
        var drag = HitTest.Nearest<DragTarget>(hit, static _ => true);
        if (drag is not null)
        {
            dragging = drag;
            drag.Begin();
        }
        if (button is not null)
        {
            pressed = button;
            button.IsPressed = true;
            LastPressed = button;
            button.Press();
        }
    }

    private void Release()
    {
        if (pressed is not null) pressed.IsPressed = false;
        pressed = null;
        if (dragging is not null)
        {
            var d = dragging;
            dragging = null;
            if (d.State == ComponentState.Active) d.End();
        }
    }
}
