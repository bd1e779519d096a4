using System.Text;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Tests;

/// <summary>A component with one field of each kind a layout can set, and handlers to bind.</summary>
public sealed class Holder : Component
{
    public TextLabel Label = null!;
    public Image? Optional;
    public SceneObject Panel = null!;
    public List<SceneObject> Group = new();
    public int Count;
    public string Title = "";
    public Color Tint;
    [PictureName] public string Art = "";
    [PictureName] public List<string> Frames = new();

    public int Presses;
    public SceneObject? LastTarget;
    public List<string> Calls = new();

    public void Press()
    {
        Presses++;
        Calls.Add("press");
    }

    public void Go(SceneObject target)
    {
        LastTarget = target;
        Calls.Add("go " + target.Name);
    }

    public void Weird(StringBuilder builder) => builder.Append('x');
}
