/*
 * Starts the game's registered scenes in a headless host and gives tests short ways to drive and
 * read it. The constructor registers the scenes, lets the caller prepare the host and then starts
 * it; Step and Advance move the game on, and the lookups throw with the path when something is
 * missing. The host belongs to this object and is disposed with it.
 */
using Kindtown.Engine;
using Kindtown.Engine.Hosting;

namespace Kindtown.Tests;

/// <summary>The real game in a headless host, optionally with an extra scene built by the test.</summary>
public sealed class GameWorld : IDisposable
{
    public GameWorld(string firstScene = GameScenes.Boot, Action<Scene>? testScene = null, string? dataFolder = null,
        int width = 1280, int height = 720, Action<HeadlessHost>? beforeStart = null, Dictionary<string, Action<Scene>>? extraScenes = null)
    {
        var registry = GameScenes.CreateRegistry();
        if (testScene != null) registry.Register("test", testScene);
        foreach (var (name, build) in extraScenes ?? new()) registry.Register(name, build);
        Host = new HeadlessHost(registry, GameScenes.AssetsFolder, GameScenes.ContentFolder, dataFolder, width, height) { FirstScene = GameScenes.Boot };
        // Must come before Start, so that the first scene already finds what the caller stored.
        beforeStart?.Invoke(Host);
        // A testScene replaces Boot, but a firstScene named by the caller wins over it.
        Host.Start(testScene != null && firstScene == GameScenes.Boot ? "test" : firstScene);
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public Scene Scene => Engine.ActiveScene!;
    public string SceneName => Engine.ActiveScene?.name ?? "";

    public void Step(int n = 1) => Host.Step(n);
    public void Advance(float seconds) => Host.Advance(seconds);

    public GameObject Find(string path) => Host.Find(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");

    /// <summary>
    /// Gives one "key=value,key=value" string per event; the invariant culture keeps 0.5 from
    /// becoming "0,5" on some machines.
    /// </summary>
    public IEnumerable<string> Events(string name) => Engine.Analytics.Sent.Where(e => e.name == name)
        .Select(e => string.Join(",", e.parameters.Select(kv => $"{kv.Key}={Convert.ToString(kv.Value, System.Globalization.CultureInfo.InvariantCulture)}")));

    public void Dispose() => Host.Dispose();
}
