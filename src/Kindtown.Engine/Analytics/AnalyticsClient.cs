using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kindtown.Engine.Analytics;

/// <summary>Thrown by the consent check when consents cannot be determined.</summary>
public sealed class ConsentCheckException(string message) : Exception(message);

/// <summary>One event as it was recorded: its name, its parameters, and the anonymous id of the game it belongs to
/// ("" for an event of no game).</summary>
public sealed record SentEvent(string name, IReadOnlyDictionary<string, object> parameters, string game)
{
    public void Deconstruct(out string name, out IReadOnlyDictionary<string, object> parameters)
    {
        name = this.name;
        parameters = this.parameters;
    }
}

/// <summary>
/// Records anonymous usage events. Each event is one JSON line in <c>analytics/events.jsonl</c> of the data
/// folder: time, an anonymous install id, the session id, the anonymous id of the game being played (when one is),
/// the name and the typed parameters. Nothing personal is recorded. Writing never throws into the game: a failed
/// write is counted and dropped.
/// </summary>
public sealed class AnalyticsClient
{
    private readonly string? _folder;
    private readonly object _lock = new();
    private string _installId = "";

    public AnalyticsClient(string? dataFolder)
    {
        _folder = dataFolder == null ? null : Path.Combine(dataFolder, "analytics");
        SessionId = Guid.NewGuid().ToString("N");
        // The install id is known before the first event, whenever the asynchronous start-up finishes: events sent
        // early (the game's opening) carry it like every later one.
        _installId = ReadOrMakeInstallId();
    }

    /// <summary>The anonymous id of this install: read from the folder, or made and kept there (made afresh, and only
    /// for this run, when the folder cannot be written).</summary>
    private string ReadOrMakeInstallId()
    {
        if (_folder == null) return "";
        var idFile = Path.Combine(_folder, "install-id");
        try
        {
            if (File.Exists(idFile))
            {
                var kept = File.ReadAllText(idFile).Trim();
                if (kept.Length > 0) return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllText(idFile, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailedWrites++;
        }
        return id;
    }

    public string SessionId { get; }
    public string? LogPath => _folder == null ? null : Path.Combine(_folder, "events.jsonl");
    public bool Initialized { get; private set; }
    public int FailedWrites { get; private set; }

    /// <summary>Test hooks: make the asynchronous start-up steps fail.</summary>
    public Exception? FailInitializeWith { get; set; }
    public Exception? FailConsentCheckWith { get; set; }

    /// <summary>Events recorded in this run, in order (also when no folder is set).</summary>
    public List<SentEvent> Sent { get; } = new();

    /// <summary>Asked at every event: the anonymous id of the game the event belongs to, or null or "" for none. The
    /// game sets it; the id is its own random one, never made from anything about the player.</summary>
    public Func<string?>? GameIdSource { get; set; }

    /// <summary>Prepares the log folder off the main thread.</summary>
    public async Task InitializeAsync()
    {
        await Task.Run(() =>
        {
            if (FailInitializeWith != null) throw FailInitializeWith;
            if (_folder == null) return;
            try { Directory.CreateDirectory(_folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FailedWrites++;
            }
        }).ConfigureAwait(true);
        Initialized = true;
    }

    /// <summary>Consents needed by this build: none are collected, since nothing personal is recorded.</summary>
    public async Task<IReadOnlyList<string>> CheckForRequiredConsentsAsync()
    {
        await Task.Yield();
        if (FailConsentCheckWith != null) throw FailConsentCheckWith;
        return Array.Empty<string>();
    }

    public void CustomData(string name) => CustomData(name, new Dictionary<string, object>());

    /// <summary>Records one event. Parameter values are strings, 32-bit integers or 32-bit floats.</summary>
    public void CustomData(string name, IDictionary<string, object> parameters)
    {
        var copy = new Dictionary<string, object>(parameters);
        string game = "";
        try { game = GameIdSource?.Invoke() ?? ""; }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException) { }
        lock (_lock) Sent.Add(new SentEvent(name, copy, game));
        if (_folder == null) return;
        try
        {
            var line = Format(name, copy, game);
            lock (_lock)
            {
                Directory.CreateDirectory(_folder);
                File.AppendAllText(Path.Combine(_folder, "events.jsonl"), line + "\n");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            FailedWrites++;
        }
    }

    private string Format(string name, IReadOnlyDictionary<string, object> parameters, string game)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("install", _installId);
            w.WriteString("session", SessionId);
            if (game.Length > 0) w.WriteString("game", game);
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var (k, v) in parameters)
            {
                switch (v)
                {
                    case int i: w.WriteNumber(k, i); break;
                    case float f: WriteFloat(w, k, f); break;
                    case double d: WriteFloat(w, k, (float)d); break;
                    default: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A float stays a float in the log, a whole one too ("2.0", never "2" like an integer); one that is not a
    /// number has no JSON number and is written as its text.</summary>
    private static void WriteFloat(Utf8JsonWriter w, string key, float f)
    {
        if (!float.IsFinite(f))
        {
            w.WriteString(key, f.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var text = f.ToString("R", CultureInfo.InvariantCulture);
        if (!text.Contains('.') && !text.Contains('E')) text += ".0";
        w.WritePropertyName(key);
        w.WriteRawValue(text);
    }
}
