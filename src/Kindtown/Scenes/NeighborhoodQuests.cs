using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// Makes the quests of content/quests.yaml into quest components with their storybook pages, pins and links;
/// the neighbour visits of every building lot; the real-life activities and their rewards; and the questionnaire.
/// </summary>
public static class NeighborhoodQuests
{
    public const string WelcomeId = "001", HomeId = "003", FamilyId = "004";

    public static void Build(Scene scene, gameController gc, GameEngine engine, MapLayout map, Dictionary<string, GameObject> buildings,
        NeighborhoodDialogs dialogs, AudioSource success, AudioSource failure)
    {
        var book = GameContent.Load<QuestBook>(engine, "quests.yaml");
        var neighbours = GameContent.Load<NeighbourBook>(engine, "neighbours.yaml");
        var activityBook = GameContent.Load<ActivityBook>(engine, "activities.yaml");
        var questionnaireBook = GameContent.Load<QuestionnaireBook>(engine, "questionnaire.yaml");
        var art = engine.Sprites;
        var root = scene.CreateObject("quests");
        var pinsRoot = scene.CreateObject("pins");
        var pages = new PageMaker(engine, dialogs, gc);

        // Real-life activities and the three rewards.
        var activities = root.AddChild("activities");
        foreach (var a in activityBook.Activities)
        {
            var irl = activities.AddChild(a.Id).AddComponent<inRealLife>();
            irl.id = a.Id;
            irl.points = a.Points;
            irl.title = a.Title;
            irl.description = a.Description;
            irl.icon = art.Get(a.Icon);
            irl.url = a.Url;
            gc.inRealLifeAll.Add(irl);
        }
        var canvas = dialogs.General.parent!;
        for (int i = 0; i < activityBook.Rewards.Count; i++) gc.irlAchievements.Add(Reward(canvas, engine, activityBook.Rewards[i], i));

        var questionnaire = pages.Questionnaire(questionnaireBook);

        // Quests: first every record, then the links between them.
        var byId = new Dictionary<string, quest>();
        foreach (var r in book.Quests)
        {
            var q = root.AddChild(r.Id).AddComponent<quest>();
            q.id = r.Id;
            q.level = r.Level;
            q.title = r.Title;
            q.description = r.Description;
            q.icon = art.Get(r.Icon);
            q.success = success;
            q.failure = failure;
            byId[r.Id] = q;
        }
        foreach (var r in book.Quests)
        {
            var q = byId[r.Id];
            q.dependentOnQuests = r.DependsOn.Select(d => byId[d]).ToList();
            if (r.SelfComplete) q.parentQuest = q;
            q.irls = r.Activities.Select(id => gc.inRealLifeAll.First(a => a.id == id)).ToList();
            q.launchIRL = q.irls.Count > 0;
            q.associatedDialog = r.Dialog switch
            {
                "heroChoice" => dialogs.HeroChoice,
                "homeType" => dialogs.HomeType,
                "family" => dialogs.Family.gameObject,
                _ => dialogs.General,
            };
            if (r.Questionnaire) questionnaire.Attach(q, r.Cancel);
            else if (q.associatedDialog == dialogs.General) pages.Story(q, r.Pages, r.Cancel, nudgeQuestBook: r.NudgeQuestBook);
            Pins(q, r.Pin, gc, engine, map, buildings, pinsRoot);
            if (r.Level is >= 1 and <= 8) LevelList(gc, r.Level).Add(q);
            if (r.NeighbourQuests) NeighbourVisits(q, gc, engine, map, neighbours, pages, pinsRoot);
        }
        gc.welcomeQuest = byId[WelcomeId];
        gc.homeBuildingQuest = byId[HomeId];
        dialogs.Family.associatedQuest = byId[FamilyId];

        // The closing dialog of every level.
        foreach (var l in book.LevelComplete)
        {
            var q = root.AddChild(l.Id).AddComponent<quest>();
            q.id = l.Id;
            q.associatedDialog = dialogs.General;
            pages.Story(q, new List<PageRecord> { new() { Picture = l.Picture, PictureGirl = l.PictureGirl, Text = l.Text } }, cancel: false, celebrate: true);
            gc.levelCompleteQuests.Add(q);
        }
    }

    private static List<quest> LevelList(gameController gc, int level) => level switch
    {
        1 => gc.level1Quests, 2 => gc.level2Quests, 3 => gc.level3Quests, 4 => gc.level4Quests,
        5 => gc.level5Quests, 6 => gc.level6Quests, 7 => gc.level7Quests, _ => gc.level8Quests,
    };

