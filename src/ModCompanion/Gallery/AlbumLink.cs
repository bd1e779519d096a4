using ModCompanion.Engine.Core;
using ModCompanion.Platform;

namespace ModCompanion.Gallery;

/// <summary>"Show in folder": a button that appears once a picture has been saved and opens the album.</summary>
public sealed class AlbumLink : Component
{
    [LayoutApi]
    public SceneObject button = null!;

    private PictureSaving? pictures;

    protected override void OnActivate()
    {
        pictures = LaunchState.Of(Loop!).Pictures;
        button.SetActive(pictures.AnySaved);
        pictures.PictureSaved += Reveal;
    }

    protected override void OnDeactivate() => Unhook();

    protected override void OnDestroy() => Unhook();

    private void Unhook()
    {
        if (pictures is not null) pictures.PictureSaved -= Reveal;
    }

    /// <summary>Opens the album's folder in the file manager.</summary>
    [LayoutApi]
    public void ShowAlbum()
    {
        if (Loop is not { } loop) return;
        var log = loop.Log;
        if (LaunchState.Of(loop).Pictures.Gallery?.MakeAlbumFolder(PictureSaving.Album) is not { } folder || loop.Services.TryGet<IContentOpener>() is not { } opener)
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
