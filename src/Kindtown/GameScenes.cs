using Kindtown.Engine;

namespace Kindtown;

/// <summary>What kind of scene an entry of the scene table is; tests pick their checks by it.</summary>
public enum SceneKind
{
    /// <summary>A scene that only hands over to the next one (boot, loading).</summary>
    HandOver,
    Title,
    /// <summary>The neighbourhood map.</summary>
    Map,
    MiniGame,
}

/// <summary>One scene of the game: the name it is loaded by, its builder, its kind, and for a scene with a content
/// file of its own (a mini-game's content/scenes/NAME.yaml) the checked reader the content check runs on it.</summary>
/// <summary>A scene's staging that names pictures: the content check makes sure each is a drawing of assets/art.</summary>
public interface IStagedPictures
{
    IEnumerable<string> Pictures { get; }
}

public sealed record SceneEntry(string Name, Action<Scene> Build, SceneKind Kind, Func<ContentNode, object>? Staging = null);

/// <summary>The game's scenes by name, and where its files are.</summary>
public static class GameScenes
{
    /// <summary>The first scene of every launch.</summary>
    public const string Boot = "boot";

    /// <summary>Every scene of the game. A new scene is added here and nowhere else: the registry, the robustness
    /// runs and the dialog checks all read this table.</summary>
    public static readonly IReadOnlyList<SceneEntry> All =
    [
        new(Boot, BootScenes.BuildBoot, SceneKind.HandOver),
        new(SceneHandOver.Loading, BootScenes.BuildLoading, SceneKind.HandOver),
        new(SceneHandOver.Title, TitleScene.Build, SceneKind.Title),
        new(SceneHandOver.Neighborhood, NeighborhoodScene.Build, SceneKind.Map),
        new(MakeDinner.Name, MakeDinner.Build, SceneKind.MiniGame, n => MakeDinner.Read(n)),
        new(FeelingsVocab.Name, FeelingsVocab.Build, SceneKind.MiniGame, n => FeelingsVocab.Read(n)),
        new(SoccerTryout.Scene, SoccerTryout.Build, SceneKind.MiniGame, SoccerTryout.Read),
    ];

    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The registry of every scene, with the heroes' saved games: each hero's game a store of its own, the
    /// settings the computer's.</summary>
    public static SceneRegistry CreateRegistry()
    {
        var registry = new SceneRegistry { SaveLayout = Heroes.Layout };
        foreach (var s in All)
            registry.Register(s.Name, scene =>
            {
                Heroes.SceneBuilding(scene.engine, s.Kind);
                s.Build(scene);
            });
        return registry;
    }
}
