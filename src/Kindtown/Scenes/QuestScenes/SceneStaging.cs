using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>The camera's shot of a quest scene: its size (half the height seen, in world units) and the speed of the
/// glide in and out (camera-size units a second).</summary>
public sealed record CameraShot(float Size, float Speed);

/// <summary>One line of a conversation: who says it (a figure of the scene, or "avatar" for the hero), the words,
/// the seconds its bubble stays open, and the scene's actions that follow when it closes, in order.</summary>
public sealed record SpeechLine(string Who, string Text, float Seconds, IReadOnlyList<string> Then);

/// <summary>A conversation's staging: its bubbles are read aloud, each while it stays open.</summary>
public interface IConversationStaging : ITimedSpeech
{
    IReadOnlyList<SpeechLine> Speech { get; }
    IEnumerable<string> ISpoken.Spoken => Speech.Select(l => l.Text);
    IEnumerable<(string Words, float Seconds)> ITimedSpeech.Bubbles => Speech.Select(l => (l.Text, l.Seconds));
}

/// <summary>
/// The pieces the staging files of the quest scenes share (content/scenes/NAME.yaml), read and checked: the camera's
/// shot, spots on the map, tables with one entry per building lot, durations, and the conversation's lines.
/// </summary>
public static class SceneStaging
{
    /// <summary>The speaker "avatar" is the hero, the map's own avatar.</summary>
    public const string Avatar = "avatar";

    /// <summary>The characters of a bubble at most: a few short lines a child can have read to them.</summary>
    public const int MaxCharacters = 110;

    public static CameraShot Camera(ContentNode scene)
    {
        var c = scene.Child("camera").Only("size", "speed");
        float size = c.Number("size"), speed = c.Number("speed");
        if (size <= 0) throw c.Error($"'size' should be more than 0, not {size}");
        if (speed <= 0) throw c.Error($"'speed' should be more than 0 (the glide would never end), not {speed}");
        return new CameraShot(size, speed);
    }

    /// <summary>A spot on the map, [x, y] in world units; its depth is its y, as for everything standing on the map.</summary>
    public static Vector3 Spot(ContentNode node, string key)
    {
        var p = node.Point(key);
        return new Vector3(p.X, p.Y, p.Y);
    }

    /// <summary>Seconds that cannot be negative.</summary>
    public static float Seconds(ContentNode node, string key)
    {
        float s = node.Number(key);
        return s >= 0 ? s : throw node.Error($"'{key}' should be 0 seconds or more, not {s}");
    }

    /// <summary>A table with one entry for each building lot of the map, west to east: the scene reads the entry of
    /// the lot the player's home stands on.</summary>
    public static IReadOnlyList<T> PerLot<T>(ContentNode scene, string key, Func<ContentNode, T> read)
    {
        var items = scene.Items(key);
        if (items.Count != MapLayout.LotCount)
            throw scene.Error($"'{key}' should hold {MapLayout.LotCount} entries, one for a home on each lot of map.yaml, found {items.Count}");
        return items.Select(read).ToList().AsReadOnly();
    }

    /// <summary>
    /// The conversation's lines. Each names a speaker of <paramref name="speakers"/> and may name, under "then", the
    /// scene's actions of <paramref name="actions"/> that follow it; an action belongs to one line at most (it
    /// follows the one bubble whose words it is given). <paramref name="oneActionALine"/>: the scene acts on one
    /// action a line, so a line may name only one.
    /// </summary>
    public static IReadOnlyList<SpeechLine> Speech(ContentNode scene, IReadOnlyCollection<string> speakers, IReadOnlyCollection<string> actions,
        bool oneActionALine = false)
    {
        var lines = new List<SpeechLine>();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in scene.Items("speech"))
        {
            line.Only("who", "text", "seconds", "then");
            var who = line.Text("who");
            if (!speakers.Contains(who))
                throw line.Error($"'who' '{who}' is not in the scene (its speakers are {string.Join(", ", speakers)})");
            var text = line.Text("text");
            if (text.Length > MaxCharacters) throw line.Error($"'text' is {text.Length} characters; a bubble holds {MaxCharacters} at most");
            float seconds = line.Number("seconds");
            if (seconds <= 0) throw line.Error($"'seconds' should be more than 0 (a bubble no one can read), not {seconds}");
            var then = line.IsList("then") ? line.Texts("then") : line.Has("then") ? [line.Text("then")] : Array.Empty<string>();
            if (oneActionALine && then.Count > 1) throw line.Error("'then' names more than one action; this scene acts on one a line");
            foreach (var a in then)
            {
                if (!actions.Contains(a))
                    throw line.Error($"'then' '{a}' is not an action of this scene (they are {string.Join(", ", actions)})");
                if (!taken.Add(a)) throw line.Error($"'then' '{a}' follows an earlier line already; it can follow one line only");
            }
            lines.Add(new SpeechLine(who, text, seconds, then));
        }
        return lines.AsReadOnly();
    }
}

