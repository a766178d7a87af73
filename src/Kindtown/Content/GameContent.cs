using System.Collections.Concurrent;
using Kindtown.Engine;

namespace Kindtown;

/// <summary>
/// Every content file of the game, read into immutable records and checked together: each file on its own (ids of
/// three characters and unique, no key it cannot have, counts that must hold) and across files (every quest,
/// activity, building, neighbour, scene, mini-game and picture a file names exists). A broken file is a
/// <see cref="ContentFileException"/> naming the file, the item and the fault; the game checks it all before the
/// window opens and stops with that one line.
/// </summary>
public sealed record GameContent(MapLayout Map, QuestBook Quests, NeighbourBook Neighbours, ActivityBook Activities,
    QuestionnaireBook Questionnaire, TitleContent Title, NeighborhoodWords Neighborhood, string ContentFolder, string AssetsFolder)
{
    private static readonly ConcurrentDictionary<(string, string), GameContent> Cache = new();

    /// <summary>How the narration is spoken (content/narration.yaml): the voice, its speed and the words taught to it.</summary>
    public NarrationVoice Voice { get; private init; } = null!;

    /// <summary>The content of the engine's folders, read and checked once per process.</summary>
    public static GameContent For(GameEngine engine) => Get(engine.Options.ContentFolder, engine.Options.AssetsFolder);

    public static GameContent Get(string contentFolder, string assetsFolder) =>
        Cache.GetOrAdd((Path.GetFullPath(contentFolder), Path.GetFullPath(assetsFolder)), k => Load(k.Item1, k.Item2));

    /// <summary>Reads and checks every content file; throws <see cref="ContentFileException"/> on the first fault.</summary>
    public static GameContent Load(string contentFolder, string assetsFolder)
    {
        ContentNode File(string name) => ContentFiles.Load(Path.Combine(contentFolder, name));
        var content = new GameContent(
            MapLayout.Load(Path.Combine(contentFolder, "map.yaml")),
            QuestBook.Read(File("quests.yaml")),
            NeighbourBook.Read(File("neighbours.yaml")),
            ActivityBook.Read(File("activities.yaml")),
            QuestionnaireBook.Read(File("questionnaire.yaml")),
            TitleContent.Read(File("title.yaml")),
            NeighborhoodWords.Read(File("neighborhood.yaml")),
            contentFolder, assetsFolder) { Voice = NarrationVoice.Read(File("narration.yaml")) };
        content.Check();
        foreach (var s in QuestScenes.All)
        {
            var staging = s.Read(content.Staging(s.Name));
            s.Check?.Invoke(content, staging);
        }
        foreach (var s in GameScenes.All)
        {
            var staged = s.Staging?.Invoke(content.Staging(s.Name));
            var file = Path.Combine(contentFolder, "scenes", s.Name + ".yaml");
            if (staged is IStagedPictures pictures)
                foreach (var picture in pictures.Pictures) content.Picture(file, s.Name, picture);
            if (staged is IStagingAssets assets) content.Assets(file, assets);
        }
        return content;
    }

    /// <summary>Every picture and sound a scene's staging names must be in assets/.</summary>
    private void Assets(string file, IStagingAssets staged)
    {
        foreach (var (item, picture) in staged.Pictures) Picture(file, item, picture);
        var sounds = new Engine.Audio.Synth.SoundLibrary(Path.Combine(AssetsFolder, "sound"));
        foreach (var (item, sound) in staged.Sounds)
            if (!sounds.Contains(sound))
                throw new ContentFileException(file, item, $"the sound '{sound}' is not in assets/sound");
    }

    /// <summary>The staging file of a quest scene or mini-game, content/scenes/NAME.yaml.</summary>
    public ContentNode Staging(string sceneName) => ContentFiles.Load(Path.Combine(ContentFolder, "scenes", sceneName + ".yaml"));

    private string PathOf(string file) => Path.Combine(ContentFolder, file);

    private void Check()
    {
        var quests = PathOf("quests.yaml");
        var activityIds = Activities.Activities.Select(a => a.Id).ToHashSet();
        var buildings = Map.buildings.Select(b => b.id).ToHashSet();
        var people = Neighborhood.People.Select(p => p.Figure).ToHashSet();
        var half = Map.size / 2;
        foreach (var q in Quests.Quests)
        {
            ContentFileException Bad(string problem) => new(quests, $"quests '{q.Id}'", problem);
            foreach (var a in q.Activities)
                if (!activityIds.Contains(a)) throw Bad($"'activities' names '{a}', which is not an activity of activities.yaml");
            if (q.Pin is { } pin)
            {
                switch (pin.Where)
                {
                    case PinPlace.Kind.Building when !buildings.Contains(pin.Name):
                        throw Bad($"'pin' '{pin.Name}' is not a building of map.yaml (nor lots, home, a point or a figure)");
                    case PinPlace.Kind.Point when Math.Abs(pin.Point.X) > half.X || Math.Abs(pin.Point.Y) > half.Y:
                        throw Bad($"'pin' [{pin.Point.X}, {pin.Point.Y}] lies off the map");
                    case PinPlace.Kind.Figure when !people.Contains(pin.Name):
                        throw Bad($"'pin' names the figure '{pin.Name}', who does not stand on the map (neighborhood.yaml 'people')");
                }
            }
            if (q.Scene is { } scene)
            {
                var played = QuestScenes.Find(scene) ?? throw Bad($"'scene' '{scene}' is not a quest scene of the game");
                if (played.NeedsFollowUp && q.FollowUp == null) throw Bad($"'scene' '{scene}' hands on to a follow-up quest: give it a 'followUp'");
                if (played.AtHome && q.Level < 2) throw Bad($"'scene' '{scene}' plays at the player's home, which is built at level 1: its quest needs a later level");
            }
            if (q.MiniGame is { } game && !GameScenes.All.Any(s => s.Name == game && s.Kind == SceneKind.MiniGame))
                throw Bad($"'miniGame' '{game}' is not a mini-game of the game");
            foreach (var picture in q.Pictures) Picture(quests, $"quests '{q.Id}'", picture);
        }
        foreach (var (id, kind) in new[] { (NeighborhoodQuests.WelcomeId, QuestDialogKind.Story), (NeighborhoodQuests.HomeId, QuestDialogKind.HomeType),
                     (NeighborhoodQuests.FamilyId, QuestDialogKind.Family) })
            if (Quests.Quest(id)?.Dialog != kind) throw new ContentFileException(quests, $"quests '{id}'", $"the game needs quest '{id}' with a {kind} dialog");

        var neighbours = PathOf("neighbours.yaml");
        foreach (var (building, n) in Neighbours.Neighbours)
        {
            if (!buildings.Contains(building)) throw new ContentFileException(neighbours, $"neighbours '{building}'", "is not a building of map.yaml");
            Picture(neighbours, $"neighbours '{building}'", n.Picture);
        }
        // The neighbour visits: one for each neighbour of each lot, each with a hello in neighbours.yaml.
        var visitsOf = Quests.Quests.Where(q => q.NeighbourVisits).ToList();
        if (visitsOf.Count > 1) throw new ContentFileException(quests, $"quests '{visitsOf[1].Id}'", "only one quest can hold the neighbour visits");
        foreach (var v in Quests.NeighbourVisits)
        {
            var item = $"neighbourVisits '{v.Id}'";
            if (v.Lot < 0 || v.Lot >= Map.lots.Count) throw new ContentFileException(quests, item, $"'lot' {v.Lot} is not a lot of map.yaml");
            if (!Map.lots[v.Lot].neighbors.Contains(v.Neighbour))
                throw new ContentFileException(quests, item, $"'{v.Neighbour}' is not a neighbour of lot {v.Lot} in map.yaml");
            if (!Neighbours.Neighbours.ContainsKey(v.Neighbour))
                throw new ContentFileException(quests, item, $"'{v.Neighbour}' has no hello in neighbours.yaml");
        }
        for (int lot = 0; lot < Map.lots.Count; lot++)
            foreach (var n in Map.lots[lot].neighbors)
                if (Quests.NeighbourVisits.Count(v => v.Lot == lot && v.Neighbour == n) != 1)
                    throw new ContentFileException(quests, "neighbourVisits", $"lot {lot}'s neighbour '{n}' needs exactly one visit");
        if (Quests.NeighbourVisits.Count > 0 && visitsOf.Count == 0)
            throw new ContentFileException(quests, "neighbourVisits", "no quest holds the neighbour visits ('neighbourVisits: true')");
        foreach (var l in Quests.LevelComplete)
            foreach (var picture in new[] { l.Picture, l.PictureGirl }.Where(p => p != ""))
                Picture(quests, $"levelComplete '{l.Id}'", picture);

        foreach (var a in Activities.Activities) Picture(PathOf("activities.yaml"), $"activities '{a.Id}'", a.Icon);
        foreach (var r in Activities.Rewards) Picture(PathOf("activities.yaml"), $"rewards '{r.Title}'", r.Picture);
        foreach (var q in Questionnaire.Questions) Picture(PathOf("questionnaire.yaml"), "questions", q.Picture);
        foreach (var f in Questionnaire.Faces) Picture(PathOf("questionnaire.yaml"), "faces", f);
        var words = PathOf("neighborhood.yaml");
        foreach (var m in Neighborhood.Family) Picture(words, $"family '{m.Name}'", m.Picture);
        if (Neighborhood.HomeColours.Count != Map.homes.Count)
            throw new ContentFileException(words, "homeColours", $"should give a colour for each of the {Map.homes.Count} home types of map.yaml");
        foreach (var p in Neighborhood.People)
        {
            if (!StoryFigures.Ids.Contains(p.Figure))
                throw new ContentFileException(words, $"people '{p.Figure}'", $"is not a story figure (they are {string.Join(", ", StoryFigures.Ids)})");
            if (Math.Abs(p.At.X) > half.X || Math.Abs(p.At.Y) > half.Y) throw new ContentFileException(words, $"people '{p.Figure}'", "stands off the map");
        }
        if (Neighborhood.People.GroupBy(p => p.Figure).FirstOrDefault(g => g.Count() > 1) is { } twice)
            throw new ContentFileException(words, $"people '{twice.Key}'", "stands on the map twice");
    }

    /// <summary>A picture named by a content file must be a drawing of assets/art.</summary>
    public void Picture(string file, string item, string picture)
    {
        if (!File.Exists(Path.Combine(AssetsFolder, "art", picture)))
            throw new ContentFileException(file, item, $"the picture '{picture}' is not in assets/art");
    }
}

/// <summary>The pictures and sounds a scene's staging names, each with the item that names it, so that the start-up
/// check finds a missing file before the scene is ever built and says which food, feeling or dialog names it (a
/// staging that only needs its pictures checked can be an <see cref="IStagedPictures"/>).</summary>
public interface IStagingAssets
{
    IEnumerable<(string item, string picture)> Pictures { get; }
    IEnumerable<(string item, string sound)> Sounds { get; }
}
