using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kindtown.Engine.Hosting;

namespace Kindtown.Bench;

/// <summary>
/// One frame of the neighbourhood in the headless host, with the avatar walking across the map the whole time
/// (a new walk starts, with its path search, whenever the last one ends): input, every component's update, the
/// step sequences and the draw list, as the desktop host runs it minus the drawing itself. Each measured
/// iteration is a single frame, so the median and the 95th percentile are those of frames. The bar is a median
/// under 1 ms.
/// </summary>
[Config(typeof(FrameConfig))]
[MemoryDiagnoser]
public class FrameBench
{
    // Far apart on open ground, so each walk goes round buildings and lasts many seconds.
    private static readonly Vector3[] Ends = [new(-1560, -250, 0), new(1700, 900, 0), new(300, 650, 0), new(-1700, 1000, 0)];

    private HeadlessHost _host = null!;
    private string _data = "";
    private int _next;

    public gameController Controller => gameController.sharedController!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kindtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(GameScenes.CreateRegistry(), GameScenes.AssetsFolder, GameScenes.ContentFolder, _data);
        _host.Engine.Store.SetInt("gameSaved", 1);
        _host.Start(SceneHandOver.Neighborhood);
        _host.Step(3);
        WalkOn();
    }

    private void WalkOn()
    {
        // As a tap does it: the walk with its path search, the camera centred on the point, the point saved.
        Controller.onMouseUp(Ends[_next++ % Ends.Length]);
    }

    [Benchmark(Description = "neighbourhood frame, avatar walking")]
    public void Frame()
    {
        _host.Step();
        if (!Controller.characterMoveAndAnimateScript!.isMoving) WalkOn();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
