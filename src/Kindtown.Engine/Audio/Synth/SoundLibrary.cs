using System.Collections.Concurrent;

namespace Kindtown.Engine.Audio.Synth;

/// <summary>
/// The sounds of one folder (<c>name.yaml</c> each), read and rendered the first time they are asked for and
/// kept after that. Safe to use from several threads at once, so the host can render the start-up music on a
/// background thread while the first frames are drawn: a second caller waits for the render in progress.
/// </summary>
public sealed class SoundLibrary
{
    private readonly ConcurrentDictionary<string, Lazy<AudioClip>> _clips = new(StringComparer.Ordinal);

    public SoundLibrary(string folder, int sampleRate = 44100)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Folder = Path.GetFullPath(folder);
        SampleRate = sampleRate;
    }

    public string Folder { get; }
    public int SampleRate { get; }

    /// <summary>Names of every sound in the folder, sorted.</summary>
    public IReadOnlyList<string> Names =>
        Directory.Exists(Folder)
            ? Directory.EnumerateFiles(Folder, "*.yaml").Select(p => Path.GetFileNameWithoutExtension(p)).Order(StringComparer.Ordinal).ToList()
            : Array.Empty<string>();

    public bool Contains(string name) => IsPlainName(name) && File.Exists(PathOf(name));

    /// <summary>The clip of a sound, rendered on first use.</summary>
    /// <exception cref="FileNotFoundException">No <c>name.yaml</c> in the folder; the message names the file.</exception>
    /// <exception cref="SoundFormatException">The file cannot be read; the message names the line.</exception>
    public AudioClip Get(string name)
    {
        if (!IsPlainName(name)) throw new ArgumentException($"'{name}' is not a sound name (a file name without folder or extension)", nameof(name));
        if (_clips.TryGetValue(name, out var ready)) return ready.Value;
        string path = PathOf(name);
        if (!File.Exists(path)) throw new FileNotFoundException($"No sound '{name}': looked for {path}", path);
        var lazy = _clips.GetOrAdd(name, n => new Lazy<AudioClip>(() => Load(n, path), LazyThreadSafetyMode.ExecutionAndPublication));
        return lazy.Value;
    }

    /// <summary>The definition behind a sound, read afresh (for tools and tests).</summary>
    public SoundDefinition GetDefinition(string name)
    {
        string path = PathOf(name);
        if (!IsPlainName(name) || !File.Exists(path)) throw new FileNotFoundException($"No sound '{name}': looked for {path}", path);
        return SoundDefinition.Parse(File.ReadAllText(path), name);
    }

    /// <summary>Renders the given sounds on the thread pool so later <see cref="Get"/> calls are instant.</summary>
    public Task PreRenderAsync(IEnumerable<string> names, CancellationToken cancel = default)
    {
        var list = names.ToList();
        return Task.Run(() =>
        {
            foreach (var n in list)
            {
                cancel.ThrowIfCancellationRequested();
                Get(n);
            }
        }, cancel);
    }

    private AudioClip Load(string name, string path) => Synthesizer.Render(SoundDefinition.Parse(File.ReadAllText(path), name), SampleRate);

    private string PathOf(string name) => Path.Combine(Folder, name + ".yaml");

    private static bool IsPlainName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 &&
        !name.Contains('/') && !name.Contains('\\') && name != "." && name != "..";
}
