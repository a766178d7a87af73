using System.Numerics;
using System.Runtime.CompilerServices;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// The things of the map that quest scenes change and the map keeps: Grumble's graffiti and the mural on the long
/// wall (the building "wall" of map.yaml), and the garden plot on the garden bed (the ground "garden-bed"). Each is
/// made once per neighbourhood, by the first scene builder that needs it, from the staging of the scene that
/// authors it (the graffiti: whatAMenace; the mural's place: paintAMural; the plot: plantAGarden) and the choice
/// pages of quests.yaml (the murals, the vegetables); the builder links the controller to it.
/// </summary>
public static class MapChanges
{
    public const string WallBuilding = "wall", GardenGround = "ground/garden-bed";

    /// <summary>A scene's camera shot: where the camera goes, its size there, and its glide's speed.</summary>
    public sealed record Shot(Vector2 At, float Size, float Speed)
    {
        public static Shot Read(ContentNode staging)
        {
            var c = staging.Child("camera").Only("at", "size", "speed");
            var shot = new Shot(c.Point("at"), c.Number("size"), c.Number("speed"));
            if (shot.Size <= 0) throw c.Error($"'size' should be more than 0, not {shot.Size}");
            if (shot.Speed <= 0) throw c.Error($"'speed' should be more than 0 (a glide would never end), not {shot.Speed}");
            return shot;
        }

        public void ApplyTo(animation scene)
        {
            scene.cameraPosition = new Vector3(At, 0);
            scene.cameraSize = Size;
            scene.lerpSpeed = Speed;
        }
    }

    /// <summary>A number of seconds, more than 0.</summary>
    public static float Seconds(ContentNode node, string key)
    {
        float s = node.Number(key);
        return s > 0 && s < 60 ? s : throw node.Error($"'{key}' should be some seconds, more than 0, not {s}");
    }

    /// <summary>A number of seconds, 0 or more.</summary>
    public static float Pause(ContentNode node, string key)
    {
        float s = node.Number(key);
        return s >= 0 && s < 60 ? s : throw node.Error($"'{key}' should be some seconds, 0 or more, not {s}");
    }

    // --- the wall -----------------------------------------------------------------------------------------------

    /// <summary>The wall's graffiti (each piece with its fader, invisible at the start and visible at the end) and
    /// its mural (one sprite and its fader, invisible at the start), on the wall's face.</summary>
    public sealed record WallArt(GameObject Wall, IReadOnlyList<spriteAndTextLerper> Graffiti, GameObject Mural, spriteAndTextLerper MuralFader,
        IReadOnlyList<Sprite> MuralSprites);

    private static readonly ConditionalWeakTable<Scene, WallArt> Walls = new();

    public static WallArt Wall(QuestSceneContext ctx)
    {
        if (Walls.TryGetValue(ctx.Scene, out var made)) return made;
        var wall = ctx.Buildings.TryGetValue(WallBuilding, out var w) ? w
            : throw new InvalidOperationException($"the map has no building '{WallBuilding}' for the graffiti and the mural");
        var graffiti = WhatAMenace.Read(ctx.Content.Staging(WhatAMenace.Name)).Graffiti;
        var muralPlace = PaintAMural.Read(ctx.Content.Staging(PaintAMural.Name)).Mural;

        // The mural lies over the graffiti, so that it covers the scribbles as it is painted.
        var murals = MuralPage(ctx.Content)?.Murals.Select(m => ctx.Art.Get(m.Picture)).ToList() ?? new List<Sprite>();
        var mural = wall.AddChild("mural");
        mural.localPosition = new Vector3(muralPlace.At, -0.6f);
        var muralSprite = mural.AddComponent<SpriteRenderer>();
        if (murals.Count > 0) muralSprite.sprite = murals[0];
        muralSprite.color = Color.White.WithAlpha(0);
        var muralFader = Fader(mural, 0, 1, muralPlace.FadeSeconds);

        var faders = new List<spriteAndTextLerper>();
        var pieces = wall.AddChild("graffiti");
        pieces.localPosition = new Vector3(0, 0, -0.3f);
        for (int i = 0; i < graffiti.Pieces.Count; i++)
        {
            var piece = pieces.AddChild("graffiti" + i);
            piece.localPosition = new Vector3(graffiti.Pieces[i].At, 0);
            var sr = piece.AddComponent<SpriteRenderer>();
            sr.sprite = ctx.Art.Get(graffiti.Pieces[i].Picture);
            sr.color = Color.White.WithAlpha(0);
            faders.Add(Fader(piece, 0, 1, graffiti.FadeSeconds));
        }
        ctx.Controller.graffitiLerpers = faders;
        made = new WallArt(wall, faders.AsReadOnly(), mural, muralFader, murals.AsReadOnly());
        Walls.AddOrUpdate(ctx.Scene, made);
        return made;
    }

    /// <summary>An opacity fader that waits for a trigger and fades in <paramref name="seconds"/>.</summary>
    private static spriteAndTextLerper Fader(GameObject go, float from, float to, float seconds)
    {
        var f = go.AddComponent<savedChangeLerper>();
        f.waitForTrigger = true;
        f.startAlpha = from;
        f.endAlpha = to;
        f.spriteLerpSpeed = Math.Abs(to - from) / seconds;
        return f;
    }

