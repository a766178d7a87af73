using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>A picture placed on the stage: its file under assets/art and where its centre stands.</summary>
public sealed record StagePicture(string Art, Vector2 At);

/// <summary>A burner of the stove and the dial under it; the pot stands on the one marked <paramref name="Pot"/>.</summary>
public sealed record BurnerRecord(Vector2 At, Vector2 Dial, bool Pot);

/// <summary>A food: its whole picture where it lies on the board, its chopped pieces shown in its place, and the
/// bits that float in the pot once the pieces are in.</summary>
public sealed record FoodRecord(string Name, string Whole, string Chopped, string InPot, Vector2 At, Vector2 InPotAt);

/// <summary>A particle emitter of the stage (the pot's bubbles, its steam): its particle picture, the line the
/// particles start from (its centre and width), their life in seconds, their size at the start and end of it,
/// how fast they rise and spread (stage units per second), and, for the steam, its rate at a full boil.</summary>
public sealed record EmitterRecord(string Art, Vector2 At, float Width, float Lifetime, float StartSize, float EndSize, float Rise, float Spread, float Max);

/// <summary>The pot: its picture, the water in it, the flame under it, and the area a piece is dropped into.</summary>
public sealed record PotRecord(StagePicture Pot, StagePicture Water, StagePicture Flame, Vector2 Hit);

/// <summary>The sounds of the kitchen, by name of assets/sound.</summary>
public sealed record MakeDinnerSounds(string Click, string Boiling, string Chop, string Splash);

/// <summary>The staging of the make-dinner mini-game (content/scenes/makeDinner.yaml).</summary>
public sealed record MakeDinnerStaging(string Background, Color BackgroundColour, StagePicture Stove, StagePicture Counter,
    IReadOnlyList<BurnerRecord> Burners, string BurnerGlow, string DialOn, string DialOff, PotRecord Pot, EmitterRecord Bubbles,
    EmitterRecord Steam, IReadOnlyList<FoodRecord> Foods, float BurnerDelta, float BubbleDelta, float BubbleMax, MakeDinnerSounds Sounds,
    MiniGameDialogs Dialogs) : IStagingAssets, ISpoken
{
    public IEnumerable<string> Spoken => Dialogs.Spoken;

    public IEnumerable<(string item, string picture)> Pictures =>
        new[] { ("background", Background), ("stove", Stove.Art), ("counter", Counter.Art), ("burnerGlow", BurnerGlow), ("dialOn", DialOn),
                ("dialOff", DialOff), ("pot", Pot.Pot.Art), ("pot water", Pot.Water.Art), ("pot flame", Pot.Flame.Art),
                ("bubbles", Bubbles.Art), ("steam", Steam.Art) }
            .Concat(Foods.SelectMany(f => new[] { ($"foods '{f.Name}'", f.Whole), ($"foods '{f.Name}'", f.Chopped), ($"foods '{f.Name}'", f.InPot) }))
            .Concat(Dialogs.Pictures());

    IEnumerable<(string item, string sound)> IStagingAssets.Sounds =>
        [("sounds click", Sounds.Click), ("sounds boiling", Sounds.Boiling), ("sounds chop", Sounds.Chop), ("sounds splash", Sounds.Splash)];
}

/// <summary>
/// The make-dinner scene: the kitchen, the stove with its four burners and their dials, the pot with its water,
/// flame, bubbles and steam, the board with the food, and the frame's camera, dialogs and pause button around it.
/// Everything is placed in stage units (the 1280 × 720 screen of a 16:9 window) under one stage object scaled to
/// the world of the game's camera.
/// </summary>
public static class MakeDinner
{
    public const string Name = "makeDinner";
    /// <summary>The camera's size by the window's shape: wider than 1.6, wider than 1.4, the rest.</summary>
    public static readonly (float aspectAbove, float size)[] CameraSizes = [(1.6f, 2500), (1.4f, 2700)];
    public const float NarrowestCameraSize = 3000;
    /// <summary>World units per stage unit: at a 16:9 window the camera's 5000 units of height are the 720 of the screen.</summary>
    public const float StageScale = 2 * 2500f / 720f;
    /// <summary>What every supported window (4:3 to 16:9 and wider) shows of the stage.</summary>
    public static readonly Vector2 StageHalf = new(576, 360);
    public const int BackgroundOrder = -100, CounterOrder = -60, BoardOrder = -50, StoveOrder = -40, FlameOrder = -36, GlowOrder = -34,
        DialOrder = -30, DialHitOrder = 10, PotOrder = -20, WaterOrder = -19, InPotOrder = -18, BubbleOrder = -17, FoodOrder = 0, SteamOrder = 20;

