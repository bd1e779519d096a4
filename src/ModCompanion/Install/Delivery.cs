using ModCompanion.Engine.Core;
using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// The one road of a package into the game, for the add-ons and the skin pack alike: store it in the app's
/// folder, check what is stored as the game's import would (off the frame loop), hand it to the program
/// that opens its type, and watch the game's folder for the import. The caller tells each step on its own
/// screen through the steps it passes.
/// </summary>
public sealed class Delivery
{
    private readonly FrameLoop loop;
    private readonly IAppStorage storage;
    private readonly IFileSystem files;
    private readonly IGameFolder? game;
    private readonly PieceBuffers? buffers;

    public Delivery(FrameLoop loop)
    {
        this.loop = loop;
        storage = loop.Services.Get<IAppStorage>();
        files = loop.Services.Get<IFileSystem>();
        game = loop.Services.TryGet<IGameFolder>();
        buffers = loop.Services.TryGet<PieceBuffers>();
    }

    public IAppStorage Storage => storage;

    /// <summary>How long a store runs before its second step is told.</summary>
    public const double ToldAfterSeconds = 0.25;

    /// <summary>Where the last <see cref="Store(string, byte[], string?)"/> wrote the package; null when its write failed.</summary>
    public string? StoredPath { get; private set; }

    /// <summary>What the last <see cref="Store(string, byte[], string?)"/> found.</summary>
    public StoreResult Result { get; private set; } = new(StoreOutcome.WriteFailed, Detail: "not stored yet");

    /// <summary>
    /// Writes the package into the app's folder and checks it against the digest and the game's packs. Where the
    /// storage streams its writes, the package goes through in pieces, hashed as they are written, and the
    /// package check reads the written file beside its flush; elsewhere the whole file is written, then read
    /// back and checked as it landed. Either way the result is told only once the write (flushed and in
    /// place), the digest and the check have all ended.
    /// </summary>
    public IEnumerable<Wait?> Store(string fileName, byte[] bytes, string? digest) => Store(fileName, bytes, null, digest);

    /// <summary><see cref="Store(string, byte[], string?)"/> of a package read from the stream, which the caller owns.</summary>
    public IEnumerable<Wait?> Store(string fileName, Stream source, string? digest) => Store(fileName, null, source, digest);

    /// <summary>Why the package's read failed, after a <see cref="Store(string, AssetRequest, Task{string?}, Action?)"/>; null once it was read.</summary>
    public string? SourceError { get; private set; }

    /// <summary>
    /// Stores the package that the request reads or opens, as soon as it has (and its digest is known): the
    /// sequence waits once, for the whole store, with no frame between the read and the write. read is told
    /// on the frame loop when the store is still under way after <see cref="ToldAfterSeconds"/>. Nothing is
    /// written when the read fails or the request was let go before it ended.
    /// </summary>
    public IEnumerable<Wait?> Store(string fileName, AssetRequest source, Task<string?> digest, Action? read = null)
    {
        StoredPath = null;
        SourceError = null;
        // Started at the call, not at the first step: the caller's own work on the frame loop runs beside it.
        var gameFolder = game?.Path;
        var before = Result;
        var store = Task.Run(() => StoreRequest(storage, files, buffers, fileName, source, digest, gameFolder, before));
        return Await(store, source, read);
    }

    private IEnumerable<Wait?> Await(Task<(string? Error, string? Path, StoreResult Result)> store, AssetRequest source, Action? read)
    {
        // A store of a moment is told as one step: a frame drawn in its midst would only take cores from it.
        yield return Wait.For(store, ToldAfterSeconds);
        if (!store.IsCompleted && !source.IsDone) yield return Wait.For(Task.WhenAny(store, source.Completion));
        if (!store.IsCompleted)
        {
            read?.Invoke();
            yield return Wait.For(store);
        }
        (SourceError, StoredPath, Result) = CompletedTask.ResultOr(store, e => ((string?)null, (string?)null, new StoreResult(StoreOutcome.WriteFailed,
            Detail: e is null ? "the write was stopped" : e.Message, Cause: FailureCauses.Of(e))));
    }

    private IEnumerable<Wait?> Store(string fileName, byte[]? bytes, Stream? source, string? digest)
    {
        StoredPath = null;
        var gameFolder = game?.Path;
        var store = Task.Run(() => StoreOffLoop(fileName, bytes, source, Task.FromResult(digest), gameFolder));
        yield return Wait.For(store);
        // A stored copy that went or turned into something else before its check is a file that changed.
        (StoredPath, Result) = CompletedTask.ResultOr(store, e => ((string?)null, new StoreResult(StoreOutcome.WriteFailed,
            Detail: e is null ? "the write was stopped" : e.Message, Cause: FailureCauses.Of(e))));
    }

    /// <summary>
    /// Stores a package made in memory through the request's road into storage, as an install would, with no game
    /// folder: for the warm-up, so that the first install does not compile this road's code on its way.
    /// </summary>
    internal static Task Rehearse(IAppStorage storage, byte[] package)
    {
        var source = AssetRequest.Opening("warm.mcaddon", _ => Task.FromResult<Stream>(new MemoryStream(package, writable: false)));
        var store = Task.Run(() => StoreRequest(storage, null, null, "warm.mcaddon", source, Task.FromResult<string?>(null), null, new StoreResult(StoreOutcome.WriteFailed)));
        return store.ContinueWith(done =>
        {
            source.Dispose();
            return CompletedTask.ResultOr(done, _ => default);
        }, TaskScheduler.Default);
    }