    /// <summary>Each lot's neighbours get a visit: a pin at their door and a pin quest whose dialog is their hello.
    /// The visits of a lot together complete the meet-the-neighbours quest.</summary>
    private static void NeighbourVisits(quest level, gameController gc, GameEngine engine, MapLayout map, NeighbourBook neighbours,
        PageMaker pages, GameObject pinsRoot)
    {
        for (int i = 0; i < map.lots.Count; i++)
        {
            var lotQuests = new List<quest>();
            var lotPins = new List<GameObject>();
            for (int k = 0; k < map.lots[i].neighbors.Count; k++)
            {
                var buildingId = map.lots[i].neighbors[k];
                var who = neighbours.Neighbours[buildingId];
                var visit = level.transform.AddChild($"visit-{i}-{buildingId}").AddComponent<quest>();
                visit.id = $"5{i}{k}";
                visit.title = who.Name;
                visit.parentQuest = level;
                visit.associatedDialog = gc.generalDialog;
                pages.Story(visit, new List<PageRecord> { new() { Picture = who.Picture, Text = who.Text } }, cancel: true);
                var building = map.buildings.First(b => b.id == buildingId);
                var p = Pin(pinsRoot, $"neighbourPin-{i}-{buildingId}", new Vector3(building.pin, building.pin.Y), "ui/pin-neighbor.svg", visit, gc, engine);
                visit.associatedPins.Add(p);
                visit.deactivatePin = true;
                lotQuests.Add(visit);
                lotPins.Add(p);
            }
            foreach (var v in lotQuests) v.questsToCompleteParent = lotQuests.ToList();
            gc.homeColliders[i].GetComponent<buildingController>()!.neighborPins = lotPins;
            level.pinContainers.AddRange(lotPins);
        }
        // The quest book's go button brings the first neighbour pin shown into view.
        level.pin = engine.Sprites.Get("ui/pin-neighbor.svg");
    }

    private static void Pins(quest q, string where, gameController gc, GameEngine engine, MapLayout map,
        Dictionary<string, GameObject> buildings, GameObject pinsRoot)
    {
        if (string.IsNullOrEmpty(where)) return;
        var sprite = engine.Sprites.Get("ui/pin.svg");
        var always = q.level == 0;
        if (where == "home")
        {
            foreach (var home in gc.homes)
                foreach (var type in home.children)
                {
                    var house = type.GetComponent<SpriteRenderer>()!.sprite!;
                    float top = house.Height * (1 - house.Pivot.Y) + 40;
                    var p = Pin(type, "pin-" + q.id, new Vector3(0, top, 0), "ui/pin.svg", q, gc, engine);
                    q.associatedPins.Add(p);
                    q.pinContainers.Add(p);
                }
        }
        else
        {
            Vector2 at = where == "lots"
                ? new Vector2(map.lots[map.lots.Count / 2].at.X, map.lots[map.lots.Count / 2].plot.y1 + 60)
                : map.buildings.First(b => b.id == where).pin;
            var p = Pin(pinsRoot, "pin-" + q.id, new Vector3(at, at.Y), "ui/pin.svg", q, gc, engine);
            q.associatedPins.Add(p);
            if (always) p.SetActive(true);
        }
        q.pin = sprite;
        q.activatePin = !always;
        q.deactivatePin = !always;
    }

    /// <summary>A pin that floats gently over a point; hidden until its quest shows it.</summary>
    private static GameObject Pin(GameObject parent, string name, Vector3 at, string artPath, quest q, gameController gc, GameEngine engine)
    {
        var holder = parent.AddChild(name);
        holder.localPosition = at;
        var low = holder.AddChild("low");
        var high = holder.AddChild("high");
        high.localPosition = new Vector3(0, 14, 0);
        var pinObject = holder.AddChild("pin");
        var sr = pinObject.AddComponent<SpriteRenderer>();
        sr.sprite = engine.Sprites.GetAnchored(artPath, new Vector2(50, 130));
        sr.sortingOrder = NeighborhoodScene.PinOrder;
        var area = pinObject.AddComponent<BoxCollider2D>();
        area.size = new Vector2(110, 150);
        area.offset = new Vector2(0, 65);
        var p = pinObject.AddComponent<pin>();
        p.gameController = gc;
        p.associatedQuest = q;
        var bob = pinObject.AddComponent<spriteAndTextLerper>();
        bob.startPos = low;
        bob.endPos = high;
        bob.spriteLerpSpeed = 14 / 0.6f;
        bob.reverseAfterDelay = true;
        bob.loop = true;
        holder.SetActive(false);
        gc.pins.Add(holder);
        return holder;
    }

    /// <summary>A reward: a full-screen picture over everything, the map's grey included, with its name on top.</summary>
    private static GameObject Reward(GameObject canvas, GameEngine engine, RewardRecord r, int index)
    {
        var go = Ui.Fill(canvas, "reward" + index);
        var picture = go.AddComponent<Image>();
        picture.sprite = engine.Sprites.Get(r.Picture);
        var title = Ui.Box(go, "title", Ui.Top, new Vector2(0, 22), new Vector2(1100, 110));
        var text = Ui.Label(title, r.Title, 72, Palette.Navy, style: FontStyle.Bold);
        text.outlineColor = Color.White;
        text.outlineWidth = 4;
        go.SetActive(false);
        return go;
    }

}
