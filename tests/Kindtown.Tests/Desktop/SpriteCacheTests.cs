/*
 * Drives the sprite cache through the calls a frame makes and checks which rasters exist, which
 * are drawn and how many were made while the frame waited. PrepareScene names the scene's
 * pictures, Prepare takes in a frame's draw list, Draw draws from what is at hand and Trim frees
 * what is over the limits. A counting texture store takes the place of the graphics card, so tests
 * read texture sizes from it. Sharper rasters come from worker threads, so a test that needs them
 * first runs Settle, which repeats Prepare until the workers are idle.
 */
using System.Numerics;
using Kindtown.Desktop;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Raylib_cs;
using Color = Kindtown.Engine.Color;

namespace Kindtown.Tests.Desktop;

/// <summary>
/// The sprite cache with textures that only count (no window): what a frame waits for, what stands in while a
/// sharper raster is made aside, and what is kept and freed.
/// </summary>
public sealed class SpriteCacheTests : IDisposable
{
    /// <summary>Textures as numbers: what was uploaded, freed and drawn.</summary>
    private sealed class CountingTextures : ITextureStore
    {
        /// <summary>
        /// Incremented before use, so ids start at 1 and none is given out twice; a freed texture
        /// can't be mistaken for a newer one.
        /// </summary>
        private uint _next;
        /// <summary>
        /// Holds a texture from Upload to Unload, so its count is the number of textures not yet
        /// freed.
        /// </summary>
        public readonly Dictionary<uint, (int w, int h)> Live = new();
        public readonly List<(uint id, Rectangle dest)> Drawn = new();

        public Texture2D Upload(RasterPixels pixels)
        {
            var t = new Texture2D { Id = ++_next, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1 };
            Live[t.Id] = (t.Width, t.Height);
            return t;
        }

        /// <summary>
        /// Remove returns false for an id that is not live, which turns a second free into a test
        /// failure.
        /// </summary>
        public void Unload(Texture2D texture) => Assert.True(Live.Remove(texture.Id), $"texture {texture.Id} freed twice");

        public void Draw(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Raylib_cs.Color tint)
        {
            Assert.True(Live.ContainsKey(texture.Id), $"texture {texture.Id} drawn after it was freed");
            Drawn.Add((texture.Id, dest));
        }

        /// <summary>
        /// Looks sizes up in Live, so it must run before a drawn texture is freed, and it throws
        /// when nothing was drawn; DrawnWidth handles that case itself.
        /// </summary>
        public int WidestDrawn() => Drawn.Max(d => Live[d.id].w);
    }

