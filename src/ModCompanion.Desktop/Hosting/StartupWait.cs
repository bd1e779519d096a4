using ModCompanion.Engine.Core;

namespace ModCompanion.Desktop.Hosting;

/// <summary>
/// The program's one blocking wait: on the main thread before the frame loop starts, for set-up done on
/// workers meanwhile. The window system needs the main thread, so start-up cannot await and move elsewhere.
/// </summary>
internal static class StartupWait
{
    public static T Result<T>(Task<T> task)
    {
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        return CompletedTask.Result(task);
    }
}
