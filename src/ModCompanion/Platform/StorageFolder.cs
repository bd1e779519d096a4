using ModCompanion.Engine.Core;

namespace ModCompanion.Platform;

/// <summary>The app's storage folder, where the add-ons and the skin pack are kept, shown in the file manager.</summary>
public static class StorageFolder
{
    /// <summary>
    /// Asks the opener to show the folder. A folder no program shows is told by the platform's opener; here
    /// a failure only goes to the log.
    /// </summary>
    public static void Show(FrameLoop loop)
    {
        var folder = loop.Services.Get<IAppStorage>().Folder;
        var log = loop.Log;
        loop.Services.Get<IContentOpener>().OpenFolder(folder).ContinueWith(t =>
        {
            if (t.IsFaulted) log.Error($"opening the folder {folder} failed: {t.Exception!.InnerException!.Message}");
            else if (CompletedTask.Result(t) is { IsOpened: false } result) log.Error($"opening the folder {folder} failed: {result}");
        }, TaskScheduler.Default);
    }
}
