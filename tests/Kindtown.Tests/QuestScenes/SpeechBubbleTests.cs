/*
 * Checks where speech bubbles stand and how large their words are drawn, in a headless town that
 * each test builds and disposes. Two tests switch bubbles on by hand: one moves the camera around
 * a fixed speaker, the other reads the list of drawn texts. The third confirms the quest and lets
 * SceneWatch play the scene, judging the open bubbles after each frame. Bubble and head are
 * compared in canvas units, so HeadOnCanvas first converts the speaker's world position. A step of
 * the town has to come between a change and its measurement.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;
using Kindtown.Tests.Quests;

namespace Kindtown.Tests.QuestScenes;

/// <summary>
/// The speech bubbles: big words for children (28 or more on the 720-line screen), wholly on the screen wherever
/// the camera stands and whatever the window's shape, the tail slanting to the speaker's head; and in the real
/// scenes, every bubble over its speaker with the tail's tip at the head.
/// </summary>
public class SpeechBubbleTests
{
    /// <summary>
    /// Lifts the speaker's position by the bubble's headHeight, projects it with the main camera
    /// and divides by CanvasScale, so that it can be compared with CanvasRect and tailTip. At a
    /// scale of 2 the screen point (600, 400) becomes (300, 200). The bubble must have a speaker.
    /// </summary>
    private static Vector2 HeadOnCanvas(Town t, speechBubble b)
    {
        var cam = t.W.Engine.MainCamera!;
        return cam.WorldToScreenPoint(b.speaker!.position + new Vector3(0, b.headHeight, 0)) / t.W.Engine.Ui.CanvasScale;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1000)]
    public void A_bubble_stays_wholly_on_the_screen_wherever_the_camera_stands_and_its_tail_slants_to_the_head(int width, int height)
    {
        var played = SceneTown.Scene(DeliverFoodScene.Name);
        using var t = SceneTown.For(played);
        t.W.Host.Resize(width, height);
        t.W.Step(2);
        var scene = t.Component<conversationAnimation>(DeliverFoodScene.Name);
        var mac = t.Component<deliverFoodAnimation>(DeliverFoodScene.Name).mrsMac!;
        // The speaker keeps this spot while the camera moves around it. Figure, bubble and words
        // are switched on by hand because no scene is running to do it.
        mac.position = new Vector3(-1036, -952, -952);
        mac.SetActive(true);
        var bubble = scene.speechBubbles.Select(b => b.GetComponent<speechBubble>()!).First(b => b.speaker == mac);
        bubble.gameObject.SetActive(true);
        bubble.words!.gameObject.SetActive(true);
        var canvas = t.W.Engine.Ui.CanvasRect;
        var cam = t.W.Engine.MainCamera!;
        float halfW = cam.orthographicSize * cam.aspect, halfH = cam.orthographicSize;
        var faults = new List<string>();
        // the speaker at the middle, near each edge and corner, and out of view on every side
        for (float fx = -1.4f; fx <= 1.41f; fx += 0.35f)
            for (float fy = -1.4f; fy <= 1.41f; fy += 0.35f)
            {
                // The camera moves the opposite way to the wanted place: at fx = 1 it stands half
                // a view to the left, which puts the speaker on the right edge, and at 1.4 the
                // speaker is out of view. Steps of 0.35 from -1.4 give 9 values an axis, 81 places
                // in all; the limit of 1.41 keeps float rounding from dropping the last one.
                t.Gc.moveCamera(new Vector3(mac.position.X - fx * halfW, mac.position.Y + 60 - fy * halfH, 0));
                t.W.Step();
                var rect = bubble.gameObject.rect!.CanvasRect();
                var tail = bubble.tail!.gameObject.rect!.CanvasRect();
                string at = $"speaker at ({fx:0.00}, {fy:0.00}) of the view";
                // Half a canvas unit is allowed on each side, so rounding in the layout does not
                // count as leaving the screen.
                if (rect.x < canvas.x - 0.5f || rect.y < canvas.y - 0.5f || rect.xMax > canvas.xMax + 0.5f || rect.yMax > canvas.yMax + 0.5f)
                    faults.Add($"{at}: the bubble {rect} leaves the screen {canvas}");
                if (tail.x < canvas.x - 0.5f || tail.y < canvas.y - 0.5f || tail.xMax > canvas.xMax + 0.5f || tail.yMax > canvas.yMax + 0.5f)
                    faults.Add($"{at}: the tail {tail} leaves the screen");
                // Canvas Y grows downward, so a bubble above its speaker has the smaller Y. In the
                // next condition >= binds before !=, so the flag is compared with the whole test
                // of head against middle.
                var head = HeadOnCanvas(t, bubble);
                // the tail is on the side of the head and its tip is nearer the head than the bubble's middle is
                if (bubble.above != head.Y >= rect.center.Y) faults.Add($"{at}: the tail points away from the head");
                if (Vector2.Distance(bubble.tailTip, head) > Vector2.Distance(rect.center, head) + 1)
                    faults.Add($"{at}: the tail's tip is further from the head than the bubble");
                // Going up from the head, the bubble's height, its tail and a margin at both ends
                // must fit below the canvas top. Where they don't, the bubble may stand elsewhere
                // and the strict check below is skipped.
                bool roomAbove = head.Y - rect.height - speechBubble.TailSize - 2 * speechBubble.Margin > canvas.y;
                bool inView = canvas.Contains(head) && head.X > 120 && head.X < canvas.xMax - 120;
                if (inView && roomAbove && (!bubble.above || Vector2.Distance(bubble.tailTip, head) > 30))
                    faults.Add($"{at}: with room above the head, the bubble should stand over it with the tip at the head");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(8)));
    }

    [Theory]
    [MemberData(nameof(ConversationTests.Conversations), MemberType = typeof(ConversationTests))]
    public void Every_bubble_of_a_scene_shows_its_words_at_28_or_more_on_the_720_line_screen(string name)
    {
        var played = SceneTown.Scene(name);
        using var t = SceneTown.For(played);
        var scene = t.Component<conversationAnimation>(name);
        // Bubbles and words are paired by index, so both lists must keep the same order.
        foreach (var (bubble, words) in scene.speechBubbles.Zip(scene.speechTexts))
        {
            bubble.SetActive(true);
            words.SetActive(true);
            t.W.Step();
            // Single also fails the test when the words were not drawn at all, or were drawn
            // twice, in the last frame.
            var drawn = t.W.Host.LastDrawList.OfType<TextDraw>().Single(d => d.Source == words.path);
            Assert.True(drawn.Size >= SpeechBubbles.SmallestWordSize, $"'{drawn.Text}' at {drawn.Size}");
            var box = t.W.Engine.Ui.ScreenRect(words);
            Assert.All(drawn.Lines, l => Assert.True(l.Width <= box.width + 1, $"'{l.Text}' is wider than its bubble"));
            // The height of the text is lines times size times line factor; one unit of slack
            // absorbs rounding.
            Assert.True(drawn.Lines.Count * drawn.Size * TextLayout.LineHeightFactor <= box.height + 1, $"'{drawn.Text}' is taller than its bubble");
            // Closed again so that the next pass measures its own bubble alone.
            bubble.SetActive(false);
            words.SetActive(false);
        }
    }

    /// <summary>
    /// deliverFood has its own positions and camera for each lot, so it gets a row per lot. The
    /// other scenes are staged at one place for all lots, and lot 1 stands for them.
    /// </summary>
    public static TheoryData<string, int> ConversationsFromTheirLots()
    {
        var data = new TheoryData<string, int>();
        for (int lot = 0; lot < MapLayout.LotCount; lot++) data.Add(DeliverFoodScene.Name, lot);
        foreach (var name in new[] { KindAtmosphereScene.Name, HelpStudentScene.Name, FinalScene.Name }) data.Add(name, 1);
        return data;
    }

    [Theory]
    [MemberData(nameof(ConversationsFromTheirLots))]
    public void In_the_scene_every_bubble_stands_over_its_speaker_with_the_tip_of_its_tail_at_the_head(string name, int lot)
    {
        var played = SceneTown.Scene(name);
        using var t = SceneTown.For(played, lot);
        var scene = t.Component<conversationAnimation>(name);
        t.OpenAndConfirm(played.Quest);
        // A set, because the same fault tends to come back frame after frame and should be
        // reported once.
        var faults = new HashSet<string>();
        var canvas = t.W.Engine.Ui.CanvasRect;
        SceneWatch.Run(t, scene, _ =>
        {
            foreach (var go in scene.speechBubbles.Where(b => b.activeSelf))
            {
                var b = go.GetComponent<speechBubble>()!;
                var rect = go.rect!.CanvasRect();
                var head = HeadOnCanvas(t, b);
                if (!b.above) faults.Add($"{go.name} ('{b.words!.text}') stands under its speaker");
                if (Vector2.Distance(b.tailTip, head) > 30) faults.Add($"{go.name} ('{b.words!.text}') points {Vector2.Distance(b.tailTip, head):0} away from the head");
                // Two opposite corners inside the canvas are enough to prove that the whole
                // rectangle is.
                if (!canvas.Contains(new Vector2(rect.x, rect.y)) || !canvas.Contains(new Vector2(rect.xMax, rect.yMax))) faults.Add($"{go.name} leaves the screen");
            }
        });
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(8)));
    }
}
