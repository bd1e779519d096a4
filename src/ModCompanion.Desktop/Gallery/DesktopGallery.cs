using ModCompanion.Desktop.Platform;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Gallery;

/// <summary>
/// The gallery on the desktop: each album a folder in the user's pictures folder, each picture written
/// atomically under its own plain file name.
/// </summary>
public sealed class DesktopGallery : IGallery
{
    private readonly WriteJournal? journal;

    /// <summary>Pictures in albums under the folder; the journal, in the app's data folder, records the writes under way.</summary>
    public DesktopGallery(string picturesFolder, WriteJournal? journal = null)
    {
        PicturesFolder = picturesFolder;
        this.journal = journal;
    }

    public string PicturesFolder { get; }


    public Task<GallerySaveResult> SaveImageAsync(byte[] bytes, string album, string fileName)
    {
        if (PlainFileName.Under(PicturesFolder, album) is not { } folder)
            return Task.FromResult(GallerySaveResult.Failed($"'{album}' is not a plain album name"));
        if (PlainFileName.Under(folder, fileName) is not { } path)
            return Task.FromResult(GallerySaveResult.Failed($"'{fileName}' is not a plain file name"));
        return Task.Run(() =>
        {
            try
            {
                AtomicFile.Write(path, bytes, journal);
                return GallerySaveResult.Written(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return GallerySaveResult.Failed(ex.Message, FailureCauses.Of(ex));
            }
        });
    }

    // Named (in the privacy policy, at every launch) without being made: an album appears with its first picture.
    public string? AlbumFolder(string album) => PlainFileName.Under(PicturesFolder, album);

    public string? MakeAlbumFolder(string album)
    {
        if (AlbumFolder(album) is not { } folder) return null;
        try
        {
            // Shown before its first picture, or after the user removed it, the folder still shows where saves go.
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
