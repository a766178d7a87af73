using System.Globalization;
using System.Xml;

namespace Kindtown.Tests.Desktop;

/// <summary>
/// Element opacity makes the picture renderer paint the element through a layer of its own, which costs hundreds of
/// milliseconds on a large picture. A shape with one paint (a fill or a stroke) looks the same with that paint's own
/// opacity, drawn directly; only a shape with both a fill and a stroke needs the layer (its stroke covers the edge of
/// its fill), and a group may keep it.
/// </summary>
public class ArtOpacityTests
{
    private static readonly HashSet<string> Shapes = ["path", "circle", "ellipse", "line", "polygon", "polyline", "rect"];

    /// <summary>One line per shape in the SVG text whose opacity a single-paint attribute would do.</summary>
    public static List<string> Findings(string svg, string file)
    {
        var found = new List<string>();
        using var reader = XmlReader.Create(new StringReader(svg), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
        var info = (IXmlLineInfo)reader;
        // What each open element passes on to its children: fill, stroke and stroke width.
        var inherited = new Stack<(string fill, string stroke, string width)>();
        inherited.Push(("black", "none", "1"));
        while (reader.Read())
        {
            if (reader.NodeType == XmlNodeType.EndElement) { inherited.Pop(); continue; }
            if (reader.NodeType != XmlNodeType.Element) continue;
            var (fill, stroke, width) = inherited.Peek();
            fill = reader.GetAttribute("fill")?.Trim() ?? fill;
            stroke = reader.GetAttribute("stroke")?.Trim() ?? stroke;
            width = reader.GetAttribute("stroke-width")?.Trim() ?? width;
            string name = reader.LocalName;
            if (Shapes.Contains(name) && reader.GetAttribute("opacity") is { } opacity && Number(opacity) != 1)
            {
                bool fills = name != "line" && fill != "none";
                bool strokes = stroke != "none" && Number(width) != 0;
                if (fills != strokes)
                {
                    var id = reader.GetAttribute("id");
                    found.Add(id != null
                        ? $"{file}: element <{name} id={id}> uses opacity; write fill-opacity/stroke-opacity"
                        : $"{file}: element <{name}> on line {info.LineNumber} uses opacity; write fill-opacity/stroke-opacity");
                }
            }
            if (!reader.IsEmptyElement) inherited.Push((fill, stroke, width));
        }
        return found;
    }

    private static float Number(string s) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 1;

    [Fact]
    public void No_picture_of_the_game_paints_a_single_paint_shape_through_a_layer()
    {
        var art = Path.Combine(GameScenes.AssetsFolder, "art");
        var files = Directory.GetFiles(art, "*.svg", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        var found = files.Order(StringComparer.Ordinal)
            .SelectMany(f => Findings(File.ReadAllText(f), Path.GetRelativePath(art, f).Replace('\\', '/'))).ToList();
        Assert.True(found.Count == 0, string.Join("\n", found.Take(40)) + (found.Count > 40 ? $"\n… {found.Count} in all" : ""));
    }

    [Theory]
    // One paint: the paint's own opacity does it.
    [InlineData("""<path d="M0 0H9" fill="#fff" opacity="0.5"/>""", true)]
    [InlineData("""<path d="M0 0H9" fill="none" stroke="#000" opacity="0.5"/>""", true)]
    [InlineData("""<line x1="0" y1="0" x2="9" y2="0" stroke="#000" opacity="0.3"/>""", true)]
    [InlineData("""<g fill="#fff"><circle r="3" opacity=".4"/></g>""", true)]
    [InlineData("""<g fill="none" stroke="#000"><g><ellipse rx="3" ry="2" opacity="0.4"/></g></g>""", true)]
    [InlineData("""<rect width="4" height="4" fill="#fff" stroke="#000" stroke-width="0" opacity="0.5"/>""", true)]
    [InlineData("""<circle id="glow" r="3" opacity="0.5"/>""", true)] // black is the default fill
    // Fill and stroke, a group, no change or nothing painted: allowed.
    [InlineData("""<path d="M0 0H9" fill="#fff" stroke="#000" opacity="0.5"/>""", false)]
    [InlineData("""<circle r="3" stroke="#000" opacity="0.5"/>""", false)] // the default black fill and a stroke
    [InlineData("""<g stroke="#000"><rect width="4" height="4" fill="#fff" opacity="0.5"/></g>""", false)]
    [InlineData("""<g opacity="0.35"><circle r="3" fill="#f4a261"/></g>""", false)]
    [InlineData("""<path d="M0 0H9" fill="#fff" opacity="1"/>""", false)]
    [InlineData("""<path d="M0 0H9" fill="#fff" fill-opacity="0.5"/>""", false)]
    [InlineData("""<path d="M0 0H9" fill="none" opacity="0.5"/>""", false)]
    // What a group says ends with it.
    [InlineData("""<g fill="none" stroke="#000"><path d="M0 0H9"/></g><path d="M0 0H9" stroke="#000" opacity="0.5"/>""", false)]
    public void Element_opacity_is_refused_where_a_single_paint_attribute_gives_the_same_pixels(string body, bool refused)
    {
        var svg = $"""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10">{body}</svg>""";
        var found = Findings(svg, "fixture.svg");
        Assert.Equal(refused ? 1 : 0, found.Count);
    }

    [Fact]
    public void The_message_names_the_file_and_the_element()
    {
        const string svg = """
            <svg xmlns="http://www.w3.org/2000/svg" width="10" height="10">
            <circle id="glow" r="3" fill="#fff" opacity="0.5"/>
            <path d="M0 0H9" stroke="#000" fill="none" opacity="0.5"/>
            </svg>
            """;
        Assert.Equal(
        [
            "map/sun.svg: element <circle id=glow> uses opacity; write fill-opacity/stroke-opacity",
            "map/sun.svg: element <path> on line 3 uses opacity; write fill-opacity/stroke-opacity",
        ], Findings(svg, "map/sun.svg"));
    }
}
