using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>One feeling of the game: its face and where it stands, its word with the small picture that helps a child
/// who cannot read yet and where that card stands, and the colour of the line that joins them.</summary>
public sealed record FeelingRecord(string Name, string Face, Vector2 FaceAt, string Word, string Picture, Vector2 WordAt, Color Colour);

/// <summary>The look of a word card: its size, colour and the size of its picture and word.</summary>
public sealed record WordCardLook(Vector2 Size, Color Colour, float PictureSize, float WordSize);

/// <summary>The staging of the feelings-words mini-game (content/scenes/feelingsVocab.yaml).</summary>
public sealed record FeelingsVocabStaging(string Background, Color BackgroundColour, int MaxMatches, float FaceSize, WordCardLook Card,
    float LineWidth, IReadOnlyList<FeelingRecord> Feelings, string MatchSound, string MissSound, MiniGameDialogs Dialogs) : IStagingAssets, ISpoken
{
    /// <summary>The dialogs' words and each feeling's word, said when the child joins its face to it.</summary>
    public IEnumerable<string> Spoken => Dialogs.Spoken.Concat(Feelings.Select(f => f.Word));

    public IEnumerable<(string item, string picture)> Pictures =>
        Feelings.SelectMany(f => new[] { ($"feelings '{f.Name}'", f.Face), ($"feelings '{f.Name}'", f.Picture) })
            .Append(("background", Background)).Concat(Dialogs.Pictures());

    IEnumerable<(string item, string sound)> IStagingAssets.Sounds => [("sounds match", MatchSound), ("sounds miss", MissSound)];
}

/// <summary>
/// The feelings-words scene: a row of faces, a row of word cards in another order, a line drawer on each face, and
/// the frame's camera, dialogs and pause button. Places are world units of the game's camera (its size 320 on a
/// wide window, 360 on a narrower one).
/// </summary>
public static class FeelingsVocab
{
    public const string Name = "feelingsVocab";
    public static readonly (float aspectAbove, float size)[] CameraSizes = [(1.6f, 320)];
    public const float NarrowestCameraSize = 360;
    /// <summary>What every supported window (4:3 to 16:9 and wider) shows round the centre.</summary>
    public static readonly Vector2 StageHalf = new(480, 320);
    public const int BackgroundOrder = -100, LineOrder = -10, CardOrder = 0, FaceOrder = 10;

    public static FeelingsVocabStaging Read(ContentNode root)
    {
        root.Only([.. MiniGameDialogs.Keys, "background", "maxMatches", "faceSize", "card", "lineWidth", "feelings", "sounds"]);
        var background = root.Child("background").Only("art", "colour");
        var card = root.Child("card").Only("size", "colour", "pictureSize", "wordSize");
        var names = new HashSet<string>(StringComparer.Ordinal);
        var feelings = root.Items("feelings").Select(f =>
        {
            f.Only("name", "face", "faceAt", "word", "picture", "wordAt", "colour");
            var r = new FeelingRecord(f.Text("name"), f.Text("face"), f.PointOnStage("faceAt", StageHalf), f.Text("word"), f.Text("picture"),
                f.PointOnStage("wordAt", StageHalf), f.Colour("colour"));
            if (!names.Add(r.Name)) throw f.Error($"the feeling '{r.Name}' is there twice");
            return r;
        }).ToList();
        int max = root.Whole("maxMatches");
        if (max < 1 || max > feelings.Count)
            throw root.Error($"'maxMatches' should be 1 to the number of feelings ({feelings.Count}), not {max}: a game must be possible to win");
        var sounds = root.Child("sounds").Only("match", "miss");
        var size = card.Point("size");
        return new FeelingsVocabStaging(background.Text("art"), background.Colour("colour"), max, root.Positive("faceSize"),
            new WordCardLook(size, card.Colour("colour"), card.Positive("pictureSize"), card.Positive("wordSize")), root.Positive("lineWidth"),
            feelings.AsReadOnly(), sounds.Text("match"), sounds.Text("miss"), MiniGameDialogs.Read(root, 1));
    }

