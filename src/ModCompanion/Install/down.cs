using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;
using ModCompanion.Gallery;
using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// The install button: reads the chosen add-on out of the app, stores a copy in the app's folder, checks it,
/// hands it to the program that opens its type, and watches the game's folder for the import. Each step is
/// told on the screen in the user's language.
/// </summary>
public sealed class down : Component
{
    /// <summary>How long to wait for the game to show the imported packs before saying it did not.</summary>
    public const double ConfirmSeconds = 90;

    // Optional in a layout: where the steps are told, and the button that opens the stored file's folder.
    [LayoutApi]
    public TextLabel? status;
    [LayoutApi]
    public SceneObject? openFolder;

    /// <summary>Starts the install as soon as its screen shows: for a screen whose only task is the hand-off.</summary>
    [LayoutApi]
    public bool installWhenShown;

    // From a press until the program that opens the add-on has answered: further presses wait for it, so
    // quick presses of Install again start the game once.
    private bool handingOver;

    // The latest delivery; one that a later press replaced no longer speaks on the screen.
    private int latest;

    protected override void OnActivate()
    {
        // Readied when the page shows rather than at start: an install is pressed only from here.
        if (Loop?.Services is { } services)
        {
            _ = PieceBuffers.Of(services).Want();
            if (services.TryGet<IContentOpener>() is { } opener && services.TryGet<IAppStorage>() is { } storage)
                _ = opener.Prepare(Path.Join(storage.Folder, SelectMod.MOD == 2 ? ModCatalog.FileName2 : ModCatalog.FileName1));
        }
        if (installWhenShown) OpenFile1();
    }

    protected override void OnDeactivate()
    {
        if (Loop?.Services is { } services) PieceBuffers.Of(services).Release();
    }

    [LayoutApi]
    public void OpenFile1()
    {
        if (handingOver)
        {
            Loop?.Log.Info("install: a hand-off is under way; this press waits for it");
            return;
        }
        var mod = SelectMod.MOD;
        if (mod is not (1 or 2)) return;
        handingOver = true;
        StartSequence(mod == 2 ? BeginDownloadingContent2() : BeginDownloadingContent1());
    }

    /// <summary>Shows the app's storage folder, where the add-ons are kept, in the file manager.</summary>
    [LayoutApi]
    public void OpenFolder()
    {
        if (Loop is { } loop) StorageFolder.Show(loop);
    }

    private IEnumerable<Wait?> BeginDownloadingContent1() => Deliver(ModCatalog.FileName1);

    private IEnumerable<Wait?> BeginDownloadingContent2() => Deliver(ModCatalog.FileName2);

    private IEnumerable<Wait?> Deliver(string fileName)
    {
        var mine = ++latest;
        try
        {
            foreach (var step in Deliver(fileName, mine)) yield return step;
        }
        finally
        {
            // Ended, answered or cut short by leaving the screen: the next press may start again.
            if (mine == latest) handingOver = false;
        }
    }

