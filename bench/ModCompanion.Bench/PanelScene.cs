/*
 * Builds a synthetic UI tree for benchmarks and counts the objects in such a tree. Build hangs one
 * controller and the panels under the scene's root, and binds each child's button to the
 * controller's single Noop, so a press costs only the dispatch.
 */
using System.Numerics;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Bench;

/// <summary>A scene shaped like the app's main one: sixteen full-screen panels with a few hundred objects, one panel shown.</summary>
public static class PanelScene
{
    /// <summary>Watches the back key each frame, as the app's per-panel back handlers do.</summary>
    public sealed class BackWatcher : Component
    {
        public int Presses;

        protected override void OnFrame()
        {
            if (Loop!.Input.BackKeyDown) Presses++;
        }
    }

    public sealed class Noop : Component
    {
        public void Press() { }
    }

    public static Scene Build(FrameLoop loop, int panels = 16, int childrenPerPanel = 20)
    {
        var scene = new Scene(loop, "bench");
        var controller = new SceneObject("Controller");
        scene.Root.AddChild(controller);
        var noop = controller.AddComponent(new Noop());
        // GetMethod by name finds public methods only, so Press must stay public: otherwise this
        // is null, which the ! lets through.
        var press = typeof(Noop).GetMethod(nameof(Noop.Press))!;
        for (var p = 1; p <= panels; p++)
        {
            var panel = new SceneObject("s" + p, active: p == 1) { Rect = RectSpec.Fill };
            scene.Root.AddChild(panel);
            panel.AddComponent(new Image { Color = Color.ParseHtml("#1A0622") });
            panel.AddComponent(new BackWatcher());
            for (var c = 0; c < childrenPerPanel; c++)
            {
                // Rows step down by 80 and are 70 high, leaving gaps of 10: c = 0 sits at y 800, c
                // = 19 at -720.
                var child = new SceneObject("c" + c) { Rect = RectSpec.Default with { Position = new Vector2(0, 800 - c * 80), Size = new Vector2(900, 70) } };
                panel.AddChild(child);
                child.AddComponent(new Image { Color = Color.ParseHtml("#2D0238") });
                child.AddComponent(new TextLabel { Text = "Item " + c });
                child.AddComponent(new Button()).AddBinding(new ButtonBinding(noop, press, null, false));
            }
        }
        return scene;
    }

    /// <summary>
    /// Counts o itself plus its descendants by recursion, with no check for active; a default Build
    /// adds 1 + 16 + 16 * 20 = 337 objects below the root.
    /// </summary>
    public static int CountObjects(SceneObject o)
    {
        var n = 1;
        foreach (var c in o.Children) n += CountObjects(c);
        return n;
    }
}
