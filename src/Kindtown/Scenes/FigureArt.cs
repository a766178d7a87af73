using System.Globalization;
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Kindtown;

/// <summary>How a scene shows and hides a prop: the prop's object (<see cref="GameObject.SetActive"/>), its sprite
/// renderer (<see cref="Component.enabled"/>), or the alpha of its sprite's colour (a fade).</summary>
public enum PropSwitch { Sprite, Object, Alpha }

/// <summary>
/// One drawing of a figure's view, as the manifest lists it: a part of the figure (<paramref name="isProp"/> false)
/// or a prop that scenes show and hide. <paramref name="moves"/> names what it moves with: "ground", "body",
/// "head", "legL", "legR", "armL", "armR", or an earlier drawing of the same view. A prop turns about its
/// <paramref name="grip"/>, the canvas point where it is held. A drawing with a <paramref name="pose"/> is shown
/// only while the figure holds that pose.
/// </summary>
public sealed record FigureLayer(string name, string file, string moves, bool isProp, string? costume, Vector2? grip,
    PropSwitch shownBy, string? pose);

/// <summary>One view of a figure ("front", facing the viewer, or "back", facing away): the joints its limbs turn
/// about (hipL, hipR, shoulderL, shoulderR) and its drawings, back to front.</summary>
public sealed record FigureView(string name, IReadOnlyDictionary<string, Vector2> joints, IReadOnlyList<FigureLayer> layers);

/// <summary>A walking figure's art: every drawing lies on one canvas of <paramref name="canvas"/> units (y down),
/// with <paramref name="anchor"/> the point on the ground between the feet.</summary>
public sealed record FigureArt(string id, Vector2 canvas, Vector2 anchor, IReadOnlyList<FigureView> views)
{
    public FigureView View(string name) => views.First(v => v.name == name);

    /// <summary>Every prop's name, each once, in the order the views first list them.</summary>
    public IReadOnlyList<string> PropNames =>
        views.SelectMany(v => v.layers).Where(l => l.isProp).Select(l => l.name).Distinct().ToList();
}

/// <summary>A prop a scene lays on the map by itself (the halves of a broken pencil).</summary>
public sealed record LoosePropArt(string id, string file, Vector2 canvas, Vector2 anchor);