    /// <summary>The murals a child chooses from: the one mural choice of quests.yaml.</summary>
    public static MuralChoicePage? MuralPage(GameContent content) => content.Quests.Quests.SelectMany(q => q.Pages).OfType<MuralChoicePage>().FirstOrDefault();

    /// <summary>The vegetables a child chooses from: the one vegetable choice of quests.yaml.</summary>
    public static VegetableChoicePage? VegetablePage(GameContent content) =>
        content.Quests.Quests.SelectMany(q => q.Pages).OfType<VegetableChoicePage>().FirstOrDefault();

    /// <summary>The quest whose dialog holds a page of this kind, with a component of its own on its object (the
    /// choice the page makes); none when no quest has such a page.</summary>
    public static T? ChoiceOn<T, TPage>(QuestSceneContext ctx) where T : Component, new() where TPage : PageRecord
    {
        var record = ctx.Content.Quests.Quests.FirstOrDefault(q => q.Pages.OfType<TPage>().Any());
        return record == null ? null : Own<T>(ctx.Quest(record.Id).gameObject);
    }

    /// <summary>The component of a kind on an object, added the first time it is asked for: the page maker and the
    /// scene builder both reach the choice of a quest this way, whichever comes first.</summary>
    public static T Own<T>(GameObject go) where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();

    /// <summary>What the content check verifies for a scene that paints the mural or grows the garden: the quests'
    /// choice page it relies on is there, once.</summary>
    public static void CheckOneChoice<TPage>(GameContent content, string scene, string what) where TPage : PageRecord
    {
        var file = Path.Combine(content.ContentFolder, "quests.yaml");
        var holders = content.Quests.Quests.Where(q => q.Pages.OfType<TPage>().Any()).ToList();
        if (holders.Count > 1) throw new ContentFileException(file, $"quests '{holders[1].Id}'", $"only one quest can hold the {what} (quest '{holders[0].Id}' has it)");
        var players = content.Quests.Quests.Where(q => q.Scene == scene).ToList();
        if (players.Count > 0 && holders.Count == 0)
            throw new ContentFileException(file, $"quests '{players[0].Id}'", $"its scene '{scene}' needs a quest with the {what}, and none has it");
    }

    // --- the garden ---------------------------------------------------------------------------------------------

    /// <summary>The garden plot on the garden bed: hidden until first shown, with three rows for each stage (small,
    /// medium and large seedlings, grown vegetables), the grown picture of every vegetable, and the vegetable choice.</summary>
    public sealed record GardenPlot(GameObject Garden, IReadOnlyList<IReadOnlyList<GameObject>> Rows, IReadOnlyList<Sprite> Grown,
        plantAGardenSelection? Selection);

    private static readonly ConditionalWeakTable<Scene, GardenPlot> Gardens = new();

    public static GardenPlot Garden(QuestSceneContext ctx)
    {
        if (Gardens.TryGetValue(ctx.Scene, out var made)) return made;
        var bed = ctx.Scene.FindPath(GardenGround) ?? throw new InvalidOperationException($"the map has no ground '{GardenGround}' for the garden");
        var plot = PlantAGarden.Read(ctx.Content.Staging(PlantAGarden.Name), PlantAGarden.Name).Plot!;
        var vegetables = VegetablePage(ctx.Content)?.Vegetables ?? [];
        var grown = vegetables.Select(v => ctx.Art.Get(v.Row, PlantAGarden.RowPivot)).ToList();

        var garden = bed.AddChild("garden");
        var soil = garden.AddChild("soil");
        soil.localPosition = new Vector3(0, 0, -0.5f);
        var soilSprite = soil.AddComponent<SpriteRenderer>();
        soilSprite.sprite = ctx.Art.Get(plot.Picture);
        soilSprite.sortingOrder = NeighborhoodScene.GroundOrder;
        var stages = new List<IReadOnlyList<GameObject>>();
        string[] names = ["small", "medium", "large", "grown"];
        for (int s = 0; s < names.Length; s++)
        {
            var rows = new List<GameObject>();
            for (int r = 0; r < plot.Rows.Count; r++)
            {
                var row = garden.AddChild($"{names[s]}{r}");
                var at = plot.Rows[r];
                // Upright, as every plant on the map: its depth is the y of its foot.
                row.localPosition = new Vector3(at, bed.position.Y + at.Y);
                var sr = row.AddComponent<SpriteRenderer>();
                sr.sprite = s < plot.Seedlings.Count ? ctx.Art.Get(plot.Seedlings[s], PlantAGarden.RowPivot) : grown.FirstOrDefault();
                row.SetActive(false);
                rows.Add(row);
            }
            stages.Add(rows.AsReadOnly());
        }
        garden.SetActive(false);
        var selection = ChoiceOn<plantAGardenSelection, VegetableChoicePage>(ctx);
        made = new GardenPlot(garden, stages.AsReadOnly(), grown.AsReadOnly(), selection);
        Gardens.AddOrUpdate(ctx.Scene, made);
        return made;
    }
}
