using System.Numerics;
using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Input;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Rendering;
using ModCompanion.Engine.UI;

namespace ModCompanion.Gallery;

/// <summary>
/// The character wearing a skin, in 3D, turned by the user's drag or, once it has the keyboard focus, by the
/// Left and Right arrows (Home faces it front): built from the skin picture alone (classic or slim arms read
/// from its pixels) and drawn as its object's triangle mesh. It faces the user each time its panel is shown;
/// the matching note (classic or slim) is shown and the other hidden. A screen reader knows it as a slider of
/// its angle.
/// </summary>
public sealed class SkinModel : Component, IDragHandler, IKeyHandler
{
    /// <summary>How far one press of an arrow turns it: 24 presses go round.</summary>
    public const float KeyStepDegrees = 15;

    /// <summary>The skin's picture, a packaged asset name.</summary>
    [LayoutApi]
    [PictureName]
    public string Skin = "";

    [LayoutApi]
    public SceneObject? ClassicNote;

    [LayoutApi]
    public SceneObject? SlimNote;

    private readonly BoxMesh boxes = new(SkinLayout.Parts.Length * 2);
    private TriangleMesh? mesh;
    private string? built;
    private Vector2 projectedSize;
    private double toldAngle;

    public Turntable Turntable { get; } = new();

    /// <summary>The boxes as last projected, for placing points of the model on screen.</summary>
    public BoxMesh Boxes => boxes;

    /// <summary>False when the skin could not be read; nothing is drawn then.</summary>
    public bool IsLoaded { get; private set; }

    public bool IsSlim { get; private set; }

    protected override void OnActivate()
    {
        mesh ??= Object.Mesh ?? Object.AddComponent(new TriangleMesh());
        if (Object.DragTarget is null) Object.AddComponent(new DragTarget());
        if (Object.GetComponent<KeyControl>() is null)
        {
            Object.AddComponent(new KeyControl());
            var info = Object.GetComponent<AccessibleInfo>() ?? Object.AddComponent(new AccessibleInfo());
            info.Role = AccessibleRole.Slider;
            info.Range = new AccessibleRange(0, 360, KeyStepDegrees);
            info.Value = ToldAngle;
            info.SetValue = angle =>
            {
                if (Turntable.TurnTo((float)angle)) Project();
            };
        }
        if (built != Skin) Build();
        ClassicNote?.SetActive(IsLoaded && !IsSlim);
        SlimNote?.SetActive(IsLoaded && IsSlim);
        Turntable.Reset(Loop?.Time ?? 0);
        Project();
    }

    protected override void OnFrame()
    {
        var loop = Loop!;
        var size = SizeNow();
        if (Turntable.Advance(loop.Time) || size != projectedSize) Project();
        // A turning model is an animation: it asks for its next frame at the turn's own pace. Still, it asks
        // only to be woken for a turn still to come; while held, the pointer's moves bring the frames.
        if (Turntable.IsTurning) loop.RequestFrameAt(loop.TimeTicks + (long)(TimeSpan.TicksPerSecond / Turntable.TurnFramesPerSecond));
        else if (Turntable.WakeAt is { } wake) loop.RequestFrameAt((long)Math.Ceiling(wake * TimeSpan.TicksPerSecond));
    }

    public void OnBeginDrag() => Turntable.Hold();

    public void OnDrag(float deltaX, float deltaY)
    {
        if (Turntable.Drag(deltaX, deltaY)) Project();
    }

    public void OnEndDrag() => Turntable.Release(Loop?.Time ?? 0);

    public bool OnKey(NavigationKey key)
    {
        bool turned;
        switch (key)
        {
            case NavigationKey.Left: turned = Turntable.Turn(-KeyStepDegrees); break;
            case NavigationKey.Right: turned = Turntable.Turn(KeyStepDegrees); break;
            case NavigationKey.Home: turned = Turntable.FaceFront(); break;
            default: return false;
        }
        if (turned) Project();
        return true;
    }

    /// <summary>
    /// The angle a screen reader is told: whole degrees, as the user left it. While it turns by itself it is
    /// told the angle it turned from, so that a focused model does not speak its every frame.
    /// </summary>
    private double ToldAngle()
    {
        if (!Turntable.IsTurning) toldAngle = Math.Round(Turntable.Yaw) % 360;
        return toldAngle;
    }

    private void Build()
    {
        built = Skin;
        IsLoaded = false;
        boxes.Clear();
        mesh!.Picture = null;
        var source = Loop?.Services.TryGet<IPictureSource>();
        if (source is null)
        {
            Loop?.Log.Error($"the skin model on '{Object.Path}' has no way to read pictures");
            return;
        }
        var skin = source.Read(Skin, out var error);
        if (skin is null)
        {
            Loop?.Log.Error($"the skin model on '{Object.Path}' cannot read '{Skin}': {error}");
            return;
        }
        if (!SkinLayout.Fits(skin))
        {
            Loop?.Log.Error($"the skin model on '{Object.Path}': '{Skin}' is {skin.Width} x {skin.Height} pixels, not a 64 x 64 skin");
            return;
        }
        IsSlim = SkinLayout.IsSlim(skin);
        SkinLayout.Build(IsSlim, boxes);
        mesh.Picture = Skin;
        IsLoaded = true;
    }

    private void Project()
    {
        projectedSize = SizeNow();
        boxes.Project(Turntable.Yaw, Turntable.Pitch, projectedSize, mesh!);
    }

    private Vector2 SizeNow()
    {
        var r = Object.WorldRect;
        return new Vector2(r.Width, r.Height);
    }
}
