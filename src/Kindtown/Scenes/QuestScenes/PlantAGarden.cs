using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;

namespace Kindtown;

/// <summary>
/// One garden scene (content/scenes/NAME.yaml, one for each garden quest): the stage it grows the garden from, the
/// camera shot, where the hero stands (none: the scene stages no figure), and its pauses. The scene that plants the
/// garden also authors the plot (<see cref="PlotStaging"/>).
/// </summary>
public sealed record GardenStaging(string Name, int StartStage, MapChanges.Shot Camera, Vector2? Hero, float InitDelay, float RowDelay,
    GardenStaging.PlotStaging? Plot) : ISpoken
{
    /// <summary>The scene says nothing: its words are on its quest's pages.</summary>
    public IEnumerable<string> Spoken => [];

    /// <summary>The garden plot on the garden bed: the soil laid over the bed when the garden is first shown, the
    /// seedling row of each stage (small, medium, large), and the foot of each of the three rows (from the middle of
    /// the bed, back to front). The grown rows are the vegetables' own (the vegetable choice in quests.yaml).</summary>
    public sealed record PlotStaging(string Picture, IReadOnlyList<string> Seedlings, IReadOnlyList<Vector2> Rows);
}

/// <summary>Builds the garden scenes: each grows the one garden plot of the map by one stage.</summary>
public static class PlantAGarden
{
    /// <summary>The scene that plants the garden: its staging authors the plot.</summary>
    public const string Name = "plantAGarden";

    /// <summary>The garden quests' scenes, in the order the garden grows.</summary>
    public static readonly string[] Names = [Name, "waterTheGarden", "weedTheGarden", "harvestTheGarden"];

    /// <summary>A row's picture stands on its foot: the middle of the picture's bottom edge.</summary>
    public static readonly Vector2 RowPivot = new(0.5f, 0);

    public static IEnumerable<QuestSceneEntry> Entries =>
        Names.Select(n => QuestSceneEntry.Of(n, root => Read(root, n), Build, (content, staging) => Check(content, staging)));

    public static GardenStaging Read(ContentNode root, string name)
    {
        bool plants = name == Name;
        if (plants) root.Only("startStage", "camera", "hero", "initDelay", "rowDelay", "plot");
        else root.Only("startStage", "camera", "hero", "initDelay", "rowDelay");
        int stage = root.Whole("startStage");
        if (stage is < -1 or > plantAGardenAnimation.Stages - 1)
            throw root.Error($"'startStage' should be the stage the scene grows the garden from, -1 (nothing planted) to {plantAGardenAnimation.Stages - 1}, not {stage}");
        GardenStaging.PlotStaging? plot = null;
        if (plants)
        {
            var p = root.Child("plot").Only("picture", "seedlings", "rows");
            var seedlings = p.Texts("seedlings");
            if (seedlings.Count != 3) throw p.Error($"'seedlings' should name the rows of small, medium and large seedlings, 3 pictures, found {seedlings.Count}");
            var rows = new List<Vector2>();
            if (p.Raw("rows") is not YamlDotNet.RepresentationModel.YamlSequenceNode list || list.Children.Count != 3)
                throw p.Error("'rows' should be the feet of the garden's 3 rows, [x, y] each");
            for (int i = 0; i < 3; i++)
            {
                var xy = p.NumbersAt("rows", i, 2);
                rows.Add(new Vector2(xy[0], xy[1]));
            }
            plot = new GardenStaging.PlotStaging(p.Text("picture"), seedlings, rows.AsReadOnly());
        }
        return new GardenStaging(name, stage, MapChanges.Shot.Read(root), root.Has("hero") ? root.Point("hero") : null,
            MapChanges.Pause(root, "initDelay"), MapChanges.Pause(root, "rowDelay"), plot);
    }

    private static void Check(GameContent content, GardenStaging staging)
    {
        MapChanges.CheckOneChoice<VegetableChoicePage>(content, staging.Name, "vegetable choice ('kind: vegetableChoice')");
        if (staging.Plot is not { } plot) return;
        var file = Path.Combine(content.ContentFolder, "scenes", staging.Name + ".yaml");
        foreach (var picture in plot.Seedlings.Prepend(plot.Picture)) content.Picture(file, "plot", picture);
    }

    public static animation Build(QuestSceneContext ctx, GardenStaging staging)
    {
        var plot = MapChanges.Garden(ctx);
        var gc = ctx.Controller;
        var root = ctx.Root.AddChild(staging.Name);
        var scene = root.AddComponent<plantAGardenAnimation>();
        staging.Camera.ApplyTo(scene);
        scene.startStage = staging.StartStage;
        scene.initDelay = staging.InitDelay;
        scene.rowDelay = staging.RowDelay;
        var pop = root.AddComponent<AudioSource>();
        pop.clip = ctx.Engine.Sound("pop");
        scene.popSound = pop;
        if (staging.Hero is { } hero)
        {
            scene.avatar = gc.avatar;
            scene.avatarController = gc.avatar?.GetComponent<characterMoveAndAnimate>();
            scene.avatarPosition = new Vector3(hero, hero.Y);
        }
        scene.gardenSelection = plot.Selection;
        scene.garden = plot.Garden;
        scene.smallSeedlingRows = plot.Rows[0].ToList();
        scene.mediumSeedlingRows = plot.Rows[1].ToList();
        scene.largeSeedlingRows = plot.Rows[2].ToList();
        scene.grownRows = plot.Rows[3].ToList();
        scene.grownSprites = plot.Grown.ToList();
        gc.plantGardenAnimation ??= scene;
        return scene;
    }
}
