using System.Text.Json;
using System.Text.Json.Serialization;
using ModCompanion.Desktop.Platform;
using ModCompanion.Engine.Logging;

namespace ModCompanion.Desktop.Hosting;

/// <summary>
/// Where the window was and how it was left: its restored size and position in points, and whether it was
/// maximised or fullscreen. Kept in the data folder between launches; a missing or unreadable file means the
/// default placement, and a position that no display shows any more is dropped, not used.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X = null, int? Y = null, bool Maximized = false, bool Fullscreen = false)
{
    /// <summary>
    /// The least window, in points: at 480 x 640 the canvas is drawn at a third of a pixel per unit, where the
    /// layout still holds text at its floor; a smaller window would squeeze it past its boxes.
    /// </summary>
    public const int MinWidth = 480, MinHeight = 640, MaxSide = 16384;

    // How much of the window a display must show for a saved position to count as on screen.
    private const int Visible = 64;

    /// <summary>The placement stored in the file, sizes brought within bounds; null when there is none or it cannot be read.</summary>
    public static WindowPlacement? Read(string file, Log log)
    {
        try
        {
            if (!File.Exists(file)) return null;
            var p = JsonSerializer.Deserialize(File.ReadAllBytes(file), PlacementJson.Default.WindowPlacement);
            if (p is null) return null;
            return p with { Width = Math.Clamp(p.Width, MinWidth, MaxSide), Height = Math.Clamp(p.Height, MinHeight, MaxSide) };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            log.Info($"window: the saved placement in {file} is not used: {ex.Message}");
            return null;
        }
    }

    public void Write(string file, Log log)
    {
        try
        {
            AtomicFile.Write(file, JsonSerializer.SerializeToUtf8Bytes(this, PlacementJson.Default.WindowPlacement));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"window: the placement could not be saved to {file}: {ex.Message}");
        }
    }

    /// <summary>The same placement without its position when no display (given by its bounds: x, y, width, height) shows enough of it.</summary>
    public WindowPlacement OnScreen(IEnumerable<(int X, int Y, int W, int H)> displays)
    {
        if (X is not { } x || Y is not { } y) return this;
        foreach (var d in displays)
        {
            var w = Math.Min(x + Width, d.X + d.W) - Math.Max(x, d.X);
            var h = Math.Min(y + Height, d.Y + d.H) - Math.Max(y, d.Y);
            if (w >= Math.Min(Visible, Width) && h >= Math.Min(Visible, Height)) return this;
        }
        return this with { X = null, Y = null };
    }
}

/// <summary>The placement file's reader and writer, made at build time: the reflection-based one took some 30 ms to start.</summary>
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class PlacementJson : JsonSerializerContext
{
}
