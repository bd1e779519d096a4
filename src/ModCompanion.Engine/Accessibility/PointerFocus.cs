using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Accessibility;

/// <summary>
/// Focus read from the pointer where the host keeps no keyboard focus: the button under it, held or hovered.
/// It cannot be moved by request.
/// </summary>
public sealed class PointerFocus : IAccessibleFocus
{
    private readonly FrameLoop loop;

    public PointerFocus(FrameLoop loop) => this.loop = loop;

    public SceneObject? Focused
    {
        get
        {
            if (loop.Input.Held is { } held) return held.Object;
            if (loop.Scenes.Current?.Root is not { } root || HitTest.Topmost(root, loop.Input.PointerPosition) is not { } hit) return null;
            return HitTest.Nearest<Button>(hit, static b => b.Interactable)?.Object;
        }
    }

    public bool TryFocus(SceneObject target) => false;
}
