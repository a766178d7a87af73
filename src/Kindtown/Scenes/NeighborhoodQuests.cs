/*
 * Turns the quest records into live quest components and hangs their pages, pins, scenes and
 * follow-up links on them. Build runs as the last step of the map scene, because it reads what
 * earlier steps left on the hub: the homes, the lot colliders, the people on the map and the
 * dialogs. It makes the activities first, then goes through the quest records twice, once to
 * create the components and once to connect them, and ends with the closing dialogs of the levels.
 * Pins and NeighbourVisits both rely on Pin, which registers each new pin with the hub.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// Makes the quests of content/quests.yaml into quest components with their storybook pages, pins and links; the
/// neighbour visits of every building lot; the quest scenes the quests play on the map; the real-life activities
/// and their rewards; and the questionnaire.
/// </summary>
public static class NeighborhoodQuests
{
    /// <summary>
    /// Build looks these ids up once the quests are linked, so a quest record must exist for each
    /// of the three; without it the lookup throws. HomeId is also handed to the save repair at the
    /// start of the scene.
    /// </summary>
    public const string WelcomeId = "001", HomeId = "003", FamilyId = "004";

    /// <summary>Everything of the neighbourhood the quests link to.</summary>
    public sealed record Links(gameController Gc, GameContent Content, IReadOnlyDictionary<string, GameObject> Buildings, ArtAnchors Anchors,
        NeighborhoodDialogs Dialogs, AudioSource Success, AudioSource Failure);

    public static void Build(Scene scene, Links links)
    {
        var (gc, content, buildings, anchors, dialogs, success, failure) = links;
        var engine = scene.engine;
        var map = content.Map;
        var art = engine.Sprites;
        var root = scene.CreateObject("quests");
        var pinsRoot = scene.CreateObject("pins");
        // Both ways of closing the general dialog, dismiss and cancel, go in as callbacks, so the
        // page code gets them together with the container the pages are added to.
        var pages = new PageMaker(engine, new PageHost(dialogs.Pages, dialogs.GeneralScript, dialogs.GeneralShell,
            () => gc.dismissDialog(dialogs.General), () => gc.cancelDialog(dialogs.General)));

        // Real-life activities and the three rewards.
        var activities = root.AddChild("activities");
        // Activities must exist before the quests are linked: the second pass finds them in
        // gc.inRealLifeAll by id, and First throws if a quest names an unknown one.
        foreach (var a in content.Activities.Activities)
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
        // The canvas is taken from the general dialog's parent, so that dialog has to stay a
        // direct child of the canvas. Rewards and quest scenes use the same canvas.
        var canvas = dialogs.General.parent!;
        for (int i = 0; i < content.Activities.Rewards.Count; i++) gc.irlAchievements.Add(Reward(canvas, engine, content.Activities.Rewards[i], i));

        var questionnaire = pages.Questionnaire(content.Questionnaire);

        // Quests: first every record, then the links between them.
        var byId = new Dictionary<string, quest>();
        var book = content.Quests;
        foreach (var r in book.Quests)
        {
            var q = root.AddChild(r.Id).AddComponent<quest>();
            q.id = r.Id;
            q.level = r.Level;
            q.title = r.Title;
            q.description = r.Description;
            q.icon = art.Get(r.Icon);
            q.replayable = r.Replayable;
            q.success = success;
            q.failure = failure;
            // Ids must be unique. A repeated id would replace the earlier entry, and the second
            // pass would then link the later component twice and leave the first one without
            // links.
            byId[r.Id] = q;
        }
        // Quest scenes, each built once, for the quest that plays it.
        var scenes = scene.CreateObject("questScenes");
        var context = new QuestSceneContext(scene, gc, map, buildings, anchors, canvas, scenes, byId, content);
        // This second pass can refer to quests further down the book, since by now each record has
        // its component. An id that is not in the book throws here, while the scene is being
        // built.
        foreach (var r in book.Quests)
        {
            var q = byId[r.Id];
            q.dependentOnQuests = r.DependsOn.Select(d => byId[d]).ToList();
            if (r.Parent != null) q.parentQuest = byId[r.Parent];
            q.questsToCompleteParent = r.CompletesParentWith.Select(c => byId[c]).ToList();
            q.irls = r.Activities.Select(id => gc.inRealLifeAll.First(a => a.id == id)).ToList();
            // Derived from the list rather than read from content: a quest with one or more
            // activities launches them, a quest with none does not.
            q.launchIRL = q.irls.Count > 0;
            q.launchSceneNamed = r.MiniGame ?? "";
            if (r.OnReturn != null) q.launchQuestOnReturn = byId[r.OnReturn];
            if (r.Scene != null)
            {
                // The scene name in a record must be one that QuestScenes knows, as nothing here
                // handles a missing entry. The entry first reads its own staging from the content
                // and then builds from it.
                var entry = QuestScenes.Find(r.Scene)!;
                var played = entry.Build(context, entry.Read(content.Staging(r.Scene)));
                played.gameController = gc;
                played.completeQuest = q;
                if (r.FollowUp != null) played.questWhenComplete = byId[r.FollowUp];
                q.launchAnimation = played;
            }
            q.associatedDialog = r.Dialog switch
            {
                QuestDialogKind.HeroChoice => dialogs.HeroChoice,
                QuestDialogKind.HomeType => dialogs.HomeType,
                QuestDialogKind.Family => dialogs.Family.gameObject,
                _ => dialogs.General,
            };
            // A questionnaire takes precedence over story pages. Pages are made only for quests
            // that use the general dialog; a quest with the hero, home type or family dialog gets
            // none, because those dialogs bring their own content.
            if (r.Questionnaire) questionnaire.Attach(q, r.Cancel);
            else if (q.associatedDialog == dialogs.General)
                pages.Story(q, r.Pages, r.Cancel, onConfirm: r.NudgeQuestBook ? () => gc.questBookButton?.GetComponent<spriteAndTextLerper>()?.pullTrigger(false) : null);
            Pins(q, r.Pin, gc, engine, map, pinsRoot);
            // Quests outside levels 1 to QuestBook.Levels, such as those of level 0, are not filed
            // under a level. Pins gives level 0 its own treatment too.
            if (r.Level is >= 1 and <= QuestBook.Levels) gc.levelQuests(r.Level)!.Add(q);
            if (r.NeighbourVisits) NeighbourVisits(q, gc, engine, content, pages, pinsRoot);
        }
        gc.welcomeQuest = byId[WelcomeId];
        gc.homeBuildingQuest = byId[HomeId];
        dialogs.Family.associatedQuest = byId[FamilyId];

        // The closing dialog of every level.
        foreach (var l in book.LevelComplete)
        {
            // Closing dialogs are not put in byId, so a quest record cannot depend on one or name
            // one as its follow-up. Their order in gc.levelCompleteQuests is that of the content.
            var q = root.AddChild(l.Id).AddComponent<quest>();
            q.id = l.Id;
            q.associatedDialog = dialogs.General;
            // Putting away the last level's closing dialog opens the celebration.
            bool last = l == book.LevelComplete[^1];
            pages.Story(q, [new StoryPage(l.Picture, l.PictureGirl, l.Text, "")], cancel: false, celebrate: true,
                onConfirm: last ? gc.showCelebration : null);
            gc.levelCompleteQuests.Add(q);
        }
    }

    /// <summary>Each lot's neighbours get a visit: a pin at their door and a pin quest, with the id content gives it,
    /// whose dialog is their hello. The visits of a lot together complete the meet-the-neighbours quest.</summary>
    private static void NeighbourVisits(quest level, gameController gc, GameEngine engine, GameContent content, PageMaker pages, GameObject pinsRoot)
    {
        // The index i stands for the same lot in map.lots, in the visit records and in
        // gc.homeColliders, so the three have to keep the same order.
        var map = content.Map;
        for (int i = 0; i < map.lots.Count; i++)
        {
            var lotQuests = new List<quest>();
            var lotPins = new List<GameObject>();
            foreach (var buildingId in map.lots[i].neighbors)
            {
                var who = content.Neighbours.Neighbours[buildingId];
                var visit = level.transform.AddChild($"visit-{i}-{buildingId}").AddComponent<quest>();
                // Single demands exactly one record for this lot and neighbour. A missing or
                // doubled record stops the build with an exception, so a new neighbour in the map
                // needs its visit record as well.
                visit.id = content.Quests.NeighbourVisits.Single(v => v.Lot == i && v.Neighbour == buildingId).Id;
                visit.title = who.Name;
                visit.parentQuest = level;
                visit.associatedDialog = gc.generalDialog;
                pages.Story(visit, [new StoryPage(who.Picture, "", who.Text, "")], cancel: true);
                var building = map.buildings.First(b => b.id == buildingId);
                var p = Pin(pinsRoot, $"neighbourPin-{i}-{buildingId}", new Vector3(building.pin, building.pin.Y), "ui/pin-neighbor.svg", visit, gc, engine);
                visit.associatedPins.Add(p);
                visit.deactivatePin = true;
                lotQuests.Add(visit);
                lotPins.Add(p);
            }
            // Done after the inner loop, when the lot's visits are all known. Each visit gets its
            // own copy of the whole set, itself included: with three neighbours, three visits each
            // hold a list of three.
            foreach (var v in lotQuests) v.questsToCompleteParent = lotQuests.ToList();
            // The lot's target holds just its own lot's pins, while level.pinContainers gathers
            // those of the lots together.
            gc.homeColliders[i].GetComponent<buildingController>()!.neighborPins = lotPins;
            level.pinContainers.AddRange(lotPins);
        }
        // The quest book's go button brings the first neighbour pin shown into view.
        level.pin = engine.Sprites.Get("ui/pin-neighbor.svg");
    }

    /// <summary>
    /// Gives a quest its pin or pins and the flags that go with them. A record without a place
    /// leaves the quest untouched.
    /// </summary>
    private static void Pins(quest q, PinPlace? where, gameController gc, GameEngine engine, MapLayout map, GameObject pinsRoot)
    {
        if (where == null) return;
        var sprite = engine.Sprites.Get("ui/pin.svg");
        var always = q.level == 0;
        if (where.Where == PinPlace.Kind.Home)
        {
            // The pin is made once for each home type on each lot, since it is not known here
            // which home will stand where: four lots with three types give twelve pins for one
            // quest.
            foreach (var home in gc.homes)
                foreach (var type in home.children)
                {
                    var house = type.GetComponent<SpriteRenderer>()!.sprite!;
                    // The height of the picture above its pivot, plus a gap of 40. A house 300
                    // high with its pivot at 0.1 gives 300 * 0.9 + 40 = 310.
                    float top = house.Height * (1 - house.Pivot.Y) + 40;
                    var p = Pin(type, "pin-" + q.id, new Vector3(0, top, 0), "ui/pin.svg", q, gc, engine);
                    q.associatedPins.Add(p);
                    q.pinContainers.Add(p);
                }
        }
        else
        {
            // For Lots the middle lot is used, by integer division: index 1 of three lots, index 2
            // of four, with the pin 60 above the top of the plot. The last case takes the name as
            // a building id and throws if no building has it.
            Vector2 at = where.Where switch
            {
                PinPlace.Kind.Lots => new Vector2(map.lots[map.lots.Count / 2].at.X, map.lots[map.lots.Count / 2].plot.y1 + 60),
                PinPlace.Kind.Point => where.Point,
                PinPlace.Kind.Figure => PersonPin(gc, where.Name),
                _ => map.buildings.First(b => b.id == where.Name).pin,
            };
            var p = Pin(pinsRoot, "pin-" + q.id, new Vector3(at, at.Y), "ui/pin.svg", q, gc, engine);
            q.associatedPins.Add(p);
            // The pin of a level 0 quest is switched on right here, and the flags below are then
            // false for it, so that showing and hiding are not asked for later.
            if (always) p.SetActive(true);
        }
        q.pin = sprite;
        q.activatePin = !always;
        q.deactivatePin = !always;
    }

    /// <summary>Over the head of a story person standing on the map.</summary>
    private static Vector2 PersonPin(gameController gc, string figure)
    {
        // The people must already stand under "people" when the quests are built. A misspelt
        // figure stops the build with its name in the message.
        var person = gc.transform.scene.FindPath("people/" + figure) ?? throw new InvalidOperationException($"no person '{figure}' stands on the map");
        return new Vector2(person.position.X, person.position.Y + 150);
    }

    /// <summary>A pin that floats gently over a point; hidden until its quest shows it.</summary>
    private static GameObject Pin(GameObject parent, string name, Vector3 at, string artPath, quest q, gameController gc, GameEngine engine)
    {
        // The holder stays put at the target point, and only the "pin" child moves between the two
        // empty markers low and high. Code that shows, hides or looks for a pin therefore works
        // with the holder.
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
        // With the offset below, the tap area reaches from 10 under the anchor point to 140 above
        // it (65 - 75 and 65 + 75) and 55 to either side.
        area.size = new Vector2(110, 150);
        area.offset = new Vector2(0, 65);
        var p = pinObject.AddComponent<pin>();
        p.gameController = gc;
        p.associatedQuest = q;
        var bob = pinObject.AddComponent<spriteAndTextLerper>();
        bob.startPos = low;
        bob.endPos = high;
        // Distance over time: the 14 between low and high divided by 0.6, about 23.3. If the
        // offset of high changes, this 14 must change with it to keep the pace.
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
        // The picture and its title hang on one object that starts hidden, so switching that
        // object shows or hides the whole reward.
        var go = Ui.Fill(canvas, "reward" + index);
        var picture = go.AddComponent<Image>();
        picture.sprite = engine.Sprites.Get(r.Picture);
        var title = Ui.Box(go, "title", Ui.Top, new Vector2(0, 22), new Vector2(1100, 110));
        var text = Ui.Label(title, r.Title, 72, Palette.Navy, style: FontStyle.Bold);
        text.Spoken();
        text.outlineColor = Color.White;
        text.outlineWidth = 4;
        go.SetActive(false);
        return go;
    }

}
