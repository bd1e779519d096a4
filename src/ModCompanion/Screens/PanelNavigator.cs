using ModCompanion.Engine.Core;

namespace ModCompanion.Screens;

/// <summary>
/// The panel switch of the main scene: its sixteen panels, <c>s1</c> to <c>s16</c> at the scene's top level,
/// found once per scene and kept in the launch state; every switch of the controller and the back key runs
/// here.
/// </summary>
public sealed class PanelNavigator
{
    public const int PanelCount = 16;

    private readonly SceneObject?[] panels;

    private PanelNavigator(Scene scene)
    {
        Scene = scene;
        panels = Enumerable.Range(1, PanelCount).Select(i => scene.Find("s" + i)).ToArray();
    }

    public Scene Scene { get; }

    /// <summary>The navigator of the scene the component is on, found on its first use in that scene.</summary>
    public static PanelNavigator For(Component component)
    {
        var scene = component.Object.Scene ?? throw new InvalidOperationException($"'{component.Object.Path}' is on no scene");
        var state = LaunchState.Of(component.Loop!);
        if (state.Panels?.Scene != scene) state.Panels = new PanelNavigator(scene);
        return state.Panels;
    }

    /// <summary>The panel that is on, the first in index order should more than one be.</summary>
    public SceneObject? Shown => panels.FirstOrDefault(p => p is { ActiveSelf: true });

    /// <summary>Every panel off in index order, then the target on (a panel target is switched off, then on).</summary>
    public void ShowOnly(SceneObject target)
    {
        foreach (var panel in panels) panel?.SetActive(false);
        target.SetActive(true);
    }

    /// <summary>The target on among the panels in index order, every other panel off; the target stays as it was until its turn.</summary>
    public void ShowOnlyInPlace(SceneObject target)
    {
        foreach (var panel in panels)
            if (panel != target) panel?.SetActive(false);
            else panel.SetActive(true);
        if (Array.IndexOf(panels, target) < 0) target.SetActive(true);
    }
}
