using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using Kindtown.Engine.Hosting;

namespace Kindtown.Bench;

/// <summary>
/// Entering a scene in the headless host, warm (its music rendered, its code compiled): the frame that builds it
/// and the first frame, in which its components start (the map builds its walkable grid there). The window adds
/// the first rasters and the drawing to these; the bar for the whole of entering the map is 100 ms a frame.
/// </summary>
[Config(typeof(Frames))]
[MemoryDiagnoser]
public class EnterBench
{
    private sealed class Frames : ManualConfig
    {
        public Frames()
        {
            AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(5).WithIterationCount(40)
                .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove).WithId("enter"));
            AddColumn(StatisticColumn.Median, StatisticColumn.P95, StatisticColumn.Max);
            SummaryStyle = SummaryStyle.Default.WithTimeUnit(Perfolizer.Horology.TimeUnit.Millisecond);
        }
    }

    [Params("title", "neighborhood")]
    public string Scene { get; set; } = "";

    private HeadlessHost _host = null!;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kindtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(GameScenes.CreateRegistry(), GameScenes.AssetsFolder, GameScenes.ContentFolder, _data);
        _host.Engine.Store.SetInt("gameSaved", 1);
        _host.Start("boot");
        _host.Step(3);
    }

    [Benchmark(Description = "build frame and first frame")]
    public void Enter()
    {
        _host.Engine.LoadScene(Scene);
        _host.Step(2);
    }

    [IterationCleanup]
    public void Leave() => _host.Step(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
