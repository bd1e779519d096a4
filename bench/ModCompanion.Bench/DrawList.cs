using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Bench;

/// <summary>
/// What the window's renderer works out each frame before it calls SDL: every active object's rect in
/// pixels, in drawing order, with its image, label and pressed look. Kept in a reused array, as a frame
/// where nothing new appears should allocate nothing.
/// </summary>
public sealed class DrawList
{
    public enum Kind : byte { Fill, Picture, Label, Pressed }

    public readonly record struct Item(Kind Kind, RectF Pixels, Color Color, object? What);

    private Item[] items = new Item[256];

    public int Count { get; private set; }

    public CanvasMapping Mapping { get; } = CanvasMapping.ForWindow(540, 960);

    public void Build(Scene? scene)
    {
        Count = 0;
        if (scene is { Root.ActiveInHierarchy: true }) Visit(scene.Root, scene.Root.WorldRect);
    }

    private void Visit(SceneObject o, RectF rect)
    {
        var px = Mapping.ToPixels(rect);
        if (o.Image is { } image && image.FillAmount > 0 && image.Color.A > 0)
            Add(new Item(image.Picture is null ? Kind.Fill : Kind.Picture, px with { Width = px.Width * image.FillAmount }, image.Color, image.Picture));
        if (o.Label is { Text.Length: > 0 } label) Add(new Item(Kind.Label, px, label.Color, label));
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveInHierarchy) Visit(child, child.Placement.Resolve(rect));
        }
        if (o.Button is { IsPressed: true }) Add(new Item(Kind.Pressed, px, default, null));
    }

    private void Add(Item item)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = item;
    }
}
