using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kindtown.Engine.Hosting;

namespace Kindtown.Bench;

/// <summary>
/// One frame of each mini-game in the headless host at its busiest: the kitchen at a full boil with an empty burner
/// lit, every piece in the pot and the bubbles and steam at their most (the game is kept from ending, so the stove
/// steps on); the feelings words with five lines standing and a sixth drawn back and forth with the pointer. Each
/// iteration is a single frame (input, updates, step sequences, the draw list). The bar is under 1 ms.
/// </summary>
[Config(typeof(FrameConfig))]
[MemoryDiagnoser]
public class MiniGameBench
{
    private HeadlessHost _kitchen = null!, _feelings = null!;
    private string _data = "";
    private int _frame;
    private Vector2 _from, _to;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kindtown-bench-" + Guid.NewGuid().ToString("N"));
        _kitchen = Start(MakeDinner.Name);
        var game = _kitchen.Engine.ActiveScene!.FindPath("controller")!.GetComponent<makeDinnerGameController>()!;
        game.kTicksToWin = int.MaxValue; // boil on for ever
        for (int p = 1; p < 4; p++) _kitchen.Click($"Canvas/generalDialog/panel/pages/instructions/p{p}-next");
        _kitchen.Click("Canvas/generalDialog/panel/pages/instructions/p4-confirm");
        Tap(_kitchen, "stage/dials/dial1");
        Tap(_kitchen, "stage/dials/potDial");
        foreach (var food in new[] { "carrot", "tomato", "broccoli", "potato" })
        {
            Tap(_kitchen, "stage/food/" + food);
            _kitchen.Drag(At(_kitchen, $"stage/food/{food}Chopped"), At(_kitchen, "stage/pot"), 4);
        }
        _kitchen.Advance(6);

        _feelings = Start(FeelingsVocab.Name);
        _feelings.Click("Canvas/generalDialog/panel/pages/instructions/p1-next");
        _feelings.Click("Canvas/generalDialog/panel/pages/instructions/p2-confirm");
        foreach (var f in new[] { "happy", "sad", "angry", "scared", "surprised" })
            _feelings.Drag(At(_feelings, "stage/faces/" + f), At(_feelings, "stage/words/" + f), 4);
        _from = At(_feelings, "stage/faces/sleepy");
        _to = At(_feelings, "stage/words/happy");
        _feelings.PointerDown(_from);
    }

    private HeadlessHost Start(string scene)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), GameScenes.AssetsFolder, GameScenes.ContentFolder, Path.Combine(_data, scene));
        host.Start(scene);
        host.Step(3);
        return host;
    }

    private static Vector2 At(HeadlessHost host, string path) => host.WorldToReference(host.Find(path)!.position);

    private static void Tap(HeadlessHost host, string path) => host.Tap(At(host, path));

    [Benchmark(Description = "make dinner frame, full boil")]
    public void Kitchen() => _kitchen.Step();

    [Benchmark(Description = "feelings words frame, drawing a line")]
    public void Feelings()
    {
        _frame++;
        _feelings.MovePointer(Vector2.Lerp(_from, _to, (_frame % 120) / 120f));
        _feelings.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _kitchen.Dispose();
        _feelings.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
