using System.Diagnostics;
using System.Numerics;
using Kindtown.Engine.Rendering;
using Raylib_cs;
using EngineRect = Kindtown.Engine.Rect;

namespace Kindtown.Desktop;

/// <summary>
/// Rasterises sprites at the size they are shown and keeps the textures. A raster is made at once when nothing
/// of the picture has been drawn yet (all of a frame's missing pictures together, in parallel); a new size of a
/// picture already on screen is made on worker threads while the nearest size in the cache is drawn, and
/// finished rasters are uploaded within a time budget per frame. Textures not used lately go when the cache
/// outgrows its memory budget.
/// </summary>
internal sealed class SpriteCache : IDisposable
{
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
        public long LastUsed;
        public long Bytes => (long)Texture.Width * Texture.Height * 4;
    }

    private sealed class Picture
    {
        public long LastUsed;
        public SvgPicture? Svg;
        public string? Error;
        public readonly List<Entry> Wholes = new();
        public readonly Dictionary<(int kx, int ky), int> TileLevels = new(); // tiles present per level
    }

    private sealed class Job
    {
        public required Key Key;
        public required SvgPicture Svg;
        public required int FullW, FullH, X, Y, W, H, Gutter, InnerX, InnerY, InnerW, InnerH;
        public long WantedFrame;
        public RasterPixels? Pixels;
        public Exception? Error;
    }

    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly Dictionary<Key, Job> _pending = new();
    private readonly List<Job> _queue = new();              // waiting for a worker, guarded by itself
    private readonly System.Collections.Concurrent.ConcurrentQueue<Job> _done = new();
    private readonly SemaphoreSlim _work = new(0);
    private readonly Thread[] _workers;
    private readonly Action<string> _logError;
    private readonly List<Job> _urgent = new();
    private readonly HashSet<string> _newPaths = new(StringComparer.Ordinal);
    private volatile bool _stopping;
    private long _frame;
    private long _bytes;

    public SpriteCache(Action<string> logError, int workers = 0)
    {
        _logError = logError;
        if (workers <= 0) workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 3);
        _workers = new Thread[workers];
        for (int i = 0; i < workers; i++)
        {
            _workers[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"raster {i + 1}", Priority = ThreadPriority.BelowNormal };
            _workers[i].Start();
        }
    }

    public long BudgetBytes { get; set; } = 96L << 20;
    /// <summary>Textures, and parsed pictures, not drawn for this many frames go (a scene left behind).</summary>
    public long StaleFrames { get; set; } = 600;
    /// <summary>Upload time allowed per frame for rasters made in the background.</summary>
    public double UploadBudgetMs { get; set; } = 4;
    /// <summary>Raster resolution relative to the shown size (the graphics quality).</summary>
    public float Quality { get; set; } = 1f;

    public long TextureBytes => _bytes;
    public int TextureCount => _entries.Count;
    /// <summary>Time spent this frame making rasters the frame had to wait for, and uploading.</summary>
    public double FrameRasterMs { get; private set; }
    public double TotalUrgentMs { get; private set; }
    public int UrgentRasters { get; private set; }

    // ---- per frame -------------------------------------------------------------------------------

    /// <summary>Makes sure everything the frame's sprites need can be drawn: makes what is missing and has no
    /// stand-in, queues better sizes, uploads finished ones.</summary>
    public void Prepare(IReadOnlyList<DrawItem> items, EngineRect window)
    {
        _frame++;
        var sw = Stopwatch.StartNew();
        bool newPictures = LoadNewPictures(items);
        foreach (var item in items)
            if (item is SpriteDraw d) Request(d, window);
        bool waited = newPictures || _urgent.Count > 0;
        if (_urgent.Count > 0)
        {
            var urgent = _urgent.ToArray();
            _urgent.Clear();
            Parallel.ForEach(urgent, Render);
            foreach (var job in urgent) Finish(job);
            UrgentRasters += urgent.Length;
        }
        double waitedMs = sw.Elapsed.TotalMilliseconds;
        if (waited) TotalUrgentMs += waitedMs;
        while (sw.Elapsed.TotalMilliseconds - waitedMs < UploadBudgetMs && _done.TryDequeue(out var job))
            Finish(job);
        FrameRasterMs = sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>Drops textures not used this frame, oldest first, until the cache fits its budget; now and then
    /// also what has not been drawn for a long time, parsed pictures included (they read back fast from the
    /// picture cache on disk).</summary>
    public void Trim()
    {
        if (_frame % 120 == 0) DropStale();
        if (_bytes <= BudgetBytes) return;
        foreach (var e in _entries.Values.Where(e => e.LastUsed < _frame).OrderBy(e => e.LastUsed).ToList())
        {
            if (_bytes <= BudgetBytes) break;
            Remove(e);
        }
    }

    // ---- what a sprite needs ---------------------------------------------------------------------

    /// <summary>Parses, side by side, the pictures this frame shows for the first time.</summary>
    private bool LoadNewPictures(IReadOnlyList<DrawItem> items)
    {
        _newPaths.Clear();
        foreach (var item in items)
            if (item is SpriteDraw d && !_pictures.ContainsKey(d.Sprite.FullPath)) _newPaths.Add(d.Sprite.FullPath);
        if (_newPaths.Count == 0) return false;
        var paths = _newPaths.ToArray();
        var loaded = new Picture[paths.Length];
        Parallel.For(0, paths.Length, i =>
        {
            var pic = new Picture();
            try { pic.Svg = SvgRaster.Load(paths[i]); }
            catch (Exception e) { pic.Error = e.Message; }
            loaded[i] = pic;
        });
        for (int i = 0; i < paths.Length; i++)
        {
            _pictures[paths[i]] = loaded[i];
            if (loaded[i].Error is { } error) _logError($"cannot draw '{paths[i]}': {error}");
        }
        return true;
    }

    private Picture PictureOf(string path)
    {
        if (_pictures.TryGetValue(path, out var pic)) return pic;
        pic = new Picture();
        _pictures[path] = pic;
        try { pic.Svg = SvgRaster.Load(path); }
        catch (Exception e)
        {
            pic.Error = e.Message;
            _logError($"cannot draw '{path}': {e.Message}");
        }
        return pic;
    }

    private (int kx, int ky) Steps(SvgPicture svg, Vector2 size) =>
        (RasterPlan.Step(size.X * Quality / svg.Bounds.Width), RasterPlan.Step(size.Y * Quality / svg.Bounds.Height));

    private void Request(SpriteDraw d, EngineRect window)
    {
        var pic = PictureOf(d.Sprite.FullPath);
        pic.LastUsed = _frame;
        if (pic.Svg is not { } svg) return;
        var visible = RasterPlan.VisiblePart(d.Position, d.Size, d.Origin, d.Rotation, d.FlipX, d.FlipY,
            d.Clip is { } clip ? clip.Intersect(window) : window);
        if (visible == null) return;
        var (kx, ky) = Steps(svg, d.Size);
        int fw = RasterPlan.Pixels(svg.Bounds.Width, kx), fh = RasterPlan.Pixels(svg.Bounds.Height, ky);
        if (fw <= RasterPlan.MaxWholeSide && fh <= RasterPlan.MaxWholeSide)
        {
            var key = new Key(d.Sprite.FullPath, kx, ky, -1, -1);
            if (Touch(key)) return;
            Want(key, svg, fw, fh, urgent: !HasWhole(pic));
            return;
        }
        // Large on screen: tiles. The first time, the tiles on screen are made at once; later (a zoom, a pan) they
        // are made in the background while other tiles or the small overview stand in.
        var overview = OverviewKey(d.Sprite.FullPath, svg);
        bool firstSight = !_entries.ContainsKey(overview);
        if (!Touch(overview))
            Want(overview, svg, RasterPlan.Pixels(svg.Bounds.Width, overview.Kx), RasterPlan.Pixels(svg.Bounds.Height, overview.Ky), urgent: true);
        var (tx0, ty0, tx1, ty1) = RasterPlan.TilesCovering(visible.Value, fw, fh);
        for (int ty = ty0; ty <= ty1; ty++)
            for (int tx = tx0; tx <= tx1; tx++)
            {
                var key = new Key(d.Sprite.FullPath, kx, ky, tx, ty);
                if (!Touch(key)) Want(key, svg, fw, fh, urgent: firstSight);
            }
    }

    private static Key OverviewKey(string path, SvgPicture svg)
    {
        int k = RasterPlan.StepWithin(svg.Bounds.Width, svg.Bounds.Height, RasterPlan.OverviewSide);
        return new Key(path, k, k, -1, -1, Overview: true);
    }

    private static bool HasWhole(Picture pic) => pic.Wholes.Count > 0;

    private bool Touch(Key key)
    {
        if (_entries.TryGetValue(key, out var e)) { e.LastUsed = _frame; return true; }
        return false;
    }

    private void Want(Key key, SvgPicture svg, int fw, int fh, bool urgent)
    {
        if (_pending.TryGetValue(key, out var pending))
        {
            pending.WantedFrame = _frame;
            return;
        }
        int x = 0, y = 0, w = fw, h = fh, gutter = 0, ix = 0, iy = 0, iw = fw, ih = fh;
        if (key.IsTile)
        {
            ix = key.Tx * RasterPlan.TileSide;
            iy = key.Ty * RasterPlan.TileSide;
            iw = Math.Min(RasterPlan.TileSide, fw - ix);
            ih = Math.Min(RasterPlan.TileSide, fh - iy);
            gutter = RasterPlan.TileGutter;
            x = ix - gutter; y = iy - gutter; w = iw + 2 * gutter; h = ih + 2 * gutter;
        }
        var job = new Job
        {
            Key = key, Svg = svg, FullW = fw, FullH = fh, X = x, Y = y, W = w, H = h, Gutter = gutter,
            InnerX = ix, InnerY = iy, InnerW = iw, InnerH = ih, WantedFrame = _frame,
        };
        _pending[key] = job;
        if (urgent) { _urgent.Add(job); return; }
        lock (_queue) _queue.Add(job);
        _work.Release();
    }

    // ---- making rasters --------------------------------------------------------------------------

    private static void Render(Job job)
    {
        try { job.Pixels = SvgRaster.Render(job.Svg, job.FullW, job.FullH, job.X, job.Y, job.W, job.H); }
        catch (Exception e) { job.Error = e; }
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _work.Wait();
            if (_stopping) return;
            Job? job = null;
            lock (_queue)
            {
                // Newest wish first: while zooming, the size wanted now matters, not the ones passed on the way.
                if (_queue.Count > 0)
                {
                    job = _queue[^1];
                    _queue.RemoveAt(_queue.Count - 1);
                }
            }
            if (job == null) continue;
            if (Interlocked.Read(ref _frame) - Interlocked.Read(ref job.WantedFrame) > 30) { _done.Enqueue(job); continue; }
            Render(job);
            _done.Enqueue(job);
        }
    }

    private void Finish(Job job)
    {
        _pending.Remove(job.Key);
        using var px = job.Pixels;
        if (job.Error != null)
        {
            _logError($"cannot draw '{job.Key.Path}': {job.Error.Message}");
            return;
        }
        if (px == null || _entries.ContainsKey(job.Key)) return; // dropped as stale, or made twice
        if (_frame - job.WantedFrame > 120) return;
        Texture2D tex;
        unsafe
        {
            {
                var image = new Image { Data = px.Data, Width = px.Width, Height = px.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(image);
            }
        }
        if (tex.Id == 0) { _logError($"cannot upload a {px.Width}×{px.Height} texture for '{job.Key.Path}'"); return; }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        var entry = new Entry
        {
            Key = job.Key, Texture = tex, Gutter = job.Gutter, InnerX = job.InnerX, InnerY = job.InnerY,
            InnerW = job.InnerW, InnerH = job.InnerH, FullW = job.FullW, FullH = job.FullH, LastUsed = _frame,
        };
        _entries[job.Key] = entry;
        _bytes += entry.Bytes;
        var pic = PictureOf(job.Key.Path);
        if (job.Key.IsTile)
            pic.TileLevels[(job.Key.Kx, job.Key.Ky)] = pic.TileLevels.GetValueOrDefault((job.Key.Kx, job.Key.Ky)) + 1;
        else pic.Wholes.Add(entry);
    }

    private void DropStale()
    {
        long before = _frame - StaleFrames;
        foreach (var e in _entries.Values.Where(e => e.LastUsed < before).ToList()) Remove(e);
        var pending = new HashSet<string>(_pending.Keys.Select(k => k.Path), StringComparer.Ordinal);
        foreach (var (path, pic) in _pictures.Where(kv => kv.Value.LastUsed < before && kv.Value.Wholes.Count == 0
                     && kv.Value.TileLevels.Count == 0 && !pending.Contains(kv.Key)).ToList())
            _pictures.Remove(path);
    }

    private void Remove(Entry e)
    {
        Raylib.UnloadTexture(e.Texture);
        _entries.Remove(e.Key);
        _bytes -= e.Bytes;
        var pic = _pictures[e.Key.Path];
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
            whole.LastUsed = _frame;
            DrawPart(d, whole, 0, 0, 1, 1, tint);
            return;
        }
        var overview = _entries.GetValueOrDefault(OverviewKey(d.Sprite.FullPath, svg));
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
            }
    }

    private static Entry? NearestWhole(Picture pic, int kx, int ky)
    {
        Entry? best = null;
        int bestScore = int.MaxValue;
        foreach (var e in pic.Wholes)
        {
            // Prefer the nearest size, and a larger one over a smaller one of the same distance.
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
                e.LastUsed = _frame;
                float a0 = Math.Max(u0, e.InnerX / (float)fw), a1 = Math.Min(u1, (e.InnerX + e.InnerW) / (float)fw);
                float b0 = Math.Max(v0, e.InnerY / (float)fh), b1 = Math.Min(v1, (e.InnerY + e.InnerH) / (float)fh);
                if (a0 < a1 && b0 < b1) DrawPart(d, e, a0, b0, a1, b1, tint);
            }
        return true;
    }

    /// <summary>Draws the part (u0, v0)–(u1, v1) of the picture (fractions, flips undone) from a texture that
    /// holds it, placed, flipped and turned as the sprite.</summary>
    private static void DrawPart(SpriteDraw d, Entry e, float u0, float v0, float u1, float v1, Color tint)
    {
        // Source pixels in the texture.
        float sx = u0 * e.FullW - e.InnerX + e.Gutter, sy = v0 * e.FullH - e.InnerY + e.Gutter;
        float sw = (u1 - u0) * e.FullW, sh = (v1 - v0) * e.FullH;
        // Where the part lies in the drawn rectangle.
        float ox = (d.FlipX ? 1 - u1 : u0) * d.Size.X, oy = (d.FlipY ? 1 - v1 : v0) * d.Size.Y;
        float w = (u1 - u0) * d.Size.X, h = (v1 - v0) * d.Size.Y;
        var src = new Rectangle(sx, sy, d.FlipX ? -sw : sw, d.FlipY ? -sh : sh);
        var dest = new Rectangle(d.Position.X, d.Position.Y, w, h);
        Raylib.DrawTexturePro(e.Texture, src, dest, d.Origin - new Vector2(ox, oy), d.Rotation, tint);
    }

    public void Dispose()
    {
        _stopping = true;
        _work.Release(_workers.Length);
        foreach (var t in _workers) t.Join(2000);
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        while (_done.TryDequeue(out var j)) j.Pixels?.Dispose();
        foreach (var j in _urgent) j.Pixels?.Dispose();
        _bytes = 0;
    }
}
