using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The staging of the soccer tryout (content/scenes/soccerTryout.yaml): the ball, the goal, the camera behind the
/// ball, the force arrow and the kick's forces, the game's counts, the friends watching and the trees beyond, and the
/// dialogs. World units are the game's metres: x to the right, y up, z away towards the goal; the grass lies at
/// y = −radius, so the ball's centre rests at y = 0.
/// </summary>
public sealed record SoccerStaging(SoccerStaging.BallValues Ball, SoccerStaging.GoalValues Goal, SoccerStaging.CameraValues Camera,
    SoccerStaging.ArrowValues Arrow, SoccerStaging.KickValues Kick, SoccerStaging.GameValues Game, float Gravity,
    IReadOnlyList<SoccerStaging.Standing> Friends, IReadOnlyList<SoccerStaging.Standing> Trees, SoccerStaging.BoardWords Board, MiniGameDialogs Dialogs) : IStagedPictures, ISpoken
{
    /// <summary>The words a child hears: the score board's and the pages of the dialogs.</summary>
    public IEnumerable<string> Spoken => new[] { Board.Kicks, Board.Goals }.Concat(Dialogs.Spoken);

    /// <summary>The words under the score board's two pictures.</summary>
    public sealed record BoardWords(string Kicks, string Goals);

    public sealed record BallValues(float Radius, float Mass, float Bounce, float Friction, float Damping, float Rolling, Vector3 Start, float MaxX);
    /// <param name="Line">The z of the goal line.</param><param name="Width">Between the posts' inner sides.</param>
    /// <param name="Height">From the grass to the crossbar's underside.</param>
    public sealed record GoalValues(float Line, float Width, float Height, float Depth, float Post, float Bounce);
    public sealed record CameraValues(Vector3 Position, float Pitch, float FieldOfView);
    public sealed record ArrowValues(float MinScaleY, float MaxScaleY, float MaxDegrees);
    public sealed record KickValues(float MinForce, float MaxForceZ, float MaxForceY);
    public sealed record GameValues(int Kicks, int GoodPoints, int GreatPoints, float ResetDelay);
    /// <summary>A picture standing on the grass at (x, z), <paramref name="Height"/> tall.</summary>
    public sealed record Standing(string Picture, Vector2 At, float Height, bool Cheers);

    public static readonly string[] Keys = ["ball", "goal", "camera", "arrow", "kick", "game", "gravity", "friends", "trees", "board", .. MiniGameDialogs.Keys];

    public static SoccerStaging Read(ContentNode root)
    {
        root.Only(Keys);
        var b = root.Child("ball").Only("radius", "mass", "bounce", "friction", "damping", "rolling", "start", "maxX");
        var ball = new BallValues(Positive(b, "radius"), Positive(b, "mass"), Share(b, "bounce"), NotNegative(b, "friction"), Share(b, "damping"),
            NotNegative(b, "rolling"), Vector(b, "start"), NotNegative(b, "maxX"));
        var g = root.Child("goal").Only("line", "width", "height", "depth", "post", "bounce");
        var goal = new GoalValues(Positive(g, "line"), Positive(g, "width"), Positive(g, "height"), Positive(g, "depth"), Positive(g, "post"), Share(g, "bounce"));
        if (goal.Line <= ball.Start.Z + ball.Radius) throw g.Error("'line' should lie beyond the ball's starting point");
        if (ball.MaxX + ball.Radius >= goal.Width / 2)
            throw b.Error($"'maxX' {ball.MaxX} lets the ball start where a straight kick cannot pass between the posts (less than {goal.Width / 2 - ball.Radius})");
        if (goal.Height <= 2 * ball.Radius) throw g.Error("'height' should leave room for the ball under the crossbar");
        var c = root.Child("camera").Only("position", "pitch", "fieldOfView");
        var camera = new CameraValues(Vector(c, "position"), c.Number("pitch"), Positive(c, "fieldOfView"));
        if (camera.FieldOfView >= 170) throw c.Error("'fieldOfView' should be below 170 degrees");
        if (camera.Position.Z >= ball.Start.Z - ball.Radius) throw c.Error("'position' should stand behind the ball");
        var a = root.Child("arrow").Only("minScaleY", "maxScaleY", "maxDegrees");
        var arrow = new ArrowValues(Positive(a, "minScaleY"), Positive(a, "maxScaleY"), Positive(a, "maxDegrees"));
        if (arrow.MaxScaleY <= arrow.MinScaleY) throw a.Error("'maxScaleY' should be longer than 'minScaleY'");
        if (arrow.MaxDegrees >= 90) throw a.Error("'maxDegrees' should be below 90, or a kick turned fully to one side goes backwards");
        var k = root.Child("kick").Only("minForce", "maxForceZ", "maxForceY");
        var kick = new KickValues(Positive(k, "minForce"), Positive(k, "maxForceZ"), Positive(k, "maxForceY"));
        var gm = root.Child("game").Only("kicks", "goodPoints", "greatPoints", "resetDelay");
        var game = new GameValues(gm.Whole("kicks"), gm.Whole("goodPoints"), gm.Whole("greatPoints"), NotNegative(gm, "resetDelay"));
        if (game.Kicks < 1) throw gm.Error("'kicks' should be at least 1");
        if (game.GoodPoints < 0 || game.GoodPoints > game.GreatPoints || game.GreatPoints > game.Kicks)
            throw gm.Error("'goodPoints' and 'greatPoints' should be 0 ≤ good ≤ great ≤ kicks");
        var friends = root.Items("friends").Select(f => Stand(f, "cheers")).ToList();
        var trees = root.Items("trees").Select(t => Stand(t)).ToList();
        var w = root.Child("board").Only("kicks", "goals");
        return new SoccerStaging(ball, goal, camera, arrow, kick, game, root.Number("gravity"), friends.AsReadOnly(), trees.AsReadOnly(),
            new BoardWords(w.Text("kicks"), w.Text("goals")), MiniGameDialogs.Read(root, 3));
    }

    /// <summary>Every picture the staging names.</summary>
    public IEnumerable<string> Pictures => Friends.Concat(Trees).Select(s => s.Picture)
        .Concat(Dialogs.Instructions.Concat(Dialogs.Completions.SelectMany(c => c)).SelectMany(p => p.Pictures));

    private static Standing Stand(ContentNode n, params string[] more)
    {
        n.Only(["picture", "at", "height", .. more]);
        return new Standing(n.Text("picture"), n.Point("at"), Positive(n, "height"), n.Flag("cheers"));
    }

    private static Vector3 Vector(ContentNode n, string key)
    {
        var v = n.Numbers(key, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    private static float Positive(ContentNode n, string key)
    {
        float v = n.Number(key);
        return v > 0 ? v : throw n.Error($"'{key}' should be more than 0, not {v}");
    }

    private static float NotNegative(ContentNode n, string key)
    {
        float v = n.Number(key);
        return v >= 0 ? v : throw n.Error($"'{key}' should not be negative, not {v}");
    }

    private static float Share(ContentNode n, string key)
    {
        float v = n.Number(key);
        return v is >= 0 and <= 1 ? v : throw n.Error($"'{key}' should be from 0 to 1, not {v}");
    }
}

/// <summary>
/// Builds the soccer tryout: the pitch seen in perspective from behind the ball (grass in stripes, the white
/// lines, the goal with its net, friends watching and trees beyond), the physics world (ground, posts, crossbar,
/// nets, and the trigger in the goal's mouth), the ball with its shadow, the force arrow, the score board, and the
/// mini-game frame around them.
/// </summary>
public static class SoccerTryout
{
    public const string Scene = "soccerTryout";

    /// <summary>Drawing orders: the grass, the lines on it, shadows, then everything standing (by distance).</summary>
    private const int GrassOrder = -30, LinesOrder = -29, ShadowOrder = -28, StandingOrder = 0;

    public static object Read(ContentNode root) => Staging(root);

    public static SoccerStaging Staging(ContentNode root) => SoccerStaging.Read(root);

    public static void Build(Scene scene)
    {
        var engine = scene.engine;
        var content = GameContent.For(engine);
        var st = SoccerStaging.Read(content.Staging(Scene));
        var art = engine.Sprites;
        float ground = st.Ball.Start.Y - st.Ball.Radius;

        var controller = scene.CreateObject("controller");
        var game = controller.AddComponent<soccerTryoutGameController>();
        controller.AddComponent<AudioSource>();

        // --- the camera, behind the ball and looking a little down at the goal
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.localPosition = st.Camera.Position;
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = false;
        camera.pitch = st.Camera.Pitch;
        camera.fieldOfView = st.Camera.FieldOfView;
        camera.backgroundColor = Palette.Sky;
        cameraObject.AddComponent<AudioListener>();

        // --- the physics world
        var physicsObject = scene.CreateObject("physics");
        var physics = physicsObject.AddComponent<Physics3D>();
        var world = physics.world;
        world.Gravity = new Vector3(0, st.Gravity, 0);
        var grass = world.AddStaticBox(new Vector3(0, ground - 1, 40), new Vector3(400, 2, 400));
        grass.Bounce = st.Ball.Bounce;
        grass.Friction = st.Ball.Friction;

        // --- the pitch
        Pitch(scene, st, ground);

        // --- the goal
        var goalObject = Goal(scene, st, ground, world, art);
        goalObject.AddComponent<goalCollider>().gameController = game;

        // --- friends watching and trees beyond
        var standing = scene.CreateObject("standing");
        foreach (var (s, i) in st.Trees.Select((s, i) => (s, i))) Stand(standing, "tree" + i, s, ground, art);
        var friends = new List<GameObject>();
        foreach (var (s, i) in st.Friends.Select((s, i) => (s, i)))
        {
            var friend = Stand(standing, "friend" + i, s, ground, art);
            if (s.Cheers) friends.Add(friend);
        }

        // --- the ball and its shadow
        var ball = scene.CreateObject("soccerBall");
        ball.localPosition = st.Ball.Start;
        var ballArt = ball.AddComponent<SpriteRenderer>();
        ballArt.sprite = art.Get("soccer/ball.svg");
        ballArt.drawSize = new Vector2(2 * st.Ball.Radius, 2 * st.Ball.Radius);
        ballArt.sortingOrder = StandingOrder;
        var body = world.AddSphere(st.Ball.Radius, st.Ball.Mass, st.Ball.Start);
        body.Bounce = st.Ball.Bounce;
        body.Friction = st.Ball.Friction;
        body.Damping = (st.Ball.Damping, st.Ball.Damping);
        body.RollingResistance = st.Ball.Rolling;
        ball.AddComponent<Rigidbody3D>().body = body;
        var shadow = scene.CreateObject("ballShadow");
        var shadowShape = shadow.AddComponent<PolygonRenderer>();
        shadowShape.points = Ellipse(st.Ball.Radius * 0.95f, st.Ball.Radius * 0.95f, 20);
        shadowShape.color = Palette.Outline.WithAlpha(0.28f);
        shadowShape.sortingOrder = ShadowOrder;
        var follow = shadow.AddComponent<groundShadow>();
        follow.caster = ball;
        follow.groundY = ground;
        follow.restHeight = st.Ball.Radius;
        follow.shape = shadowShape;
        follow.Follow();

        // --- the force arrow: its base under the ball's centre, pointing at the goal; pressing it presses the ball
        var arrow = scene.CreateObject("forceArrow");
        arrow.localPosition = st.Ball.Start;
        arrow.localScale = new Vector3(1, st.Arrow.MinScaleY, 1);
        var arrowArt = arrow.AddComponent<SpriteRenderer>();
        var arrowSprite = art.Get("soccer/arrow.svg", new Vector2(0.5f, 0), pixelsPerUnit: 100);
        arrowArt.sprite = arrowSprite;
        arrowArt.sortingOrder = StandingOrder;
        arrowArt.enabled = false;
        var hit = arrow.AddComponent<BoxCollider2D>();
        // A target bigger than the ball, the same at every arrow length it starts from.
        float reach = st.Ball.Radius * 4;
        hit.size = new Vector2(reach, reach / st.Arrow.MinScaleY);
        arrow.AddComponent<forceArrowMouseActions>().gameController = game;

        // --- the frame: canvas, cover, dialogs, pause
        var frame = MiniGameScene.Build(scene, game, st.Dialogs, camera);

        // --- the score board: kicks left and goals, big and in pictures
        var board = ScoreBoard(frame.Canvas, engine, st.Board, out var kicksText, out var goalsText);
        board.SetAsFirstSibling();
        board.SetActive(false);

        // --- the controller's fields
        game.soccerBall = ball;
        game.forceArrow = arrow;
        game.scoreBoard = board;
        game.kickRemaining = kicksText;
        game.score = goalsText;
        game.resetBallDelay = st.Game.ResetDelay;
        game.minArrowScaleY = st.Arrow.MinScaleY;
        game.maxArrowScaleY = st.Arrow.MaxScaleY;
        game.minForce = st.Kick.MinForce;
        game.maxForceZ = st.Kick.MaxForceZ;
        game.maxForceY = st.Kick.MaxForceY;
        game.maxDegreesRotation = st.Arrow.MaxDegrees;
        game.maxBallX = st.Ball.MaxX;
        game.maxKicks = st.Game.Kicks;
        game.goodPoints = st.Game.GoodPoints;
        game.greatPoints = st.Game.GreatPoints;
        game.completeQuests = frame.Completions.ToList();
        game.kick = engine.Sound("kick");
        game.cheer = engine.Sound("cheer");
        game.aw = engine.Sound("aw");
        game.physics = physics;
        game.friends = friends;
    }

    private static void Pitch(Scene scene, SoccerStaging st, float ground)
    {
        var pitch = scene.CreateObject("pitch");
        float near = st.Camera.Position.Z - 2, far = st.Goal.Line + 60;
        // Stripes across the pitch, mown two shades of green, and the wide grass beyond.
        var light = Palette.Grass;
        var dark = Color.Hex("#7cc05d");
        float stripe = 3;
        int n = 0;
        for (float z = near; z < far; z += stripe, n++)
            Patch(pitch, "stripe" + n, new(-200, ground, z), new(200, ground, z), new(200, ground, z + stripe), new(-200, ground, z + stripe),
                n % 2 == 0 ? light : dark, GrassOrder);
        // The white lines: the goal line and the goal area in front of the goal, and the spot the ball starts from.
        float w = 0.14f, line = st.Goal.Line, half = st.Goal.Width / 2 + st.Goal.Post;
        float boxHalf = half + 3, boxFront = line - 4;
        var white = Color.White.WithAlpha(0.92f);
        Patch(pitch, "goalLine", new(-40, ground, line - w / 2), new(40, ground, line - w / 2), new(40, ground, line + w / 2), new(-40, ground, line + w / 2), white, LinesOrder);
        Patch(pitch, "boxFront", new(-boxHalf, ground, boxFront - w / 2), new(boxHalf, ground, boxFront - w / 2), new(boxHalf, ground, boxFront + w / 2), new(-boxHalf, ground, boxFront + w / 2), white, LinesOrder);
        foreach (var (name, x) in new[] { ("boxLeft", -boxHalf), ("boxRight", boxHalf) })
            Patch(pitch, name, new(x - w / 2, ground, boxFront), new(x + w / 2, ground, boxFront), new(x + w / 2, ground, line), new(x - w / 2, ground, line), white, LinesOrder);
        var spot = pitch.AddChild("spot");
        spot.localPosition = new Vector3(0, ground, st.Ball.Start.Z);
        var spotShape = spot.AddComponent<PolygonRenderer>();
        spotShape.points = Ellipse(st.Ball.MaxX + st.Ball.Radius * 1.4f, st.Ball.Radius * 1.6f, 28);
        spotShape.color = Color.White.WithAlpha(0.35f);
        spotShape.sortingOrder = LinesOrder;
    }

    private static GameObject Goal(Scene scene, SoccerStaging st, float ground, PhysicsWorld3D world, SpriteLibrary art)
    {
        var g = st.Goal;
        var goal = scene.CreateObject("goal");
        float half = g.Width / 2 + g.Post, top = ground + g.Height + g.Post, back = g.Line + g.Depth;
        // The posts and the crossbar stop the ball and bounce it back.
        foreach (var x in new[] { -half, half })
            world.AddStaticCylinder(new Vector3(x, ground + (g.Height + 2 * g.Post) / 2, g.Line), g.Post, g.Height + 2 * g.Post).Bounce = g.Bounce;
        world.AddStaticCylinder(new Vector3(0, top, g.Line), g.Post, 2 * half, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)).Bounce = g.Bounce;
        // The net catches what goes in: the back, the sides and the roof, soft.
        float thin = 0.1f;
        world.AddStaticBox(new Vector3(0, (ground + top) / 2, back + thin / 2), new Vector3(2 * half, top - ground, thin)).Bounce = 0.1f;
        foreach (var x in new[] { -half - thin / 2, half + thin / 2 })
            world.AddStaticBox(new Vector3(x, (ground + top) / 2, g.Line + g.Depth / 2), new Vector3(thin, top - ground, g.Depth)).Bounce = 0.1f;
        world.AddStaticBox(new Vector3(0, top + thin / 2, g.Line + g.Depth / 2), new Vector3(2 * half, thin, g.Depth)).Bounce = 0.1f;
        // The goal's mouth: a ball that has crossed the line between the posts, under the bar.
        float mouthFront = g.Line + st.Ball.Radius + 0.1f;
        var mouthSize = new Vector3(g.Width, g.Height, Math.Max(0.2f, back - mouthFront));
        var mouth = world.AddTriggerBox(new Vector3(0, ground + g.Height / 2, mouthFront + mouthSize.Z / 2), mouthSize);
        goal.AddComponent<TriggerVolume3D>().trigger = mouth;

        // The net as it is seen: a pale back with a mesh, pale sides and roof.
        var netBack = goal.AddChild("netBack");
        netBack.localPosition = new Vector3(0, (ground + top) / 2, back);
        var netArt = netBack.AddComponent<SpriteRenderer>();
        netArt.sprite = art.Get("soccer/net.svg");
        netArt.drawSize = new Vector2(2 * half, top - ground);
        netArt.sortingOrder = StandingOrder;
        var pale = Color.White.WithAlpha(0.22f);
        foreach (var (name, x) in new[] { ("netLeft", -half), ("netRight", half) })
            Patch(goal, name, new(x, ground, g.Line), new(x, ground, back), new(x, top, back), new(x, top, g.Line), pale, StandingOrder);
        Patch(goal, "netRoof", new(-half, top, g.Line), new(half, top, g.Line), new(half, top, back), new(-half, top, back), pale, StandingOrder);
        // The frame: white posts and bar with the warm outline, and the back frame of the net.
        Bar(goal, "backLeft", new(-half, ground, back), new(-half, top, back), 0.05f);
        Bar(goal, "backRight", new(half, ground, back), new(half, top, back), 0.05f);
        Bar(goal, "backTop", new(-half, top, back), new(half, top, back), 0.05f);
        Bar(goal, "sideLeft", new(-half, top, g.Line), new(-half, top, back), 0.05f);
        Bar(goal, "sideRight", new(half, top, g.Line), new(half, top, back), 0.05f);
        Bar(goal, "postLeft", new(-half, ground, g.Line), new(-half, top + g.Post, g.Line), g.Post);
        Bar(goal, "postRight", new(half, ground, g.Line), new(half, top + g.Post, g.Line), g.Post);
        Bar(goal, "crossbar", new(-half, top, g.Line), new(half, top, g.Line), g.Post);
        return goal;
    }

    /// <summary>A white bar of the goal with the warm outline: a dark line with a white one over it.</summary>
    private static void Bar(GameObject parent, string name, Vector3 a, Vector3 b, float radius)
    {
        var go = parent.AddChild(name);
        foreach (var (part, width, colour) in new[] { ("outline", 2 * radius + 0.07f, Palette.Outline), ("white", 2 * radius, Color.White) })
        {
            var line = go.AddChild(part).AddComponent<LineRenderer>();
            line.start = a;
            line.end = b;
            line.width = width;
            line.color = colour;
            line.sortingOrder = StandingOrder;
        }
    }

    private static GameObject Stand(GameObject parent, string name, SoccerStaging.Standing s, float ground, SpriteLibrary art)
    {
        var go = parent.AddChild(name);
        go.localPosition = new Vector3(s.At.X, ground, s.At.Y);
        var sr = go.AddComponent<SpriteRenderer>();
        var size = SpriteLibrary.SvgSize(Path.Combine(art.ArtRoot, s.Picture));
        sr.sprite = art.Get(s.Picture, new Vector2(0.5f, 0.02f), pixelsPerUnit: size.Y / s.Height);
        sr.sortingOrder = StandingOrder;
        return go;
    }

    private static void Patch(GameObject parent, string name, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour, int order)
    {
        var shape = parent.AddChild(name).AddComponent<PolygonRenderer>();
        shape.points = [a, b, c, d];
        shape.color = colour;
        shape.sortingOrder = order;
    }

    /// <summary>An ellipse lying on the ground: radii across (x) and along (z).</summary>
    private static Vector3[] Ellipse(float across, float along, int count)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            points[i] = new Vector3(MathF.Cos(a) * across, 0, MathF.Sin(a) * along);
        }
        return points;
    }

    /// <summary>The board at the top right: a ball and the kicks left, a goal and the goals, in big numbers.</summary>
    private static GameObject ScoreBoard(GameObject canvas, GameEngine engine, SoccerStaging.BoardWords words, out Text kicks, out Text goals)
    {
        var board = Ui.Box(canvas, "scoreBoard", Ui.TopRight, new Vector2(-18, 18), new Vector2(430, 132));
        Ui.Panel(board).raycastTarget = false;
        Text Cell(string name, string icon, string label, float x)
        {
            var cell = Ui.Box(board, name, Ui.TopLeft, new Vector2(x, 8), new Vector2(200, 116));
            Ui.Picture(Ui.Box(cell, "icon", Ui.TopLeft, new Vector2(6, 6), new Vector2(84, 84)), engine.Sprites.Get(icon));
            Ui.Label(Ui.Box(cell, "words", Ui.BottomLeft, new Vector2(0, 0), new Vector2(104, 28)), label, 22, Palette.Navy, style: FontStyle.Bold).Spoken();
            var number = Ui.Label(Ui.Box(cell, "number", Ui.Right, new Vector2(-6, -8), new Vector2(96, 100)), "0", 80, Palette.Navy, style: FontStyle.Bold);
            return number;
        }
        kicks = Cell("kicks", "soccer/ball.svg", words.Kicks, 12);
        goals = Cell("goals", "soccer/goal-icon.svg", words.Goals, 218);
        goals.color = Palette.Teal;
        return board;
    }
}