    private IEnumerable<Wait?> Deliver(string fileName, int mine)
    {
        var loop = Loop!;
        void Show(InstallText text, params object[] args)
        {
            if (mine == latest) Say(text, args);
        }
        var assets = loop.Services.Get<IPackagedAssets>();
        var delivery = new Delivery(loop);
        var path = Path.Join(delivery.Storage.Folder, fileName);
        StoreResult result;
        // A copy whose digest differs is made once more from a fresh read before the mismatch is reported.
        for (var attempt = 1; ; attempt++)
        {
            // Opened to be read in pieces where the assets allow: the store copies it on at a copy's pace.
            using var request = assets.Open(fileName);
            using var digestRequest = assets.Read(fileName + ".sha256");
            var digest = digestRequest.Completion.ContinueWith(_ => AddonStore.ParseDigest(digestRequest.Bytes), TaskScheduler.Default);
            // One wait from the press to the checked copy: the store starts the moment the add-on is opened.
            var store = delivery.Store(fileName, request, digest, () => Show(InstallText.Checking));
            // Told once the store runs: the frame loop's work on the text is then beside it, not before it.
            if (attempt == 1) Show(InstallText.Reading);
            foreach (var step in store) yield return step;
            if (delivery.SourceError is { } error)
            {
                loop.Log.Info(error);
                Show(InstallText.AssetMissing);
                yield break;
            }
            result = delivery.Result;
            // A store that failed may have ended before the digest's read: its failure is what is told.
            if (delivery.StoredPath is not { } stored) break;
            if (CompletedTask.Result(digest) is null) loop.Log.Error($"no digest is shipped beside {fileName}: its copy cannot be checked for damage");
            path = stored;
            if (result.Outcome != StoreOutcome.DigestMismatch || attempt == 2) break;
            loop.Log.Error($"the copy of {fileName} does not match its digest: copying once more");
        }

        switch (result.Outcome)
        {
            case StoreOutcome.WriteFailed:
                // The exception's text goes to the log; the screen says why in words of ours, with the folder.
                loop.Log.Error($"writing {path} failed: {result.Detail}");
                Show(InstallText.WriteFailed, FailureTexts.For(Language(), FailedWrite.Addon, result.Cause, FailureTexts.FolderName(delivery.Storage.Folder)));
                yield break;
            case StoreOutcome.DigestMismatch:
                loop.Log.Error($"the copy of {fileName} does not match its digest after a second copy: not handed over");
                Show(InstallText.DigestMismatch);
                yield break;
            case StoreOutcome.Damaged:
                loop.Log.Error($"{fileName} would not import: {result.Report}");
                Show(InstallText.Damaged, InstallTexts.Problem(Language(), result.Report!));
                yield break;
            case StoreOutcome.AlreadyInstalled:
                var names = string.Join(", ", result.Installed!.Select(p => p.Name));
                loop.Log.Info($"{fileName}: already installed in the game: {names}");
                Show(InstallText.AlreadyInstalled, names);
                yield break;
        }

        var folder = Path.GetDirectoryName(path)!;
        var steps = new HandOverSteps(
            Opened: opened =>
            {
                if (mine == latest) handingOver = false;
                switch (opened.Outcome)
                {
                    case OpenOutcome.NoHandler:
                        loop.Log.Error($"no program opens {path}: {opened.Detail}");
                        Show(InstallText.NoHandler, FailureTexts.FolderName(folder));
                        return false;
                    case OpenOutcome.Failed:
                        loop.Log.Error($"handing {path} over failed: {opened.Detail}");
                        Show(InstallText.OpenFailed, FailureTexts.FolderName(folder));
                        return false;
                    case OpenOutcome.Missing:
                        Show(InstallText.Missing);
                        return false;
                }
                return true;
            },
            HandedNoGame: () => Show(InstallText.HandedNoGame),
            Handed: () => Show(InstallText.Handed),
            Imported: () =>
            {
                loop.Log.Info($"{fileName}: imported into the game");
                Show(InstallText.Imported);
            },
            NotConfirmed: () =>
            {
                loop.Log.Info($"{fileName}: the game did not show the imported packs within {ConfirmSeconds} s");
                Show(InstallText.NotConfirmed, FailureTexts.FolderName(folder));
            },
            Started: () => Show(InstallText.HandingOver));
        foreach (var step in delivery.HandOver(path, result.Report!.Packs.Select(p => p.Id), ConfirmSeconds, steps)) yield return step;
    }

    private DisplayLanguage Language() => LanguageRule.Of(Loop?.Services.TryGet<IDevice>()?.SystemLanguage);

    private void Say(InstallText text, params object[] args)
    {
        if (status is not null) status.Text = InstallTexts.Get(Language(), text, args);
        // The folder button belongs with the texts that name the folder.
        // Every failure with a folder to look in offers it.
        openFolder?.SetActive(text is InstallText.NoHandler or InstallText.OpenFailed or InstallText.NotConfirmed
            or InstallText.WriteFailed or InstallText.DigestMismatch or InstallText.Damaged);
    }
}
