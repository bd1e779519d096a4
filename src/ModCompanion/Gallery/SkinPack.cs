using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;
using ModCompanion.Install;
using ModCompanion.Platform;

namespace ModCompanion.Gallery;

/// <summary>
/// "Add the six skins to the game": builds one skin pack from the packaged skins, stores it in the app's
/// folder, checks it as the game's import would, hands it to the program that opens its type and watches the
/// game's folder for the import. Each step is told on the page in the user's language. It sits outside the
/// panels, so leaving the skins page does not cut the import's confirmation short.
/// </summary>
public sealed class SkinPack : Component
{
    /// <summary>How long to wait for the game to show the imported pack before saying it did not.</summary>
    public const double ConfirmSeconds = 90;

    [LayoutApi]
    public TextLabel status = null!;

    /// <summary>What the message takes the place of while it shows (the card of the last pick), if anything.</summary>
    [LayoutApi]
    public SceneObject? covers;

    /// <summary>Optional: the button that opens the folder the pack is kept in, beside the messages that name it.</summary>
    [LayoutApi]
    public SceneObject? openFolder;

    /// <summary>Shows the app's storage folder, where the pack is kept, in the file manager.</summary>
    [LayoutApi]
    public void OpenFolder()
    {
        if (Loop is { } loop) StorageFolder.Show(loop);
    }

    private bool running;

    /// <summary>Starts the pack on its way; a tap while one is on its way does nothing.</summary>
    [LayoutApi]
    public void AddToGame()
    {
        if (!running) StartSequence(Add());
    }

    private IEnumerable<Wait?> Add()
    {
        running = true;
        try
        {
            foreach (var step in Steps()) yield return step;
        }
        finally
        {
            running = false;
        }
    }

    private IEnumerable<Wait?> Steps()
    {
        var loop = Loop!;
        var assets = loop.Services.Get<IPackagedAssets>();
        var delivery = new Delivery(loop);
        var packageId = loop.Services.TryGet<IDevice>()?.PackageId ?? "";
        Show(SkinPackStep.Preparing);

        string[] names = { ModCatalog.Skin1, ModCatalog.Skin2, ModCatalog.Skin3, ModCatalog.Skin4, ModCatalog.Skin5, ModCatalog.Skin6 };
        var requests = names.Select(assets.Read).ToArray();
        Task<byte[]> build;
        try
        {
            yield return Wait.For(Task.WhenAll(requests.Select(r => r.Completion)));
            if (requests.Any(r => r.Bytes is null))
            {
                foreach (var r in requests.Where(r => r.Bytes is null)) loop.Log.Error($"the skin pack cannot take {r.Name}: {r.Error}");
                Show(SkinPackStep.NotRead);
                yield break;
            }
            var skins = requests.Select(r => (r.Name, r.Bytes!)).ToArray();
            build = Task.Run(() => SkinPackBuilder.Build(skins, packageId));
        }
        finally
        {
            foreach (var r in requests) r.Dispose();
        }
        yield return Wait.For(build);
        if (!build.IsCompletedSuccessfully)
        {
            loop.Log.Error($"the skin pack could not be built: {build.Exception?.InnerException?.Message}");
            Show(SkinPackStep.NotRead);
            yield break;
        }
        var bytes = CompletedTask.Result(build);
        var digest = PieceDigest.Of(bytes);

        foreach (var step in delivery.Store(SkinPackBuilder.FileName, bytes, digest)) yield return step;
        var result = delivery.Result;
        if (delivery.StoredPath is not { } path)
        {
            loop.Log.Error($"the skin pack could not be stored: {result.Detail}");
            Show(SkinPackStep.NotStored, FailureTexts.For(Language(), FailedWrite.SkinPack, result.Cause, FailureTexts.FolderName(delivery.Storage.Folder)));
            yield break;
        }
        var folder = Path.GetDirectoryName(path)!;
        switch (result.Outcome)
        {
            case StoreOutcome.WriteFailed:
            case StoreOutcome.DigestMismatch:
                var why = result.Outcome == StoreOutcome.DigestMismatch ? "the stored copy differs from the pack" : result.Detail;
                loop.Log.Error($"the skin pack at {path} is not fit to hand over: {why}");
                // A stored copy that differs from what was written changed on the disk.
                var cause = result.Outcome == StoreOutcome.DigestMismatch ? FailureCause.Changed : result.Cause;
                Show(SkinPackStep.NotStored, FailureTexts.For(Language(), FailedWrite.SkinPack, cause, FailureTexts.FolderName(folder)));
                yield break;
            case StoreOutcome.Damaged:
                loop.Log.Error($"the skin pack would not import: {result.Report}");
                Show(SkinPackStep.Damaged, InstallTexts.Problem(Language(), result.Report!));
                yield break;
            case StoreOutcome.AlreadyInstalled:
                loop.Log.Info("the skin pack is already in the game");
                Show(SkinPackStep.AlreadyInstalled);
                yield break;
        }

        Show(SkinPackStep.HandingOver);
        var steps = new HandOverSteps(
            Opened: opened =>
            {
                switch (opened.Outcome)
                {
                    case OpenOutcome.NoHandler:
                        loop.Log.Error($"no program opens {path}: {opened.Detail}");
                        Show(SkinPackStep.NoHandler, FailureTexts.FolderName(folder));
                        return false;
                    case OpenOutcome.Failed:
                    case OpenOutcome.Missing:
                        loop.Log.Error($"handing {path} over failed: {opened.Outcome} {opened.Detail}");
                        Show(SkinPackStep.OpenFailed, FailureTexts.FolderName(folder));
                        return false;
                }
                return true;
            },
            HandedNoGame: () => Show(SkinPackStep.HandedNoGame),
            Handed: () => Show(SkinPackStep.Handed),
            Imported: () =>
            {
                loop.Log.Info("the skin pack was imported into the game");
                Show(SkinPackStep.Imported);
            },
            NotConfirmed: () =>
            {
                loop.Log.Info($"the game did not show the skin pack within {ConfirmSeconds} s");
                Show(SkinPackStep.NotConfirmed, FailureTexts.FolderName(folder));
            });
        foreach (var step in delivery.HandOver(path, result.Report!.Packs.Select(p => p.Id), ConfirmSeconds, steps)) yield return step;
    }

    private DisplayLanguage Language() => LanguageRule.Of(Loop?.Services.TryGet<IDevice>()?.SystemLanguage);

    private void Show(SkinPackStep step, params object[] args)
    {
        status.Text = SkinPackStatus.Get(Language(), step, args);
        status.Object.SetActive(true);
        covers?.SetActive(false);
        openFolder?.SetActive(step is SkinPackStep.NotStored or SkinPackStep.Damaged or SkinPackStep.NoHandler
            or SkinPackStep.OpenFailed or SkinPackStep.NotConfirmed);
    }

    /// <summary>The page shows again: a pack that is done has had its say, so its message gives way.</summary>
    public void PageShown()
    {
        if (running) return;
        status.Object.SetActive(false);
        openFolder?.SetActive(false);
        covers?.SetActive(true);
    }
}
