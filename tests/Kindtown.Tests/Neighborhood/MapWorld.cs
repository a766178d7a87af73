using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Hosting;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.Storage;

namespace Kindtown.Tests.Neighborhood;

/// <summary>
/// The real neighbourhood scene in the headless host, started. By default the game is one that has been played
/// before ("gameSaved" 1), so no welcome covers the map; <c>newGame</c> starts on a store never written.
/// <c>authored</c> changes the scene's authored values before anything starts.
/// </summary>
internal sealed class MapWorld : IDisposable
{
    private readonly DataFolder? _folder;

    public MapWorld(bool newGame = false, Action<SavedState>? store = null, Action<gameController>? authored = null,
        int width = 1280, int height = 720)
    {
        _folder = new DataFolder();
        Action<Scene>? scene = authored == null ? null : s =>
        {
            NeighborhoodScene.Build(s);
            authored(s.FindPath("gameController")!.GetComponent<gameController>()!);
        };
        World = new GameWorld(firstScene: scene == null ? SceneHandOver.Neighborhood : GameScenes.Boot, testScene: scene,
            dataFolder: _folder.Path, width: width, height: height, beforeStart: h =>
            {
                if (!newGame) h.Engine.Store.SetInt("gameSaved", 1);
                store?.Invoke(h.Engine.Store);
            });
        World.Step(2);
    }

    public GameWorld World { get; }
    public HeadlessHost Host => World.Host;
    public GameEngine Engine => World.Engine;
    public SavedState Store => Engine.Store;
    public gameController Gc => gameController.sharedController!;
    public characterMoveAndAnimate Walker => Gc.characterMoveAndAnimateScript!;
    public GameObject Avatar => Gc.avatar!;
    public Camera Cam => Engine.MainCamera!;
    public Vector3 CamPos => Cam.transform.position;

    public static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>Where a world point is on the reference screen.</summary>
    public Vector2 Screen(Vector3 world) => Host.WorldToReference(world);

    public Vector3 WorldAt(Vector2 reference) => Cam.ScreenToWorldPoint(new Vector3(Host.ToScreen(reference), 0));

    /// <summary>A press at one point, the pointer moved to another over a few frames, and the release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 4) => Host.Drag(from, to, frames);

    /// <summary>Runs frames until the avatar stands still; false if it still walks after the time limit.</summary>
    public bool WalkToEnd(float maxSeconds = 30) => Host.RunUntil(() => !Walker.isMoving, maxSeconds);

    public IEnumerable<string> Errors => Engine.Log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal));

    /// <summary>The map's edges in world units, from the content the scene is built from.</summary>
    public static Vector2 MapSize => MapLayout.Load(MapLayout.DefaultPath).size;

    /// <summary>Whether everything the camera shows lies on the map.</summary>
    public bool ViewInsideMap(float tolerance = 0.01f)
    {
        var half = new Vector2(Cam.aspect * Cam.orthographicSize, Cam.orthographicSize);
        var c = Xy(CamPos);
        var edge = MapSize / 2;
        return c.X - half.X >= -edge.X - tolerance && c.X + half.X <= edge.X + tolerance
            && c.Y - half.Y >= -edge.Y - tolerance && c.Y + half.Y <= edge.Y + tolerance;
    }

    public void Dispose()
    {
        World.Dispose();
        _folder?.Dispose();
    }
}

/// <summary>
/// A data folder of a test's own, in memory where the machine has a memory file system: every value the game
/// stores is flushed to disk at once, and thousands of flushes to a real disk would make the tests slow.
/// </summary>
internal sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : System.IO.Path.GetTempPath();
        Path = System.IO.Path.Combine(root, "kindtown-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
