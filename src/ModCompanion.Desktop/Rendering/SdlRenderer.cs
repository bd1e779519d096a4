using System.Diagnostics;
using ModCompanion.Desktop.Platform;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Rendering;
using ModCompanion.Engine.UI;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace ModCompanion.Desktop.Rendering;

/// <summary>
/// Draws a scene with SDL's renderer in hierarchy order: each active object's image (plain colour or picture,
/// tinted, filled from the start of the row), then its label, then its children. Pictures are kept as textures at
/// each size they are drawn at (never above their source size; a few sizes a picture, the least recently drawn
/// let go), so that a picture lands on whole pixels 1:1 with no filtering; each label's text is rasterised again
/// only when its text, size, colour or pixel size changes, and is put down 1:1 too. A label's texture goes with
/// its label, and the label textures of labels not on screen are let go, least recently drawn first, beyond a
/// budget. The children of an object that clips are drawn only inside its rect. A first fill that covers the
/// whole window is the frame's clear colour rather than a fill over the clear: a software renderer pays for
/// every pixel it touches.
/// </summary>
public sealed unsafe class SdlRenderer : IDisposable
{
    private static readonly SDL_FColor Letterbox = new() { r = 0, g = 0, b = 0, a = 1 };

    private readonly SDL_Renderer* renderer;
    private readonly string assetFolder;
    private readonly Log log;
    private readonly TextRasterizer text;
    private const int SizesPerPicture = 3;
    private readonly Dictionary<string, PictureSource> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<TextLabel, LabelTexture> labels = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel> released = new();
    private readonly long labelBudgetBytes;
    private long labelBytes;
    private long drawCount;
    private Scene? drawnScene;
    private RectF? clip; // in window pixels while drawing the children of clipping objects; null draws everywhere
    private bool clearPending; // nothing drawn yet this frame: the window is still to be cleared
    private int outputWidth, outputHeight;
    // Window-pixel corners of the mesh being drawn: kept between frames, so a turning model allocates nothing.
    private SDL_Vertex[] meshVertices = new SDL_Vertex[256];

    private sealed class PictureSource
    {
        // Missing: never read; Stale: read once, then not again (a size already held stands in for new ones).
        public bool Missing, Read, Stale;
        public int SourceWidth, SourceHeight;
        public readonly List<Picture> Sizes = new(SizesPerPicture);
    }

    private sealed class Picture
    {
        public SDL_Texture* Texture;
        // Opaque pictures are drawn without blending; scaled ones are held premultiplied.
        public bool Opaque, Premultiplied;
        public int Width, Height;
        public long LastDrawn;
    }

    private sealed class LabelTexture
    {
        public SDL_Texture* Texture;
        public int Version = -1, Width, Height;
        public long LastDrawn;
        public long Bytes => (long)Width * Height * 4;
    }

    /// <summary>Label textures of labels not on screen are kept up to <paramref name="labelBudgetBytes"/> (default 24 MiB).</summary>
    public SdlRenderer(SDL_Renderer* renderer, string assetFolder, TextRasterizer text, Log log, long labelBudgetBytes = 24L << 20)
    {
        this.labelBudgetBytes = labelBudgetBytes;
        this.text = text;
        this.renderer = renderer;
        this.assetFolder = assetFolder;
        this.log = log;
        SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
    }

    public CanvasMapping Mapping { get; private set; }

    /// <summary>Time spent rasterising labels and reading pictures so far, in stopwatch ticks (start-up figures).</summary>
    public long LabelTicks { get; private set; }

    public long PictureTicks { get; private set; }

    /// <summary>Label and picture textures made so far: frames that make none are the steady ones.</summary>
    public long Uploads { get; private set; }

    /// <summary>Textures held now: one per cached label and per loaded picture.</summary>
    public int LiveTextures
    {
        get
        {
            var n = 0;
            foreach (var e in labels.Values) if (e.Texture != null) n++;
            foreach (var p in pictures.Values) n += p.Sizes.Count;
            return n;
        }
    }

