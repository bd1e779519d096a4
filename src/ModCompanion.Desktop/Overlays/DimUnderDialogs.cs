using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Desktop.Overlays;

/// <summary>
/// Dims what the window draws over the app (a banner) while a dialog of the app's own screens is the topmost,
/// as that dialog's backdrop dims the screen: the overlays draw above the screens, where the backdrop cannot
/// reach. The window's own dialogs bring backdrops of their own over everything.
/// </summary>
public sealed class DimUnderDialogs : Component
{
    /// <summary>The backdrop of the app's dialogs (the rating dialog's).</summary>
    public static readonly Color Backdrop = Color.ParseHtml("#000000B0");

    private SceneObject? dim;

    protected override void OnActivate()
    {
        if (dim is null)
        {
            // Over the whole object, catching presses as the dialog's backdrop does.
            dim = OverlayLayer.Box(Object, "Dim", RectPlacement.Fill, Backdrop);
            dim.AddComponent(new AccessibleInfo { Role = AccessibleRole.None });
            dim.SetActive(false);
        }
        if (Loop is { } loop) loop.Input.Focus.DialogsChanged += Follow;
        Follow();
    }

    protected override void OnDeactivate()
    {
        if (Loop is { } loop) loop.Input.Focus.DialogsChanged -= Follow;
    }

    private void Follow()
    {
        if (dim is null || Object.Scene?.Root is not { } root) return;
        var top = FocusNavigator.TopmostDialog(root);
        var open = top is not null && !InOverlays(top.Object);
        if (dim.ActiveSelf != open) dim.SetActive(open);
    }

    private static bool InOverlays(SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<AccessibleInfo>() is { HoldsDialogs: true }) return true;
        return false;
    }
}
