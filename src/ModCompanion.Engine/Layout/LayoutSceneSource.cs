using System.Runtime.ExceptionServices;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Rendering;

namespace ModCompanion.Engine.Layout;

/// <summary>Builds the scenes of a scene list from their layout files.</summary>
public sealed class LayoutSceneSource : ISceneSource
{
    private readonly LayoutLoader loader;

    public LayoutSceneSource(SceneList list, ComponentRegistry registry)
    {
        List = list;
        loader = new LayoutLoader(registry, list.Strings);
    }

    public SceneList List { get; }

    public bool Contains(int number) => List.Contains(number);

    public Scene Build(int number, FrameLoop loop) => loader.Load(List.PathOf(number), loop, number);

    /// <summary>Checks every scene of the list, so that a broken layout stops the program before it starts.</summary>
    public void CheckAll() => BuildStartCheckingAll(new FrameLoop(new ManualClock(), new Log()));

    /// <summary>
    /// Builds the start scene for the given loop (not started) and checks every other scene of the list on a
    /// scratch loop; throws with the errors of all of them together, in the list's order.
    /// </summary>
    /// <remarks>
    /// The scenes are built side by side on workers, the start scene on the calling thread: a start then waits
    /// for the slowest scene rather than for all of them in turn. <paramref name="startComposed"/> is the start
    /// scene's layout already composed (see <see cref="LayoutLoader.Compose"/>), used when it is that file.
    /// </remarks>
    public Scene BuildStartCheckingAll(FrameLoop loop, ComposedLayout? startComposed = null)
    {
        var scratch = new FrameLoop(new ManualClock(), new Log());
        // The other scenes are checked against the same packaged pictures.
        if (loop.Services.TryGet<IPictureSource>() is { } pictures) scratch.Services.Add(pictures);
        var numbers = new int[List.Files.Count];
        var n = 0;
        foreach (var number in List.Files.Keys) numbers[n++] = number;
        var found = new IReadOnlyList<LayoutError>?[numbers.Length];
        var others = new Task[numbers.Length];
        for (var i = 0; i < numbers.Length; i++)
        {
            if (numbers[i] == List.Start) continue;
            var at = i;
            others[i] = Task.Run(() => found[at] = Check(numbers[at], scratch));
        }
        Scene? start = null;
        try
        {
            start = startComposed is not null && startComposed.Path == List.PathOf(List.Start)
                ? loader.Build(startComposed, loop, List.Start)
                : Build(List.Start, loop);
        }
        catch (LayoutException ex)
        {
            found[Array.IndexOf(numbers, List.Start)] = ex.Errors;
        }
        var errors = new List<LayoutError>();
        for (var i = 0; i < numbers.Length; i++)
        {
            // A fault other than a layout's own (a bug) ends the start as it would have without the workers.
            if (others[i] is { } other)
            {
                // Start-up is not under way yet: waiting here blocks no frame.
                ((IAsyncResult)other).AsyncWaitHandle.WaitOne();
                if (other.Exception is { } e) ExceptionDispatchInfo.Throw(e.InnerException ?? e);
            }
            if (found[i] is { } some) errors.AddRange(some);
        }
        if (errors.Count > 0) throw new LayoutException(errors);
        return start!;
    }

    /// <summary>The errors of one scene's layout; null when it builds.</summary>
    private IReadOnlyList<LayoutError>? Check(int number, FrameLoop scratch)
    {
        try
        {
            Build(number, scratch);
            return null;
        }
        catch (LayoutException ex)
        {
            return ex.Errors;
        }
    }
}
