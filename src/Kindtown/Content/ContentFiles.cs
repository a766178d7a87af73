using System.Globalization;
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Kindtown;

/// <summary>A content file that cannot be used: names the file, the item in it and what is wrong.</summary>
public sealed class ContentFileException(string file, string item, string problem, Exception? inner = null)
    : Exception($"{file}: {item}: {problem}", inner)
{
    public string File { get; } = file;
    public string Item { get; } = item;
    public string Problem { get; } = problem;
}

/// <summary>Reads the YAML files under content/ into <see cref="ContentNode"/>s.</summary>
public static class ContentFiles
{
    /// <summary>The top-level mapping of a file.</summary>
    public static ContentNode Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentFileException(path, "file", "cannot be read: " + e.Message, e);
        }
        return Parse(text, path);
    }

    /// <summary>The top-level mapping of a YAML text; <paramref name="file"/> names it in errors.</summary>
    public static ContentNode Parse(string yaml, string file)
    {
        var stream = new YamlStream();
        try { stream.Load(new StringReader(yaml)); }
        catch (YamlException e)
        {
            throw new ContentFileException(file, $"line {e.Start.Line}", "is not valid YAML: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // The scanner gives up on some broken texts without a position.
            throw new ContentFileException(file, "text", "is not valid YAML: " + e.Message, e);
        }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new ContentFileException(file, "file", "should hold a mapping of keys at the top");
        return new ContentNode(file, "top level", root);
    }
}

