using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kindtown.Engine.Storage;

/// <summary>
/// The persistent key-value store: integers, floats and strings under string keys, in <c>save.json</c> of the
/// data folder. Every set is on disk before it returns: the whole store is written to a temporary file, flushed
/// to the disk and renamed over the old file, so a killed process leaves either the old or the new store, never a
/// torn one. A missing file is an empty store; an unreadable one is kept aside as
/// <c>save.json.corrupt-&lt;time&gt;</c> and the store starts empty. A value read as another type than it was
/// written returns the default.
/// </summary>
public sealed class SavedState
{
    public const string FileName = "save.json";

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly string? _file;
    private readonly Action<string>? _log;

    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind kind, int i, float f, string? s);

    /// <summary>An in-memory store, for tools and tests that do not need a file.</summary>
    public SavedState() { }

    public SavedState(string dataFolder, Action<string>? log = null)
    {
        _log = log;
        Directory.CreateDirectory(dataFolder);
        _file = Path.Combine(dataFolder, FileName);
        Load();
    }

    public string? FilePath => _file;
    public int WriteCount { get; private set; }

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.Int ? v.i : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.Float ? v.f : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.s! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    /// <summary>Every key with its value as text, for tools and end-to-end checks.</summary>
    public IReadOnlyDictionary<string, string> Snapshot() => _values.ToDictionary(kv => kv.Key, kv => kv.Value.kind switch
    {
        Kind.Int => kv.Value.i.ToString(CultureInfo.InvariantCulture),
        Kind.Float => kv.Value.f.ToString("R", CultureInfo.InvariantCulture),
        _ => kv.Value.s!,
    });

    public bool TryGetRaw(string key, out string kind, out string text)
    {
        kind = text = "";
        if (!_values.TryGetValue(key, out var v)) return false;
        kind = v.kind.ToString().ToLowerInvariant();
        text = Snapshot()[key];
        return true;
    }

    private void Set(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = v;
        Write();
    }

    private void Write()
    {
        if (_file == null) return;
        var bytes = Serialize();
        var tmp = _file + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, _file, overwrite: true);
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; the player is not interrupted.
            _log?.Invoke($"error: the saved game could not be written: {e.Message}");
        }
    }

    private byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var (key, v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (v.kind)
                {
                    case Kind.Int: w.WriteNumber("int", v.i); break;
                    case Kind.Float:
                        if (float.IsFinite(v.f)) w.WriteNumber("float", v.f);
                        else w.WriteString("float", v.f.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", v.s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        if (_file == null || !File.Exists(_file)) return;
        try
        {
            var bytes = File.ReadAllBytes(_file);
            using var doc = JsonDocument.Parse(bytes);
            var values = doc.RootElement.GetProperty("values");
            var loaded = new Dictionary<string, Value>(StringComparer.Ordinal);
            foreach (var prop in values.EnumerateObject())
            {
                var obj = prop.Value;
                if (obj.TryGetProperty("int", out var i)) loaded[prop.Name] = new Value(Kind.Int, i.GetInt32(), 0, null);
                else if (obj.TryGetProperty("float", out var f))
                    loaded[prop.Name] = new Value(Kind.Float, 0,
                        f.ValueKind == JsonValueKind.String ? float.Parse(f.GetString()!, CultureInfo.InvariantCulture) : f.GetSingle(), null);
                else if (obj.TryGetProperty("string", out var s)) loaded[prop.Name] = new Value(Kind.String, 0, 0, s.GetString() ?? "");
                else throw new InvalidDataException($"key '{prop.Name}' has no typed value");
            }
            foreach (var kv in loaded) _values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or KeyNotFoundException or DecoderFallbackException)
        {
            var aside = $"{_file}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
            try { File.Move(_file, aside); } catch (IOException) { }
            _values.Clear();
            _log?.Invoke($"error: the saved game could not be read ({e.Message}); it was kept as {Path.GetFileName(aside)} and a new one begins");
        }
    }
}

/// <summary>The two text encodings of saved lists.</summary>
public static class SavedLists
{
    /// <summary>Ids of three characters, written one after another.</summary>
    public static string EncodeIds(IEnumerable<string> ids) => string.Concat(ids);

    /// <summary>The whole three-character pieces of the text, in order. A shorter tail is not an id and is
    /// left out; nothing here throws.</summary>
    public static List<string> DecodeIds(string? text)
    {
        var result = new List<string>();
        if (string.IsNullOrEmpty(text)) return result;
        for (int i = 0; i + 3 <= text.Length; i += 3) result.Add(text.Substring(i, 3));
        return result;
    }

    /// <summary>Values 0 to 9, one decimal digit each.</summary>
    public static string EncodeDigits(IEnumerable<int> values)
    {
        var sb = new StringBuilder();
        foreach (var v in values) sb.Append(v.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>One value per digit of the text; characters that are not digits are skipped.</summary>
    public static List<int> DecodeDigits(string? text)
    {
        var result = new List<int>();
        if (string.IsNullOrEmpty(text)) return result;
        foreach (var ch in text)
            if (ch is >= '0' and <= '9') result.Add(ch - '0');
        return result;
    }
}
