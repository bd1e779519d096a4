using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using ModCompanion.Platform;

namespace ModCompanion.Gallery;

/// <summary>
/// The save road shared by skins and wallpapers: read the packaged picture, hand it to the gallery, and
/// record what became of it. Its services are class-wide because the save sequences are made by bare
/// components that belong to no scene and run on whichever component starts them.
/// </summary>
public static class PictureSaving
{
    public const string Album = "Skins Minecraft";

    private static IPackagedAssets? assets;
    private static IGallery? gallery;
    private static IAppStorage? storage;
    private static IDevice? device;
    private static Log? log;

    /// <summary>Whether a picture has been written into the album in this run.</summary>
    public static bool AnySaved { get; private set; }

    /// <summary>Raised on the frame loop each time a picture has been written into the album.</summary>
    public static event Action? PictureSaved;

    /// <summary>Takes the host's services; every component that saves calls it when it starts.</summary>
    public static void Use(FrameLoop loop)
    {
        assets = loop.Services.TryGet<IPackagedAssets>();
        gallery = loop.Services.TryGet<IGallery>();
        storage = loop.Services.TryGet<IAppStorage>();
        device = loop.Services.TryGet<IDevice>();
        log = loop.Log;
    }

    public static DisplayLanguage Language => device is { } d ? LanguageRule.Current(d) : DisplayLanguage.English;

    public static IGallery? Gallery => gallery;

    /// <summary>
    /// Reads the packaged picture and saves it under the same name. A failed read logs its error text (then
    /// <paramref name="failLine"/>); a saved picture is followed by <paramref name="savedLine"/>.
    /// </summary>
    public static IEnumerable<Wait?> Save(string name, SaveOutcome? outcome, string? failLine = null, string? savedLine = null)
    {
        outcome ??= new SaveOutcome();
        if (assets is null || gallery is null)
        {
            log?.Error($"cannot save {name}: no packaged assets or gallery on this host");
            outcome.Fail();
            yield break;
        }
        using (var request = assets.Read(name))
        {
            if (!request.IsDone) yield return Wait.For(request.Completion);
            if (request.Bytes is not { } bytes)
            {
                log?.Info(request.Error ?? $"the read of {name} failed");
                if (failLine is not null) log?.Info(failLine);
                outcome.Fail();
                yield break;
            }
            var writing = gallery.SaveImageAsync(bytes, Album, name);
            if (!writing.IsCompleted) yield return Wait.For(writing);
            var result = CompletedTask.ResultOr(writing, e => GallerySaveResult.Failed(e?.Message ?? "the gallery did not answer"));
            if (result.Saved)
            {
                if (savedLine is not null) log?.Info(savedLine);
                outcome.Succeed(result.Location);
                AnySaved = true;
                PictureSaved?.Invoke();
            }
            else
            {
                log?.Error($"{name} was not saved to the gallery: {result.Error}");
                outcome.Fail();
            }
        }
    }

    /// <summary>Copies a packaged file into the app's storage folder under the same name.</summary>
    public static IEnumerable<Wait?> CopyToStorage(string name)
    {
        if (assets is null || storage is null)
        {
            log?.Error($"cannot copy {name}: no packaged assets or storage on this host");
            yield break;
        }
        using (var request = assets.Read(name))
        {
            if (!request.IsDone) yield return Wait.For(request.Completion);
            if (request.Bytes is not { } bytes)
            {
                log?.Info(request.Error ?? $"the read of {name} failed");
                yield break;
            }
            var writing = storage.WriteFileAsync(name, bytes);
            if (!writing.IsCompleted) yield return Wait.For(writing);
            if (!writing.IsCompletedSuccessfully)
                log?.Error($"{name} was not copied to the storage folder: {writing.Exception?.InnerException?.Message ?? "cancelled"}");
        }
    }
}
