using ModCompanion.Engine.Core;
using ModCompanion.Platform;

namespace ModCompanion.Gallery;

/// <summary>"Show in folder": a button that appears once a picture has been saved and opens the album.</summary>
public sealed class AlbumLink : Component
{
    public SceneObject button = null!;

    protected override void OnActivate()
    {
        if (Loop is { } loop) PictureSaving.Use(loop);
        button.SetActive(PictureSaving.AnySaved);
        PictureSaving.PictureSaved += Reveal;
    }

    protected override void OnDeactivate() => PictureSaving.PictureSaved -= Reveal;

    protected override void OnDestroy() => PictureSaving.PictureSaved -= Reveal;

    /// <summary>Opens the album's folder in the file manager.</summary>
    public void ShowAlbum()
    {
        if (Loop is not { } loop) return;
        var log = loop.Log;
        if (PictureSaving.Gallery?.AlbumFolder(PictureSaving.Album) is not { } folder || loop.Services.TryGet<IContentOpener>() is not { } opener)
        {
            log.Error($"the album {PictureSaving.Album} cannot be shown here");
            return;
        }
        opener.OpenFolder(folder).ContinueWith(t =>
        {
            var result = CompletedTask.ResultOr(t, e => new OpenResult(OpenOutcome.Failed, e?.Message ?? ""));
            if (!result.IsOpened) log.Error($"the album's folder {folder} could not be opened: {result.Outcome} {result.Detail}");
        }, TaskScheduler.Default);
    }

    private void Reveal() => button.SetActive(true);
}