    /// <summary>The size a picture was last drawn from, for checks of what is uploaded; null when it is not loaded.</summary>
    public (int Width, int Height)? PictureTextureSize(string name)
    {
        var last = pictures.TryGetValue(name, out var source) ? MostRecent(source) : null;
        return last is null ? null : (last.Width, last.Height);
    }

    /// <summary>How many sizes of a picture are held, for checks of what is uploaded.</summary>
    public int PictureSizesHeld(string name) => pictures.TryGetValue(name, out var source) ? source.Sizes.Count : 0;

    /// <summary>Draws the scene, and the focus ring around the button given (the keyboard's focus), if any.</summary>
    public void Draw(Scene? scene, Button? focusRing = null)
    {
        int w, h;
        SDL_GetRenderOutputSize(renderer, &w, &h);
        Mapping = CanvasMapping.ForWindow(w, h, scene?.RightToLeft ?? false);
        outputWidth = w;
        outputHeight = h;
        if (!ReferenceEquals(scene, drawnScene))
        {
            // A new scene brings new labels: the old ones' textures will not be drawn again.
            ForgetLabels();
            drawnScene = scene;
        }
        drawCount++;
        Clip(null);
        clearPending = true;
        if (scene is { Root.ActiveInHierarchy: true })
        {
            DrawObject(scene.Root, scene.Root.WorldRect);
            ClearIfPending();
            if (focusRing is { IsAttached: true, Object.ActiveInHierarchy: true } ring) DrawRing(Mapping.ToPixels(ring.Object.WorldRect));
        }
        ClearIfPending();
        ReleaseLabels();
    }

    /// <summary>Frees the textures of destroyed labels, then the least recently drawn ones beyond the budget.</summary>
    private void ReleaseLabels()
    {
        var over = labelBytes > labelBudgetBytes;
        foreach (var (label, entry) in labels)
            if (label.State == ComponentState.Destroyed || !label.IsAttached) released.Add(label);
        foreach (var label in released) Forget(label);
        released.Clear();
        if (!over) return;
        while (labelBytes > labelBudgetBytes)
        {
            TextLabel? oldest = null;
            var oldestDraw = drawCount;
            foreach (var (label, entry) in labels)
            {
                if (entry.LastDrawn < oldestDraw)
                {
                    oldest = label;
                    oldestDraw = entry.LastDrawn;
                }
            }
            // What is on screen now stays, whatever the budget.
            if (oldest is null) break;
            Forget(oldest);
        }
    }

    private void Forget(TextLabel label)
    {
        if (!labels.Remove(label, out var entry)) return;
        if (entry.Texture != null)
        {
            SDL_DestroyTexture(entry.Texture);
            labelBytes -= entry.Bytes;
        }
    }

