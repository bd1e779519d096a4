using static SDL.SDL3;

namespace ModCompanion.Desktop.Hosting;

/// <summary>
/// How many threads Mesa's software renderer (llvmpipe, what a machine without a GPU draws with) splits a
/// frame over. It starts one per core, and for a window of this app's size the threads cost more to wake and
/// join than the pixels they share out: on 15 cores a drag frame took 8.0 ms with the default and 5.6 ms with
/// two. Set only where the user has not set it, before the renderer starts; drivers with a GPU ignore it.
/// </summary>
internal static class SoftwareRendererThreads
{
    private const string Variable = "LP_NUM_THREADS";

    /// <summary>The thread count for a window of this many pixels; null leaves the renderer's own choice.</summary>
    public static int? For(long pixels) => pixels switch
    {
        <= 1_100_000 => 2, // up to about 1000 x 1100
        <= 2_200_000 => 4, // up to about 1920 x 1140
        _ => null,
    };

    private static string Digits(int n) => n is >= 0 and <= 9 ? ((char)('0' + n)).ToString() : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Choose(int width, int height)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        if (For((long)width * height) is not { } threads) return;
        // The renderer reads the C library's environment, which Environment.SetEnvironmentVariable does not
        // change; SDL's call sets it there (and, already loaded, spares a search for the C library by name).
        // The count is spelled without a culture: formatting a number with one would start the globalization
        // library (ICU) here, on the main thread, some milliseconds before the window system.
        SDL_setenv_unsafe(Variable, Digits(threads), 0);
    }
}