    public static void Build(Scene scene) => Build(scene, Read(GameContent.For(scene.engine).Staging(Name)));

    public static void Build(Scene scene, FeelingsVocabStaging staging)
    {
        var engine = scene.engine;
        var art = engine.Sprites;

        // --- the controller, and the frame around the game
        var controller = scene.CreateObject("controller").AddComponent<feelingsVocabGameController>();
        controller.maxMatches = staging.MaxMatches;
        var frame = MiniGameScene.Build(scene, controller, staging.Dialogs, staging.BackgroundColour, CameraSizes, NarrowestCameraSize);
        controller.completeQuest = frame.Completions[0];
        var pop = frame.Sound("pop", staging.MatchSound);
        var click = frame.Sound("click", staging.MissSound);

        narrator.Of(scene); // says each word as it is matched
        var stage = scene.CreateObject("stage");
        var wall = stage.AddChild("background").AddComponent<SpriteRenderer>();
        wall.sprite = art.Get(staging.Background);
        wall.sortingOrder = BackgroundOrder;

        // --- the word cards: a picture and the word on a rounded card
        var words = stage.AddChild("words");
        var cards = new Dictionary<string, GameObject>();
        var look = staging.Card;
        foreach (var f in staging.Feelings)
        {
            var card = words.AddChild(f.Name);
            card.localPosition = new Vector3(f.WordAt, 0);
            var shape = card.AddComponent<ShapeRenderer>();
            shape.size = look.Size;
            shape.cornerRadius = 22;
            shape.color = look.Colour;
            shape.outlineColor = Palette.Outline;
            shape.outlineWidth = 4;
            shape.sortingOrder = CardOrder;
            card.AddComponent<BoxCollider2D>().size = look.Size;
            var picture = card.AddChild("picture");
            picture.localPosition = new Vector3(0, look.Size.Y / 2 - 14 - look.PictureSize / 2, 0);
            var sr = picture.AddComponent<SpriteRenderer>();
            sr.sprite = art.Get(f.Picture);
            sr.drawSize = new Vector2(look.PictureSize, look.PictureSize);
            sr.sortingOrder = CardOrder + 1;
            var word = card.AddChild("word");
            float below = look.Size.Y - 14 - look.PictureSize;
            word.localPosition = new Vector3(0, -look.Size.Y / 2 + below / 2, 0);
            var text = word.AddComponent<Text>();
            text.text = f.Word;
            text.fontSize = look.WordSize;
            text.fontStyle = FontStyle.Bold;
            text.color = Palette.Navy;
            text.worldBoxSize = new Vector2(look.Size.X - 8, below);
            text.bestFit = true;
            text.minFontSize = look.WordSize * 0.8f; // never below 28 pixels on a 720-line window
            text.sortingOrder = CardOrder + 2;
            cards[f.Name] = card;
        }

        // --- the faces, each with the line it draws
        var faces = stage.AddChild("faces");
        foreach (var f in staging.Feelings)
        {
            var face = faces.AddChild(f.Name);
            face.localPosition = new Vector3(f.FaceAt, 0);
            var sr = face.AddComponent<SpriteRenderer>();
            sr.sprite = art.Get(f.Face);
            sr.drawSize = new Vector2(staging.FaceSize, staging.FaceSize);
            sr.sortingOrder = FaceOrder;
            face.AddComponent<BoxCollider2D>().size = new Vector2(staging.FaceSize, staging.FaceSize);
            var line = face.AddComponent<LineRenderer>();
            line.width = staging.LineWidth;
            line.color = f.Colour;
            line.outlineColor = Palette.Outline;
            line.outlineWidth = 3;
            line.sortingOrder = LineOrder;
            var item = face.AddComponent<feelingsVocabItem>();
            item.gameController = controller;
            item.targetItem = cards[f.Name];
            item.word = f.Word;
            item.pop = pop;
            item.click = click;
            controller.sourceItems.Add(item);
        }
    }
}
