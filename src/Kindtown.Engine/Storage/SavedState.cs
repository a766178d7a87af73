using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kindtown.Engine.Storage;

/// <summary>
/// The persistent key-value store: integers, floats and strings under string keys, in <c>save.json</c> of the
/// data folder. Every set is on disk before it returns: the whole store is written to a temporary file, flushed
/// to the disk and renamed over the old file, so a killed process leaves either the old or the new store, never a
/// torn one. A missing file is an empty store. A file that cannot be read as a whole (not JSON, not a regular file)
/// is kept aside as <c>save.json.corrupt-&lt;time&gt;</c> and the store starts empty; a file with some values that
/// cannot be read keeps every good value, and the file as it was is kept aside with the bad ones. A value read as
/// another type than it was written returns the default. A write that fails (a full disk, a read-only folder)
/// leaves the value in memory and is tried again with the next set; <see cref="WritesFailing"/> tells the game.
/// A store may hand a few keys to another store (<see cref="ShareKeys"/>): those are read from and written to that
/// one, so a game's own store and the store of the computer's settings read as one.
/// </summary>
public sealed class SavedState
{
    public const string FileName = "save.json";

    /// <summary>A save is a few kilobytes; anything far larger is not one of ours.</summary>
    public const long MaxFileBytes = 16 << 20;

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly string? _file;
    private readonly Action<string>? _log;
    private SavedState? _shared;
    private HashSet<string>? _sharedKeys;
    private bool _failing, _failingSaid, _closed;

    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind kind, int i, float f, string? s);

    /// <summary>An in-memory store, for tools and tests that do not need a file.</summary>
    public SavedState() { }

    /// <summary>The store of <paramref name="fileName"/> in <paramref name="dataFolder"/>.</summary>
    public SavedState(string dataFolder, Action<string>? log = null, string fileName = FileName)
    {
        _log = log;
        _file = Path.Combine(dataFolder, fileName);
        try { Directory.CreateDirectory(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The game plays on from memory; every set tries again and reports the failure.
            Fail($"the data folder {dataFolder} cannot be used ({e.Message.TrimEnd('.')})");
            return;
        }
        Load();
    }

    public string? FilePath => _file;
    public int WriteCount { get; private set; }

    /// <summary>True while the last write failed (here, or in the store the shared keys go to): the values live only
    /// in memory until a write succeeds.</summary>
    public bool WritesFailing => _failing || _shared?.WritesFailing == true;

    /// <summary>Raised with true when writing starts failing and with false when it works again (for this store and the
    /// store of its shared keys together).</summary>
    public event Action<bool>? WritesFailingChanged;

    /// <summary>Hands <paramref name="keys"/> to <paramref name="shared"/>: from now on they are read from and written
    /// to that store, and this one's own values of those keys (from an older file) are left as they are, unread.</summary>
    public void ShareKeys(SavedState shared, IEnumerable<string> keys)
    {
        ArgumentNullException.ThrowIfNull(shared);
        if (ReferenceEquals(shared, this) || shared._shared != null) throw new ArgumentException("keys are shared with a store of its own", nameof(shared));
        _shared = shared;
        _sharedKeys = new HashSet<string>(keys, StringComparer.Ordinal);
        _failingSaid = WritesFailing;
        shared.WritesFailingChanged += _ => SayFailing();
    }

    /// <summary>Whether <paramref name="key"/> is kept in the shared store.</summary>
    public bool IsShared(string key) => _sharedKeys?.Contains(key) == true;

    /// <summary>The store is let go (its file was removed): later sets are kept in memory only and never bring the
    /// file back.</summary>
    public void Close() => _closed = true;

    public bool Closed => _closed;

    /// <summary>True when a saved game exists but could not be opened (its permissions): the store then never writes,
    /// so the game that is there is not replaced by a new one.</summary>
    public bool Unreadable { get; private set; }

    /// <summary>What the load had to set aside, in one line; empty when the file was read whole.</summary>
    public string LoadReport { get; private set; } = "";

    public int GetInt(string key, int defaultValue) =>
        IsShared(key) ? _shared!.GetInt(key, defaultValue) :
        _values.TryGetValue(key, out var v) && v.kind == Kind.Int ? v.i : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        IsShared(key) ? _shared!.GetFloat(key, defaultValue) :
        _values.TryGetValue(key, out var v) && v.kind == Kind.Float ? v.f : defaultValue;

    public string GetString(string key, string defaultValue) =>
        IsShared(key) ? _shared!.GetString(key, defaultValue) :
        _values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.s! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    /// <summary>Every key with its value as text, for tools and end-to-end checks (the shared keys as the shared store
    /// holds them).</summary>
    public IReadOnlyDictionary<string, string> Snapshot()
    {
        var all = _values.Where(kv => !IsShared(kv.Key)).ToDictionary(kv => kv.Key, kv => Text(kv.Value));
        if (_shared != null)
            foreach (var (key, text) in _shared.Snapshot())
                if (IsShared(key)) all[key] = text;
        return all;
    }

    /// <summary>The values written in this store's own file, without the shared keys.</summary>
    public int Count => _values.Count(kv => !IsShared(kv.Key));

    public bool TryGetRaw(string key, out string kind, out string text)
    {
        if (IsShared(key)) return _shared!.TryGetRaw(key, out kind, out text);
        kind = text = "";
        if (!_values.TryGetValue(key, out var v)) return false;
        kind = v.kind.ToString().ToLowerInvariant();
        text = Text(v);
        return true;
    }

    private static string Text(Value v) => v.kind switch
    {
        Kind.Int => v.i.ToString(CultureInfo.InvariantCulture),
        Kind.Float => v.f.ToString("R", CultureInfo.InvariantCulture),
        _ => v.s!,
    };

    private void Set(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (IsShared(key))
        {
            _shared!.Set(key, v);
            return;
        }
        _values[key] = v;
        Write();
    }

    private void Write()
    {
        if (_file == null || Unreadable || _closed) return;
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
            if (_failing)
            {
                _failing = false;
                _log?.Invoke("the saved game is written again");
                SayFailing();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The value stays in memory; the next set writes the whole store again.
            Fail($"the saved game could not be written ({e.Message.TrimEnd('.')})");
        }
    }

    /// <summary>Reports the first of a run of failed writes (later ones would only repeat it).</summary>
    private void Fail(string message)
    {
        if (_failing) return;
        _failing = true;
        _log?.Invoke($"error: {message}; the game plays on and keeps trying");
        SayFailing();
    }

    /// <summary>Tells the listeners when this store and its shared one, together, start or stop failing.</summary>
    private void SayFailing()
    {
        bool now = WritesFailing;
        if (now == _failingSaid) return;
        _failingSaid = now;
        WritesFailingChanged?.Invoke(now);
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
        if (_file == null || !File.Exists(_file) && !Directory.Exists(_file)) return;
        byte[] bytes;
        try
        {
            bytes = SaveFileReader.Read(_file, MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            SetAside(e.Message, move: true);
            return;
        }
        catch (UnauthorizedAccessException e)
        {
            Unreadable = true;
            LoadReport = e.Message;
            _log?.Invoke($"error: the saved game {_file} cannot be read ({e.Message}); nothing will be saved over it");
            return;
        }
        var bad = new List<string>();
        try
        {
            var text = bytes.AsSpan();
            if (text.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(text.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("values", out var values) ||
                values.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("it holds no values");
            foreach (var prop in values.EnumerateObject())
            {
                if (TryRead(prop.Value, out var value)) _values[prop.Name] = value;
                else
                {
                    _values.Remove(prop.Name);
                    bad.Add(prop.Name);
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or DecoderFallbackException or ArgumentException)
        {
            _values.Clear();
            SetAside(e.Message, move: true);
            return;
        }
        if (bad.Count == 0) return;
        var keys = string.Join(", ", bad.Distinct().Select(k => $"'{k}'"));
        SetAside($"{(bad.Count == 1 ? "the value" : "the values")} of {keys} could not be read; every other value was", move: false);
        Write(); // the file now holds the good values only, so the next launch does not set the same keys aside again
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>One typed value: {"int": n}, {"float": x or "NaN"/"Infinity"}, {"string": "..."}.</summary>
    private static bool TryRead(JsonElement obj, out Value value)
    {
        value = default;
        if (obj.ValueKind != JsonValueKind.Object) return false;
        if (obj.TryGetProperty("int", out var i))
        {
            if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out int n)) return false;
            value = new Value(Kind.Int, n, 0, null);
            return true;
        }
        if (obj.TryGetProperty("float", out var f))
        {
            float x;
            if (f.ValueKind == JsonValueKind.Number) { if (!f.TryGetSingle(out x)) return false; }
            else if (f.ValueKind != JsonValueKind.String ||
                     !float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out x)) return false;
            value = new Value(Kind.Float, 0, x, null);
            return true;
        }
        if (obj.TryGetProperty("string", out var s))
        {
            if (s.ValueKind != JsonValueKind.String) return false;
            value = new Value(Kind.String, 0, 0, s.GetString() ?? "");
            return true;
        }
        return false;
    }

    /// <summary>Keeps the file as it is under a name of its own: moved when nothing of it could be read, copied when
    /// its good values were loaded. One line tells what happened and where the file went.</summary>
    private void SetAside(string why, bool move)
    {
        var aside = $"{_file}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        string where;
        try
        {
            if (move) File.Move(_file!, aside);
            else File.Copy(_file!, aside);
            where = $"it was kept as {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            where = $"it could not be kept aside ({e.Message}) and stays where it is";
        }
        LoadReport = move
            ? $"the saved game could not be read ({why}); {where} and a new game begins"
            : $"{why} loaded; {where}";
        _log?.Invoke("error: " + LoadReport);
    }
}

/// <summary>Reads the save file without ever blocking: a FIFO or device in its place is refused rather than waited
/// on, as is a folder, and a file far larger than a save.</summary>
internal static class SaveFileReader
{
    public static byte[] Read(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw new InvalidDataException("it is a folder, not a file");
        SafeFileHandle handle;
        try { handle = OpenWithoutBlocking(path); }
        catch (IOException e) { throw new InvalidDataException(e.Message); }
        using (handle)
        {
            using var stream = new FileStream(handle, FileAccess.Read, 1);
            if (!stream.CanSeek) throw new InvalidDataException("it is not a regular file");
            if (stream.Length > maxBytes) throw new InvalidDataException($"it is {stream.Length} bytes long, far more than a saved game");
            var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            return buffer.ToArray();
        }
    }

    /// <summary>On Linux and macOS the file is opened non-blocking, so opening a FIFO with no writer returns at once
    /// (a plain open would wait for a writer forever); elsewhere there are no such files in the data folder.</summary>
    private static SafeFileHandle OpenWithoutBlocking(string path)
    {
        int flags = OperatingSystem.IsLinux() ? 0x800 /* O_NONBLOCK */ | 0x80000 /* O_CLOEXEC */
            : OperatingSystem.IsMacOS() ? 0x4 | 0x1000000 : -1;
        if (flags < 0) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int fd = open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno is 13 /* EACCES */ or 1 /* EPERM */
                ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
                : new IOException($"{path} cannot be opened (error {errno})");
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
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
