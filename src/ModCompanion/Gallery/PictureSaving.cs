using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using ModCompanion.Platform;

namespace ModCompanion.Gallery;

/// <summary>
/// The save road shared by skins and wallpapers: read the packaged picture, hand it to the gallery, and
/// record what became of it. One per launch, in its launch state: the save sequences are also made by bare
/// components that belong to no scene and run on whichever component starts them. The services are looked up
/// when a save starts, so a host may add them after the launch state is made.
/// </summary>
public sealed class PictureSaving(FrameLoop loop)
{
    public const string Album = "Skins Minecraft";

    private Log log => loop.Log;

    /// <summary>Whether a picture has been written into the album in this run.</summary>
    public bool AnySaved { get; private set; }

    /// <summary>Raised on the frame loop each time a picture has been written into the album.</summary>
    public event Action? PictureSaved;

    public DisplayLanguage Language => loop.Services.TryGet<IDevice>() is { } d ? LanguageRule.Current(d) : DisplayLanguage.English;

    public IGallery? Gallery => loop.Services.TryGet<IGallery>();

    /// <summary>
    /// Reads the packaged picture and saves it under the same name. A failed read logs its error text (then
    /// <paramref name="failLine"/>); a saved picture is followed by <paramref name="savedLine"/>.
    /// </summary>
    public IEnumerable<Wait?> Save(string name, SaveOutcome? outcome, string? failLine = null, string? savedLine = null)
    {
        outcome ??= new SaveOutcome();
        var assets = loop.Services.TryGet<IPackagedAssets>();
        var gallery = Gallery;
        if (assets is null || gallery is null)
        {
            log.Error($"cannot save {name}: no packaged assets or gallery on this host");
            outcome.Fail();
            yield break;
        }
        using (var request = assets.Read(name))
        {
            if (!request.IsDone) yield return Wait.For(request.Completion);
            if (request.Bytes is not { } bytes)
            {
                log.Info(request.Error ?? $"the read of {name} failed");
                if (failLine is not null) log.Info(failLine);
                outcome.Fail();
                yield break;
            }
            var writing = gallery.SaveImageAsync(bytes, Album, name);
            if (!writing.IsCompleted) yield return Wait.For(writing);
            var result = CompletedTask.ResultOr(writing, e => GallerySaveResult.Failed(e?.Message ?? "the gallery did not answer", FailureCauses.Of(e)));
            if (result.Saved)
            {
                if (savedLine is not null) log.Info(savedLine);
                outcome.Succeed(result.Location);
                AnySaved = true;
                PictureSaved?.Invoke();
            }
            else
            {
                log.Error($"{name} was not saved to the gallery: {result.Error}");
                outcome.Fail(result.Cause);
            }
        }
    }

    /// <summary>Copies a packaged file into the app's storage folder under the same name.</summary>
    public IEnumerable<Wait?> CopyToStorage(string name)
    {
        var assets = loop.Services.TryGet<IPackagedAssets>();
        var storage = loop.Services.TryGet<IAppStorage>();
        if (assets is null || storage is null)
        {
            log.Error($"cannot copy {name}: no packaged assets or storage on this host");
            yield break;
        }
        using (var request = assets.Read(name))
        {
            if (!request.IsDone) yield return Wait.For(request.Completion);
            if (request.Bytes is not { } bytes)
            {
                log.Info(request.Error ?? $"the read of {name} failed");
                yield break;
            }
            var writing = storage.WriteFileAsync(name, bytes);
            if (!writing.IsCompleted) yield return Wait.For(writing);
            if (!writing.IsCompletedSuccessfully)
                log.Error($"{name} was not copied to the storage folder: {writing.Exception?.InnerException?.Message ?? "cancelled"}");
        }
    }
}
