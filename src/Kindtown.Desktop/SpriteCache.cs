using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Kindtown.Engine.Rendering;
using Raylib_cs;
using EngineRect = Kindtown.Engine.Rect;

namespace Kindtown.Desktop;

/// <summary>Where rasters go to be drawn: the graphics library (<see cref="RaylibTextures"/>), or a stand-in in tests.</summary>
internal interface ITextureStore
{
    /// <summary>Puts pixels on the graphics card; a texture with id 0 when it cannot.</summary>
    Texture2D Upload(RasterPixels pixels);
    void Unload(Texture2D texture);
    void Draw(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint);
}

internal sealed class RaylibTextures : ITextureStore
{
    public unsafe Texture2D Upload(RasterPixels px)
    {
        var image = new Image { Data = px.Data, Width = px.Width, Height = px.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(image);
        if (tex.Id == 0) return tex;
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Unload(Texture2D texture) => Raylib.UnloadTexture(texture);

    public void Draw(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint) =>
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
}

/// <summary>
/// Rasterises sprites at the size they are shown and keeps the textures.
/// <list type="bullet">
/// <item>Only a scene's first frame waits for rasters: what it shows is parsed and made at once, all of it side by
/// side. Every later raster (a new size in a zoom, a picture seen for the first time) is made on worker threads
/// while the nearest size already made, or a smaller one scaled, is drawn; finished rasters are uploaded within a
/// time budget per frame.</item>
/// <item>When a scene is built, every picture it may show (<see cref="PrepareScene"/>) is parsed and made small on
/// the workers, and that small raster is kept for the scene's life: it stands in whenever a sharper one is not made
/// yet, however long the picture was away.</item>
/// <item>Larger rasters stay within a memory budget set from the window's pixels, the least recently drawn going
/// first; a scene's change frees what the new scene does not show.</item>
/// </list>
/// </summary>
internal sealed class SpriteCache : IDisposable
{
    /// <summary>Longest side of the small raster kept of every picture of the scene.</summary>
    public const int KeptSide = 96;
    /// <summary>The texture budget is this many times the window's own pixels (4 bytes each), and at least
    /// <see cref="MinBudgetBytes"/>.</summary>
    public const int BudgetScreens = 6;
    public const long MinBudgetBytes = 16L << 20;

    /// <summary>A raster: one picture at one scale step, whole (tile −1) or one tile of it.</summary>
    private readonly record struct Key(string Path, int Kx, int Ky, int Tx, int Ty, bool Overview = false)
    {
        public bool IsTile => Tx >= 0;
    }

    private sealed class Entry
    {
        public required Key Key;
        public required Texture2D Texture;
        public required int Gutter;     // extra pixels around the tile's own part, for filtering across seams
        public required int InnerX, InnerY, InnerW, InnerH; // the entry's part of the full raster, in raster pixels
        public required int FullW, FullH;
        public bool Opaque;             // every pixel of the raster is fully opaque
        public bool Kept;               // the small raster kept for the scene's life
        public long LastUsed;           // the frame it was last wanted or drawn in
        public long LastDrawnAt = Stopwatch.GetTimestamp(); // when, on the stopwatch
        public long Bytes => (long)Texture.Width * Texture.Height * 4;
    }

    private sealed class Picture
    {
        public long LastUsed;
        public SvgPicture? Svg;
        public string? Error;
        public bool Parsing;            // a worker is parsing it
        public bool InScene;            // the current scene may show it: its small raster is kept
        public readonly List<Entry> Wholes = new();
        public readonly Dictionary<(int kx, int ky), int> TileLevels = new(); // tiles present per level
    }

    private sealed class Job
    {
        public required Key Key;
        public required string Path;
        public bool Parse;                      // parse the picture (Svg is null), no raster
        public SvgPicture? Svg;
        public bool Kept;
        public int FullW, FullH, X, Y, W, H, Gutter, InnerX, InnerY, InnerW, InnerH;
        public long WantedFrame;
        public int Generation;
        public RasterPixels? Pixels;
        public bool Opaque;
        public Exception? Error;
    }

    private readonly ITextureStore _textures;
    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly Dictionary<Key, Job> _pending = new();
    private readonly HashSet<string> _parsing = new(StringComparer.Ordinal);
    private readonly List<Job> _wanted = new();              // rasters a frame wants, newest last; guarded by _queueLock
    private readonly Queue<Job> _preparing = new();         // a new scene's pictures; guarded by _queueLock
    private readonly object _queueLock = new();
    private readonly ConcurrentQueue<Job> _done = new();
    private readonly SemaphoreSlim _work = new(0);
    private readonly Thread[] _workers;
    private readonly Action<string> _logError;
    private readonly List<Job> _urgent = new();
    private readonly HashSet<string> _newPaths = new(StringComparer.Ordinal);
    private readonly HashSet<string> _framePaths = new(StringComparer.Ordinal);
    private volatile bool _stopping;
    private long _frame;
    private long _bytes;
    private int _generation;
    private bool _firstFrameOfScene = true;
    private string? _scene;

    public SpriteCache(Action<string> logError, int workers = 0, ITextureStore? textures = null)
    {
        _logError = logError;
        _textures = textures ?? new RaylibTextures();
        if (workers <= 0) workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 3);
        _workers = new Thread[workers];
        for (int i = 0; i < workers; i++)
        {
            _workers[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"raster {i + 1}", Priority = ThreadPriority.BelowNormal };
            _workers[i].Start();
        }
    }

    /// <summary>Raised on a worker thread when a raster is ready to upload: a resting host wakes for it.</summary>
    public event Action? RasterReady;

    public long BudgetBytes { get; set; } = MinBudgetBytes;
    /// <summary>Upload time allowed per frame for rasters made in the background.</summary>
    public double UploadBudgetMs { get; set; } = 4;
    /// <summary>Raster resolution relative to the shown size (the graphics quality).</summary>
    public float Quality { get; set; } = 1f;

    public long TextureBytes => _bytes;
    /// <summary>Bytes of the small rasters kept for the scene's life.</summary>
    public long KeptBytes => _entries.Values.Where(e => e.Kept).Sum(e => e.Bytes);
    public int TextureCount => _entries.Count;
    public int PictureCount => _pictures.Count;
    /// <summary>Time spent this frame making rasters the frame had to wait for, and uploading.</summary>
    public double FrameRasterMs { get; private set; }
    public double TotalUrgentMs { get; private set; }
    public int UrgentRasters { get; private set; }
    public int BackgroundRasters { get; private set; }
    /// <summary>Texture bytes drawn from in the frame that drew from the most (what the screen needs at most).</summary>
    public long MostBytesDrawn { get; private set; }
    private long _bytesDrawnFrame = -1;
    private readonly HashSet<uint> _drawnTextures = new();
    /// <summary>Whether finished work waits to be taken in (uploaded) by the next frames.</summary>
    public bool HasFinishedWork => !_done.IsEmpty;
    /// <summary>Whether workers are parsing or making rasters.</summary>
    public bool Working => _pending.Count > 0 || _parsing.Count > 0;

    /// <summary>Sets the budget from the window's size: <see cref="BudgetScreens"/> windows of pixels.</summary>
    public void FitBudget(int windowWidth, int windowHeight) =>
        BudgetBytes = Math.Max(MinBudgetBytes, (long)Math.Max(1, windowWidth) * Math.Max(1, windowHeight) * 4 * BudgetScreens);

    // ---- a new scene -----------------------------------------------------------------------------

    /// <summary>
    /// A new scene is about to show: its first frame may wait for its rasters; every picture it may show is parsed
    /// and made small on the workers and kept; what it does not show is freed (the textures, the parsed pictures, the
    /// work not done yet).
    /// </summary>
    public void PrepareScene(string scene, IEnumerable<string> paths)
    {
        _scene = scene;
        _firstFrameOfScene = true;
        _generation++;
        var wanted = new HashSet<string>(paths, StringComparer.Ordinal);
        var dropped = new List<Job>();
        lock (_queueLock)
        {
            dropped.AddRange(_preparing);
            dropped.AddRange(_wanted);
            _preparing.Clear();
            _wanted.Clear();
        }
        foreach (var job in dropped) Forget(job);
        foreach (var key in _pending.Keys.ToList())
            if (!wanted.Contains(key.Path)) _pending.Remove(key);
        foreach (var e in _entries.Values.Where(e => !wanted.Contains(e.Key.Path)).ToList()) Remove(e);
        foreach (var path in _pictures.Keys.Where(p => !wanted.Contains(p)).ToList())
            if (!_pictures[path].Parsing) _pictures.Remove(path);
        foreach (var pic in _pictures.Values) pic.InScene = false;
        foreach (var e in _entries.Values) e.Kept = false;
        var jobs = new List<Job>();
        foreach (var path in wanted)
        {
            var pic = PictureOf(path);
            pic.InScene = true;
            if (pic.Error != null) continue;
            if (pic.Svg == null)
            {
                if (pic.Parsing) continue; // the worker's result prepares it when it comes
                pic.Parsing = true;
                _parsing.Add(path);
                jobs.Add(ParseJob(path, kept: true));
            }
            else if (KeptJob(path, pic.Svg) is { } job) jobs.Add(job);
        }
        if (jobs.Count == 0) return;
        lock (_queueLock) foreach (var j in jobs) _preparing.Enqueue(j);
        _work.Release(jobs.Count);
    }

    private Job ParseJob(string path, bool kept) =>
        new() { Key = new Key(path, 0, 0, -1, -1), Path = path, Parse = true, Kept = kept, Generation = _generation, WantedFrame = _frame };

    /// <summary>Forgets a job no worker will take: it no longer stands for work under way.</summary>
    private void Forget(Job job)
    {
        if (job.Parse)
        {
            _parsing.Remove(job.Path);
            if (_pictures.TryGetValue(job.Path, out var pic)) pic.Parsing = false;
        }
        else if (_pending.TryGetValue(job.Key, out var mine) && ReferenceEquals(mine, job)) _pending.Remove(job.Key);
    }

    /// <summary>The job that makes a picture's kept raster, or null when it has one (marked kept again).</summary>
    private Job? KeptJob(string path, SvgPicture svg)
    {
        var key = KeptKey(path, svg);
        if (_entries.TryGetValue(key, out var have)) { have.Kept = true; return null; }
        if (_pending.ContainsKey(key)) return null;
        var job = RasterJob(key, path, svg, key.IsTile);
        job.Kept = true;
        _pending[key] = job;
        return job;
    }

    /// <summary>The small whole raster kept of a picture: its longest side at most <see cref="KeptSide"/>, never
    /// larger than the picture's own size; a tiled picture keeps its overview.</summary>
    private static Key KeptKey(string path, SvgPicture svg)
    {
        int k = Math.Min(0, RasterPlan.StepWithin(svg.Bounds.Width, svg.Bounds.Height, KeptSide));
        return new Key(path, k, k, -1, -1);
    }

    // ---- per frame -------------------------------------------------------------------------------

    /// <summary>Makes sure the frame's sprites can be drawn: on a scene's first frame, what is missing is made at
    /// once; otherwise better sizes and new pictures are queued for the workers. Uploads what they finished. Returns
    /// whether a raster became drawable for one of this frame's sprites (the frame is then worth drawing).</summary>
    public bool Prepare(DrawList list, EngineRect window)
    {
        _frame++;
        _frameTicks = Stopwatch.GetTimestamp();
        var sw = Stopwatch.StartNew();
        // The frame in which a scene is built hands on the last list of the scene before: nothing to make for it.
        var items = _scene == null || list.SceneName == _scene ? list.Items : [];
        bool urgentAllowed = _firstFrameOfScene && items.Count > 0;
        if (items.Count > 0) _firstFrameOfScene = false;
        _framePaths.Clear();
        foreach (var item in items)
            if (item is SpriteDraw d) _framePaths.Add(d.Sprite.FullPath);
        // What the workers finished first (a picture parsed is asked for at its size right below).
        bool changed = false;
        while (sw.Elapsed.TotalMilliseconds < UploadBudgetMs && _done.TryDequeue(out var done))
            changed |= Finish(done);
        double uploadMs = sw.Elapsed.TotalMilliseconds;
        bool waited = urgentAllowed && LoadNewPictures();
        foreach (var item in items)
            if (item is SpriteDraw d) Request(d, window, urgentAllowed);
        waited |= _urgent.Count > 0;
        if (_urgent.Count > 0)
        {
            var urgent = _urgent.ToArray();
            _urgent.Clear();
            changed |= RenderNow(urgent);
            UrgentRasters += urgent.Length;
        }
        if (waited) TotalUrgentMs += sw.Elapsed.TotalMilliseconds - uploadMs;
        FrameRasterMs = sw.Elapsed.TotalMilliseconds;
        return changed;
    }

    /// <summary>Seconds a raster (not a kept one) may go undrawn before it is dropped: what the screen has not needed
    /// for that long is not worth its memory, and the kept small raster stands in should it come back.</summary>
    public double UnseenSeconds { get; set; } = 20;

    private long _lastSweep;

    /// <summary>Drops textures not drawn this frame, least recently drawn first, until the cache fits its budget, and
    /// now and then those not drawn for <see cref="UnseenSeconds"/>; the scene's kept rasters stay.</summary>
    public void Trim()
    {
        long now = Stopwatch.GetTimestamp();
        if (Stopwatch.GetElapsedTime(_lastSweep, now).TotalSeconds >= 1)
        {
            _lastSweep = now;
            long before = now - (long)(UnseenSeconds * Stopwatch.Frequency);
            foreach (var e in _entries.Values.Where(e => !e.Kept && e.LastDrawnAt < before).ToList()) Remove(e);
        }
        if (_bytes <= BudgetBytes) return;
        foreach (var e in _entries.Values.Where(e => !e.Kept && e.LastUsed < _frame).OrderBy(e => e.LastUsed).ToList())
        {
            if (_bytes <= BudgetBytes) break;
            Remove(e);
        }
    }

    /// <summary>Whether the sprite would be drawn from opaque rasters covering its whole rectangle: the raster it is
    /// drawn from (for a tiled picture, its small whole ones) and the picture's small kept raster are solid.</summary>
    public bool IsOpaque(SpriteDraw d)
    {
        if (!_pictures.TryGetValue(d.Sprite.FullPath, out var pic) || pic.Svg is not { } svg || pic.Wholes.Count == 0) return false;
        foreach (var e in pic.Wholes)
            if (!e.Opaque && (e.Kept || e.Key.Overview)) return false;
        var (kx, ky) = Steps(svg, d.Size);
        int fw = RasterPlan.Pixels(svg.Bounds.Width, kx), fh = RasterPlan.Pixels(svg.Bounds.Height, ky);
        if (fw > RasterPlan.MaxWholeSide || fh > RasterPlan.MaxWholeSide) return pic.Wholes.Exists(e => e.Kept || e.Key.Overview);
        var whole = _entries.GetValueOrDefault(new Key(d.Sprite.FullPath, kx, ky, -1, -1)) ?? NearestWhole(pic, kx, ky);
        return whole is { Opaque: true };
    }

    // ---- what a sprite needs ---------------------------------------------------------------------

    /// <summary>Parses, side by side, the pictures this frame shows that are not parsed yet (a first frame only).</summary>
    private bool LoadNewPictures()
    {
        _newPaths.Clear();
        foreach (var path in _framePaths)
            if (!_pictures.TryGetValue(path, out var p) || p.Svg == null && p.Error == null) _newPaths.Add(path);
        if (_newPaths.Count == 0) return false;
        var paths = _newPaths.ToArray();
        var loaded = new (SvgPicture? svg, string? error)[paths.Length];
        Parallel.For(0, paths.Length, i =>
        {
            try { loaded[i] = (SvgRaster.Load(paths[i]), null); }
            catch (Exception e) { loaded[i] = (null, e.Message); }
        });
        for (int i = 0; i < paths.Length; i++) Parsed(paths[i], loaded[i].svg, loaded[i].error);
        return true;
    }

    private void Parsed(string path, SvgPicture? svg, string? error)
    {
        var pic = PictureOf(path);
        pic.Parsing = false;
        _parsing.Remove(path);
        if (pic.Svg != null) return; // parsed twice (a first frame and a worker): the first stays
        pic.Svg = svg;
        pic.Error = error;
        if (error != null) _logError($"cannot draw '{path}': {error}");
    }

    private Picture PictureOf(string path)
    {
        if (!_pictures.TryGetValue(path, out var pic)) _pictures[path] = pic = new Picture();
        return pic;
    }

    private (int kx, int ky) Steps(SvgPicture svg, Vector2 size) =>
        (RasterPlan.Step(size.X * Quality / svg.Bounds.Width), RasterPlan.Step(size.Y * Quality / svg.Bounds.Height));

    private void Request(SpriteDraw d, EngineRect window, bool urgentAllowed)
    {
        var path = d.Sprite.FullPath;
        var pic = PictureOf(path);
        pic.LastUsed = _frame;
        if (pic.Error != null) return;
        if (pic.Svg is not { } svg)
        {
            // Seen for the first time in the middle of play: a worker parses it, and its kept raster comes with it.
            if (!pic.Parsing)
            {
                pic.Parsing = true;
                _parsing.Add(path);
                Queue(ParseJob(path, pic.InScene), wanted: true);
            }
            return;
        }
        var visible = RasterPlan.VisiblePart(d.Position, d.Size, d.Origin, d.Rotation, d.FlipX, d.FlipY,
            d.Clip is { } clip ? clip.Intersect(window) : window);
        if (visible == null) return;
        var (kx, ky) = Steps(svg, d.Size);
        int fw = RasterPlan.Pixels(svg.Bounds.Width, kx), fh = RasterPlan.Pixels(svg.Bounds.Height, ky);
        if (fw <= RasterPlan.MaxWholeSide && fh <= RasterPlan.MaxWholeSide)
        {
            var key = new Key(path, kx, ky, -1, -1);
            if (Touch(key)) return;
            Want(key, svg, urgent: urgentAllowed);
            return;
        }
        // Large on screen: tiles, with the small overview standing in for any tile not made yet.
        var overview = OverviewKey(path, svg);
        if (!Touch(overview)) Want(overview, svg, urgent: urgentAllowed);
        var (tx0, ty0, tx1, ty1) = RasterPlan.TilesCovering(visible.Value, fw, fh);
        for (int ty = ty0; ty <= ty1; ty++)
            for (int tx = tx0; tx <= tx1; tx++)
            {
                var key = new Key(path, kx, ky, tx, ty);
                if (!Touch(key)) Want(key, svg, urgent: urgentAllowed);
            }
    }

    private static Key OverviewKey(string path, SvgPicture svg)
    {
        int k = RasterPlan.StepWithin(svg.Bounds.Width, svg.Bounds.Height, RasterPlan.OverviewSide);
        return new Key(path, k, k, -1, -1, Overview: true);
    }

    private bool Touch(Key key)
    {
        if (_entries.TryGetValue(key, out var e)) { Used(e); return true; }
        return false;
    }

    private long _frameTicks;

    private void Used(Entry e)
    {
        e.LastUsed = _frame;
        e.LastDrawnAt = _frameTicks;
    }

    private void Want(Key key, SvgPicture svg, bool urgent)
    {
        if (_pending.TryGetValue(key, out var pending))
        {
            pending.WantedFrame = _frame;
            return;
        }
        var job = RasterJob(key, key.Path, svg, key.IsTile);
        _pending[key] = job;
        if (urgent) { _urgent.Add(job); return; }
        Queue(job, wanted: true);
    }

    private Job RasterJob(Key key, string path, SvgPicture svg, bool tile)
    {
        int fw = RasterPlan.Pixels(svg.Bounds.Width, key.Kx), fh = RasterPlan.Pixels(svg.Bounds.Height, key.Ky);
        int x = 0, y = 0, w = fw, h = fh, gutter = 0, ix = 0, iy = 0, iw = fw, ih = fh;
        if (tile)
        {
            ix = key.Tx * RasterPlan.TileSide;
            iy = key.Ty * RasterPlan.TileSide;
            iw = Math.Min(RasterPlan.TileSide, fw - ix);
            ih = Math.Min(RasterPlan.TileSide, fh - iy);
            gutter = RasterPlan.TileGutter;
            x = ix - gutter; y = iy - gutter; w = iw + 2 * gutter; h = ih + 2 * gutter;
        }
        return new Job
        {
            Key = key, Path = path, Svg = svg, FullW = fw, FullH = fh, X = x, Y = y, W = w, H = h, Gutter = gutter,
            InnerX = ix, InnerY = iy, InnerW = iw, InnerH = ih, WantedFrame = _frame, Generation = _generation,
        };
    }

    private void Queue(Job job, bool wanted)
    {
        lock (_queueLock)
        {
            if (wanted) _wanted.Add(job);
            else _preparing.Enqueue(job);
        }
        _work.Release();
    }

    // ---- making rasters --------------------------------------------------------------------------

    /// <summary>Threads that make a first frame's rasters side by side.</summary>
    public static int FirstFrameThreads => Math.Clamp(Environment.ProcessorCount, 1, 6);

    /// <summary>Makes rasters side by side and uploads each as soon as it is done, so that only a few rasters' pixels
    /// are held at a time (a first frame may want dozens of large ones).</summary>
    private bool RenderNow(Job[] jobs)
    {
        using var finished = new System.Collections.Concurrent.BlockingCollection<Job>();
        var rendering = Task.Run(() =>
        {
            try
            {
                Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = FirstFrameThreads }, job =>
                {
                    Render(job);
                    finished.Add(job);
                });
            }
            finally { finished.CompleteAdding(); }
        });
        bool changed = false;
        foreach (var job in finished.GetConsumingEnumerable()) changed |= Finish(job);
        rendering.GetAwaiter().GetResult();
        return changed;
    }

    private static void Render(Job job)
    {
        try
        {
            job.Pixels = SvgRaster.Render(job.Svg!, job.FullW, job.FullH, job.X, job.Y, job.W, job.H);
            job.Opaque = AllOpaque(job.Pixels.Span);
        }
        catch (Exception e) { job.Error = e; }
    }

    private static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _work.Wait();
            if (_stopping) return;
            Job? job = null;
            lock (_queueLock)
            {
                // What a frame wants first, the newest wish first: while zooming, the size wanted now matters, not the
                // ones passed on the way. Then the scene's preparation, in order.
                if (_wanted.Count > 0)
                {
                    job = _wanted[^1];
                    _wanted.RemoveAt(_wanted.Count - 1);
                }
                else if (_preparing.Count > 0) job = _preparing.Dequeue();
            }
            if (job == null) continue;
            try
            {
                if (job.Parse)
                {
                    try { job.Svg = SvgRaster.Load(job.Path); }
                    catch (Exception e) { job.Error = e; }
                }
                else if (job.Generation != Volatile.Read(ref _generation) ||
                         !job.Kept && Interlocked.Read(ref _frame) - Interlocked.Read(ref job.WantedFrame) > 30)
                {
                    // Left behind: another scene, or a size passed long ago.
                }
                else
                {
                    Render(job);
                    if (job.Pixels != null) Interlocked.Increment(ref _backgroundRasters);
                }
            }
            finally
            {
                _done.Enqueue(job);
                RasterReady?.Invoke();
            }
        }
    }

    private int _backgroundRasters;

    /// <summary>Takes a worker's or the frame's finished job in: a parsed picture, or a raster to upload. Returns
    /// whether a sprite of this frame can now be drawn better.</summary>
    private bool Finish(Job job)
    {
        BackgroundRasters = _backgroundRasters;
        if (job.Parse)
        {
            Parsed(job.Path, job.Svg, job.Error?.Message);
            var pic = PictureOf(job.Path);
            if (job.Generation != _generation)
            {
                // Parsed for a scene gone by: kept only if this scene shows it too.
                if (!pic.InScene && !_framePaths.Contains(job.Path)) _pictures.Remove(job.Path);
                return false;
            }
            if (pic.Svg is { } svg && pic.InScene && KeptJob(job.Path, svg) is { } kept) Queue(kept, wanted: _framePaths.Contains(job.Path));
            return false;
        }
        using var px = job.Pixels;
        if (_pending.TryGetValue(job.Key, out var mine) && ReferenceEquals(mine, job)) _pending.Remove(job.Key);
        if (job.Error != null)
        {
            _logError($"cannot draw '{job.Key.Path}': {job.Error.Message}");
            return false;
        }
        if (px == null || job.Generation != _generation || _entries.ContainsKey(job.Key)) return false; // left behind, or made twice
        if (!job.Kept && _frame - job.WantedFrame > 120) return false;
        var tex = _textures.Upload(px);
        if (tex.Id == 0) { _logError($"cannot upload a {px.Width}×{px.Height} texture for '{job.Key.Path}'"); return false; }
        var entry = new Entry
        {
            Key = job.Key, Texture = tex, Gutter = job.Gutter, InnerX = job.InnerX, InnerY = job.InnerY,
            InnerW = job.InnerW, InnerH = job.InnerH, FullW = job.FullW, FullH = job.FullH, LastUsed = _frame,
            Opaque = job.Opaque, Kept = job.Kept,
        };
        _entries[job.Key] = entry;
        _bytes += entry.Bytes;
        var picture = PictureOf(job.Key.Path);
        if (job.Key.IsTile)
            picture.TileLevels[(job.Key.Kx, job.Key.Ky)] = picture.TileLevels.GetValueOrDefault((job.Key.Kx, job.Key.Ky)) + 1;
        else picture.Wholes.Add(entry);
        return _framePaths.Contains(job.Key.Path);
    }

    private void Remove(Entry e)
    {
        _textures.Unload(e.Texture);
        _entries.Remove(e.Key);
        _bytes -= e.Bytes;
        if (!_pictures.TryGetValue(e.Key.Path, out var pic)) return;
        if (e.Key.IsTile)
        {
            var level = (e.Key.Kx, e.Key.Ky);
            if (pic.TileLevels.TryGetValue(level, out int n) && n > 1) pic.TileLevels[level] = n - 1;
            else pic.TileLevels.Remove(level);
        }
        else pic.Wholes.Remove(e);
    }

    // ---- drawing ---------------------------------------------------------------------------------

    /// <summary>Draws a sprite from the best textures at hand.</summary>
    public void Draw(SpriteDraw d, EngineRect window)
    {
        if (!_pictures.TryGetValue(d.Sprite.FullPath, out var pic) || pic.Svg is not { } svg) return;
        var visible = RasterPlan.VisiblePart(d.Position, d.Size, d.Origin, d.Rotation, d.FlipX, d.FlipY,
            d.Clip is { } clip ? clip.Intersect(window) : window);
        if (visible == null) return;
        var tint = Colors.ToRaylib(d.Tint);
        var (kx, ky) = Steps(svg, d.Size);
        int fw = RasterPlan.Pixels(svg.Bounds.Width, kx), fh = RasterPlan.Pixels(svg.Bounds.Height, ky);
        if (fw <= RasterPlan.MaxWholeSide && fh <= RasterPlan.MaxWholeSide)
        {
            var whole = _entries.GetValueOrDefault(new Key(d.Sprite.FullPath, kx, ky, -1, -1)) ?? NearestWhole(pic, kx, ky);
            if (whole == null) return;
            Used(whole);
            DrawPart(d, whole, 0, 0, 1, 1, tint);
            return;
        }
        var overview = _entries.GetValueOrDefault(OverviewKey(d.Sprite.FullPath, svg));
        if (overview != null) Used(overview);
        var (tx0, ty0, tx1, ty1) = RasterPlan.TilesCovering(visible.Value, fw, fh);
        (int kx, int ky)? stand = null;
        for (int ty = ty0; ty <= ty1; ty++)
            for (int tx = tx0; tx <= tx1; tx++)
            {
                float u0 = tx * RasterPlan.TileSide / (float)fw, u1 = Math.Min(1, (tx + 1) * RasterPlan.TileSide / (float)fw);
                float v0 = ty * RasterPlan.TileSide / (float)fh, v1 = Math.Min(1, (ty + 1) * RasterPlan.TileSide / (float)fh);
                if (_entries.TryGetValue(new Key(d.Sprite.FullPath, kx, ky, tx, ty), out var tile))
                {
                    DrawPart(d, tile, u0, v0, u1, v1, tint);
                    continue;
                }
                stand ??= NearestTileLevel(pic, kx, ky);
                if (stand is { } lv && DrawFromLevel(d, pic, lv, u0, v0, u1, v1, tint)) continue;
                if (overview != null) DrawPart(d, overview, u0, v0, u1, v1, tint);
                else if (NearestWhole(pic, kx, ky) is { } any) DrawPart(d, any, u0, v0, u1, v1, tint);
            }
    }

    /// <summary>The whole raster nearest in size: the nearest step, a larger one before a smaller one as far.</summary>
    private static Entry? NearestWhole(Picture pic, int kx, int ky)
    {
        Entry? best = null;
        int bestScore = int.MaxValue;
        foreach (var e in pic.Wholes)
        {
            int dist = Math.Abs(e.Key.Kx - kx) + Math.Abs(e.Key.Ky - ky);
            int score = dist * 2 + (e.Key.Kx < kx ? 1 : 0);
            if (score < bestScore) { bestScore = score; best = e; }
        }
        return best;
    }

    private static (int, int)? NearestTileLevel(Picture pic, int kx, int ky)
    {
        (int, int)? best = null;
        int bestDist = int.MaxValue;
        foreach (var (lkx, lky) in pic.TileLevels.Keys)
        {
            if (lkx == kx && lky == ky) continue;
            int dist = Math.Abs(lkx - kx) + Math.Abs(lky - ky);
            if (dist < bestDist) { bestDist = dist; best = (lkx, lky); }
        }
        return best;
    }

    /// <summary>Draws a part of the picture from another level's tiles, if that level has all of them.</summary>
    private bool DrawFromLevel(SpriteDraw d, Picture pic, (int kx, int ky) level, float u0, float v0, float u1, float v1, Color tint)
    {
        var svg = pic.Svg!;
        int fw = RasterPlan.Pixels(svg.Bounds.Width, level.kx), fh = RasterPlan.Pixels(svg.Bounds.Height, level.ky);
        var (tx0, ty0, tx1, ty1) = RasterPlan.TilesCovering((u0, v0, u1, v1), fw, fh);
        for (int ty = ty0; ty <= ty1; ty++)
            for (int tx = tx0; tx <= tx1; tx++)
                if (!_entries.ContainsKey(new Key(d.Sprite.FullPath, level.kx, level.ky, tx, ty))) return false;
        for (int ty = ty0; ty <= ty1; ty++)
            for (int tx = tx0; tx <= tx1; tx++)
            {
                var e = _entries[new Key(d.Sprite.FullPath, level.kx, level.ky, tx, ty)];
                Used(e);
                float a0 = Math.Max(u0, e.InnerX / (float)fw), a1 = Math.Min(u1, (e.InnerX + e.InnerW) / (float)fw);
                float b0 = Math.Max(v0, e.InnerY / (float)fh), b1 = Math.Min(v1, (e.InnerY + e.InnerH) / (float)fh);
                if (a0 < a1 && b0 < b1) DrawPart(d, e, a0, b0, a1, b1, tint);
            }
        return true;
    }

    /// <summary>Draws the part (u0, v0)–(u1, v1) of the picture (fractions, flips undone) from a texture that
    /// holds it, placed, flipped and turned as the sprite.</summary>
    private void DrawPart(SpriteDraw d, Entry e, float u0, float v0, float u1, float v1, Color tint)
    {
        // Source pixels in the texture.
        float sx = u0 * e.FullW - e.InnerX + e.Gutter, sy = v0 * e.FullH - e.InnerY + e.Gutter;
        float sw = (u1 - u0) * e.FullW, sh = (v1 - v0) * e.FullH;
        // Where the part lies in the drawn rectangle.
        float ox = (d.FlipX ? 1 - u1 : u0) * d.Size.X, oy = (d.FlipY ? 1 - v1 : v0) * d.Size.Y;
        float w = (u1 - u0) * d.Size.X, h = (v1 - v0) * d.Size.Y;
        var src = new Rectangle(sx, sy, d.FlipX ? -sw : sw, d.FlipY ? -sh : sh);
        var dest = new Rectangle(d.Position.X, d.Position.Y, w, h);
        _textures.Draw(e.Texture, src, dest, d.Origin - new Vector2(ox, oy), d.Rotation, tint);
        if (_bytesDrawnFrame != _frame)
        {
            _bytesDrawnFrame = _frame;
            _drawnTextures.Clear();
            _frameBytesDrawn = 0;
        }
        if (_drawnTextures.Add(e.Texture.Id))
        {
            _frameBytesDrawn += e.Bytes;
            MostBytesDrawn = Math.Max(MostBytesDrawn, _frameBytesDrawn);
        }
    }

    private long _frameBytesDrawn;

    public void Dispose()
    {
        _stopping = true;
        _work.Release(_workers.Length);
        foreach (var t in _workers) t.Join(2000);
        foreach (var e in _entries.Values) _textures.Unload(e.Texture);
        _entries.Clear();
        while (_done.TryDequeue(out var j)) j.Pixels?.Dispose();
        foreach (var j in _urgent) j.Pixels?.Dispose();
        _bytes = 0;
    }
}