/// <summary>
/// One mapping of a content file and the name of the item it describes ("buildings[2] 'school'"); the readers
/// throw a <see cref="ContentFileException"/> naming both when a value is missing or malformed.
/// </summary>
public readonly struct ContentNode(string file, string item, YamlMappingNode node)
{
    public string File { get; } = file;
    public string Item { get; } = item;

    public ContentFileException Error(string problem) => new(File, Item, problem);

    /// <summary>The key is there with a value other than null.</summary>
    public bool Has(string key) => Value(key) != null;

    /// <summary>Refuses every key but these: a misspelt key is an error, not a value silently left out.</summary>
    public ContentNode Only(params string[] keys)
    {
        foreach (var k in node.Children.Keys)
        {
            var name = k is YamlScalarNode s ? s.Value ?? "" : k.ToString();
            if (Array.IndexOf(keys, name) < 0)
                throw Error($"'{name}' is not a key it can have (it can have {string.Join(", ", keys.Select(x => $"'{x}'"))})");
        }
        return this;
    }

    /// <summary>The keys of this mapping, in file order.</summary>
    public IEnumerable<string> Keys => node.Children.Keys.Select(k => k is YamlScalarNode s ? s.Value ?? "" : k.ToString());

    /// <summary>A text that may be missing or empty ("" then).</summary>
    public string OptionalText(string key, string defaultValue = "") => Value(key) switch
    {
        null => defaultValue,
        YamlScalarNode s => s.Value ?? defaultValue,
        _ => throw Missing(key, "a text"),
    };

    /// <summary>An id of exactly three characters, as the saved lists hold them.</summary>
    public string Id(string key = "id")
    {
        var id = Text(key);
        return id.Length == 3 ? id : throw Error($"'{key}' '{id}' should be exactly three characters");
    }

    public int Whole(string key, int? defaultValue = null)
    {
        if (Value(key) is not YamlScalarNode s)
            return defaultValue ?? throw Missing(key, "a whole number");
        return int.TryParse(s.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n : throw Error($"'{key}' should be a whole number, not '{s.Value}'");
    }

    public bool Flag(string key, bool defaultValue = false)
    {
        if (Value(key) is not YamlScalarNode s) return defaultValue;
        return s.Value switch
        {
            "true" or "yes" => true,
            "false" or "no" => false,
            _ => throw Error($"'{key}' should be true or false, not '{s.Value}'"),
        };
    }

    /// <summary>Whether the key holds a list (rather than a text or a mapping).</summary>
    public bool IsList(string key) => Value(key) is YamlSequenceNode;

    /// <summary>Whether the key holds a mapping.</summary>
    public bool IsMapping(string key) => Value(key) is YamlMappingNode;

    /// <summary>A mapping whose keys are names chosen by the writer (neighbours by building), each a mapping.</summary>
    public IReadOnlyList<(string name, ContentNode node)> Named(string key)
    {
        if (!Has(key)) return Array.Empty<(string, ContentNode)>();
        if (Value(key) is not YamlMappingNode m) throw Missing(key, "a mapping of names");
        var result = new List<(string, ContentNode)>();
        foreach (var (k, v) in m.Children)
        {
            var name = k is YamlScalarNode ks ? ks.Value ?? "" : k.ToString();
            if (v is not YamlMappingNode vm) throw new ContentFileException(File, Nested($"{key} '{name}'"), "should be a mapping of keys");
            result.Add((name, new ContentNode(File, Nested($"{key} '{name}'"), vm)));
        }
        return result.AsReadOnly();
    }

    public string Text(string key) =>
        Value(key) is YamlScalarNode s && !string.IsNullOrEmpty(s.Value) ? s.Value! : throw Missing(key, "a text");

    public float Number(string key) => Value(key) is YamlScalarNode s ? ParseNumber(key, s) : throw Missing(key, "a number");

    /// <summary>A list of exactly <paramref name="count"/> numbers, such as [x, y].</summary>
    public float[] Numbers(string key, int count)
    {
        if (Value(key) is not YamlSequenceNode seq || seq.Children.Count != count)
            throw Missing(key, $"a list of {count} numbers");
        var result = new float[count];
        for (int i = 0; i < count; i++)
            result[i] = seq.Children[i] is YamlScalarNode s ? ParseNumber(key, s) : throw Missing(key, $"a list of {count} numbers");
        return result;
    }

    public Vector2 Point(string key)
    {
        var n = Numbers(key, 2);
        return new Vector2(n[0], n[1]);
    }

    public IReadOnlyList<string> Texts(string key)
    {
        if (!Has(key)) return Array.Empty<string>();
        if (Value(key) is not YamlSequenceNode seq) throw Missing(key, "a list of texts");
        var result = new List<string>();
        foreach (var child in seq.Children)
            result.Add(child is YamlScalarNode s && !string.IsNullOrEmpty(s.Value) ? s.Value! : throw Missing(key, "a list of texts"));
        return result.AsReadOnly();
    }

    public ContentNode Child(string key) =>
        Value(key) is YamlMappingNode m ? new ContentNode(File, Nested(key), m) : throw Missing(key, "a mapping");

    /// <summary>The name of an item inside this one: "quests[0] '001' pages[4]".</summary>
    private string Nested(string name) => Item == "top level" ? name : $"{Item} {name}";

    /// <summary>A list of mappings; a missing key is an empty list. Each item is named by its place and, when it
    /// has one, its id.</summary>
    public IReadOnlyList<ContentNode> Items(string key)
    {
        if (!Has(key)) return Array.Empty<ContentNode>();
        if (Value(key) is not YamlSequenceNode seq) throw Missing(key, "a list");
        var result = new List<ContentNode>();
        for (int i = 0; i < seq.Children.Count; i++)
        {
            string name = Nested($"{key}[{i}]");
            if (seq.Children[i] is not YamlMappingNode m) throw new ContentFileException(File, name, "should be a mapping of keys");
            if (m.Children.TryGetValue(new YamlScalarNode("id"), out var id) && id is YamlScalarNode s && !string.IsNullOrEmpty(s.Value))
                name += $" '{s.Value}'";
            result.Add(new ContentNode(File, name, m));
        }
        return result.AsReadOnly();
    }

    /// <summary>The <paramref name="index"/>-th entry of a list of number lists, such as the corners of the panels.</summary>
    public float[] NumbersAt(string key, int index, int count)
    {
        if (Value(key) is not YamlSequenceNode seq || index >= seq.Children.Count || seq.Children[index] is not YamlSequenceNode inner ||
            inner.Children.Count != count)
            throw Error($"'{key}' entry {index + 1} should be a list of {count} numbers");
        var result = new float[count];
        for (int i = 0; i < count; i++)
            result[i] = inner.Children[i] is YamlScalarNode s ? ParseNumber(key, s) : throw Error($"'{key}' entry {index + 1} should be a list of {count} numbers");
        return result;
    }

    /// <summary>The raw value of a key, for readers of a shape of their own.</summary>
    public YamlNode? Raw(string key) => Value(key);

    private YamlNode? Value(string key)
    {
        if (!node.Children.TryGetValue(new YamlScalarNode(key), out var v)) return null;
        if (v is YamlScalarNode s && s.Style == YamlDotNet.Core.ScalarStyle.Plain && s.Value is null or "" or "~" or "null") return null;
        return v;
    }

    private float ParseNumber(string key, YamlScalarNode s) =>
        double.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
            ? (float)d
            : throw Error($"'{key}' should be a number, not '{s.Value}'");

    private ContentFileException Missing(string key, string what) =>
        Has(key) ? Error($"'{key}' should be {what}") : Error($"'{key}' is missing; it should be {what}");
}
