using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using Kindtown.Engine.Audio.Synth;
using Kindtown.Engine.Hosting;

namespace Kindtown.Bench;

/// <summary>
/// The music room's pieces: rendering a piece from its note data the first time (a library of its own each time,
/// so nothing is kept), and starting a piece on the real music page of the neighbourhood once it has been rendered
/// (the tap's whole work: the playing piece stopped, the clip fetched, the source started, the map's music paused).
/// The bar is under 50 ms to start a piece after the first time.
/// </summary>
[Config(typeof(Starts))]
[MemoryDiagnoser]
public class MusicClipBench
{
    private sealed class Starts : ManualConfig
    {
        public Starts()
        {
            // One tap per measured iteration, with a frame of the game before it, as a child taps: the frames in
            // between are where the game clears what the last tap left (a stopped poll of the piece's end).
            AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(20).WithIterationCount(200)
                .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove).WithId("tap"));
            AddColumn(StatisticColumn.Median, StatisticColumn.P95, StatisticColumn.Max);
            SummaryStyle = SummaryStyle.Default.WithTimeUnit(Perfolizer.Horology.TimeUnit.Microsecond);
        }
    }

    [Params("music1", "music2", "music3", "music4")]
    public string Piece { get; set; } = "music1";

    private HeadlessHost _host = null!;
    private exploreArtsMusicPlayer _player = null!;
    private string _data = "";
    private int _index;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kindtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(GameScenes.CreateRegistry(), GameScenes.AssetsFolder, GameScenes.ContentFolder, _data);
        _host.Engine.Store.SetInt("gameSaved", 1);
        _host.Start(SceneHandOver.Neighborhood);
        _host.Step(3);
        var music = _host.Engine.ActiveScene!.FindPath("quests/703")!.GetComponent<quest>()!;
        gameController.sharedController!.displayDialogForQuest(music);
        _host.Step();
        _player = music.GetComponent<exploreArtsMusicPlayer>()!;
        _index = _player.clipNames.IndexOf(Piece);
        _player.toggleAudioClip(_index); // the first time: rendered here, kept from now on
        _player.toggleAudioClip(_index);
    }

    /// <summary>Before each start: the piece started last is stopped and a frame goes by.</summary>
    [IterationSetup(Target = nameof(Start))]
    public void StopAndStep()
    {
        if (_player.currentlyPlayingIndex >= 0) _player.toggleAudioClip(_player.currentlyPlayingIndex);
        _host.Step();
    }

    [Benchmark(Description = "start a piece already rendered (the tap on its card)")]
    public void Start() => _player.toggleAudioClip(_index);

    [Benchmark(Description = "render a piece the first time")]
    public object Render() => new SoundLibrary(Path.Combine(GameScenes.AssetsFolder, "sound")).Get(Piece);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
