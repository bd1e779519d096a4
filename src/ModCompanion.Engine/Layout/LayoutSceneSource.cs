using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;

namespace ModCompanion.Engine.Layout;

/// <summary>Builds the scenes of a scene list from their layout files.</summary>
public sealed class LayoutSceneSource : ISceneSource
{
    private readonly LayoutLoader loader;

    public LayoutSceneSource(SceneList list, ComponentRegistry registry)
    {
        List = list;
        loader = new LayoutLoader(registry);
    }

    public SceneList List { get; }

    public bool Contains(int number) => List.Contains(number);

    public Scene Build(int number, FrameLoop loop) => loader.Load(List.PathOf(number), loop, number);

    /// <summary>Checks every scene of the list, so that a broken layout stops the program before it starts.</summary>
    public void CheckAll()
    {
        var errors = new List<LayoutError>();
        var scratch = new FrameLoop(new ManualClock(), new Log());
        foreach (var number in List.Files.Keys)
        {
            try
            {
                Build(number, scratch);
            }
            catch (LayoutException ex)
            {
                errors.AddRange(ex.Errors);
            }
        }
        if (errors.Count > 0) throw new LayoutException(errors);
    }
}
