using ModCompanion.Platform;

namespace ModCompanion.Tests.Scripted;

/// <summary>The game's folder at a path the test picks; its change notices are sent by the test.</summary>
public sealed class ScriptedGame : IGameFolder
{
    private readonly List<Action> watchers = new();

    public ScriptedGame(string? path) => Path = path;

    public string? Path { get; set; }

    public int Watching => watchers.Count;

    public IDisposable Watch(string folder, Action changed)
    {
        watchers.Add(changed);
        return new Unwatch(() => watchers.Remove(changed));
    }

    private readonly List<Action> waiting = new();

    /// <summary>How many wait for the folder to be made.</summary>
    public int WaitingForFolder => waiting.Count;

    public IDisposable WhenMade(Action made)
    {
        waiting.Add(made);
        return new Unwatch(() => waiting.Remove(made));
    }

    /// <summary>The game made its folder: tells those waiting for it.</summary>
    public void Made()
    {
        foreach (var w in waiting.ToList()) w();
    }

    /// <summary>Tells every watcher that something changed.</summary>
    public void Changed()
    {
        foreach (var w in watchers.ToList()) w();
    }

    private sealed class Unwatch(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
