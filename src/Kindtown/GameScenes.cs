using Kindtown.Engine;

namespace Kindtown;

/// <summary>The game's scenes by name, and where its files are.</summary>
public static class GameScenes
{
    /// <summary>The first scene of every launch.</summary>
    public const string Boot = "boot";

    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static SceneRegistry CreateRegistry() => new SceneRegistry()
        .Register(Boot, BootScenes.BuildBoot)
        .Register(SceneHandOver.Loading, BootScenes.BuildLoading)
        .Register(SceneHandOver.Title, TitleScene.Build)
        .Register(SceneHandOver.Neighborhood, NeighborhoodScene.Build);
}
