using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Layout;

/// <summary>One object of a checked layout: everything the build stage needs to make it, in the order it is made.</summary>
public sealed class ObjectPlan
{
    public ObjectPlan(MapNode node, string name, string path)
    {
        Node = node;
        Name = name;
        Path = path;
    }

    public MapNode Node { get; }

    public string Name { get; }

    public string Path { get; }

    public bool Active { get; set; } = true;

    public RectPlacement? Rect { get; set; }

    /// <summary>The placement on a wide canvas, written as a rect.</summary>
    public RectPlacement? WideRect { get; set; }

    public TextLabel? Text { get; set; }

    public Image? Image { get; set; }

    public AccessibleInfo? Access { get; set; }

    /// <summary>The button's bindings, or null when the object has no button.</summary>
    public List<BindingPlan>? Button { get; set; }

    public bool Drag { get; set; }

    public bool Clip { get; set; }

    /// <summary>The accessible name the layout gives, already resolved from its text key.</summary>
    public (string Text, string? Key)? AccessibleName { get; set; }

    /// <summary>Whether the object is a dialog, and the path below it of the button Escape presses (null for none).</summary>
    public bool Dialog { get; set; }

    public string? DialogEscape { get; set; }

    public LayoutNode? DialogNode { get; set; }

    public List<ComponentPlan> Components { get; } = new();

    public List<ObjectPlan> Children { get; } = new();

    /// <summary>A component line named a type that does not exist: already told, so bindings to it stay quiet.</summary>
    public bool HasUnknownComponent { get; set; }
}
