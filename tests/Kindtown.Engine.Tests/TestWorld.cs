/*
 * Runs a small game for a test without a window. The constructor writes one picture into a
 * temporary art folder, registers the test's scene and a second one named other, and starts the
 * first; the test then advances frames with Step, looks at objects with Find, and disposes the
 * world to remove host and folder. Probes add their life cycle calls to a list that several can
 * share, so a test can compare the order of calls across objects.
 */
using System.Numerics;
using Kindtown.Engine.Hosting;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown.Engine.Tests;

/// <summary>A headless host over one scene built by the test, with a small art folder of its own.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly string _assets;

    public TestWorld(Action<Scene> build, int width = 1280, int height = 720)
    {
        _assets = Path.Combine(Path.GetTempPath(), "kindtown-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_assets, "art"));
        // Drawing tests calculate with this size of 100 by 50, so changing it changes their
        // expected numbers.
        File.WriteAllText(Path.Combine(_assets, "art", "box.svg"),
            "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 50\" width=\"100\" height=\"50\"><rect width=\"100\" height=\"50\"/></svg>");
        var registry = new SceneRegistry().Register("test", build).Register("other", s => s.CreateObject("otherRoot"));
        Host = new HeadlessHost(registry, _assets, _assets, width: width, height: height);
        Host.Start("test");
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public Scene Scene => Engine.ActiveScene!;
    public void Step(int n = 1) => Host.Step(n);
    /// <summary>
    /// Throws with the path in the message, so a misspelled path is named at once instead of
    /// failing later as a null.
    /// </summary>
    public GameObject Find(string path) => Host.Find(path) ?? throw new InvalidOperationException(path);

    public static Sprite Box(Scene s) => s.engine.Sprites.Get("box.svg");

    /// <summary>A camera at the origin with size 360 (one world unit per pixel at 720 px).</summary>
    public static GameObject AddCamera(Scene s, float size = 360)
    {
        var cam = s.CreateObject("camera");
        cam.localPosition = new Vector3(0, 0, -2500);
        cam.AddComponent<Camera>().orthographicSize = size;
        cam.AddComponent<AudioListener>();
        return cam;
    }

    public static GameObject AddCanvas(Scene s) => s.CreateCanvas("Canvas");

    public void Dispose()
    {
        // The host goes first, because it was given the folder that is deleted next.
        Host.Dispose();
        try { Directory.Delete(_assets, true); } catch (IOException) { }
    }
}

/// <summary>Records its life cycle calls into a shared list.</summary>
public class Probe : Component
{
    public List<string>? log;
    public string label = "";
    protected override void Awake() => log?.Add($"{label}.Awake");
    protected override void OnEnable() => log?.Add($"{label}.OnEnable");
    protected override void Start() => log?.Add($"{label}.Start");
    protected override void Update() => log?.Add($"{label}.Update");
    protected override void OnDisable() => log?.Add($"{label}.OnDisable");
    protected override void OnDestroy() => log?.Add($"{label}.OnDestroy");
}

/// <summary>
/// Logs just as Probe does and differs in its start order, which lets a test set the two against
/// each other.
/// </summary>
[StartOrder(-100)]
public sealed class EarlyProbe : Probe { }