/// <summary>A figure a conversation's bubbles can point at: its object (at its feet) and the height of its head.</summary>
public sealed record Speaker(GameObject Figure, float HeadHeight);

/// <summary>
/// Builds a conversation's speech bubbles on the canvas: one per line, hidden until its turn, each a cream rounded
/// panel with the words in Andika and a tail towards its speaker. Fills the conversation's bubbles, words and
/// seconds, and tells which words each action follows.
/// </summary>
public static class SpeechBubbles
{
    /// <summary>The size of the words in a bubble, canvas units of the 1280 × 720 screen: at least 28, for children.</summary>
    public const float WordSize = 32, SmallestWordSize = 28;

    public static IReadOnlyDictionary<string, GameObject> Build(QuestSceneContext c, string scene, conversationAnimation conversation,
        IReadOnlyList<SpeechLine> lines, IReadOnlyDictionary<string, Speaker> speakers)
    {
        var art = c.Art;
        var holder = Ui.Fill(c.Canvas, "speech-" + scene);
        var actions = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var who = speakers[line.Who];
            var bubble = Ui.Box(holder, $"bubble{i}", Ui.TopLeft, Vector2.Zero, new Vector2(300, 110));
            var panel = Ui.Panel(bubble, Palette.Cream, radius: speechBubble.Radius, outline: 4);
            panel.raycastTarget = false;
            var words = Ui.Fill(bubble, "words", 0);
            words.rect!.sizeDelta = new Vector2(-2 * speechBubble.PadX + 8, -2 * speechBubble.PadY + 8);
            var text = Ui.Label(words, line.Text, WordSize, Palette.Navy);
            text.minFontSize = SmallestWordSize;
            text.Spoken(); // read as the bubble opens
            var tail = Ui.Box(bubble, "tail", Ui.TopLeft, Vector2.Zero, new Vector2(speechBubble.TailSize, speechBubble.TailSize));
            var tailImage = Ui.Picture(tail, art.Get("ui/speech-tail.svg"));
            tailImage.preserveAspect = false;
            var b = bubble.AddComponent<speechBubble>();
            b.speaker = who.Figure;
            b.headHeight = who.HeadHeight;
            b.words = text;
            b.tail = tailImage;
            b.tailDownLeft = art.Get("ui/speech-tail.svg");
            b.tailDownRight = art.Get("ui/speech-tail-right.svg");
            b.tailUpLeft = art.Get("ui/speech-tail-up.svg");
            b.tailUpRight = art.Get("ui/speech-tail-up-right.svg");
            words.SetActive(false);
            bubble.SetActive(false);
            conversation.speechBubbles.Add(bubble);
            conversation.speechTexts.Add(words);
            conversation.speechDelays.Add(line.Seconds);
            foreach (var a in line.Then) actions[a] = words;
        }
        conversation.popSound = c.Sound(conversation.gameObject, "pop", "pop");
        return actions;
    }

    /// <summary>The hero as a speaker: the map's avatar, its head as high as the hero's drawing.</summary>
    public static Speaker Hero(QuestSceneContext c) =>
        new(c.Controller.avatar!, CharacterArt.For(c.Engine).heroes["boy"].anchor.Y * HeroFigure.MapScale);

    /// <summary>A story figure as a speaker.</summary>
    public static Speaker Of(StoryFigure f, GameEngine engine) =>
        new(f.root, CharacterArt.For(engine).figures[f.id].anchor.Y * HeroFigure.MapScale);
}

/// <summary>Things the quest scenes' builders share.</summary>
public static class SceneBuild
{
    /// <summary>A story figure for a scene, under the scene's object, hidden until the scene shows it.</summary>
    public static StoryFigure Figure(GameObject scene, string who, GameEngine engine)
    {
        var f = StoryFigures.Build(scene, who, engine);
        f.root.SetActive(false);
        return f;
    }

    /// <summary>The story person standing on the map between quests (neighborhood.yaml "people"), if there is one.</summary>
    public static GameObject? Standing(QuestSceneContext c, string who) => c.Scene.FindPath("people/" + who);

    /// <summary>A marker of a spot: an object of the scene whose position is the spot.</summary>
    public static GameObject Marker(GameObject parent, string name, Vector3 at)
    {
        var m = parent.AddChild(name);
        m.position = new Vector3(at.X, at.Y, at.Y);
        return m;
    }
}
