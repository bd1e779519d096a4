using System.Numerics;
using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Desktop.Overlays;

/// <summary>
/// What the desktop's own services draw over the app: banners, and above them modal dialogs and full-screen
/// ads. Built from scene objects at the end of the current scene, so they draw last and take the presses.
/// Call only on the frame loop.
/// </summary>
public sealed class OverlayLayer
{
    private readonly FrameLoop loop;
    private Scene? builtFor;
    private SceneObject? banners;
    private SceneObject? modals;

    public OverlayLayer(FrameLoop loop) => this.loop = loop;

    public SceneObject Banners => Ensure().Banners;

    public SceneObject Modals => Ensure().Modals;

    private (SceneObject Banners, SceneObject Modals) Ensure()
    {
        var scene = loop.Scenes.Current ?? throw new InvalidOperationException("no scene to draw over");
        if (builtFor != scene || banners is null || modals is null)
        {
            builtFor = scene;
            banners = new SceneObject("(banners)") { Rect = RectPlacement.Fill };
            modals = new SceneObject("(modals)") { Rect = RectPlacement.Fill };
            // What opens here (ads, forms, the share chooser) is a dialog to a screen reader.
            modals.AddComponent(new AccessibleInfo { HoldsDialogs = true });
            scene.Root.AddChild(banners);
            scene.Root.AddChild(modals);
        }
        return (banners, modals);
    }

    /// <summary>The cards the window draws over the app (notices, the share chooser, the policy): their face, ink and buttons.</summary>
    public static readonly Color CardFace = Color.ParseHtml("#F7F2F9");
    public static readonly Color CardInk = Color.ParseHtml("#1B1020");
    public static readonly Color ButtonFace = Color.ParseHtml("#2D0238");
    public static readonly Color ButtonInk = Color.ParseHtml("#F1D6F8");

    public static SceneObject Box(SceneObject parent, string name, RectPlacement rect, Color color, bool catchesPresses = true)
    {
        var o = new SceneObject(name) { Rect = rect };
        parent.AddChild(o);
        o.AddComponent(new Image { Color = color, RaycastTarget = catchesPresses });
        return o;
    }

    public static SceneObject Picture(SceneObject parent, string name, RectPlacement rect, string picture)
    {
        var o = new SceneObject(name) { Rect = rect };
        parent.AddChild(o);
        o.AddComponent(new Image { Picture = picture });
        return o;
    }

    public static TextLabel Label(SceneObject parent, string name, RectPlacement rect, string text, float size, Color color,
        TextAlign align = TextAlign.Center, bool bold = false)
    {
        var o = new SceneObject(name) { Rect = rect };
        parent.AddChild(o);
        return o.AddComponent(new TextLabel { Text = text, Size = size, Color = color, Align = align, Bold = bold });
    }

    public static SceneObject Button(SceneObject parent, string name, RectPlacement rect, string text, float size, Color face, Color ink, Action onPress)
    {
        var o = Box(parent, name, rect, face);
        o.AddComponent(new Button()).AddBinding(new ButtonBinding(onPress, name));
        Label(o, "Label", RectPlacement.Fill with { Size = new Vector2(-24, 0) }, text, size, ink, bold: true);
        return o;
    }

    /// <summary>A rect of the given size centred at an offset from the parent's centre.</summary>
    public static RectPlacement At(float x, float y, float w, float h) => RectPlacement.Default with { Position = new Vector2(x, y), Size = new Vector2(w, h) };

    /// <summary>A rect along the top (or bottom) edge of the parent, across its whole width however wide the window.</summary>
    public static RectPlacement Strip(float height, bool top, float offset = 0) => RectPlacement.Default with
    {
        Anchor = new Vector2(0.5f, top ? 1 : 0),
        Pivot = new Vector2(0.5f, top ? 1 : 0),
        Position = new Vector2(0, top ? -offset : offset),
        Size = new Vector2(0, height),
        StretchWidth = true,
    };
}