    private static readonly Rect Window = new(0, 0, 1280, 720);
    private readonly string _art = HostRun.TempFolder();
    private readonly CountingTextures _textures = new();
    private readonly SpriteCache _cache;
    private readonly SpriteLibrary _sprites;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with an empty cache and its
    /// own art folder. The circles leave their corners transparent and the wall fills its whole
    /// square, which the opacity test relies on.
    /// </summary>
    public SpriteCacheTests()
    {
        foreach (var (name, colour) in new[] { ("a", "#e76f51"), ("b", "#2a9d8f"), ("c", "#264653"), ("d", "#f4a261") })
            File.WriteAllText(Path.Combine(_art, name + ".svg"),
                $"""<svg xmlns="http://www.w3.org/2000/svg" width="200" height="200" viewBox="0 0 200 200"><circle cx="100" cy="100" r="90" fill="{colour}"/></svg>""");
        File.WriteAllText(Path.Combine(_art, "wall.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="200" viewBox="0 0 200 200"><rect width="200" height="200" fill="#fff4dc"/></svg>""");
        _sprites = new SpriteLibrary(_art);
        _cache = new SpriteCache(_ => { }, workers: 2, textures: _textures);
    }

    public void Dispose() => _cache.Dispose();

    private string PathOf(string name) => _sprites.Get(name + ".svg").FullPath;

    /// <summary>
    /// Lays the sprites out from left to right with gaps of 10, square and without turn or flip.
    /// With no sprites it is an empty frame, which still lets the cache take in finished work.
    /// </summary>
    private DrawList List(string scene, params (string name, float size)[] sprites)
    {
        var list = new DrawList { SceneName = scene, Width = 1280, Height = 720 };
        float x = 10;
        foreach (var (name, size) in sprites)
        {
            list.Items.Add(new SpriteDraw(_sprites.Get(name + ".svg"), new Vector2(x, 10), new Vector2(size, size), Vector2.Zero, 0, false, false, Color.White));
            x += size + 10;
        }
        return list;
    }

    /// <summary>Runs frames of the list until the workers have nothing left; returns whether one brought something
    /// new to draw.</summary>
    private bool Settle(DrawList list)
    {
        bool any = false;
        var until = DateTime.UtcNow.AddSeconds(20);
        int idle = 0;
        while (DateTime.UtcNow < until)
        {
            // The compound assignment evaluates its right side even when any is already true, so
            // Prepare runs on each pass.
            any |= _cache.Prepare(list, Window);
            // Idle twice in a row: a parse taken in asks for its raster in the frame after.
            idle = !_cache.Working && !_cache.HasFinishedWork ? idle + 1 : 0;
            if (idle == 2) return any;
            Thread.Sleep(2);
        }
        // A stuck worker ends the test after 20 seconds instead of hanging the run.
        throw new TimeoutException("the workers did not finish");
    }

    /// <summary>
    /// Draws the list without preparing it, so it shows what the cache has at hand at that moment.
    /// Returns the width of the widest texture used, not the size on screen, or 0 when nothing was
    /// drawn.
    /// </summary>
    private int DrawnWidth(DrawList list)
    {
        _textures.Drawn.Clear();
        foreach (var item in list.Items) _cache.Draw((SpriteDraw)item, Window);
        return _textures.Drawn.Count == 0 ? 0 : _textures.WidestDrawn();
    }

    [Fact]
    public void Only_a_scenes_first_frame_waits_and_a_new_size_is_made_aside_while_the_nearest_is_drawn()
    {
        _cache.PrepareScene("map", [PathOf("a")]);
        var small = List("map", ("a", 100));
        _cache.Prepare(small, Window);
        Assert.Equal(1, _cache.UrgentRasters);
        // A raster may be up to a quarter octave larger than shown: 100 × 1.189 is just under 119.
        // The other ranges follow the same rule, such as 400 to 476.
        Assert.InRange(DrawnWidth(small), 100, 119);

        // The scene name is unchanged, so this counts as a later frame and the urgent count must
        // stay at 1.
        var large = List("map", ("a", 400));
        _cache.Prepare(large, Window);
        Assert.Equal(1, _cache.UrgentRasters);
        Assert.InRange(DrawnWidth(large), 100, 119); // the size at hand, scaled, until the sharp one comes

        Assert.True(Settle(large), "the sharp raster's arrival is worth a frame");
        Assert.Equal(1, _cache.UrgentRasters);
        Assert.InRange(DrawnWidth(large), 400, 476);
    }

    [Fact]
    public void A_picture_first_seen_in_the_middle_of_play_is_parsed_and_made_aside()
    {
        _cache.PrepareScene("map", [PathOf("a")]);
        _cache.Prepare(List("map", ("a", 100)), Window);
        var later = List("map", ("a", 100), ("d", 150));
        _cache.Prepare(later, Window);
        _textures.Drawn.Clear();
        // Only the new picture is drawn here, as the first one has a raster and would leave an
        // entry in Drawn.
        _cache.Draw((SpriteDraw)later.Items[1], Window);
        Assert.Empty(_textures.Drawn);

        Settle(later);
        Assert.Equal(1, _cache.UrgentRasters);
        // A fresh list finds the raster too: it belongs to the picture, not to the draw list that
        // asked for it.
        Assert.InRange(DrawnWidth(List("map", ("d", 150))), 150, 179);
    }

    [Fact]
    public void The_scenes_small_rasters_stay_and_larger_ones_go_least_recently_drawn_first()
    {
        _cache.PrepareScene("map", [PathOf("a"), PathOf("b"), PathOf("c")]);
        // Nothing is on screen, yet each of the scene's three pictures gets its small raster.
        Settle(List("map"));
        Assert.Equal(3, _textures.Live.Count);
        Assert.All(_textures.Live.Values, t => Assert.True(Math.Max(t.w, t.h) <= SpriteCache.KeptSide, $"{t} is not small"));

        // Room for about one large raster besides the small ones.
        _cache.BudgetBytes = 3 * SpriteCache.KeptSide * SpriteCache.KeptSide * 4 + 600 * 600 * 4;
        // At four bytes a pixel, a raster at least 500 pixels a side takes 1,000,000 bytes or
        // more. The 1,440,000 bytes beside the small ones hold one of these but not two, so
        // trimming in each round leaves a single large raster.
        foreach (var name in new[] { "a", "b", "c" })
        {
            var list = List("map", (name, 500));
            Settle(list);
            Assert.InRange(DrawnWidth(list), 500, 595);
            _cache.Trim();
        }
        var left = _textures.Live.Values.Where(t => t.w > SpriteCache.KeptSide).ToList();
        Assert.Single(left);
        Assert.Equal(3, _textures.Live.Values.Count(t => t.w <= SpriteCache.KeptSide));

        // The first picture, back after its large raster went: its small one stands in at once, nothing waits.
        int urgent = _cache.UrgentRasters;
        var again = List("map", ("a", 500));
        _cache.Prepare(again, Window);
        // A width within KeptSide also proves that the first picture's large raster was among
        // those freed.
        Assert.InRange(DrawnWidth(again), 1, SpriteCache.KeptSide);
        Assert.Equal(urgent, _cache.UrgentRasters);
    }

    [Fact]
    public void A_raster_not_drawn_for_a_while_goes_and_the_small_one_stays()
    {
        _cache.PrepareScene("map", [PathOf("a")]);
        var large = List("map", ("a", 500));
        Settle(large);
        DrawnWidth(large);
        Assert.Equal(2, _textures.Live.Count);

        // The 30 ms sleep outlasts the 10 ms limit, and the empty frame that follows does not show
        // the picture again, so Trim finds its large raster overdue.
        _cache.UnseenSeconds = 0.01;
        Thread.Sleep(30);
        _cache.Prepare(List("map"), Window);
        _cache.Trim();
        var left = Assert.Single(_textures.Live.Values);
        Assert.True(left.w <= SpriteCache.KeptSide, $"{left} is not the small raster");
    }

    [Fact]
    public void A_new_scene_frees_what_it_does_not_show_and_keeps_what_it_shares()
    {
        _cache.PrepareScene("title", [PathOf("a"), PathOf("b")]);
        Settle(List("title", ("a", 300), ("b", 300)));
        // Two pictures with two rasters each: the small one that stays with the scene and the one
        // for size 300.
        Assert.Equal(4, _textures.Live.Count);

        _cache.PrepareScene("map", [PathOf("b"), PathOf("c")]);
        // Checked before any frame of the new scene: PrepareScene itself frees the old textures,
        // and the new picture has none yet.
        Assert.Equal(2, _textures.Live.Count); // b's two rasters
        Assert.Equal(2, _cache.PictureCount);
        int urgent = _cache.UrgentRasters;
        var map = List("map", ("b", 300), ("c", 100));
        _cache.Prepare(map, Window);
        Assert.Equal(urgent + 1, _cache.UrgentRasters); // b's raster was kept: only c is made on the map's first frame
        // Called to fill Drawn; the width is not needed. Two entries mean that both pictures could
        // be drawn on the first frame.
        DrawnWidth(map);
        Assert.Equal(2, _textures.Drawn.Count);
    }

    [Fact]
    public void A_raster_whose_every_pixel_is_solid_is_known_as_opaque()
    {
        _cache.PrepareScene("title", [PathOf("a"), PathOf("wall")]);
        var list = List("title", ("a", 200), ("wall", 200));
        // One Prepare is enough without Settle, because a scene's first frame waits for its
        // rasters.
        _cache.Prepare(list, Window);
        Assert.False(_cache.IsOpaque((SpriteDraw)list.Items[0]));
        Assert.True(_cache.IsOpaque((SpriteDraw)list.Items[1]));
    }

    /// <summary>
    /// The budget is four bytes a pixel times BudgetScreens, with MinBudgetBytes as its floor. A
    /// 1280 × 720 window counts 3,686,400 bytes a screen; 480 × 270 counts only 518,400, and there
    /// the floor applies.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280L * 720 * 4 * SpriteCache.BudgetScreens)]
    [InlineData(3840, 2160, 3840L * 2160 * 4 * SpriteCache.BudgetScreens)]
    [InlineData(480, 270, SpriteCache.MinBudgetBytes)]
    public void The_texture_budget_follows_the_window(int w, int h, long bytes)
    {
        _cache.FitBudget(w, h);
        Assert.Equal(bytes, _cache.BudgetBytes);
    }
}
