/*
 * Assembles the map scene piece by piece from the content and wires the pieces to the hub
 * controller, gc, which is the state they share. The saved game is repaired first; then come
 * camera, hub, ground, grid, buildings, lots, props, people and avatar, then the canvas with its
 * dialogs, and the quests last, because they look up what the earlier steps made. Lists on the hub
 * are matched by position, so the order in which lots and home types are added carries meaning.
 * Upright pieces use their y as depth, which the helpers and the quest pins follow too.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The neighbourhood: the map (ground, buildings, lots and homes, props), the walkable grid and the path search,
/// the hub controller, the avatar, the reward pictures, the map's buttons and dialogs, and the quests with their
/// pins. Positions and words come from the content folder.
/// </summary>
public static class NeighborhoodScene
{
    public const float StartCameraSize = 420;
    /// <summary>
    /// Ground lies lowest, markers such as the lot highlight and the walking destination come over
    /// it, and pins go on top. Upright pieces are given no order of their own and are told apart by
    /// depth.
    /// </summary>
    public const int GroundOrder = -10, MarkerOrder = -5, PinOrder = 10;

    public static void Build(Scene scene)
    {
        var engine = scene.engine;
        var content = GameContent.For(engine);
        var map = content.Map;
        // Before anything of the scene reads the saved game, every value is put back in its range.
        SaveRepair.Game(engine.Store, map.size, map.lots.Count, map.homes.Count, NeighborhoodQuests.HomeId, engine.Log.Log);
        // A content without a mural or vegetable page counts as zero murals or vegetables here
        // instead of failing.
        SaveRepair.Changes(engine.Store, MapChanges.MuralPage(content)?.Murals.Count ?? 0, MapChanges.VegetablePage(content)?.Vegetables.Count ?? 0, engine.Log.Log);
        var anchors = ArtAnchors.Load(engine, "map");
        var art = engine.Sprites;

        // --- camera and music ---------------------------------------------------------------------------
        var camera = scene.CreateObject("Main Camera");
        camera.localPosition = new Vector3(0, 100, gameController.CameraDepth);
        var cam = camera.AddComponent<Camera>();
        cam.orthographicSize = StartCameraSize;
        cam.backgroundColor = Palette.Grass;
        camera.AddComponent<AudioListener>();
        var music = scene.CreateObject("music");
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.clip = engine.Sound("neighborhood-loop");
        musicSource.loop = true;
        musicSource.volume = 0.5f;
        musicSource.playOnAwake = true;
        var background = music.AddComponent<backgroundMusic>();

        // --- the hub: its hit area is the whole map, behind everything that can be tapped --------------------
        var hub = scene.CreateObject("gameController");
        hub.localPosition = new Vector3(0, 0, 5000);
        var mapArea = hub.AddComponent<BoxCollider2D>();
        // The area is centred on the hub at x and y 0, so the map's coordinates are taken to run
        // equally far to either side of the origin.
        mapArea.size = map.size;
        mapArea.orderOverride = -1000;
        var gc = hub.AddComponent<gameController>();
        gc.mapWidth = map.size.X;
        // StartCameraSize, 420, lies between these two sizes. Keep it inside them when either end
        // changes.
        gc.zoomCameraSizes = new List<float> { 280, 1500 };
        // The order of map.homes defines the home type index. The homes under each lot and the
        // cards of the home dialog are made in the same order, so the index a card passes on fits
        // all of them.
        gc.homeTypes = map.homes.Select(h => h.id).ToList();

        // --- ground ------------------------------------------------------------------------------------------
        var ground = scene.CreateObject("ground");
        foreach (var g in map.ground)
        {
            var go = ground.AddChild(Path.GetFileNameWithoutExtension(g.art));
            go.localPosition = new Vector3(g.at, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = art.Get(g.art);
            sr.sortingOrder = GroundOrder;
            // Only a ground piece with a size in the content gets a drawSize; for the others it is
            // left as it was.
            if (g.size is { } size) sr.drawSize = size;
        }

        // --- walkable grid and path search ---------------------------------------------------------------------
        var gridObject = scene.CreateObject("grid");
        var grid = gridObject.AddComponent<GridRect>();
        map.ApplyTo(grid);
        grid.blockCorners = true;
        var cell = scene.CreateTemplate("cell");
        cell.AddComponent<GridRectCell>();
        var cellSprite = cell.AddComponent<SpriteRenderer>();
        cellSprite.sprite = art.Get("debug/cell.svg");
        cellSprite.sortingOrder = PinOrder - 1; // the F3 view lies over the buildings, so footprints can be checked against their art
        grid.cellPrefab = cell;
        // Both colours are clear, so the cells do not show in normal play although each has a
        // sprite.
        grid.passableCellColor = Color.Clear;
        grid.impassableCellColor = Color.Clear;
        gridObject.AddComponent<gridDebugView>();
        scene.CreateObject("pathfinding").AddComponent<Pathfinding>();

        // --- buildings ---------------------------------------------------------------------------------------------
        var buildings = scene.CreateObject("buildings");
        // Kept by building id for the quest scenes, which receive this dictionary through the
        // quest links.
        var buildingObjects = new Dictionary<string, GameObject>();
        foreach (var b in map.buildings)
        {
            var go = Upright(buildings, b.id, b.art, b.at, anchors, art);
            Tappable(go, gc, b.walkTo);
            buildingObjects[b.id] = go;
        }

        // --- building lots, the homes on them, and the overlay that lights the free lots ----------------------------
        var lots = scene.CreateObject("lots");
        for (int i = 0; i < map.lots.Count; i++)
        {
            var lot = map.lots[i];
            var plot = ground.AddChild("lot" + i);
            // The plot is a rectangle given by its edges, while a sprite is placed by a point,
            // hence the middle: edges at 100 and 500 give 300.
            plot.localPosition = new Vector3((lot.plot.x0 + lot.plot.x1) / 2, (lot.plot.y0 + lot.plot.y1) / 2, 0);
            var plotSprite = plot.AddComponent<SpriteRenderer>();
            plotSprite.sprite = art.Get(lot.art);
            plotSprite.sortingOrder = GroundOrder;

            var home = lots.AddChild("home" + i);
            // The holder carries the lot's position and depth; the home pictures under it sit at
            // its origin, so they share both.
            home.localPosition = new Vector3(lot.at, lot.at.Y);
            for (int t = 0; t < map.homes.Count; t++)
            {
                var type = Upright(home, map.homes[t].id, map.homes[t].art, Vector2.Zero, anchors, art);
                type.localPosition = Vector3.Zero;
                // Each lot holds one hidden picture per home type. Building a home then comes down
                // to showing one of them.
                type.SetActive(false);
            }
            // Homes and lot targets are each added once per pass, so gc.homes[i] and
            // gc.homeColliders[i] belong to the same lot. Skipping a lot in this loop would shift
            // the two lists against bc.buildingLotIndex.
            gc.homes.Add(home);

            var target = lots.AddChild("lotTarget" + i);
            target.localPosition = new Vector3((lot.plot.x0 + lot.plot.x1) / 2, (lot.plot.y0 + lot.plot.y1) / 2, lot.at.Y);
            var area = target.AddComponent<BoxCollider2D>();
            // The area is 120 taller than the plot and, by the offset of 60, grows only upwards,
            // over the house standing there. A plot 200 high is covered from 100 below its middle
            // to 220 above it.
            area.size = new Vector2(lot.plot.x1 - lot.plot.x0, lot.plot.y1 - lot.plot.y0 + 120);
            area.offset = new Vector2(0, 60);
            var bc = target.AddComponent<buildingController>();
            bc.gameController = gc;
            bc.buildingLotIndex = i;
            bc.mainCharTarget = target.AddChild("walkTo");
            // Set through position and not localPosition, because the content gives the point in
            // map coordinates while the parent has already been moved to the plot.
            bc.mainCharTarget.position = new Vector3(lot.walkTo, 0);
            gc.homeColliders.Add(target);
        }
        var highlight = lots.AddChild("homeLots");
        highlight.localPosition = new Vector3(map.lotsHighlight.at, 0);
        var highlightSprite = highlight.AddComponent<SpriteRenderer>();
        highlightSprite.sprite = art.Get(map.lotsHighlight.art);
        highlightSprite.sortingOrder = MarkerOrder;
        var glow = highlight.AddComponent<spriteAndTextLerper>();
        glow.waitForTrigger = true;
        glow.startAlpha = 0.35f;
        glow.endAlpha = 1;
        // The change in alpha, 1 - 0.35 = 0.65, over 0.7, about 0.93. It must follow if startAlpha
        // or endAlpha changes.
        glow.spriteLerpSpeed = 0.65f / 0.7f;
        glow.reverseAfterDelay = true;
        glow.loop = true;
        // Hidden and waiting for its trigger, so lighting the free lots takes both showing this
        // object and starting the glow.
        highlight.SetActive(false);
        gc.homeLots = highlight;

        // --- props ----------------------------------------------------------------------------------------------------
        var props = scene.CreateObject("props");
        int n = 0;
        // The counter runs on over all props and keeps names apart where the same art is used
        // again: tree0, bush1, tree2.
        foreach (var p in map.props) Upright(props, $"{Path.GetFileNameWithoutExtension(p.art)}{n++}", p.art, p.at, anchors, art);

        // --- the story people who stand on the map between quests ------------------------------------------------
        var people = scene.CreateObject("people");
        // Must come before the quests: a pin over a story person is placed by looking up "people/"
        // and the figure's name.
        foreach (var person in content.Neighborhood.People)
        {
            var go = people.AddChild(person.Figure);
            go.localPosition = new Vector3(person.At, person.At.Y);
            StoryFigures.Build(go, person.Figure, engine);
        }

        // --- the avatar --------------------------------------------------------------------------------------------
        Avatar(scene, gc, engine);

        // --- the canvas: map buttons, blocker, dialogs ----------------------------------------------------------------
        var canvas = scene.CreateCanvas("Canvas");
        var words = content.Neighborhood;
        var titleWords = content.Title;
        engine.Ui.ClickClip = engine.Sound("click");
        NeighborhoodUi.MapButtons(canvas, gc, engine, words);
        // Made after the map buttons and before the dialogs, so it stands between them among the
        // canvas's children. New buttons or dialogs should keep to their side of it.
        var blocker = Ui.Fill(canvas, "disableEverythingCollider");
        blocker.AddComponent<Image>().color = Color.Clear;
        Ui.Fill(blocker, "grey").AddComponent<Image>().color = Palette.Grey;
        blocker.SetActive(false);
        gc.disableEverythingCollider = blocker;

        var sounds = scene.CreateObject("sounds");
        gc.congrats = Source(sounds, "congrats", engine.Sound("fanfare"));
        var success = Source(sounds, "success", engine.Sound("success"));
        var failure = Source(sounds, "failure", engine.Sound("failure"));

        var dialogs = NeighborhoodUi.Dialogs(canvas, gc, engine, content, Source(sounds, "pop", engine.Sound("pop")));
        // The gear presents the panel like any dialog (the map's buttons go, the blocker comes), so its close must
        // dismiss it like one: only then do the buttons come back and the map answer taps again.
        var settings = SettingsPanel.Build(canvas, engine, titleWords.Settings, () => gc.dismissDialog(gc.settingsMenu!), shade: false, gc, background,
            SettingsPanel.DefaultZoomSpeed, SettingsPanel.DefaultScrollSpeed);
        // The close callback above reads gc.settingsMenu only when it runs, so setting the field
        // after the panel is built is early enough.
        gc.settingsMenu = settings.gameObject;
        gc.gate = GatePanel.Build(canvas, engine, titleWords.Gate);
        Celebration.Build(canvas, gc, engine, words.Celebration);

        // --- rewards, quests and pins ----------------------------------------------------------------------------
        NeighborhoodQuests.Build(scene, new NeighborhoodQuests.Links(gc, content, buildingObjects, anchors, dialogs, success, failure));
    }

    /// <summary>An upright piece of the map: its art's anchor at the point, its depth the point's y.</summary>
    public static GameObject Upright(GameObject parent, string name, string artPath, Vector2 at, ArtAnchors anchors, SpriteLibrary art)
    {
        // Used for buildings, homes and props alike. The y goes in as depth as well, so two pieces
        // that overlap on the map are sorted by how far up they stand.
        var go = parent.AddChild(name);
        go.localPosition = new Vector3(at, at.Y);
        var sr = go.AddComponent<SpriteRenderer>();
        // Anchors are stored without the leading "map/", so those four characters are cut off:
        // "map/house.svg" is looked up as "house.svg". The sprite itself is still fetched by the
        // full path.
        var key = artPath.StartsWith("map/", StringComparison.Ordinal) ? artPath[4..] : artPath;
        // Art without an anchor entry falls back to the plain sprite with its own pivot.
        sr.sprite = anchors.Anchor(key) is { } a ? art.GetAnchored(artPath, a) : art.Get(artPath);
        return go;
    }

    /// <summary>Makes a building tappable over its picture; a tap walks the avatar to the point in front of it.</summary>
    private static void Tappable(GameObject go, gameController gc, Vector2 walkTo)
    {
        // The sprite must be set before this is called, as it is after Upright; the tap area is
        // measured from it.
        var sprite = go.GetComponent<SpriteRenderer>()!.sprite!;
        var area = go.AddComponent<BoxCollider2D>();
        area.size = new Vector2(sprite.Width, sprite.Height);
        // Moves the box from the pivot to the middle of the picture, so it covers the art wherever
        // the pivot lies. For a picture 300 high with its pivot at 0.1 that is 0.4 * 300 = 120
        // upwards.
        area.offset = new Vector2((0.5f - sprite.Pivot.X) * sprite.Width, (0.5f - sprite.Pivot.Y) * sprite.Height);
        var b = go.AddComponent<buildingController>();
        b.gameController = gc;
        b.mainCharTarget = go.AddChild("walkTo");
        // A position on the map, not relative to the building, so it is set through position.
        b.mainCharTarget.position = new Vector3(walkTo, 0);
    }

    private static AudioSource Source(GameObject parent, string name, AudioClip? clip)
    {
        var s = parent.AddChild(name).AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    private static void Avatar(Scene scene, gameController gc, GameEngine engine)
    {
        var avatar = scene.CreateObject("avatar");
        var walker = avatar.AddComponent<characterMoveAndAnimate>();
        walker.speed = 300;
        // Both heroes are built under the one avatar that walks, so they move together whichever
        // is shown. The walker starts with the boy's animator.
        var (boy, boyLayers) = HeroFigure.Build(avatar, "boy", "superBoy", engine);
        var (girl, girlLayers) = HeroFigure.Build(avatar, "girl", "superGirl", engine);
        gc.avatar = avatar;
        gc.superBoy = boy;
        gc.superGirl = girl;
        walker.animator = boy.GetComponent<Kindtown.Engine.Animation.Animator>();
        // Sorts the costume layers of both heroes into the hub's lists by layer name, the boy's
        // before the girl's. Left and right parts share one list. A layer with any other name is
        // skipped and keeps its look.
        foreach (var layer in boyLayers.Concat(girlLayers))
        {
            var list = layer.name switch
            {
                "emblem" => gc.avatarEmblem, "belt" => gc.avatarBelt, "bootL" or "bootR" => gc.avatarBoot,
                "footL" or "footR" => gc.avatarFoot, "capeTop" => gc.avatarCapeTop, "capeBottom" => gc.avatarCapeBottom,
                "gloveL" or "gloveR" => gc.avatarGloves, "bandana" => gc.avatarBandanas, "mask" => gc.avatarMasks,
                _ => null,
            };
            if (list == null) continue;
            list.Add(layer.go);
            // Feet are listed but stay visible. The other listed parts are made transparent
            // instead of being switched off, so their objects stay active and only the alpha has
            // to change.
            if (layer.name is not ("footL" or "footR"))
            {
                var sr = layer.go.GetComponent<SpriteRenderer>()!;
                sr.color = sr.color.WithAlpha(0); // drawn now, shown when earned
            }
        }

        var marker = scene.CreateObject("destination");
        var markerSprite = marker.AddComponent<SpriteRenderer>();
        markerSprite.sprite = engine.Sprites.Get("ui/destination.svg");
        markerSprite.sortingOrder = MarkerOrder;
        // Only the renderer is off; the marker object stays active, and so does the lerper on it
        // that waits for its trigger.
        markerSprite.enabled = false;
        var pop = marker.AddComponent<spriteAndTextLerper>();
        pop.waitForTrigger = true;
        pop.startScale = new Vector3(0.4f, 0.4f, 1);
        pop.endScale = new Vector3(1.1f, 1.1f, 1);
        pop.startAlpha = 0.2f;
        pop.endAlpha = 1;
        // The scale grows by 0.7 on both x and y, a distance of 0.7 times the root of two, about
        // 0.99; over 0.25 that makes roughly 3.96. A change to startScale or endScale needs a new
        // 0.7 here.
        pop.spriteLerpSpeed = 0.7f * 1.4142135f / 0.25f;
        walker.destinationIndicator = marker;
    }
}

