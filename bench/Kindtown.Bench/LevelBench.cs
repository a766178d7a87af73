using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using Kindtown.Engine.Hosting;

namespace Kindtown.Bench;

/// <summary>
/// A hero's game at the start of each level, as the whole-game player of the tests left it (the boy, his home on
/// lot 2): Saves/levelN.json is the hero's save.json at the moment level N began, level 9 being the game after
/// the last closing dialog. The neighbourhood restores from it every change of the map made so far (the home,
/// the wall's mural, the garden, the quests done and the pins left).
/// </summary>
internal static class LevelSaves
{
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var saves = Path.Combine(dir.FullName, "bench", "Kindtown.Bench", "Saves");
            if (Directory.Exists(saves)) return saves;
        }
        throw new DirectoryNotFoundException($"no bench/Kindtown.Bench/Saves above {AppContext.BaseDirectory}");
    }

    /// <summary>A data folder whose first hero's game is at the start of <paramref name="level"/>.</summary>
    public static string DataFolderAt(int level)
    {
        var data = Path.Combine(Path.GetTempPath(), "kindtown-bench-" + Guid.NewGuid().ToString("N"));
        var hero = Path.Combine(data, "heroes", "1");
        Directory.CreateDirectory(hero);
        File.Copy(Path.Combine(Folder(), $"level{level}.json"), Path.Combine(hero, "save.json"));
        return data;
    }

    public static void CloseDialogs(HeadlessHost host)
    {
        var gc = gameController.sharedController!;
        for (int i = 0; i < 5 && DialogShell.Topmost(host.Engine) is { } open; i++)
        {
            gc.dismissDialog(open.gameObject);
            host.Step();
        }
    }
}

/// <summary>
/// One frame of the neighbourhood at the start of each level 1 to 9, restored from the hero's save, with the
/// avatar walking across the map the whole time as in <see cref="FrameBench"/>: the pins, the figures and the
/// changes of the map each level has added are all in the frame. Each measured iteration is a single frame; the
/// bar is a median and a 95th percentile under 1 ms at every level.
/// </summary>
[Config(typeof(FrameConfig))]
[MemoryDiagnoser]
public class LevelFrameBench
{
    [Params(1, 2, 3, 4, 5, 6, 7, 8, 9)]
    public int Level;

    private static readonly Vector3[] Ends = [new(-1560, -250, 0), new(1700, 900, 0), new(300, 650, 0), new(-1700, 1000, 0)];

    private HeadlessHost _host = null!;
    private string _data = "";
    private int _next;

    private gameController Controller => gameController.sharedController!;

    [GlobalSetup]
    public void Setup()
    {
        _data = LevelSaves.DataFolderAt(Level);
        _host = new HeadlessHost(GameScenes.CreateRegistry(), GameScenes.AssetsFolder, GameScenes.ContentFolder, _data);
        _host.Start(SceneHandOver.Neighborhood);
        _host.Step(3);
        LevelSaves.CloseDialogs(_host);
        if (_host.Engine.Store.GetInt("currentLevel", 0) != Level) throw new InvalidOperationException($"the save of level {Level} did not load");
        Controller.onMouseUp(Ends[_next++ % Ends.Length]);
    }

    [Benchmark(Description = "neighbourhood frame at a level, avatar walking")]
    public void Frame()
    {
        _host.Step();
        if (!Controller.characterMoveAndAnimateScript!.isMoving) Controller.onMouseUp(Ends[_next++ % Ends.Length]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}

/// <summary>
/// The neighbourhood's start-up at level 1 and at level 8 (the home, the neighbours visited, the mural painted,
/// the garden grown, every quest of seven levels done): the scene built and restored from the save, started,
/// and its first frame run. The bar: level 8 within 20 % of level 1.
/// </summary>
[Config(typeof(Loads))]
[MemoryDiagnoser]
public class LevelStartBench
{
    private sealed class Loads : ManualConfig
    {
        public Loads()
        {
            AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(10).WithIterationCount(60).WithId("start-up"));
            AddColumn(StatisticColumn.Median, StatisticColumn.P95);
            SummaryStyle = SummaryStyle.Default.WithTimeUnit(Perfolizer.Horology.TimeUnit.Millisecond);
        }
    }

    [Params(1, 8)]
    public int Level;

    private HeadlessHost _host = null!;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = LevelSaves.DataFolderAt(Level);
        _host = new HeadlessHost(GameScenes.CreateRegistry(), GameScenes.AssetsFolder, GameScenes.ContentFolder, _data);
        _host.Start(SceneHandOver.Neighborhood);
        _host.Step(3);
        if (_host.Engine.Store.GetInt("currentLevel", 0) != Level) throw new InvalidOperationException($"the save of level {Level} did not load");
    }

    [Benchmark(Description = "neighbourhood start-up from a save")]
    public void StartUp()
    {
        _host.Engine.LoadScene(SceneHandOver.Neighborhood);
        _host.Step(); // the scene is built at the end of this frame
        _host.Step(); // its components start and run their first frame
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
