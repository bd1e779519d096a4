using ModCompanion.Platform;

namespace ModCompanion.Tests.Scripted;

/// <summary>A gallery that keeps what it is given in memory, or refuses as the test says.</summary>
public sealed class ScriptedGallery : IGallery
{
    public List<(string Album, string FileName, byte[] Bytes)> Saves { get; } = new();

    /// <summary>When set, every save fails with this error.</summary>
    public string? Refuse { get; set; }

    /// <summary>Why it refuses, as the desktop gallery sorts its exceptions: a full disk unless the test says otherwise.</summary>
    public FailureCause RefuseCause { get; set; } = FailureCause.NoSpace;


    public Task<GallerySaveResult> SaveImageAsync(byte[] bytes, string album, string fileName)
    {
        if (Refuse is { } error) return Task.FromResult(GallerySaveResult.Failed(error, RefuseCause));
        Saves.Add((album, fileName, bytes));
        return Task.FromResult(GallerySaveResult.Written($"/pictures/{album}/{fileName}"));
    }

    public string? AlbumFolder(string album) => $"/pictures/{album}";

    public string? MakeAlbumFolder(string album) => AlbumFolder(album);

    public string[] Names => Saves.Select(s => s.FileName).ToArray();
}
