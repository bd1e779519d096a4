namespace ModCompanion.Platform;

/// <summary>Where the game keeps its packs, and notice when anything under it changes.</summary>
public interface IGameFolder
{
    /// <summary>The game's data folder (the one holding behavior_packs and resource_packs); null when none is known.</summary>
    string? Path { get; }

    /// <summary>
    /// Calls back, on any thread, whenever something under the folder is made, changed or renamed, until
    /// disposed. Driven by the system's change notification: nothing runs while the folder is quiet.
    /// </summary>
    IDisposable Watch(string folder, Action changed);

    /// <summary>
    /// Calls back once, on any thread, when the game's folder comes to exist where it did not (the game makes it
    /// on its first start), until disposed. Driven by change notification on the nearest folder that exists:
    /// nothing runs while nothing is made there.
    /// </summary>
    IDisposable WhenMade(Action made);
}
