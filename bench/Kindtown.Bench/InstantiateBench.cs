using BenchmarkDotNet.Attributes;
using Kindtown.Engine;
using Kindtown.Engine.Hosting;

namespace Kindtown.Bench;

/// <summary>
/// Making and destroying many copies of one template under one parent, as the map's walkable grid does with its
/// 3840 cells when the map starts and whenever a home is placed: the engine's share of that work.
/// </summary>
[MemoryDiagnoser]
public class InstantiateBench
{
    private const int Cells = 3840;
    private HeadlessHost _host = null!;
    private string _data = "";
    private GameObject _template = null!, _grid = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "kindtown-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(GameScenes.CreateRegistry(), GameScenes.AssetsFolder, GameScenes.ContentFolder, _data);
        _host.Engine.Store.SetInt("gameSaved", 1);
        _host.Start(SceneHandOver.Neighborhood);
        _host.Step(3);
        var grid = GridRect.sharedGridRect!;
        _template = grid.cellPrefab!;
        _grid = _host.Engine.ActiveScene!.CreateObject("benchGrid");
    }

    [Benchmark(Description = "3840 copies of a grid cell made and destroyed")]
    public void MakeAndDestroy()
    {
        var made = new GameObject[Cells];
        for (int i = 0; i < Cells; i++) made[i] = _host.Engine.Instantiate(_template, _grid);
        foreach (var go in made) _host.Engine.DestroyImmediate(go);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
