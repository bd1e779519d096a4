using System.Buffers;
using System.Text.Json;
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
            var p = Parse(File.ReadAllBytes(file));
            if (p is null) return null;
            return p with { Width = Math.Clamp(p.Width, MinWidth, MaxSide), Height = Math.Clamp(p.Height, MinHeight, MaxSide) };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            log.Info($"window: the saved placement in {file} is not used: {ex.Message}");
            return null;
        }
    }

    public void Write(string file, Log log)
    {
        try
        {
            AtomicFile.Write(file, ToJson());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"window: the placement could not be saved to {file}: {ex.Message}");
        }
    }

    // Read and written by hand with the JSON reader and writer: the serializer took some 30 ms to start for
    // one small object, on the way to the first frame. The file is the serializer's form: the properties by
    // name, absent ones at their defaults, null for no position.
    private static WindowPlacement? Parse(byte[] json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the placement is a {root.ValueKind}, not an object");
        int Number(string name) => root.TryGetProperty(name, out var v) ? v.GetInt32() : 0;
        int? Position(string name) => root.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v.GetInt32() : null;
        bool Flag(string name) => root.TryGetProperty(name, out var v) && v.GetBoolean();
        return new WindowPlacement(Number(nameof(Width)), Number(nameof(Height)), Position(nameof(X)), Position(nameof(Y)),
            Flag(nameof(Maximized)), Flag(nameof(Fullscreen)));
    }

    private byte[] ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber(nameof(Width), Width);
            json.WriteNumber(nameof(Height), Height);
            if (X is { } x) json.WriteNumber(nameof(X), x); else json.WriteNull(nameof(X));
            if (Y is { } y) json.WriteNumber(nameof(Y), y); else json.WriteNull(nameof(Y));
            json.WriteBoolean(nameof(Maximized), Maximized);
            json.WriteBoolean(nameof(Fullscreen), Fullscreen);
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The same placement without its position when no display (given by its bounds: x, y, width, height) shows enough of it.</summary>
    public WindowPlacement OnScreen((int X, int Y, int W, int H)[] displays)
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
