using System.Collections.Concurrent;
using System.Numerics;
using Kindtown.Desktop;
using Kindtown.Engine;
using Kindtown.Engine.Animation;
using Kindtown.Engine.Hosting;
using Kindtown.Engine.Rendering;

namespace Kindtown.Tests.Figures;

/// <summary>A walking figure as a test sees it: hero or story person, with its manifest entry.</summary>
internal sealed record Built(string who, GameObject root, GameObject art, Animator animator, IReadOnlyDictionary<string, GameObject> props,
    FigureArt manifest);

/// <summary>
/// A headless stage for walking figures: a camera at the origin showing 180 world units in 720 pixels (4 pixels a
/// unit), and the figures the test builds on it, standing at (0, −70) unless moved.
/// </summary>
internal sealed class FigureStage : IDisposable
{
    public static readonly string[] Everyone = ["boy", "girl", .. StoryFigures.Ids];

    private readonly List<Built> _built = new();

    public FigureStage(params string[] who)
    {
        var registry = new SceneRegistry().Register("stage", s =>
        {
            var cam = s.CreateObject("camera");
            cam.localPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().orthographicSize = 90;
            Root = s.CreateObject("stage");
            foreach (var w in who) _built.Add(Build(Root, w, s.engine));
        });
        Host = new HeadlessHost(registry, GameScenes.AssetsFolder, GameScenes.ContentFolder);
        Host.Start("stage");
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public GameObject Root { get; private set; } = null!;
    public IReadOnlyList<Built> Figures => _built;
    public Built this[int i] => _built[i];

    /// <summary>A hero is built as the avatar is (a walker on the parent, the art under it); a story person by
    /// its builder.</summary>
    public static Built Build(GameObject parent, string who, GameEngine engine)
    {
        var all = CharacterArt.For(engine);
        if (who is "boy" or "girl")
        {
            var holder = parent.AddChild(who);
            holder.localPosition = new Vector3(0, -70, -70);
            holder.AddComponent<characterMoveAndAnimate>().speed = Gait.Hero.speed;
            var (art, _) = HeroFigure.Build(holder, who, "art", engine);
            var animator = art.GetComponent<Animator>()!;
            holder.GetComponent<characterMoveAndAnimate>()!.animator = animator;
            return new Built(who, holder, art, animator, HeroFigure.Props(art), all.heroes[who]);
        }
        var f = StoryFigures.Build(parent, who, engine);
        f.root.localPosition = new Vector3(0, -70, -70);
        return new Built(who, f.root, f.art, f.animator, f.props, all.figures[who]);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public IEnumerable<SpriteDraw> Sprites => Host.LastDrawList.Items.OfType<SpriteDraw>();

    public SpriteDraw? DrawOf(GameObject go) => Sprites.FirstOrDefault(d => d.Source == go.path);

    public void Dispose() => Host.Dispose();

    /// <summary>Where a point of a sprite's canvas (its SVG units, y down) lands on the screen.</summary>
    public static Vector2 ScreenPoint(SpriteDraw d, Vector2 canvasPoint)
    {
        float u = canvasPoint.X / d.Sprite.Width, v = canvasPoint.Y / d.Sprite.Height;
        var local = new Vector2((d.FlipX ? 1 - u : u) * d.Size.X, (d.FlipY ? 1 - v : v) * d.Size.Y) - d.Origin;
        float a = d.Rotation * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return d.Position + new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
    }

    /// <summary>Shows or hides a prop the way the scenes switch its kind.</summary>
    public static void Show(GameObject prop, PropSwitch how, bool on)
    {
        var sr = prop.GetComponent<SpriteRenderer>()!;
        switch (how)
        {
            case PropSwitch.Object: prop.SetActive(on); break;
            case PropSwitch.Sprite: sr.enabled = on; break;
            case PropSwitch.Alpha: sr.color = sr.color.WithAlpha(on ? 1 : 0); break;
        }
    }

    public static FigureLayer LayerOf(FigureArt art, string view, string name) =>
        art.View(view).layers.First(l => l.name == name);

    /// <summary>Every object drawn for a prop in any view: the one the scenes hold and its copies.</summary>
    public static IEnumerable<(string view, GameObject go)> Copies(Built b, string prop)
    {
        foreach (var view in b.manifest.views)
        {
            var layer = view.layers.FirstOrDefault(l => l.isProp && l.name == prop);
            if (layer == null) continue;
            var go = b.art.Find(view.name)!.SelfAndDescendants().Single(o => o.name == prop && o.GetComponent<SpriteRenderer>() != null);
            yield return (view.name, go);
        }
    }

    private static readonly ConcurrentDictionary<string, (Vector2 min, Vector2 max)> Bounds = new();

    /// <summary>The box around what a drawing paints, in its canvas units: rasterised, every pixel that is not clear.</summary>
    public static (Vector2 min, Vector2 max) PaintedBounds(string file) => Bounds.GetOrAdd(file, f =>
    {
        var svg = SvgRaster.Load(Path.Combine(GameScenes.AssetsFolder, "art", "characters", f));
        const int k = 2;
        int w = (int)(svg.Bounds.Width * k), h = (int)(svg.Bounds.Height * k);
        using var px = SvgRaster.Render(svg, w, h, 0, 0, w, h);
        var span = px.Span;
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (span[(y * w + x) * 4 + 3] > 8)
                {
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
        Assert.True(x1 >= 0, $"{f} paints nothing");
        return (new Vector2(x0, y0) / k, new Vector2(x1 + 1, y1 + 1) / k);
    });

    /// <summary>Whether a drawing paints (not clear) all around a point of its canvas, two units each way: the
    /// point lies well inside what it draws, not on its edge.</summary>
    public static bool PaintsAround(string file, Vector2 point)
    {
        var svg = SvgRaster.Load(Path.Combine(GameScenes.AssetsFolder, "art", "characters", file));
        const int k = 2;
        int w = (int)svg.Bounds.Width * k, h = (int)svg.Bounds.Height * k;
        using var px = SvgRaster.Render(svg, w, h, 0, 0, w, h);
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int x = (int)((point.X + dx) * k), y = (int)((point.Y + dy) * k);
                if (x < 0 || y < 0 || x >= w || y >= h || px.Span[(y * w + x) * 4 + 3] < 128) return false;
            }
        return true;
    }
}