    private void DrawObject(SceneObject o, RectF rect)
    {
        var px = Mapping.ToPixels(rect);
        if (o.Image is { } image) DrawImage(image, px);
        if (o.Mesh is { } mesh) DrawMesh(mesh, px);
        if (o.Label is { } label) DrawLabel(label, px);
        var outer = clip;
        if (o.ClipsChildren) Clip(Intersect(outer, px));
        var children = o.Children;
        var shown = clip is not { } c || c.Width > 0 && c.Height > 0;
        for (var i = 0; shown && i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveInHierarchy) DrawObject(child, child.Placement.Resolve(rect));
        }
        if (o.ClipsChildren) Clip(outer);
        if (o.Button is { IsPressed: true }) FillRect(px, PressedLook(o.Image?.Color ?? Color.Black));
        else if (o.Button is { IsHovered: true }) Frame(px, MathF.Max(2, MathF.Round(3 * Mapping.Scale)), HoverLook(o.Image?.Color ?? Color.Black));
    }

    // The focus ring: a bright band outside the button with a dark line inside it, seen on dark and light faces alike.
    private static readonly Color RingOuter = Color.ParseHtml("#FFC83D");
    private static readonly Color RingInner = Color.ParseHtml("#1B1020");

    private void DrawRing(RectF px)
    {
        var band = MathF.Max(3, MathF.Round(8 * Mapping.Scale));
        Frame(new RectF(px.X - band, px.Y - band, px.Width + 2 * band, px.Height + 2 * band), band, RingOuter);
        Frame(px, MathF.Max(1, MathF.Round(band / 3)), RingInner);
    }

    private void Frame(RectF r, float t, Color c)
    {
        FillRect(new RectF(r.X, r.Y, r.Width, t), c);
        FillRect(new RectF(r.X, r.Y + r.Height - t, r.Width, t), c);
        FillRect(new RectF(r.X, r.Y + t, t, r.Height - 2 * t), c);
        FillRect(new RectF(r.Right - t, r.Y + t, t, r.Height - 2 * t), c);
    }

    /// <summary>Clears the window to the letterbox colour unless a whole-window fill has already cleared it.</summary>
    private void ClearIfPending()
    {
        if (!clearPending) return;
        clearPending = false;
        SDL_SetRenderDrawColorFloat(renderer, Letterbox.r, Letterbox.g, Letterbox.b, 1);
        SDL_RenderClear(renderer);
    }

    /// <summary>An opaque fill over the whole window before anything else is drawn: the clear does it for free.</summary>
    private bool ClearsWindow(RectF px, Color c) =>
        clearPending && clip is null && c.A >= 1 && px.X <= 0 && px.Y <= 0 && px.Right >= outputWidth && px.Top >= outputHeight;

    private void Clip(RectF? to)
    {
        clip = to;
        if (to is not { } r)
        {
            SDL_SetRenderClipRect(renderer, null);
            return;
        }
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var area = new SDL_Rect { x = x, y = y, w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Top) - y) };
        SDL_SetRenderClipRect(renderer, &area);
    }

    private static RectF Intersect(RectF? outer, RectF px)
    {
        if (outer is not { } o) return px;
        var x = MathF.Max(o.X, px.X);
        var y = MathF.Max(o.Y, px.Y);
        return new RectF(x, y, MathF.Min(o.Right, px.Right) - x, MathF.Min(o.Top, px.Top) - y);
    }

    // Held down, a button is veiled over its whole face and content: lighter when its face is dark (the app's
    // buttons on its dark ground), darker when the face is light, so the press shows either way.
    private static Color PressedLook(Color face) =>
        0.2126f * face.R + 0.7152f * face.G + 0.0722f * face.B < 0.5f ? new Color(1, 1, 1, 0.2f) : new Color(0, 0, 0, 0.22f);

    // Under the pointer, a light edge inside the button (dark on a light face): it shows the button answers,
    // without looking held and without veiling its picture or text.
    private static Color HoverLook(Color face) => PressedLook(face) with { A = 0.55f };

    private void DrawImage(Image image, RectF px)
    {
        var fill = image.FillAmount;
        if (fill <= 0 || image.Color.A <= 0) return;
        // A partial fill grows from the start of the row: the right edge in a mirrored scene.
        var fromRight = Mapping.Mirrored && fill < 1;
        var filled = px with { X = fromRight ? px.X + px.Width * (1 - fill) : px.X, Width = px.Width * fill };
        if (image.Picture is not { } name)
        {
            if (ClearsWindow(filled, image.Color))
            {
                clearPending = false;
                SDL_SetRenderDrawColorFloat(renderer, image.Color.R, image.Color.G, image.Color.B, 1);
                SDL_RenderClear(renderer);
                return;
            }
            FillRect(filled, image.Color);
            return;
        }
        var picture = PictureFor(name, px.Width, px.Height, image.Sampling);
        if (picture is null) return;
        if (image.Sampling == Sampling.Pixel && fill >= 1)
        {
            px = WholeScale(px, picture.Width, picture.Height);
            filled = px;
        }
        ClearIfPending();
        var c = image.Color;
        SDL_SetTextureColorModFloat(picture.Texture, c.R, c.G, c.B);
        SDL_SetTextureAlphaModFloat(picture.Texture, c.A);
        SDL_SetTextureBlendMode(picture.Texture, picture.Opaque && c.A >= 1 ? SDL_BlendMode.SDL_BLENDMODE_NONE
            : picture.Premultiplied ? SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED : SDL_BlendMode.SDL_BLENDMODE_BLEND);
        // Held at the size it is drawn and landing on whole pixels, a picture is copied 1:1: filtering would
        // give the same pixels at a cost per pixel.
        var oneToOne = OnWholePixels(filled.X, filled.Y) && Near(px.Width, picture.Width) && Near(px.Height, picture.Height);
        SDL_SetTextureScaleMode(picture.Texture, image.Sampling == Sampling.Pixel || oneToOne ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        var src = new SDL_FRect { x = fromRight ? picture.Width * (1 - fill) : 0, y = 0, w = picture.Width * fill, h = picture.Height };
        var dst = new SDL_FRect { x = filled.X, y = filled.Y, w = filled.Width, h = filled.Height };
        if (oneToOne) dst = new SDL_FRect { x = MathF.Round(filled.X), y = MathF.Round(filled.Y), w = src.w, h = src.h };
        SDL_RenderTexture(renderer, picture.Texture, &src, &dst);
    }

    /// <summary>
    /// Pixel art keeps every source pixel the same size: drawn at the largest whole multiple of its pixels that
    /// fits its rect, centred there on whole window pixels. Below one window pixel a source pixel, it is left as
    /// it is.
    /// </summary>
    private static RectF WholeScale(RectF px, int sourceWidth, int sourceHeight)
    {
        if (sourceWidth <= 0 || sourceHeight <= 0) return px;
        var k = MathF.Floor(MathF.Min(px.Width / sourceWidth, px.Height / sourceHeight) + 1e-3f);
        if (k < 1) return px;
        var w = sourceWidth * k;
        var h = sourceHeight * k;
        return new RectF(MathF.Round(px.X + (px.Width - w) / 2), MathF.Round(px.Y + (px.Height - h) / 2), w, h);
    }

    private void DrawMesh(TriangleMesh mesh, RectF px)
    {
        if (mesh.IndexCount == 0 || mesh.Picture is not { } name) return;
        // Triangles sample any part of the picture at any size: it is held at its source pixels.
        var picture = PictureFor(name, 0, 0, Sampling.Pixel);
        if (picture is null) return;
        ClearIfPending();
        var source = mesh.Vertices;
        if (meshVertices.Length < source.Length) meshVertices = new SDL_Vertex[Math.Max(source.Length, meshVertices.Length * 2)];
        for (var i = 0; i < source.Length; i++)
        {
            ref readonly var v = ref source[i];
            meshVertices[i] = new SDL_Vertex
            {
                position = new SDL_FPoint { x = px.X + v.Position.X * px.Width, y = px.Y + v.Position.Y * px.Height },
                color = new SDL_FColor { r = v.Shade, g = v.Shade, b = v.Shade, a = 1 },
                tex_coord = new SDL_FPoint { x = v.Texture.X, y = v.Texture.Y },
            };
        }
        // The texture is shared with images of the same picture, which tint it: drawn here as painted.
        SDL_SetTextureColorModFloat(picture.Texture, 1, 1, 1);
        SDL_SetTextureAlphaModFloat(picture.Texture, 1);
        SDL_SetTextureScaleMode(picture.Texture, mesh.Sampling == Sampling.Pixel ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        fixed (SDL_Vertex* vertices = meshVertices)
        fixed (int* indices = mesh.Indices)
            SDL_RenderGeometry(renderer, picture.Texture, vertices, source.Length, indices, mesh.IndexCount);
    }

    private void DrawLabel(TextLabel label, RectF px)
    {
        if (label.Text.Length == 0) return;
        var w = (int)MathF.Ceiling(px.Width);
        var h = (int)MathF.Ceiling(px.Height);
        if (w <= 0 || h <= 0) return;
        if (!labels.TryGetValue(label, out var entry))
        {
            entry = new LabelTexture();
            labels[label] = entry;
        }
        entry.LastDrawn = drawCount;
        if (entry.Version != label.Version || entry.Width != w || entry.Height != h || entry.Texture == null)
        {
            if (entry.Texture != null)
            {
                SDL_DestroyTexture(entry.Texture);
                labelBytes -= entry.Bytes;
            }
            var started = Stopwatch.GetTimestamp();
            using var bitmap = text.Render(label.Text, LabelFit.SizePx(label, text, Mapping.Scale, w, h), label.Color, w, h, Mapping.OnScreen(label.Align), label.VerticalAlign, label.Wrap, label.Bold);
            entry.Texture = Upload(bitmap, premultiplied: true);
            LabelTicks += Stopwatch.GetTimestamp() - started;
            Uploads++;
            entry.Version = label.Version;
            entry.Width = w;
            entry.Height = h;
            if (entry.Texture != null) labelBytes += entry.Bytes;
        }
        if (entry.Texture == null) return;
        ClearIfPending();
        var dst = new SDL_FRect { x = MathF.Round(px.X), y = MathF.Round(px.Y), w = w, h = h };
        SDL_RenderTexture(renderer, entry.Texture, null, &dst);
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;

    private static bool OnWholePixels(float x, float y) => Near(x, MathF.Round(x)) && Near(y, MathF.Round(y));

    private void FillRect(RectF px, Color c)
    {
        ClearIfPending();
        // An opaque fill replaces what is under it: no blending, which a software renderer pays per pixel.
        SDL_SetRenderDrawBlendMode(renderer, c.A >= 1 ? SDL_BlendMode.SDL_BLENDMODE_NONE : SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetRenderDrawColorFloat(renderer, c.R, c.G, c.B, c.A);
        var r = new SDL_FRect { x = px.X, y = px.Y, w = px.Width, h = px.Height };
        SDL_RenderFillRect(renderer, &r);
    }

    /// <summary>
    /// The picture's texture at the size it is drawn at when that is below its source size: a large source drawn
    /// small costs only the pixels shown, and lands 1:1. Each size drawn is held (a few a picture, the least
    /// recently drawn let go). Pixel-sampled pictures keep their source pixels.
    /// </summary>
    private Picture? PictureFor(string name, float drawnWidth, float drawnHeight, Sampling sampling)
    {
        if (!pictures.TryGetValue(name, out var source))
        {
            source = new PictureSource();
            pictures[name] = source;
        }
        if (source.Missing) return null;
        if (source.Stale) return MostRecent(source);
        if (source.Read)
        {
            var (w, h) = SizeFor(source, drawnWidth, drawnHeight, sampling);
            foreach (var held in source.Sizes)
                if (held.Width == w && held.Height == h)
                {
                    held.LastDrawn = drawCount;
                    return held;
                }
        }
        var started = Stopwatch.GetTimestamp();
        Uploads++;
        try
        {
            return ReadPicture(name, source, drawnWidth, drawnHeight, sampling);
        }
        finally
        {
            PictureTicks += Stopwatch.GetTimestamp() - started;
        }
    }

    private static (int Width, int Height) SizeFor(PictureSource source, float drawnWidth, float drawnHeight, Sampling sampling) =>
        sampling == Sampling.Pixel ? (source.SourceWidth, source.SourceHeight)
            : (Math.Clamp((int)MathF.Ceiling(drawnWidth), 1, source.SourceWidth), Math.Clamp((int)MathF.Ceiling(drawnHeight), 1, source.SourceHeight));

    private Picture? ReadPicture(string name, PictureSource source, float drawnWidth, float drawnHeight, Sampling sampling)
    {
        var path = PlainFileName.Under(assetFolder, name);
        if (path is null)
        {
            log.Error($"picture '{name}' is not a plain asset name");
            source.Missing = true;
            return null;
        }
        using var bitmap = DecodePicture(path);
        if (bitmap is null)
        {
            log.Error($"picture '{name}' could not be read from {path}");
            return GiveUp(source);
        }
        source.Read = true;
        source.SourceWidth = bitmap.Width;
        source.SourceHeight = bitmap.Height;
        var (w, h) = SizeFor(source, drawnWidth, drawnHeight, sampling);
        foreach (var held in source.Sizes)
            if (held.Width == w && held.Height == h)
            {
                held.LastDrawn = drawCount;
                return held;
            }
        var texture = UploadScaled(bitmap, w, h, out var premultiplied);
        if (texture == null) return GiveUp(source);
        if (source.Sizes.Count == SizesPerPicture)
        {
            var oldest = source.Sizes[0];
            foreach (var p in source.Sizes) if (p.LastDrawn < oldest.LastDrawn) oldest = p;
            SDL_DestroyTexture(oldest.Texture);
            source.Sizes.Remove(oldest);
        }
        var picture = new Picture { Texture = texture, Premultiplied = premultiplied, Opaque = IsOpaque(bitmap), Width = w, Height = h, LastDrawn = drawCount };
        source.Sizes.Add(picture);
        return picture;
    }

    /// <summary>A picture that cannot be read (again) is not tried each frame: a size already held stands in.</summary>
    private static Picture? GiveUp(PictureSource source)
    {
        source.Missing = source.Sizes.Count == 0;
        source.Stale = !source.Missing;
        return MostRecent(source);
    }

    private static Picture? MostRecent(PictureSource source)
    {
        Picture? last = null;
        foreach (var p in source.Sizes) if (last is null || p.LastDrawn > last.LastDrawn) last = p;
        return last;
    }

    private SDL_Texture* UploadScaled(SKBitmap source, int w, int h, out bool premultiplied)
    {
        premultiplied = false;
        if (w == source.Width && h == source.Height) return Upload(source, premultiplied: false);
        // Resampled into premultiplied alpha, so transparent pixels do not bleed their colour into the edges.
        using var scaled = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (!source.ScalePixels(scaled, new SKSamplingOptions(SKCubicResampler.Mitchell))) return Upload(source, premultiplied: false);
        premultiplied = true;
        return Upload(scaled, premultiplied: true);
    }

    private static bool IsOpaque(SKBitmap rgba)
    {
        var pixels = rgba.GetPixelSpan();
        for (var i = 3; i < pixels.Length; i += 4)
            if (pixels[i] != 255) return false;
        return true;
    }

    /// <summary>Decodes a picture file into straight-alpha RGBA; null when it cannot be read.</summary>
    public static SKBitmap? DecodePicture(string path)
    {
        try
        {
            using var codec = SKCodec.Create(path);
            if (codec is null) return null;
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var bitmap = new SKBitmap(info);
            var result = codec.GetPixels(info, bitmap.GetPixels());
            if (result is SKCodecResult.Success or SKCodecResult.IncompleteInput) return bitmap;
            bitmap.Dispose();
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private SDL_Texture* Upload(SKBitmap bitmap, bool premultiplied)
    {
        var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, bitmap.Width, bitmap.Height);
        if (texture == null)
        {
            log.Error($"texture of {bitmap.Width}x{bitmap.Height} could not be made: {SDL_GetError()}");
            return null;
        }
        SDL_UpdateTexture(texture, null, bitmap.GetPixels(), bitmap.RowBytes);
        SDL_SetTextureBlendMode(texture, premultiplied ? SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED : SDL_BlendMode.SDL_BLENDMODE_BLEND);
        // Labels are made at the size they are drawn and put down on whole pixels: no filtering.
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        return texture;
    }

    private void ForgetLabels()
    {
        foreach (var e in labels.Values)
            if (e.Texture != null) SDL_DestroyTexture(e.Texture);
        labels.Clear();
        labelBytes = 0;
    }

    public void Dispose()
    {
        ForgetLabels();
        foreach (var source in pictures.Values)
            foreach (var p in source.Sizes) SDL_DestroyTexture(p.Texture);
        pictures.Clear();
    }
}
