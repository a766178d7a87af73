/*
 * Build lays out two pages at map scale with four figures each, then one enlarged page per figure.
 * Make builds a fresh figure under each holder, and Build puts its animator into the state the
 * column stands for. Label writes on the canvas and ties the text to its page through ShowsWith.
 * Each finished page goes to GalleryPages.Add together with the figures whose props may change;
 * from then on Update reads the keys and Show activates one page and switches those props.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Animation;
using Kindtown.Engine.Input;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown.DesktopDemo;

/// <summary>
/// Every walking figure in every state, with every prop: pages at map scale (as on the map when it opens) and one
/// enlarged page per figure. Right and Left turn the pages; Up and Down show the next or previous prop on every
/// figure of the page (the first step shows none). The page and the prop shown are written at the top.
/// </summary>
public static class FigureGallery
{
    /// <summary>The camera of the map when it opens: a child stands about 90 pixels tall at 720.</summary>
    private const float CameraSize = 420;
    /// <summary>
    /// Applied to x and y of a holder, so a child of about 90 pixels at map scale stands about 280
    /// pixels tall.
    /// </summary>
    private const float Enlarged = 3.1f;

    /// <summary>
    /// The order of props matters: GalleryPages picks a prop by its index in this list. The
    /// triggers double as the state names that Build passes to Play.
    /// </summary>
    internal sealed record Figure(string label, GameObject holder, Animator animator, IReadOnlyList<(string name, GameObject go, PropSwitch how)> props,
        IReadOnlyList<string> triggers);

    public static void Build(Scene s)
    {
        var cam = s.CreateObject("camera");
        cam.localPosition = new Vector3(0, 0, -2500);
        var c = cam.AddComponent<Camera>();
        c.orthographicSize = CameraSize;
        c.backgroundColor = DemoScenes.Grass;

        var canvas = DemoScenes.AddCanvas(s);
        var title = canvas.AddChild("title");
        title.rect!.Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(1240, 48));
        var titleText = title.AddComponent<Text>();
        titleText.fontSize = 30;
        titleText.color = DemoScenes.Navy;
        titleText.fontStyle = FontStyle.Bold;

        var pages = s.CreateObject("pages").AddComponent<GalleryPages>();
        pages.title = titleText;
        var all = new List<(string id, string label)>
        {
            ("boy", "Boy hero, no costume yet"), ("girl", "Girl hero, whole costume"), (StoryFigures.MrsMac, "Mrs. Mac"),
            (StoryFigures.Villain, "Grumble"), (StoryFigures.MacBoy, "Max"), (StoryFigures.BrayGirl, "Bea"), (StoryFigures.Matt, "Matt"),
            (StoryFigures.Buddy, "Jo, the buddy"),
        };

        // Map scale: four figures a page, each in every state; the last columns carry the props.
        string[] columns = ["idle", "walkingSE", "walkingSW", "walkingNE", "walkingNW", "pose", "props", "props, walking west"];
        // Eight figures give first = 0 and 4, so two pages; the second test of the row loop lets a
        // last page hold fewer than four.
        for (int first = 0; first < all.Count; first += 4)
        {
            var page = s.CreateObject($"map page {first / 4 + 1}");
            var figures = new List<Figure>();
            for (int row = 0; row < 4 && first + row < all.Count; row++)
            {
                var (id, label) = all[first + row];
                float y = 205 - row * 190; // the feet
                if (row % 2 == 1)
                {
                    // Every other row stands on the path's colour, to see the figures against both grounds.
                    var band = page.AddChild($"path {row}");
                    // The band reaches from 35 below the feet to 145 above them. At 180 high it
                    // leaves 10 units free between neighbouring rows, which are 190 apart.
                    band.localPosition = new Vector3(0, y + 55, 500);
                    var shape = band.AddComponent<ShapeRenderer>();
                    shape.size = new Vector2(1600, 180);
                    shape.color = DemoScenes.PathColor;
                    shape.sortingOrder = -10;
                }
                Label(page, canvas, $"label {id}", label, new Vector2(-640, y + 60), 22, TextAnchor.MiddleLeft, 200);
                for (int col = 0; col < columns.Length; col++)
                {
                    var holder = page.AddChild($"{id} {columns[col]}");
                    // Depth follows height: a lower row has a smaller z and so stands nearer to
                    // the camera at -2500.
                    holder.localPosition = new Vector3(ColumnX(col), y, y);
                    var fig = Make(holder, id, label, s.engine);
                    // Most column names are state names already and pass through the last arm. The
                    // pose is the trigger at index 5; a figure with five triggers or fewer stands
                    // idle there instead.
                    var state = columns[col] switch
                    {
                        "pose" => fig.triggers.Count > 5 ? fig.triggers[5] : "idle",
                        "props" => "idle",
                        "props, walking west" => "walkingSW",
                        var t => t,
                    };
                    fig.animator.Play(state);
                    fig.animator.controller!.DefaultState = state;
                    // Only the two props columns are handed to the page, so Up and Down leave the
                    // figures in the other six columns as they were built.
                    if (columns[col].StartsWith("props", StringComparison.Ordinal)) figures.Add(fig);
                }
            }
            for (int col = 0; col < columns.Length; col++)
                Label(page, canvas, $"column {col}", columns[col], new Vector2(ColumnX(col), 350), 20, TextAnchor.MiddleCenter, 150);
            pages.Add(page, $"At map scale {first / 4 + 1}/2", figures);
        }

        // Enlarged: one figure a page, each state once, every column carrying the props.
        foreach (var (id, label) in all)
        {
            var page = s.CreateObject($"page {id}");
            var figures = new List<Figure>();
            // The number of states sets the column width, and only a built figure tells its
            // triggers. This one is built for that list alone and then hidden.
            var probe = Make(page.AddChild("probe"), id, label, s.engine);
            var states = probe.triggers;
            probe.holder.SetActive(false);
            float step = 1400f / states.Count;
            for (int i = 0; i < states.Count; i++)
            {
                var holder = page.AddChild($"{id} {states[i]}");
                // Centres each figure in its share of the 1400 units. With six states step is
                // 233.3, so x runs from -583.3 to 583.3.
                float x = -700 + step * (i + 0.5f);
                holder.localPosition = new Vector3(x, -320, -320);
                holder.localScale = new Vector3(Enlarged, Enlarged, 1);
                var fig = Make(holder, id, label, s.engine);
                fig.animator.Play(states[i]);
                fig.animator.controller!.DefaultState = states[i];
                figures.Add(fig);
                Label(page, canvas, $"state {i}", states[i], new Vector2(x, -345), 22, TextAnchor.MiddleCenter, step);
            }
            pages.Add(page, label, figures);
        }
    }

    /// <summary>
    /// The eight columns run from -440 to 680, which leaves the left edge free for the figure
    /// labels at -640.
    /// </summary>
    private static float ColumnX(int col) => -440 + col * 160;

    private static Figure Make(GameObject holder, string id, string label, GameEngine engine)
    {
        var art = CharacterArt.For(engine);
        if (id is "boy" or "girl")
        {
            var (hero, layers) = HeroFigure.Build(holder, id, id, engine);
            foreach (var layer in layers)
            {
                var sr = layer.go.GetComponent<SpriteRenderer>()!;
                // The two heroes show opposite cases of the same layers: the boy keeps only footL
                // and footR visible and the others get alpha 0, while the girl loses just those
                // two.
                if (id == "boy") sr.color = sr.color.WithAlpha(layer.name is "footL" or "footR" ? 1 : 0);
                else if (layer.name is "footL" or "footR") layer.go.SetActive(false);
            }
            var props = HeroFigure.Props(hero);
            return new Figure(label, holder, hero.GetComponent<Animator>()!, Kinds(art.heroes[id], props),
                [FigureMotion.Idle, .. FigureMotion.Walks, HeroFigure.Painting]);
        }
        var f = StoryFigures.Build(holder, id, engine);
        return new Figure(label, holder, f.animator, Kinds(art.figures[id], f.props), StoryFigures.Triggers(id));
    }

    /// <summary>
    /// Pairs each prop name with its object and with the switch named by the first prop layer of
    /// that name in any view. The result keeps the order of PropNames. A name without an object or
    /// without a prop layer throws while the scene is being built.
    /// </summary>
    private static IReadOnlyList<(string, GameObject, PropSwitch)> Kinds(FigureArt art, IReadOnlyDictionary<string, GameObject> props) =>
        art.PropNames.Select(n => (n, props[n], art.views.SelectMany(v => v.layers).First(l => l.isProp && l.name == n).shownBy)).ToList();

    private static void Label(GameObject page, GameObject canvas, string name, string text, Vector2 world, float size, TextAnchor align, float width)
    {
        var go = canvas.AddChild(name);
        // Canvas units per world unit: half of the 720 high canvas over half of the camera's
        // height, about 0.857. The y is negated because the canvas counts downwards, so a column
        // label at world (680, 350) lands at about (583, -300) from the centre. The font size is
        // not scaled.
        float k = 360f / CameraSize;
        go.rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(world.X, -world.Y) * k, new Vector2(width * k, 40));
        go.SetActive(false); // shown with its page
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = DemoScenes.Navy;
        t.alignment = align;
        page.AddComponent<ShowsWith>().target = go;
    }
}

/// <summary>Shows its target while its own object is shown (a page's labels live on the canvas).</summary>
public sealed class ShowsWith : Component
{
    public GameObject? target;
    /// <summary>
    /// Without a target both handlers do nothing.
    /// </summary>
    protected override void OnEnable() => target?.SetActive(true);
    protected override void OnDisable() => target?.SetActive(false);
}

/// <summary>Turns the gallery's pages and steps the props shown on them.</summary>
public sealed class GalleryPages : Component
{
    /// <summary>
    /// Pages turn in the order they were added, and the index into this list is the page number
    /// less one.
    /// </summary>
    private readonly List<(GameObject page, string title, List<FigureGallery.Figure> figures)> _pages = new();
    private int _page, _prop;
    public Text? title;

    /// <summary>
    /// Leaves only the first page active, so the pages do not overlap before Start calls Show.
    /// </summary>
    internal void Add(GameObject page, string pageTitle, List<FigureGallery.Figure> figures)
    {
        _pages.Add((page, pageTitle, figures));
        page.SetActive(_pages.Count == 1);
    }

    protected override void Start() => Show(0, 0);

    protected override void Update()
    {
        // Turning a page goes back to step 0, because the next page may have other props or fewer
        // of them.
        if (Input.GetKeyDown(Key.Right)) Show(_page + 1, 0);
        if (Input.GetKeyDown(Key.Left)) Show(_page - 1, 0);
        if (Input.GetKeyDown(Key.Up)) Show(_page, _prop + 1);
        if (Input.GetKeyDown(Key.Down)) Show(_page, _prop - 1);
    }

    private void Show(int page, int prop)
    {
        // Wraps both ways; the second remainder is needed because % keeps the sign in C#. With ten
        // pages, -1 becomes 9 and 10 becomes 0. At least one page must have been added, or the
        // remainder divides by zero.
        _page = (page % _pages.Count + _pages.Count) % _pages.Count;
        for (int i = 0; i < _pages.Count; i++) _pages[i].page.SetActive(i == _page);
        var (_, pageTitle, figures) = _pages[_page];
        // Steps: none, each prop in turn, then all of them together.
        int count = figures.Count == 0 ? 0 : figures.Max(f => f.props.Count);
        // With three props there are five steps: 0 shows none, 1 to 3 one each, 4 all. Down from 0
        // gives -1, which wraps to 4. Without props the only step is 0.
        int steps = count == 0 ? 1 : count + 2;
        _prop = (prop % steps + steps) % steps;
        var shown = new HashSet<string>();
        foreach (var f in figures)
            for (int i = 0; i < f.props.Count; i++)
            {
                var (name, go, how) = f.props[i];
                // The index counts within each figure's own list, so one step can show differently
                // named props side by side, and a figure with a shorter list shows none. The set
                // gathers each name once for the title.
                bool on = i == _prop - 1 || _prop == count + 1;
                if (on) shown.Add(name);
                // Each prop is switched only by the means its art layer names; the other two stay
                // as they were built.
                switch (how)
                {
                    case PropSwitch.Object: go.SetActive(on); break;
                    case PropSwitch.Sprite: go.GetComponent<SpriteRenderer>()!.enabled = on; break;
                    case PropSwitch.Alpha:
                        var sr = go.GetComponent<SpriteRenderer>()!;
                        sr.color = sr.color.WithAlpha(on ? 1 : 0);
                        break;
                }
            }
        if (title != null)
            title.text = $"{pageTitle}  ·  page {_page + 1} of {_pages.Count}  ·  props: {(shown.Count == 0 ? "none" : string.Join(", ", shown))}";
    }
}
