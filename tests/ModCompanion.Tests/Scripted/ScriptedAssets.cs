using ModCompanion.Platform;

namespace ModCompanion.Tests.Scripted;

/// <summary>Packaged assets from the shipped content folder, with files the test hides or holds back.</summary>
public sealed class ScriptedAssets : IPackagedAssets
{
    private readonly string folder = Path.Combine(AppContext.BaseDirectory, "content", "assets");
    private readonly List<(string Name, TaskCompletionSource<byte[]> Read)> held = new();

    public HashSet<string> Missing { get; } = new();

    /// <summary>Bytes served in place of the packaged file of that name.</summary>
    public Dictionary<string, byte[]> Replaced { get; } = new();

    /// <summary>Streams served, to be read in pieces, when the file of that name is opened.</summary>
    public Dictionary<string, Func<Stream>> Opened { get; } = new();

    /// <summary>When set, reads stay in flight until <see cref="Release"/>.</summary>
    public bool Hold { get; set; }

    public List<string> Reads { get; } = new();

    /// <summary>How many requests their sequences have let go of.</summary>
    public int Released { get; private set; }

    public byte[] Packaged(string name) => File.ReadAllBytes(Path.Combine(folder, name));

    public AssetRequest Read(string name)
    {
        Reads.Add(name);
        return new AssetRequest(name, token =>
        {
            token.Register(() => Released++);
            var read = new TaskCompletionSource<byte[]>();
            if (Hold) held.Add((name, read));
            else Complete(name, read);
            return read.Task;
        });
    }

    public AssetRequest Open(string name)
    {
        if (!Opened.TryGetValue(name, out var open)) return Read(name);
        Reads.Add(name);
        return AssetRequest.Opening(name, token =>
        {
            token.Register(() => Released++);
            return Task.FromResult(open());
        });
    }

    /// <summary>Completes the held reads, on the caller's thread.</summary>
    public void Release()
    {
        foreach (var (name, read) in held) Complete(name, read);
        held.Clear();
    }

    private void Complete(string name, TaskCompletionSource<byte[]> read)
    {
        if (Missing.Contains(name)) read.SetException(new FileNotFoundException($"{name} is not among the packaged assets"));
        else read.SetResult(Replaced.TryGetValue(name, out var bytes) ? bytes : Packaged(name));
    }
}
