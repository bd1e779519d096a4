using ModCompanion.Platform;

namespace ModCompanion.Desktop.Platform;

/// <summary>The packaged assets: files beside the executable, read on a worker thread.</summary>
public sealed class DesktopAssets : IPackagedAssets
{
    private readonly string folder;

    public DesktopAssets(string folder) => this.folder = folder;

    // Wholly on a worker, its open included: the frame loop only starts it.
    public AssetRequest Read(string name) => new(name, token => Task.Run(async () =>
    {
        var path = PlainFileName.Under(folder, name) ?? throw new ArgumentException($"'{name}' is not a plain file name");
        try
        {
            return await File.ReadAllBytesAsync(path, token).ConfigureAwait(false);
        }
        catch (FileNotFoundException)
        {
            throw new FileNotFoundException($"{name} is not among the packaged assets");
        }
    }, token));

    // Unbuffered: each read goes from the page cache straight into the reader's own buffer.
    public AssetRequest Open(string name) => AssetRequest.Opening(name, token => Task.Run(() =>
    {
        var path = PlainFileName.Under(folder, name) ?? throw new ArgumentException($"'{name}' is not a plain file name");
        try
        {
            return (Stream)new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan);
        }
        catch (FileNotFoundException)
        {
            throw new FileNotFoundException($"{name} is not among the packaged assets");
        }
    }, token));
}
