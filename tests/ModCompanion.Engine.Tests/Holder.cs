using System.Text;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Tests;

/// <summary>A component with one field of each kind a layout can set, and handlers to bind.</summary>
public sealed class Holder : Component
{
    [LayoutApi]
    public TextLabel Label = null!;
    [LayoutApi]
    public Image? Optional;
    [LayoutApi]
    public SceneObject Panel = null!;
    [LayoutApi]
    public List<SceneObject> Group = new();
    [LayoutApi]
    public int Count;
    [LayoutApi]
    public string Title = "";
    [LayoutApi]
    public Color Tint;
    [LayoutApi, PictureName] public string Art = "";
    [LayoutApi, PictureName] public List<string> Frames = new();

    public int Presses;
    public SceneObject? LastTarget;
    public List<string> Calls = new();

    [LayoutApi]
    public void Press()
    {
        Presses++;
        Calls.Add("press");
    }

    [LayoutApi]
    public void Go(SceneObject target)
    {
        LastTarget = target;
        Calls.Add("go " + target.Name);
    }

    // Public but not open to layouts: the check refuses it.
    public void Reset() => Presses = 0;

    [LayoutApi]
    public void Weird(StringBuilder builder) => builder.Append('x');
}