    public static MakeDinnerStaging Read(ContentNode root)
    {
        root.Only([.. MiniGameDialogs.Keys, "background", "stove", "counter", "burners", "burnerGlow", "dials", "pot", "bubbles", "steam", "foods",
            "burnerDelta", "bubbleDelta", "bubbleMax", "sounds"]);
        StagePicture Picture(ContentNode n) => new(n.Text("art"), n.PointOnStage("at", StageHalf * 1.6f));
        var background = root.Child("background").Only("art", "colour");
        var burners = root.Items("burners").Select(b =>
        {
            b.Only("at", "dial", "pot");
            return new BurnerRecord(b.PointOnStage("at", StageHalf), b.PointOnStage("dial", StageHalf), b.Flag("pot"));
        }).ToList();
        if (burners.Count(b => b.Pot) != 1) throw root.Error($"'burners' should have exactly one with 'pot: true', found {burners.Count(b => b.Pot)}");
        if (burners.Count < 2) throw root.Error("'burners' should hold the pot's burner and at least one empty one");
        var dials = root.Child("dials").Only("on", "off");
        var pot = root.Child("pot").Only("art", "at", "water", "flame", "hit");
        var potRecord = new PotRecord(Picture(pot), Picture(pot.Child("water").Only("art", "at")), Picture(pot.Child("flame").Only("art", "at")),
            pot.Point("hit"));
        EmitterRecord Emitter(string key, bool withMax)
        {
            var e = root.Child(key);
            e.Only(withMax ? ["art", "at", "width", "lifetime", "size", "rise", "spread", "max"] : ["art", "at", "width", "lifetime", "size", "rise", "spread"]);
            var size = e.Numbers("size", 2);
            return new EmitterRecord(e.Text("art"), e.PointOnStage("at", StageHalf * 1.6f), e.Number("width"), e.Positive("lifetime"), size[0], size[1],
                e.Number("rise"), e.Number("spread"), withMax ? e.Positive("max") : 0);
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        var foods = root.Items("foods").Select(f =>
        {
            f.Only("name", "whole", "chopped", "inPot", "at", "inPotAt");
            var food = new FoodRecord(f.Text("name"), f.Text("whole"), f.Text("chopped"), f.Text("inPot"), f.PointOnStage("at", StageHalf),
                f.PointOnStage("inPotAt", StageHalf));
            if (!names.Add(food.Name)) throw f.Error($"the food '{food.Name}' is there twice");
            return food;
        }).ToList();
        if (foods.Count == 0) throw root.Error("'foods' should hold at least one food for the pot");
        var sounds = root.Child("sounds").Only("click", "boiling", "chop", "splash");
        return new MakeDinnerStaging(background.Text("art"), background.Colour("colour"), Picture(root.Child("stove").Only("art", "at")),
            Picture(root.Child("counter").Only("art", "at")), burners.AsReadOnly(), root.Text("burnerGlow"), dials.Text("on"), dials.Text("off"),
            potRecord, Emitter("bubbles", false), Emitter("steam", true), foods.AsReadOnly(), root.Positive("burnerDelta", 1), root.Positive("bubbleDelta"),
            root.Positive("bubbleMax"), new MakeDinnerSounds(sounds.Text("click"), sounds.Text("boiling"), sounds.Text("chop"), sounds.Text("splash")),
            MiniGameDialogs.Read(root, 3));
    }

    public static void Build(Scene scene) => Build(scene, Read(GameContent.For(scene.engine).Staging(Name)));

    public static void Build(Scene scene, MakeDinnerStaging staging)
    {
        var engine = scene.engine;
        var art = engine.Sprites;

        // --- the controller, and the frame around the game: camera, canvas, dialogs, pause
        var controller = scene.CreateObject("controller").AddComponent<makeDinnerGameController>();
        controller.burnerDelta = staging.BurnerDelta;
        controller.bubbleDelta = staging.BubbleDelta;
        controller.bubbleMax = staging.BubbleMax;
        var frame = MiniGameScene.Build(scene, controller, staging.Dialogs, staging.BackgroundColour, CameraSizes, NarrowestCameraSize);
        controller.completeQuests.AddRange(frame.Completions);
        controller.clickSound = frame.Sound("click", staging.Sounds.Click);
        var boiling = frame.Sound("boiling", staging.Sounds.Boiling, volume: 0, loop: true);
        boiling.playOnAwake = true;
        controller.boilingSound = boiling;
        var chop = frame.Sound("chop", staging.Sounds.Chop);
        var splash = frame.Sound("splash", staging.Sounds.Splash);

        // --- the stage: the kitchen in stage units, scaled to the camera's world
        var stage = scene.CreateObject("stage");
        stage.localScale = new Vector3(StageScale, StageScale, 1);
        SpriteRenderer Put(GameObject parent, string name, string picture, Vector2 at, int order)
        {
            var go = parent.AddChild(name);
            go.localPosition = new Vector3(at, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = art.Get(picture);
            sr.sortingOrder = order;
            return sr;
        }
        BoxCollider2D Hit(GameObject go, Vector2 size)
        {
            var hit = go.AddComponent<BoxCollider2D>();
            hit.size = size;
            return hit;
        }
        Put(stage, "kitchen", staging.Background, Vector2.Zero, BackgroundOrder);
        Put(stage, "counter", staging.Counter.Art, staging.Counter.At, CounterOrder);
        Put(stage, "stove", staging.Stove.Art, staging.Stove.At, StoveOrder);

        // --- the burners, each with its dial; the pot's burner has the pot and its flame instead of a glow
        var burners = stage.AddChild("burners");
        var dials = stage.AddChild("dials");
        stoveDial? potDial = null;
        for (int i = 0; i < staging.Burners.Count; i++)
        {
            var b = staging.Burners[i];
            SpriteRenderer? glow = null;
            if (!b.Pot)
            {
                glow = Put(burners, "burner" + i, staging.BurnerGlow, b.At, GlowOrder);
                glow.color = Color.White.WithAlpha(0);
                controller.allBurnerRenderers.Add(glow);
            }
            var dialObject = dials.AddChild(b.Pot ? "potDial" : "dial" + i);
            dialObject.localPosition = new Vector3(b.Dial, 0);
            var off = Put(dialObject, "off", staging.DialOff, Vector2.Zero, DialOrder);
            var on = Put(dialObject, "on", staging.DialOn, Vector2.Zero, DialOrder);
            on.gameObject.SetActive(false);
            // A dial answers a tap before the pot's drop area, wherever the two meet.
            Hit(dialObject, new Vector2(Math.Max(off.sprite!.Width, 100), Math.Max(off.sprite.Height, 100))).orderOverride = DialHitOrder;
            var dial = dialObject.AddComponent<stoveDial>();
            dial.gameController = controller;
            dial.onDial = on.gameObject;
            dial.offDial = off.gameObject;
            dial.burner = glow;
            controller.allStoveDials.Add(dial);
            if (b.Pot) potDial = dial;
        }

        // --- the pot: flame under it, water, the bubbles coming up all over the water, the steam above
        var potRecord = staging.Pot;
        var flame = Put(stage, "potFlame", potRecord.Flame.Art, potRecord.Flame.At, FlameOrder);
        flame.color = Color.White.WithAlpha(0);
        var pot = Put(stage, "pot", potRecord.Pot.Art, potRecord.Pot.At, PotOrder).gameObject;
        var potHit = Hit(pot, potRecord.Hit);
        potHit.orderOverride = PotOrder;
        Put(stage, "water", potRecord.Water.Art, potRecord.Water.At, WaterOrder);
        var inPot = stage.AddChild("inPot");
        controller.bubbles = Emitter(stage, "bubbles", staging.Bubbles, BubbleOrder, art);
        controller.bubbles.emissionRate = 0;
        var steam = Emitter(stage, "steam", staging.Steam, SteamOrder, art);
        steam.emissionRate = 0;
        var look = pot.AddComponent<potFlameAndSteam>();
        look.gameController = controller;
        look.potDial = potDial;
        look.flame = flame;
        look.steam = steam;
        look.steamMax = staging.Steam.Max;

        // --- the food on the board: whole, then chopped pieces to drag, then bits floating in the pot
        var food = stage.AddChild("food");
        foreach (var f in staging.Foods)
        {
            var whole = Put(food, f.Name, f.Whole, f.At, FoodOrder);
            Hit(whole.gameObject, FoodHit(whole.sprite!));
            var pieces = Put(food, f.Name + "Chopped", f.Chopped, f.At, FoodOrder);
            Hit(pieces.gameObject, FoodHit(pieces.sprite!));
            pieces.gameObject.AddComponent<popIn>();
            var bits = Put(inPot, f.Name, f.InPot, f.InPotAt, InPotOrder).gameObject;
            bits.SetActive(false);
            var drag = pieces.gameObject.AddComponent<dragFood>();
            drag.gameController = controller;
            drag.potCollider = potHit;
            drag.splashSound = splash;
            drag.inPot = bits;
            pieces.gameObject.SetActive(false);
            var chopping = whole.gameObject.AddComponent<chopFood>();
            chopping.gameController = controller;
            chopping.choppedFood = pieces.gameObject;
            chopping.chopSound = chop;
            controller.allFood.Add(whole.gameObject);
            controller.allChoppedFood.Add(pieces.gameObject);
        }
    }

    /// <summary>A food's hit area: the middle of its picture (its canvas leaves room round the drawing), never
    /// smaller than a finger needs.</summary>
    private static Vector2 FoodHit(Sprite picture) => new(Math.Max(picture.Width * 0.85f, 100), Math.Max(picture.Height * 0.85f, 100));

    /// <summary>An emitter of round particles with a picture, its look given in stage units.</summary>
    private static ParticleEmitter Emitter(GameObject stage, string name, EmitterRecord r, int order, SpriteLibrary art)
    {
        var go = stage.AddChild(name);
        go.localPosition = new Vector3(r.At, 0);
        var e = go.AddComponent<ParticleEmitter>();
        e.sprite = art.Get(r.Art);
        e.shapeWidth = r.Width * StageScale;
        e.lifetime = r.Lifetime;
        e.startSize = r.StartSize * StageScale;
        e.endSize = r.EndSize * StageScale;
        e.velocity = new Vector2(0, r.Rise * StageScale);
        e.spread = r.Spread * StageScale;
        e.startColor = Color.White;
        e.endColor = Color.White.WithAlpha(0);
        e.sortingOrder = order;
        e.maxParticles = 400;
        return e;
    }
}