/// <summary>
/// The walking figures of assets/art/characters/manifest.yaml: the heroes ("boy", "girl"), the story people
/// (section "figures") and the loose props. Reading checks every entry: unknown keys, a part file that is missing
/// or drawn on another canvas, a drawing that moves with something unknown; the error names the manifest, the
/// entry and the fault.
/// </summary>
public sealed record CharacterArt(
    IReadOnlyDictionary<string, FigureArt> heroes,
    IReadOnlyDictionary<string, FigureArt> figures,
    IReadOnlyDictionary<string, LoosePropArt> looseProps)
{
    public static readonly string[] ViewNames = ["front", "back"];
    public static readonly string[] Joints = ["hipL", "hipR", "shoulderL", "shoulderR"];
    public static readonly string[] Holders = ["ground", "body", "head", "legL", "legR", "armL", "armR"];

    private static readonly object CacheLock = new();
    private static (string path, DateTime written, CharacterArt art)? _cache;

    /// <summary>The manifest of the engine's assets, read once (and again when the file changes).</summary>
    public static CharacterArt For(GameEngine engine) => For(engine.Options.AssetsFolder);

    public static CharacterArt For(string assetsFolder)
    {
        var path = Path.GetFullPath(ManifestPath(assetsFolder));
        var written = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : default;
        lock (CacheLock)
        {
            if (_cache is { } c && c.path == path && c.written == written) return c.art;
            var art = Load(assetsFolder);
            _cache = (path, written, art);
            return art;
        }
    }

    public static string ManifestPath(string assetsFolder) => Path.Combine(assetsFolder, "art", "characters", "manifest.yaml");

    /// <summary>Reads and checks the manifest under an assets folder.</summary>
    public static CharacterArt Load(string assetsFolder)
    {
        var path = ManifestPath(assetsFolder);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentFileException(path, "file", "cannot be read: " + e.Message, e);
        }
        var stream = new YamlStream();
        try { stream.Load(new StringReader(text)); }
        catch (YamlException e) { throw new ContentFileException(path, $"line {e.Start.Line}", "is not valid YAML: " + e.Message, e); }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new ContentFileException(path, "file", "should hold a mapping of keys at the top");
        return new Reader(path, Path.Combine(assetsFolder, "art", "characters")).Read(root);
    }

    private sealed class Reader(string file, string folder)
    {
        public CharacterArt Read(YamlMappingNode root)
        {
            var heroes = new Dictionary<string, FigureArt>(StringComparer.Ordinal);
            var h = Map(root, "heroes", "top level");
            Only(h, "heroes", "canvas", "anchor", "joints", "costume", "boy", "girl", "pictures");
            var canvas = Point(h, "canvas", "heroes");
            var anchor = Point(h, "anchor", "heroes");
            var joints = Map(h, "joints", "heroes");
            foreach (var sex in new[] { "boy", "girl" })
                heroes[sex] = Figure(sex, "heroes." + sex, canvas, anchor, joints, Map(h, sex, "heroes"));

            var figures = new Dictionary<string, FigureArt>(StringComparer.Ordinal);
            foreach (var (key, value) in Map(root, "figures", "top level").Children)
            {
                var id = Scalar(key, "figures");
                var item = "figures." + id;
                if (value is not YamlMappingNode f) throw Error(item, "should be a mapping of keys");
                Only(f, item, "canvas", "anchor", "joints", "front", "back");
                figures[id] = Figure(id, item, Point(f, "canvas", item), Point(f, "anchor", item), Map(f, "joints", item), f);
            }

            var loose = new Dictionary<string, LoosePropArt>(StringComparer.Ordinal);
            var props = root.Children.TryGetValue(new YamlScalarNode("looseProps"), out var lp) ? lp as YamlSequenceNode
                ?? throw Error("looseProps", "should be a list") : new YamlSequenceNode();
            for (int i = 0; i < props.Children.Count; i++)
            {
                var item = $"looseProps[{i}]";
                if (props.Children[i] is not YamlMappingNode p) throw Error(item, "should be a mapping of keys");
                Only(p, item, "prop", "file", "canvas", "anchor");
                var id = Text(p, "prop", item);
                item += $" '{id}'";
                var art = new LoosePropArt(id, Text(p, "file", item), Point(p, "canvas", item), Point(p, "anchor", item));
                CheckFile(art.file, art.canvas, item);
                if (!loose.TryAdd(id, art)) throw Error(item, $"the loose prop '{id}' is listed twice");
            }
            return new CharacterArt(heroes, figures, loose);
        }

        private FigureArt Figure(string id, string item, Vector2 canvas, Vector2 anchor, YamlMappingNode joints, YamlMappingNode views)
        {
            if (canvas.X <= 0 || canvas.Y <= 0) throw Error(item, "'canvas' should be two positive numbers");
            var result = new List<FigureView>();
            foreach (var view in ViewNames)
            {
                var vj = Map(joints, view, item + ".joints");
                Only(vj, $"{item}.joints.{view}", Joints);
                var points = Joints.ToDictionary(j => j, j => Point(vj, j, $"{item}.joints.{view}"), StringComparer.Ordinal);
                var list = views.Children.TryGetValue(new YamlScalarNode(view), out var node) ? node as YamlSequenceNode : null;
                if (list == null) throw Error(item, $"'{view}' is missing; it should be the list of the view's drawings");
                var layers = new List<FigureLayer>();
                var names = new HashSet<string>(StringComparer.Ordinal);
                for (int i = 0; i < list.Children.Count; i++)
                {
                    var at = $"{item}.{view}[{i}]";
                    if (list.Children[i] is not YamlMappingNode e) throw Error(at, "should be a mapping of keys");
                    var layer = Layer(e, at, canvas, names);
                    names.Add(layer.name);
                    layers.Add(layer);
                }
                result.Add(new FigureView(view, points, layers));
            }
            return new FigureArt(id, canvas, anchor, result);
        }

        private FigureLayer Layer(YamlMappingNode e, string at, Vector2 canvas, HashSet<string> earlier)
        {
            bool isProp = Has(e, "prop");
            if (isProp == Has(e, "layer")) throw Error(at, "should name either a 'layer' or a 'prop'");
            var name = Text(e, isProp ? "prop" : "layer", at);
            at += $" '{name}'";
            if (isProp) Only(e, at, "prop", "file", "moves", "grip", "shownBy");
            else Only(e, at, "layer", "file", "moves", "costume", "pose");
            if (earlier.Contains(name)) throw Error(at, $"the name '{name}' is used twice in this view");
            var moves = Text(e, "moves", at);
            if (!Holders.Contains(moves) && !earlier.Contains(moves))
                throw Error(at, $"'moves' is '{moves}'; it should be one of {string.Join(", ", Holders)} or an earlier drawing of the view");
            var shownBy = PropSwitch.Sprite;
            if (Has(e, "shownBy"))
            {
                var s = Text(e, "shownBy", at);
                shownBy = s switch
                {
                    "sprite" => PropSwitch.Sprite, "object" => PropSwitch.Object, "alpha" => PropSwitch.Alpha,
                    _ => throw Error(at, $"'shownBy' is '{s}'; it should be sprite, object or alpha"),
                };
            }
            Vector2? grip = isProp ? Point(e, "grip", at) : null;
            if (grip is { } g && (g.X < 0 || g.Y < 0 || g.X > canvas.X || g.Y > canvas.Y))
                throw Error(at, "'grip' should lie on the canvas");
            var layer = new FigureLayer(name, Text(e, "file", at), moves, isProp,
                Has(e, "costume") ? Text(e, "costume", at) : null, grip, shownBy, Has(e, "pose") ? Text(e, "pose", at) : null);
            CheckFile(layer.file, canvas, at);
            return layer;
        }

        private void CheckFile(string relative, Vector2 canvas, string at)
        {
            var full = Path.Combine(folder, relative);
            if (!File.Exists(full)) throw Error(at, $"the part file '{relative}' does not exist");
            Vector2 size;
            try { size = SpriteLibrary.SvgSize(full); }
            catch (Exception ex) when (ex is InvalidDataException or System.Xml.XmlException or FormatException)
            {
                throw Error(at, $"the part file '{relative}' cannot be read: {ex.Message}");
            }
            if (size != canvas)
                throw Error(at, $"the part file '{relative}' is drawn on a canvas of {Show(size)}, not on the figure's {Show(canvas)}");
        }

        private ContentFileException Error(string item, string problem) => new(file, item, problem);

        private static bool Has(YamlMappingNode m, string key) => m.Children.ContainsKey(new YamlScalarNode(key));

        private void Only(YamlMappingNode m, string item, params string[] keys)
        {
            foreach (var k in m.Children.Keys)
                if (k is not YamlScalarNode s || !keys.Contains(s.Value))
                    throw Error(item, $"unknown key '{k}'; the keys here are {string.Join(", ", keys)}");
        }

        private YamlMappingNode Map(YamlMappingNode m, string key, string item) =>
            m.Children.TryGetValue(new YamlScalarNode(key), out var v) && v is YamlMappingNode map
                ? map
                : throw Error(item, $"'{key}' should be a mapping of keys");

        private string Scalar(YamlNode n, string item) =>
            n is YamlScalarNode s && !string.IsNullOrEmpty(s.Value) ? s.Value! : throw Error(item, "a key should be a name");

        private string Text(YamlMappingNode m, string key, string item) =>
            m.Children.TryGetValue(new YamlScalarNode(key), out var v) && v is YamlScalarNode s && !string.IsNullOrEmpty(s.Value)
                ? s.Value!
                : throw Error(item, $"'{key}' should be a text");

        private Vector2 Point(YamlMappingNode m, string key, string item)
        {
            if (m.Children.TryGetValue(new YamlScalarNode(key), out var v) && v is YamlSequenceNode seq && seq.Children.Count == 2
                && seq[0] is YamlScalarNode x && seq[1] is YamlScalarNode y
                && float.TryParse(x.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var fx) && float.IsFinite(fx)
                && float.TryParse(y.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var fy) && float.IsFinite(fy))
                return new Vector2(fx, fy);
            throw Error(item, $"'{key}' should be a pair of numbers [x, y]");
        }

        private static string Show(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}]");
    }
}
