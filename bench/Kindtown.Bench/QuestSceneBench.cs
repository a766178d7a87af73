using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kindtown.Engine.Hosting;

namespace Kindtown.Bench;

/// <summary>
/// One frame of the neighbourhood in the headless host while a quest scene plays on the map, for each scene of the
/// game: the bubbles placing themselves over their speakers, the figures walking (the journeys along their paths,
/// the camera following them), the step sequences of the conversation, the glides and the draw list. When the
/// scene hands back, its follow-up is confirmed and the scene starts again, so every measured frame is a frame of
/// a scene. Each measured iteration is a single frame: the median and the 95th percentile are those of frames. The
/// bar is under 1 ms for both.
/// </summary>
[Config(typeof(FrameConfig))]
[MemoryDiagnoser]
public class QuestSceneBench
{
    [Params("deliverFood", "kindAtmosphere", "helpStudent", "final", "mattNeedsHelp", "safetyOutside")]
    public string Scene = "";

    private HeadlessHost _host = null!;
    private string _data = "";
    private quest _quest = null!;

    private gameController Controller => gameController.sharedController!;

    private bool Running => Controller.disableEverythingCollider!.activeSelf && !Controller.disableEverythingCollider.Find("grey")!
        .GetComponent<Engine.UI.Image>()!.enabled;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kindtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(GameScenes.CreateRegistry(), GameScenes.AssetsFolder, GameScenes.ContentFolder, _data);
        _host.Engine.Store.SetInt("gameSaved", 1);
        _host.Engine.Store.SetInt("homeType", 0);
        _host.Engine.Store.SetInt("homePosition", 2);
        _host.Start(SceneHandOver.Neighborhood);
        _host.Step(3);
        var id = GameContent.For(_host.Engine).Quests.Quests.Single(q => q.Scene == Scene).Id;
        _quest = _host.Engine.ActiveScene!.FindPath("quests/" + id)!.GetComponent<quest>()!;
        StartScene();
    }

    /// <summary>The quest's dialog confirmed, as its tick does; whatever the last run's hand-back opened is confirmed first.</summary>
    private void StartScene()
    {
        for (int i = 0; i < 5 && DialogShell.Topmost(_host.Engine) is { } open; i++)
        {
            Controller.dismissDialog(open.gameObject);
            _host.Step();
        }
        Controller.displayDialogForQuest(_quest);
        Controller.dismissDialog(Controller.generalDialog!);
        if (!Running) throw new InvalidOperationException($"{Scene} did not start");
    }

    [Benchmark(Description = "neighbourhood frame during a quest scene")]
    public void Frame()
    {
        _host.Step();
        if (!Running) StartScene();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
