using System.Security.Cryptography;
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

    public TextLabel status = null!;

    private bool running;

    /// <summary>Starts the pack on its way; a tap while one is on its way does nothing.</summary>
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
        var storage = loop.Services.Get<IAppStorage>();
        var files = loop.Services.Get<IFileSystem>();
        var game = loop.Services.TryGet<IGameFolder>();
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
        var digest = Convert.ToHexStringLower(SHA256.HashData(bytes));

        var write = storage.WriteFileAsync(SkinPackBuilder.FileName, bytes);
        yield return Wait.For(write);
        if (!write.IsCompletedSuccessfully)
        {
            var why = write.Exception?.InnerException?.Message ?? "the write was stopped";
            loop.Log.Error($"the skin pack could not be stored: {why}");
            Show(SkinPackStep.NotStored, why);
            yield break;
        }
        var path = CompletedTask.Result(write);
        var folder = Path.GetDirectoryName(path)!;
        var gameFolder = game?.Path;
        var check = Task.Run(() => AddonStore.Check(files, path, digest, gameFolder));
        yield return Wait.For(check);
        var result = CompletedTask.ResultOr(check, e => new StoreResult(StoreOutcome.WriteFailed, Detail: e?.Message ?? "the check was stopped"));
        switch (result.Outcome)
        {
            case StoreOutcome.WriteFailed:
            case StoreOutcome.DigestMismatch:
                var why = result.Outcome == StoreOutcome.DigestMismatch ? "the stored copy differs from the pack" : result.Detail;
                loop.Log.Error($"the skin pack at {path} is not fit to hand over: {why}");
                Show(SkinPackStep.NotStored, why);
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

        // Watching starts before the hand-off, so a quick import is not missed.
        var confirmed = false;
        ImportWatch? watch = null;
        if (game is not null && gameFolder is not null && files.FolderExists(gameFolder))
            watch = ImportWatch.Start(files, game, gameFolder, result.Report!.Packs.Select(p => p.Id), () => loop.Queue.Post(() => confirmed = true));
        try
        {
            Show(SkinPackStep.HandingOver);
            var open = loop.Services.Get<IContentOpener>().OpenContent(path);
            yield return Wait.For(open);
            var opened = CompletedTask.ResultOr(open, e => new OpenResult(OpenOutcome.Failed, e?.Message ?? ""));
            switch (opened.Outcome)
            {
                case OpenOutcome.NoHandler:
                    loop.Log.Error($"no program opens {path}: {opened.Detail}");
                    Show(SkinPackStep.NoHandler, folder);
                    yield break;
                case OpenOutcome.Failed:
                case OpenOutcome.Missing:
                    loop.Log.Error($"handing {path} over failed: {opened.Outcome} {opened.Detail}");
                    Show(SkinPackStep.OpenFailed, folder, opened.Detail);
                    yield break;
            }
            loop.Log.Info($"handed {path} over: {opened.Detail}");
            if (watch is null)
            {
                Show(SkinPackStep.HandedNoGame);
                yield break;
            }
            Show(SkinPackStep.Handed);
            var deadline = loop.TimeTicks + (long)(ConfirmSeconds * TimeSpan.TicksPerSecond);
            yield return Wait.Until(() => confirmed || loop.TimeTicks >= deadline);
            if (confirmed)
            {
                loop.Log.Info("the skin pack was imported into the game");
                Show(SkinPackStep.Imported);
            }
            else
            {
                loop.Log.Info($"the game did not show the skin pack within {ConfirmSeconds} s");
                Show(SkinPackStep.NotConfirmed, folder);
            }
        }
        finally
        {
            watch?.Dispose();
        }
    }

    private DisplayLanguage Language() => LanguageRule.Of(Loop?.Services.TryGet<IDevice>()?.SystemLanguage);

    private void Show(SkinPackStep step, params object[] args)
    {
        status.Text = SkinPackStatus.Get(Language(), step, args);
        status.Object.SetActive(true);
    }
}
