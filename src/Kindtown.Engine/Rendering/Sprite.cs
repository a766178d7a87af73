using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Kindtown.Engine.Rendering;

/// <summary>
/// A picture from an SVG file under the art folder. Its natural size is the SVG's view box in world units
/// (divided by <see cref="PixelsPerUnit"/>); its pivot is a fraction of that size measured from the bottom left.
/// The host rasterises the SVG at the size it is shown.
/// </summary>
public sealed class Sprite
{
    internal Sprite(string path, string fullPath, float width, float height, float ppu, Vector2 pivot)
    {
        Path = path;
        FullPath = fullPath;
        Width = width;
        Height = height;
        PixelsPerUnit = ppu;
        Pivot = pivot;
    }

    /// <summary>Path relative to the art folder, for example "map/buildings/school.svg".</summary>
    public string Path { get; }
    public string FullPath { get; }
    /// <summary>Size in world units at scale 1.</summary>
    public float Width { get; }
    public float Height { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Pivot as a fraction of the size, from the bottom left (0.5, 0 is the bottom centre).</summary>
    public Vector2 Pivot { get; }

    public override string ToString() => Path;
}

/// <summary>Loads sprites once per path and pivot.</summary>
public sealed class SpriteLibrary
{
    private readonly string _artRoot;
    private readonly ConcurrentDictionary<(string, float, Vector2), Sprite> _cache = new();
    private readonly ConcurrentDictionary<string, Vector2> _sizes = new();

    public SpriteLibrary(string artRoot) => _artRoot = artRoot;

    public string ArtRoot => _artRoot;

    /// <summary>A sprite with its pivot given as a fraction from the bottom left (default: the centre).</summary>
    public Sprite Get(string path, Vector2? pivot = null, float pixelsPerUnit = 1f)
    {
        var pv = pivot ?? new Vector2(0.5f, 0.5f);
        return _cache.GetOrAdd((path, pixelsPerUnit, pv), key =>
        {
            var full = System.IO.Path.Combine(_artRoot, key.Item1);
            var size = SvgSize(full);
            return new Sprite(key.Item1, full, size.X / key.Item2, size.Y / key.Item2, key.Item2, key.Item3);
        });
    }

    /// <summary>A sprite whose pivot is a point of the SVG in its own units (y down), such as the base of a house.</summary>
    public Sprite GetAnchored(string path, Vector2 anchorInSvgUnits, float pixelsPerUnit = 1f)
    {
        var size = _sizes.GetOrAdd(System.IO.Path.Combine(_artRoot, path), SvgSize);
        var pivot = new Vector2(anchorInSvgUnits.X / size.X, 1f - anchorInSvgUnits.Y / size.Y);
        return Get(path, pivot, pixelsPerUnit);
    }

    /// <summary>Reads the view box (or width and height) of an SVG file without rendering it.</summary>
    public static Vector2 SvgSize(string fullPath)
    {
        if (!File.Exists(fullPath)) throw new FileNotFoundException($"art file not found: {fullPath}", fullPath);
        using var reader = XmlReader.Create(fullPath, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "svg") continue;
            var vb = reader.GetAttribute("viewBox");
            if (vb != null)
            {
                var parts = vb.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 4)
                    return new Vector2(ParseLength(parts[2]), ParseLength(parts[3]));
            }
            var w = reader.GetAttribute("width");
            var h = reader.GetAttribute("height");
            if (w != null && h != null) return new Vector2(ParseLength(w), ParseLength(h));
            break;
        }
        throw new InvalidDataException($"{fullPath}: the svg element has no viewBox and no width and height");
    }

    private static float ParseLength(string s)
    {
        s = s.Trim();
        if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
        return float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    }
}