    private static async Task<(string?, string?, StoreResult)> StoreRequest(IAppStorage storage, IFileSystem? files, PieceBuffers? buffers, string fileName,
        AssetRequest source, Task<string?> digest, string? gameFolder, StoreResult before)
    {
        // The new file is made while the package opens; a failure to make it is told once the package is known to be there.
        IStreamedWrite? write = null;
        Exception? failed = null;
        try
        {
            write = storage.BeginWrite(fileName);
        }
        catch (Exception ex)
        {
            failed = ex;
        }
        using (write)
        {
            await source.Completion.ContinueWith(_ => { }, TaskScheduler.Default).ConfigureAwait(false);
            var stream = source.Stream;
            var bytes = source.Bytes;
            if (stream is null && bytes is null) return (source.Error ?? $"the read of {source.Name} was let go", null, before);
            if (failed is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed);
            try
            {
                var (path, result) = write is not null
                    ? await StreamedStore.Run(write, stream ?? new MemoryStream(bytes!, writable: false), files, digest, gameFolder, buffers).ConfigureAwait(false)
                    : await WriteWhole(storage, files, fileName, bytes, stream, digest, gameFolder).ConfigureAwait(false);
                return (null, path, result);
            }
            catch (PackageReadException ex)
            {
                // Nothing landed; what failed is the app's own file, as when it cannot be opened at all.
                return (ex.Message, null, before);
            }
        }
    }

    private async Task<(string?, StoreResult)> StoreOffLoop(string fileName, byte[]? bytes, Stream? source, Task<string?> digest, string? gameFolder)
    {
        using (var write = storage.BeginWrite(fileName))
            if (write is not null) return await StreamedStore.Run(write, source ?? new MemoryStream(bytes!, writable: false), files, digest, gameFolder, buffers).ConfigureAwait(false);
        return await WriteWhole(storage, files, fileName, bytes, source, digest, gameFolder).ConfigureAwait(false);
    }

    private static async Task<(string?, StoreResult)> WriteWhole(IAppStorage storage, IFileSystem? files, string fileName, byte[]? bytes, Stream? source, Task<string?> digest, string? gameFolder)
    {
        if (bytes is null)
        {
            var whole = new MemoryStream();
            await source!.CopyToAsync(whole).ConfigureAwait(false);
            bytes = whole.ToArray();
        }
        var path = await storage.WriteFileAsync(fileName, bytes).ConfigureAwait(false);
        return (path, AddonStore.Check(files ?? throw new InvalidOperationException("a store read back needs the file system"), path, await digest.ConfigureAwait(false), gameFolder));
    }

    /// <summary>
    /// Hands the stored package over and waits up to <paramref name="confirmSeconds"/> for the game to show its
    /// packs. Watching starts before the hand-off, so a quick import is not missed; the wait ends on the frame
    /// after the import is seen. Where the game's folder is not there yet, the hand-off is told so and the
    /// sequence waits, for as long as its screen shows, for the game to make it (on its first start, which the
    /// hand-off may be): then the import is watched for and confirmed as above.
    /// </summary>
    public IEnumerable<Wait?> HandOver(string path, IEnumerable<PackId> packs, double confirmSeconds, HandOverSteps steps)
    {
        var wanted = packs.ToList();
        var confirmed = false;
        var over = false;
        var imported = new TaskCompletionSource();
        ImportWatch? watch = null;
        void WatchImport(string folder, bool lookNow) =>
            watch = ImportWatch.Start(files, game!, folder, wanted, () => loop.Queue.Post(() =>
            {
                if (over || confirmed) return;
                confirmed = true;
                watch?.Dispose();
                imported.TrySetResult();
            }), lookNow);
        var made = new TaskCompletionSource();
        IDisposable? waitForFolder = null;
        if (game is not null && game.Path is { } folder && files.FolderExists(folder)) WatchImport(folder, lookNow: false);
        // Before the hand-off too: the game it starts may make its folder at once.
        else if (game is not null) waitForFolder = game.WhenMade(() => made.TrySetResult());
        try
        {
            var open = loop.Services.Get<IContentOpener>().OpenContent(path);
            // Told once the opener has started, so the frame that tells it runs beside the hand-off.
            steps.Started?.Invoke();
            yield return Wait.For(open);
            var opened = CompletedTask.ResultOr(open, e => new OpenResult(OpenOutcome.Failed, e?.Message ?? ""));
            if (!steps.Opened(opened)) yield break;
            loop.Log.Info($"handed {path} over: {opened.Detail}");
            if (watch is null)
            {
                steps.HandedNoGame();
                if (waitForFolder is null) yield break;
                yield return Wait.For(made.Task);
                waitForFolder.Dispose();
                if (game!.Path is not { } madeFolder || !files.FolderExists(madeFolder)) yield break;
                loop.Log.Info($"the game made its folder {madeFolder}: watching it for the import");
                WatchImport(madeFolder, lookNow: true);
            }
            if (!confirmed)
            {
                steps.Handed();
                yield return Wait.For(imported.Task, confirmSeconds);
            }
            // Told by the sequence itself, so that once the screen says so the delivery is over.
            if (confirmed) steps.Imported();
            else steps.NotConfirmed();
        }
        finally
        {
            over = true;
            watch?.Dispose();
            waitForFolder?.Dispose();
        }
    }
}
