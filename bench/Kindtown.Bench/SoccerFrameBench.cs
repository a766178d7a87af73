using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kindtown.Engine.Hosting;

namespace Kindtown.Bench;

/// <summary>
/// One frame of the soccer tryout in the headless host while balls are kicked one after another: the physics
/// world's fixed steps (two per frame at 60 frames a second), the watch of the ball, every component's update and
/// the draw list of the pitch in perspective, as the desktop host runs it minus the drawing itself. A new kick is
/// pulled whenever the ball is back on its spot, so most frames have the ball in flight. The bar is a median under
/// 1 ms.
/// </summary>
[Config(typeof(FrameConfig))]
[MemoryDiagnoser]
public class SoccerFrameBench
{
    private HeadlessHost _host = null!;
    private string _data = "";
    private int _kicks;

    private soccerTryoutGameController Game => _host.Find("controller")!.GetComponent<soccerTryoutGameController>()!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kindtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(GameScenes.CreateRegistry(), GameScenes.AssetsFolder, GameScenes.ContentFolder, _data);
        _host.Start(SoccerTryout.Scene);
        _host.Step(3);
        for (int p = 1; p < 3; p++) _host.Click($"Canvas/generalDialog/panel/pages/instructions/p{p}-next");
        _host.Click("Canvas/generalDialog/panel/pages/instructions/p3-confirm");
    }

    [Benchmark(Description = "soccer frame, balls kicked one after another")]
    public void Frame()
    {
        var game = Game;
        if (game.forceArrow!.activeSelf && !game.ballActive && !_host.Engine.Input.GetMouseButton(0))
        {
            // A pull on the ball, straight or to the side by turns; a game that runs out of kicks goes on.
            game.kicksRemaining = game.maxKicks;
            var at = _host.WorldToReference(game.soccerBall!.position);
            _host.Drag(at, at + new Vector2((_kicks++ % 3 - 1) * 40, 110), 4);
            return;
        }
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
