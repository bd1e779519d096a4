namespace ModCompanion.Platform;

/// <summary>The user's picture gallery: albums that pictures are saved into.</summary>
public interface IGallery
{
    /// <summary>
    /// Writes the picture into the album under the file name, replacing a picture of that name. Completes
    /// with where it went, or why it was not written; never throws.
    /// </summary>
    Task<GallerySaveResult> SaveImageAsync(byte[] bytes, string album, string fileName);

    /// <summary>The folder that holds (or, before the first save, will hold) the album's pictures; nothing is made. Null for a name that is not plain.</summary>
    string? AlbumFolder(string album);

    /// <summary>The album's folder, made if missing, to be shown in the file manager; null when it cannot be.</summary>
    string? MakeAlbumFolder(string album);
}
