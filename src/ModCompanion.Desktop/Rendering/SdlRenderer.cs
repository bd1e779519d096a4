using System.Collections.Concurrent;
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
/// every pixel it touches. When a frame needs several new bitmaps at once, they are made side by side on worker
/// threads, each with a rasteriser of its own, and uploaded on this thread as the frame draws: the same pixels,
/// in the time of the largest. The first frame at a new window size does not wait for them at all: each label
/// and picture whose size changed is drawn from the texture it has, scaled, while the workers make it at the
/// new size behind the frames; the frame after they are done puts them in place, with the pixels a fresh frame
/// has.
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
    private bool resized; // this frame is the first at a new output size
    // Window-pixel corners of the mesh being drawn: kept between frames, so a turning model allocates nothing.
    private SDL_Vertex[] meshVertices = new SDL_Vertex[256];
    // SDL's own software renderer (the window's without a GPU, and the tests' surfaces).
    private readonly bool software;
    // Bitmaps made side by side before a frame draws: the workers' rasterisers (one each: a rasteriser is not
    // safe to share), and what this frame asks for.
    private readonly int workers;
    private readonly ConcurrentBag<TextRasterizer> twins = new();
    private readonly object twinsLock = new();
    private Task? warmUp;
    private int twinsMade;
    private bool disposed;
    private readonly List<Job> jobs = new();
    private readonly Dictionary<(string Name, int Width, int Height), Job> pictureJobs = new();
    private readonly Action<int> runJob;

    /// <summary>A bitmap to make before the frame: a label's text at its box, or a picture at the size drawn.</summary>
    private sealed class Job
    {
        public TextLabel? Label;
        public LabelTexture? Entry;
        // The label's values when the job was made: a job behind the frames must not read a label the frame
        // loop may change meanwhile.
        public string Text = "";
        public float Size;
        public bool Shrink, Wrap, Bold;
        public Color Color;
        public VerticalAlign VerticalAlign;
        public int Version;
        public float SmallestPx; // the smallest text size, which follows the display
        public float Scale;
        public TextAlign Align;
        public string? Path;
        public Sampling Sampling;
        public int Width, Height;
        public long Area;
        // Made by the worker: null leaves it to the frame, which makes it as it always did.
        public SKBitmap? Bitmap;
        public bool Premultiplied, Opaque;
        public int SourceWidth, SourceHeight;
        // A job behind the frames: done once the worker has ended, abandoned when no longer wanted (both under
        // the twins' lock); the last frame that drew its picture.
        public bool Done, Abandoned;
        public long AskedAt;
    }

    // Pictures being made at a new size behind the frames, one at a time a picture: until one is done, the size
    // held before stands in, drawn scaled.
    private readonly Dictionary<string, Job> behind = new(StringComparer.Ordinal);
    private readonly List<string> stale = new();
    private readonly List<Job> labelsBehind = new();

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
        // The bitmap a worker made for this frame, for this version and size.
        public SKBitmap? Prepared;
        // Being made at a new size behind the frames: until it is done, the texture of the old size stands in.
        public Job? Behind;
        public bool Filtered; // drawn scaled while standing in
        public int PreparedVersion, PreparedWidth, PreparedHeight;
        public long LastDrawn;
        public long Bytes => (long)Width * Height * 4;
    }

    /// <summary>
    /// Label textures of labels not on screen are kept up to <paramref name="labelBudgetBytes"/> (default 24 MiB).
    /// With <paramref name="workers"/> above 0, a frame that needs several new bitmaps makes them on up to that
    /// many threads, with twins of <paramref name="text"/>.
    /// </summary>
    public SdlRenderer(SDL_Renderer* renderer, string assetFolder, TextRasterizer text, Log log, long labelBudgetBytes = 24L << 20, int workers = 0)
    {
        this.labelBudgetBytes = labelBudgetBytes;
        this.workers = Math.Max(0, workers);
        runJob = RunJob;
        this.text = text;
        this.renderer = renderer;
        // Its name only: safe while a warm-up holds the renderer.
        software = SDL_GetRendererName(renderer) == "software";
        this.assetFolder = assetFolder;
        this.log = log;
        // Nothing is set on the renderer here: a warm-up may still hold it on another thread. Each fill sets
        // its blending as it draws.
    }

    public CanvasMapping Mapping { get; private set; }

    /// <summary>Time spent rasterising labels and reading pictures so far, in stopwatch ticks (start-up figures).</summary>
    public long LabelTicks { get; private set; }

    public long PictureTicks { get; private set; }

    /// <summary>Label and picture textures made so far: frames that make none are the steady ones.</summary>
    public long Uploads { get; private set; }

    /// <summary>Bitmaps made ahead on the workers so far.</summary>
    public long MadeAhead { get; private set; }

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
    public void Draw(Scene? scene, Focusable? focusRing = null)
    {
        int w, h;
        // The window's size; a render target's when one is set (the checks draw at several sizes with one renderer).
        SDL_GetCurrentRenderOutputSize(renderer, &w, &h);
        resized = drawCount > 0 && (w != outputWidth || h != outputHeight);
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
            if (workers > 0) MakeAhead(scene.Root);
            DrawObject(scene.Root, scene.Root.WorldRect);
            ClearIfPending();
            if (focusRing is { IsAttached: true, Object.ActiveInHierarchy: true } ring) DrawRing(Mapping.ToPixels(ring.Object.WorldRect));
        }
        ClearIfPending();
        DropPrepared();
        ReleaseLabels();
    }

    /// <summary>
    /// Makes on this thread the label bitmaps the next <see cref="Draw"/> of the scene will ask for, without a call
    /// that draws or uploads: the first frame's labels are made while a warm-up on another thread still holds the
    /// renderer. The frame then uploads them as it would the ones it makes.
    /// </summary>
    public void MakeLabelsAhead(Scene? scene)
    {
        if (scene is not { Root.ActiveInHierarchy: true }) return;
        int w, h;
        SDL_GetCurrentRenderOutputSize(renderer, &w, &h);
        Mapping = CanvasMapping.ForWindow(w, h, scene.RightToLeft);
        if (!ReferenceEquals(scene, drawnScene))
        {
            ForgetLabels();
            drawnScene = scene;
        }
        Collect(scene.Root, scene.Root.WorldRect, null);
        var started = Stopwatch.GetTimestamp();
        foreach (var job in jobs)
        {
            if (job is not { Label: not null, Entry: { } entry }) continue;
            KeepPrepared(entry, job, RenderLabel(text, job));
            MadeAhead++;
        }
        LabelTicks += Stopwatch.GetTimestamp() - started;
        pictureJobs.Clear();
        jobs.Clear();
    }

    /// <summary>
    /// Makes ahead, side by side, the bitmaps this frame will ask for: the labels whose text or size changed and
    /// the pictures wanted at a size not held. Only when there are several: one is made where it is drawn.
    /// </summary>
    private void MakeAhead(SceneObject root)
    {
        Collect(root, root.WorldRect, null);
        // In the frame's own time only with every worker's rasteriser made: making one takes longer than a frame.
        if (jobs.Count >= 2 && Volatile.Read(ref twinsMade) >= workers)
        {
            var started = Stopwatch.GetTimestamp();
            // The largest first, so that no worker is left with a large one at the end.
            jobs.Sort(static (a, b) => b.Area.CompareTo(a.Area));
            try
            {
                Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(workers, jobs.Count) }, runJob);
            }
            catch (AggregateException)
            {
                // What a worker could not make is made where it is drawn, which reports it as before.
            }
            var ticks = Stopwatch.GetTimestamp() - started;
            // Shared out by what each part asked for, so the figures still tell labels from pictures.
            long labelArea = 0, all = 0;
            foreach (var job in jobs)
            {
                if (job.Bitmap is not null) MadeAhead++;
                all += job.Area;
                if (job.Label is not null) labelArea += job.Area;
            }
            var toLabels = all == 0 ? 0 : (long)(ticks * (double)labelArea / all);
            LabelTicks += toLabels;
            PictureTicks += ticks - toLabels;
            foreach (var job in jobs)
            {
                if (job.Bitmap is null || job.Entry is not { } entry) continue;
                KeepPrepared(entry, job, job.Bitmap);
                job.Bitmap = null;
            }
        }
        else pictureJobs.Clear();
        jobs.Clear();
        if (labelsBehind.Count > 0) StartLabelsBehind();
    }

    /// <summary>A label job's bitmap, made by the rasteriser given (the frame's own or a worker's).</summary>
    private static SKBitmap RenderLabel(TextRasterizer by, Job job) =>
        by.Render(job.Text, LabelFit.SizePx(job.Text, job.Size, job.Shrink, job.Wrap, job.Bold, job.SmallestPx, by, job.Scale, job.Width, job.Height),
            job.Color, job.Width, job.Height, job.Align, job.VerticalAlign, job.Wrap, job.Bold);

    /// <summary>Hands a label's bitmap made before the frame to its entry, which the frame then uploads.</summary>
    private static void KeepPrepared(LabelTexture entry, Job job, SKBitmap bitmap)
    {
        entry.Prepared?.Dispose();
        entry.Prepared = bitmap;
        entry.PreparedVersion = job.Version;
        entry.PreparedWidth = job.Width;
        entry.PreparedHeight = job.Height;
    }

    // Its own method: an optimised build makes a lambda's captures at the top of the method that holds it, so
    // in MakeAhead they were made on every frame, not only on one that has labels to make behind.
    private void StartLabelsBehind()
    {
        var batch = labelsBehind.ToArray();
        labelsBehind.Clear();
        _ = Task.Run(() => MakeLabelsBehind(batch));
    }

    /// <summary>Makes labels at a new size behind the frames, side by side, then asks for a frame to show them.</summary>
    private void MakeLabelsBehind(Job[] batch)
    {
        try
        {
            Parallel.For(0, batch.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(workers, batch.Length) }, i => RunJob(batch[i], mayMakeTwin: true));
        }
        catch (AggregateException)
        {
            // What could not be made is made by the frame, where it is drawn.
        }
        lock (twinsLock)
            foreach (var job in batch)
            {
                job.Done = true;
                if (!disposed && !job.Abandoned) continue;
                job.Bitmap?.Dispose();
                job.Bitmap = null;
            }
        Redraw?.Invoke();
    }

    /// <summary>A job behind the frames no longer wanted: its bitmap is let go now, or by the worker as it ends.</summary>
    private void Abandon(Job job)
    {
        lock (twinsLock)
        {
            job.Abandoned = true;
            if (!job.Done) return;
            job.Bitmap?.Dispose();
            job.Bitmap = null;
        }
    }

    /// <summary>Walks what <see cref="DrawObject"/> will draw, with the same rects and clips, noting the bitmaps it lacks.</summary>
    private void Collect(SceneObject o, RectF rect, RectF? within)
    {
        var px = Mapping.ToPixels(rect);
        if (o.Image is { Picture: { } name } image && image.FillAmount > 0 && image.Color.A > 0) CollectPicture(name, px, image.Sampling);
        if (o.Label is { Text.Length: > 0 } label) CollectLabel(label, px);
        if (o.ClipsChildren) within = Intersect(within, px);
        if (within is { } c && !(c.Width > 0 && c.Height > 0)) return;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveInHierarchy) Collect(child, child.Placement.Resolve(rect), within);
        }
    }

    private void CollectLabel(TextLabel label, RectF px)
    {
        var w = (int)MathF.Ceiling(px.Width);
        var h = (int)MathF.Ceiling(px.Height);
        if (w <= 0 || h <= 0) return;
        if (!labels.TryGetValue(label, out var entry))
        {
            entry = new LabelTexture();
            labels[label] = entry;
        }
        if (entry.Version == label.Version && entry.Width == w && entry.Height == h && entry.Texture != null) return;
        if (entry.Behind is { } back)
        {
            // One at a time a label: the frame after it is done takes it if it is still what is wanted.
            if (!IsDone(back) || back.Version == label.Version && back.Width == w && back.Height == h) return;
            entry.Behind = null;
            Abandon(back);
        }
        var job = new Job
        {
            Label = label, Entry = entry, Text = label.Text, Size = label.Size, Shrink = label.Shrink, Wrap = label.Wrap, Bold = label.Bold,
            Color = label.Color, VerticalAlign = label.VerticalAlign, Version = label.Version, SmallestPx = text.SmallestSizePx,
            Scale = Mapping.Scale, Align = Mapping.OnScreen(label.Align), Width = w, Height = h, Area = (long)w * h,
        };
        if (resized && entry.Texture != null && entry.Version == label.Version)
        {
            // Only its size changed, with the window's: the old texture stands in, scaled, while it is made again.
            entry.Behind = job;
            labelsBehind.Add(job);
            return;
        }
        jobs.Add(job);
    }

    private void CollectPicture(string name, RectF px, Sampling sampling)
    {
        // Only pictures read before: their size is known, and a first read (and its errors) stays where it was.
        if (!pictures.TryGetValue(name, out var source) || !source.Read || source.Missing || source.Stale) return;
        var (w, h) = SizeFor(source, px.Width, px.Height, sampling);
        foreach (var held in source.Sizes)
            if (held.Width == w && held.Height == h) return;
        if (PlainFileName.Under(assetFolder, name) is not { } path) return;
        var job = new Job { Path = path, Sampling = sampling, Width = w, Height = h, Area = (long)source.SourceWidth * source.SourceHeight + (long)w * h, AskedAt = drawCount };
        if (behind.TryGetValue(name, out var running))
        {
            running.AskedAt = drawCount;
            // One at a time a picture: the frame after it is done asks for the size then wanted.
            if (running.Width == w && running.Height == h || !IsDone(running)) return;
            running.Bitmap?.Dispose();
            behind.Remove(name);
        }
        if (resized && source.Sizes.Count > 0)
        {
            // The first frame at a new window size: a size held stands in, drawn scaled, and the new one is
            // made behind the frames (decoding and scaling a large picture takes longer than the rest of a frame).
            behind[name] = job;
            StartBehind(job);
            return;
        }
        if (pictureJobs.ContainsKey((name, w, h))) return;
        pictureJobs[(name, w, h)] = job;
        jobs.Add(job);
    }

    // Its own method: a lambda here in the caller would have its captures allocated at every call, on every frame.
    private void StartBehind(Job job) => _ = Task.Run(() => MakeBehind(job));

    private bool IsDone(Job job)
    {
        lock (twinsLock) return job.Done;
    }

    /// <summary>Makes a picture behind the frames, then asks for a frame to show it.</summary>
    private void MakeBehind(Job job)
    {
        try
        {
            MakePicture(job);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Left to the frame, which reads it where it is drawn and reports what fails.
            job.Bitmap?.Dispose();
            job.Bitmap = null;
        }
        lock (twinsLock)
        {
            job.Done = true;
            if (disposed || job.Abandoned)
            {
                job.Bitmap?.Dispose();
                job.Bitmap = null;
                return;
            }
        }
        Redraw?.Invoke();
    }

    /// <summary>
    /// Called from a worker when labels or a picture made behind the frames are ready: the host asks for a frame,
    /// which puts them in place of the size that stood in.
    /// </summary>
    public Action? Redraw { get; set; }

    /// <summary>Whether some label or picture is not yet drawn at its own size since a resize (the old size stands in).</summary>
    public bool Pending
    {
        get
        {
            if (behind.Count > 0) return true;
            foreach (var entry in labels.Values)
                if (entry.Behind is not null) return true;
            return false;
        }
    }

    /// <summary>Whether the workers are still making labels or pictures behind the frames.</summary>
    public bool BeingMade
    {
        get
        {
            lock (twinsLock)
            {
                foreach (var job in behind.Values)
                    if (!job.Done) return true;
                foreach (var entry in labels.Values)
                    if (entry.Behind is { Done: false }) return true;
            }
            return false;
        }
    }

    /// <summary>Labels and pictures drawn from the size held before while their own size was being made.</summary>
    public long StandIns { get; private set; }

    /// <summary>One job, on whichever thread takes it: a label rasterised by a twin, or a picture decoded and scaled.</summary>
    private void RunJob(int index) => RunJob(jobs[index], mayMakeTwin: false);

    private void RunJob(Job job, bool mayMakeTwin)
    {
        if (job.Label is not null)
        {
            // Behind the frames a worker makes its rasteriser the first time (the first resize); in the frame's
            // time only those made are taken, and a label left without one is made where it is drawn.
            if (!twins.TryTake(out var twin))
            {
                if (!mayMakeTwin) return;
                Interlocked.Increment(ref twinsMade);
                twin = text.Twin();
            }
            try
            {
                job.Bitmap = RenderLabel(twin, job);
            }
            finally
            {
                ReturnTwin(twin);
            }
            return;
        }
        MakePicture(job);
    }

    private static void MakePicture(Job job)
    {
        var source = DecodePicture(job.Path!);
        if (source is null) return;
        job.SourceWidth = source.Width;
        job.SourceHeight = source.Height;
        job.Opaque = IsOpaque(source);
        var scaled = Scaled(source, job.Width, job.Height, out job.Premultiplied);
        if (!ReferenceEquals(scaled, source)) source.Dispose();
        job.Bitmap = scaled;
    }

    private void ReturnTwin(TextRasterizer twin)
    {
        lock (twinsLock)
        {
            if (disposed) twin.Dispose();
            else twins.Add(twin);
        }
    }

    /// <summary>
    /// Makes the workers' rasterisers now, on a spare thread, rather than with the first resize (which makes them
    /// as it needs them; a window never resized never holds them).
    /// </summary>
    public Task WarmUpWorkers()
    {
        if (workers <= 0 || warmUp is not null) return warmUp ?? Task.CompletedTask;
        return warmUp = Task.Run(() =>
        {
            while (Interlocked.Increment(ref twinsMade) <= workers)
            {
                var twin = text.Twin();
                twin.WarmUp();
                ReturnTwin(twin);
            }
            Interlocked.Decrement(ref twinsMade);
        });
    }

    /// <summary>Bitmaps made ahead that the frame did not take (a label drawn no more) are let go.</summary>
    private void DropPrepared()
    {
        foreach (var job in pictureJobs.Values) job.Bitmap?.Dispose();
        pictureJobs.Clear();
        // A picture made behind the frames that the last two frames did not draw is not waited for any more.
        foreach (var (name, job) in behind)
            if (job.AskedAt < drawCount - 1 && IsDone(job)) stale.Add(name);
        foreach (var name in stale)
        {
            behind.Remove(name, out var job);
            job?.Bitmap?.Dispose();
        }
        stale.Clear();
        foreach (var entry in labels.Values)
        {
            entry.Prepared?.Dispose();
            entry.Prepared = null;
            // A label made behind the frames that the last two frames did not draw (hidden, emptied, of no size)
            // is not waited for any more, as a picture is not.
            if (entry.Behind is { } back && entry.LastDrawn < drawCount - 1 && IsDone(back))
            {
                entry.Behind = null;
                Abandon(back);
            }
        }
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
        if (entry.Behind is { } back) Abandon(back);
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
        // One held at its size but placed between pixels (an odd layout unit at half a pixel each) lands on the
        // pixels whose centres it covers, as a fill does: filtered there it would be blurred by half a pixel,
        // and each renderer blurs it its own way.
        var heldAtSize = Near(px.Width, picture.Width) && Near(px.Height, picture.Height) && fill >= 1;
        if (heldAtSize && !OnWholePixels(filled.X, filled.Y))
            px = filled = new RectF(MathF.Ceiling(filled.X - 0.5f), MathF.Ceiling(filled.Y - 0.5f), filled.Width, filled.Height);
        var oneToOne = OnWholePixels(filled.X, filled.Y) && heldAtSize;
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
        // SDL's software renderer takes a corner's texel by truncation and, clamping, maps a triangle's texels one
        // short of its far edges: a face's corners set a hair inside its texels would lose it a column and a row
        // (drawn 7 texels wide where 8 are). There the corners go on the texels' edges, in whole numbers, with
        // wrapping (which does not shorten; the coordinates never leave the picture).
        float snapW = software ? picture.Width : 0, snapH = software ? picture.Height : 0;
        for (var i = 0; i < source.Length; i++)
        {
            ref readonly var v = ref source[i];
            var uv = software
                ? new SDL_FPoint { x = (MathF.Round(v.Texture.X * snapW) + 0.001f) / snapW, y = (MathF.Round(v.Texture.Y * snapH) + 0.001f) / snapH }
                : new SDL_FPoint { x = v.Texture.X, y = v.Texture.Y };
            meshVertices[i] = new SDL_Vertex
            {
                position = new SDL_FPoint { x = px.X + v.Position.X * px.Width, y = px.Y + v.Position.Y * px.Height },
                color = new SDL_FColor { r = v.Shade, g = v.Shade, b = v.Shade, a = 1 },
                tex_coord = uv,
            };
        }
        // The texture is shared with images of the same picture, which tint it: drawn here as painted.
        SDL_SetTextureColorModFloat(picture.Texture, 1, 1, 1);
        SDL_SetTextureAlphaModFloat(picture.Texture, 1);
        SDL_SetTextureScaleMode(picture.Texture, mesh.Sampling == Sampling.Pixel ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        if (software) SDL_SetRenderTextureAddressMode(renderer, SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_WRAP, SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_WRAP);
        fixed (SDL_Vertex* vertices = meshVertices)
        fixed (int* indices = mesh.Indices)
            SDL_RenderGeometry(renderer, picture.Texture, vertices, source.Length, indices, mesh.IndexCount);
        if (software) SDL_SetRenderTextureAddressMode(renderer, SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_AUTO, SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_AUTO);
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
        if (entry.Behind is { } back)
        {
            if (IsDone(back))
            {
                entry.Behind = null;
                if (back.Bitmap is { } made && back.Version == label.Version && back.Width == w && back.Height == h)
                {
                    MadeAhead++;
                    entry.Prepared?.Dispose();
                    entry.Prepared = made;
                    entry.PreparedVersion = back.Version;
                    entry.PreparedWidth = w;
                    entry.PreparedHeight = h;
                    back.Bitmap = null;
                }
                else Abandon(back);
            }
            else if (entry.Texture != null && entry.Version == label.Version && (entry.Width != w || entry.Height != h))
            {
                // Its text is as it was: the old size stands in, scaled, until the new one is made.
                StandIns++;
                ClearIfPending();
                entry.Filtered = true;
                SDL_SetTextureScaleMode(entry.Texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
                var scaled = new SDL_FRect { x = MathF.Round(px.X), y = MathF.Round(px.Y), w = w, h = h };
                SDL_RenderTexture(renderer, entry.Texture, null, &scaled);
                return;
            }
        }
        if (entry.Version != label.Version || entry.Width != w || entry.Height != h || entry.Texture == null)
        {
            if (entry.Texture != null)
            {
                SDL_DestroyTexture(entry.Texture);
                labelBytes -= entry.Bytes;
            }
            var started = Stopwatch.GetTimestamp();
            var ahead = entry.Prepared is { } made && entry.PreparedVersion == label.Version && entry.PreparedWidth == w && entry.PreparedHeight == h ? made : null;
            entry.Prepared = null;
            using var bitmap = ahead ?? text.Render(label.Text, LabelFit.SizePx(label, text, Mapping.Scale, w, h), label.Color, w, h, Mapping.OnScreen(label.Align), label.VerticalAlign, label.Wrap, label.Bold);
            entry.Texture = Upload(bitmap, premultiplied: true);
            entry.Filtered = false;
            LabelTicks += Stopwatch.GetTimestamp() - started;
            Uploads++;
            entry.Version = label.Version;
            entry.Width = w;
            entry.Height = h;
            if (entry.Texture != null) labelBytes += entry.Bytes;
        }
        if (entry.Texture == null) return;
        ClearIfPending();
        if (entry.Filtered)
        {
            // Back at the size it was made for after standing in: put down 1:1 again.
            entry.Filtered = false;
            SDL_SetTextureScaleMode(entry.Texture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        }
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
        // The pixels whose centres it covers, as OpenGL fills them; SDL's software renderer would cut its edges
        // to whole pixels, a row apart where they fall between.
        float left = MathF.Ceiling(px.X - 0.5f), top = MathF.Ceiling(px.Y - 0.5f);
        var r = new SDL_FRect { x = left, y = top, w = MathF.Ceiling(px.X + px.Width - 0.5f) - left, h = MathF.Ceiling(px.Y + px.Height - 0.5f) - top };
        if (r.w <= 0 || r.h <= 0) return;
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
        var size = source.Read ? SizeFor(source, drawnWidth, drawnHeight, sampling) : default;
        if (source.Read)
        {
            foreach (var held in source.Sizes)
                if (held.Width == size.Width && held.Height == size.Height)
                {
                    held.LastDrawn = drawCount;
                    return held;
                }
        }
        var started = Stopwatch.GetTimestamp();
        Uploads++;
        try
        {
            if (source.Read && behind.TryGetValue(name, out var back))
            {
                if (!IsDone(back) || back.Width != size.Width || back.Height != size.Height)
                {
                    // Not made yet (or made for another size, and the next frame asks again): what is held stands in.
                    Uploads--;
                    StandIns++;
                    var standIn = MostRecent(source);
                    if (standIn is not null)
                    {
                        standIn.LastDrawn = drawCount;
                        return standIn;
                    }
                }
                else
                {
                    behind.Remove(name);
                    if (back.Bitmap is { } ready && back.SourceWidth == source.SourceWidth && back.SourceHeight == source.SourceHeight)
                        using (ready)
                        {
                            var texture = Upload(ready, back.Premultiplied);
                            return texture == null ? GiveUp(source) : Hold(source, texture, back.Premultiplied, back.Opaque, back.Width, back.Height);
                        }
                    back.Bitmap?.Dispose();
                }
            }
            if (source.Read && pictureJobs.Remove((name, size.Width, size.Height), out var job) && job.Bitmap is { } made)
                using (made)
                {
                    // Made from the file as it is now: if it changed size since it was first read, it is read again here.
                    if (job.SourceWidth == source.SourceWidth && job.SourceHeight == source.SourceHeight)
                    {
                        var texture = Upload(made, job.Premultiplied);
                        return texture == null ? GiveUp(source) : Hold(source, texture, job.Premultiplied, job.Opaque, job.Width, job.Height);
                    }
                }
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
        return Hold(source, texture, premultiplied, IsOpaque(bitmap), w, h);
    }

    /// <summary>Holds a new size of a picture, letting go of its least recently drawn size beyond the few kept.</summary>
    private Picture Hold(PictureSource source, SDL_Texture* texture, bool premultiplied, bool opaque, int w, int h)
    {
        if (source.Sizes.Count == SizesPerPicture)
        {
            var oldest = source.Sizes[0];
            foreach (var p in source.Sizes) if (p.LastDrawn < oldest.LastDrawn) oldest = p;
            SDL_DestroyTexture(oldest.Texture);
            source.Sizes.Remove(oldest);
        }
        var picture = new Picture { Texture = texture, Premultiplied = premultiplied, Opaque = opaque, Width = w, Height = h, LastDrawn = drawCount };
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
        var scaled = Scaled(source, w, h, out premultiplied);
        try
        {
            return Upload(scaled, premultiplied);
        }
        finally
        {
            if (!ReferenceEquals(scaled, source)) scaled.Dispose();
        }
    }

    /// <summary>The picture at w x h (the source itself when it is that size already, or when it cannot be scaled).</summary>
    private static SKBitmap Scaled(SKBitmap source, int w, int h, out bool premultiplied)
    {
        premultiplied = false;
        if (w == source.Width && h == source.Height) return source;
        // Resampled into premultiplied alpha, so transparent pixels do not bleed their colour into the edges.
        var scaled = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (!source.ScalePixels(scaled, new SKSamplingOptions(SKCubicResampler.Mitchell)))
        {
            scaled.Dispose();
            return source;
        }
        premultiplied = true;
        return scaled;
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

    /// <summary>
    /// Draws one pixel in each state a first frame uses (labels' textures, opaque and blended fills) into the
    /// back buffer, flushing each, so a software renderer compiles their shaders before the first frame: on a
    /// worker that holds the renderer meanwhile, or on the main thread while it would otherwise wait; it stops
    /// between states once <paramref name="enough"/> says the wait is over (the rest are then compiled by the
    /// first frame, as before). The first frame's clear covers the pixel before anything is presented.
    /// </summary>
    public static void WarmUp(SDL_Renderer* renderer, Func<bool> enough)
    {
        var pixel = new SDL_FRect { x = 0, y = 0, w = 1, h = 1 };
        SDL_SetRenderClipRect(renderer, null);
        var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, 1, 1);
        if (texture != null)
        {
            var clear = 0u;
            SDL_UpdateTexture(texture, null, (IntPtr)(&clear), 4);
            SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
            SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
            SDL_RenderTexture(renderer, texture, null, &pixel);
            SDL_FlushRenderer(renderer);
            SDL_DestroyTexture(texture);
        }
        SDL_SetRenderDrawColorFloat(renderer, Letterbox.r, Letterbox.g, Letterbox.b, 1);
        foreach (var blend in (ReadOnlySpan<SDL_BlendMode>)[SDL_BlendMode.SDL_BLENDMODE_NONE, SDL_BlendMode.SDL_BLENDMODE_BLEND])
        {
            if (enough()) return;
            SDL_SetRenderDrawBlendMode(renderer, blend);
            SDL_RenderFillRect(renderer, &pixel);
            SDL_FlushRenderer(renderer);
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
        {
            if (e.Texture != null) SDL_DestroyTexture(e.Texture);
            e.Prepared?.Dispose();
            if (e.Behind is { } back) Abandon(back);
        }
        labels.Clear();
        labelBytes = 0;
    }

    public void Dispose()
    {
        DropPrepared();
        lock (twinsLock)
        {
            disposed = true;
            while (twins.TryTake(out var twin)) twin.Dispose();
            // Those still being made let go of theirs as they end.
            foreach (var job in behind.Values)
                if (job.Done) job.Bitmap?.Dispose();
            behind.Clear();
        }
        ForgetLabels();
        foreach (var source in pictures.Values)
            foreach (var p in source.Sizes) SDL_DestroyTexture(p.Texture);
        pictures.Clear();
    }
}
