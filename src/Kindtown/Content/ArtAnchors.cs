using System.Globalization;
using System.Numerics;
using Kindtown.Engine;
using YamlDotNet.RepresentationModel;

namespace Kindtown;

/// <summary>
/// The anchors of an art folder's manifest (assets/art/&lt;folder&gt;/manifest.yaml, "files: path: { anchor: [x, y] }"):
/// the point of each drawing, in its own units, that goes where the drawing is placed. "center" (or no entry)
/// places a drawing by its centre.
/// </summary>
public sealed class ArtAnchors
{
    private readonly Dictionary<string, Vector2> _anchors = new(StringComparer.Ordinal);

    private ArtAnchors() { }

    public static ArtAnchors Load(GameEngine engine, string folder)
    {
        var result = new ArtAnchors();
        var path = Path.Combine(engine.Options.AssetsFolder, "art", folder, "manifest.yaml");
        if (!File.Exists(path)) return result;
        var stream = new YamlStream();
        using (var reader = new StreamReader(path)) stream.Load(reader);
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root) return result;
        if (!root.Children.TryGetValue("files", out var filesNode) || filesNode is not YamlMappingNode files) return result;
        foreach (var (key, value) in files.Children)
        {
            if (value is not YamlMappingNode entry || !entry.Children.TryGetValue("anchor", out var a)) continue;
            if (a is YamlSequenceNode seq && seq.Children.Count == 2)
                result._anchors[key.ToString()] = new Vector2(
                    float.Parse(seq[0].ToString(), CultureInfo.InvariantCulture), float.Parse(seq[1].ToString(), CultureInfo.InvariantCulture));
        }
        return result;
    }

    /// <summary>The anchor of a file (its path inside the folder), or null to place it by its centre.</summary>
    public Vector2? Anchor(string file) => _anchors.TryGetValue(file, out var a) ? a : null;
}
