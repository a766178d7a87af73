/*
 * Plays the feelings-words game through pointer input: a line is dragged from a face to a word,
 * and matches are counted until the game is won. FeelingsRoom starts the scene in a GameWorld,
 * clicks through the instructions unless told not to, and offers lookups by feeling name. The
 * tests drag with Draw or with single pointer calls, then check the line, the face's collider, the
 * match count, the sounds and the dialog pages. A room is used for one test case and disposes its
 * world.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Rendering;

namespace Kindtown.Tests.MiniGames;

/// <summary>The real feelings-words scene in the headless host (or one built from a changed staging), past its
/// instructions unless told otherwise.</summary>
internal sealed class FeelingsRoom : IDisposable
{
    public const string TestScene = "feelingsTest";

    public FeelingsRoom(bool play = true, int width = 1280, int height = 720, Func<FeelingsVocabStaging, FeelingsVocabStaging>? change = null)
    {
        var extra = new Dictionary<string, Action<Scene>>();
        // A changed staging is built as a scene of its own name, leaving the registered one as it
        // is; the change gets the staging read from the real content file.
        if (change != null) extra[TestScene] = s => FeelingsVocab.Build(s, change(Staging()));
        // The quest id is stored before the scene starts, as the win is handed back under this id
        // when the player leaves.
        W = new GameWorld(firstScene: change != null ? TestScene : FeelingsVocab.Name, width: width, height: height, extraScenes: extra,
            beforeStart: h => h.Engine.Store.SetString("minigamePinQuestID", "304"));
        W.Step(2);
        // Without play the room stays on the first instruction page, with the game paused.
        if (!play) return;
        W.Host.Click("Canvas/generalDialog/panel/pages/instructions/p1-next");
        W.Host.Click("Canvas/generalDialog/panel/pages/instructions/p2-confirm");
    }

    public static FeelingsVocabStaging Staging() =>
        FeelingsVocab.Read(ContentFiles.Load(Path.Combine(GameScenes.ContentFolder, "scenes", FeelingsVocab.Name + ".yaml")));

    public GameWorld W { get; }
    public feelingsVocabGameController Game => W.Get<feelingsVocabGameController>("controller");
    /// <summary>
    /// The order matters to the tests that take the first three or leave out the last: "sleepy" has
    /// to stay at the end.
    /// </summary>
    public static readonly string[] Feelings = ["happy", "sad", "angry", "scared", "surprised", "sleepy"];
    public GameObject Face(string f) => W.Find("stage/faces/" + f);
    public GameObject Word(string f) => W.Find("stage/words/" + f);
    public LineRenderer Line(string f) => Face(f).GetComponent<LineRenderer>()!;
    /// <summary>
    /// Gives the reference coordinates that the host's pointer calls take, which differ from window
    /// pixels when the window is not 1280 by 720.
    /// </summary>
    public Vector2 Screen(GameObject world) => W.Host.WorldToReference(world.position);
    /// <summary>
    /// Compare it before and after an action; clicks on the way into the game may already have
    /// raised it.
    /// </summary>
    public int Plays(string sound) => W.Get<AudioSource>("sounds/" + sound).playGeneration;

    /// <summary>A line drawn from a face to a word, released there.</summary>
    public void Draw(string face, string word) => W.Host.Drag(Screen(Face(face)), Screen(Word(word)), 6);

    /// <summary>
    /// A page that is missing from the scene counts as not shown.
    /// </summary>
    public bool CompletionShown => W.Scene.FindPath("Canvas/generalDialog/panel/pages/complete0/p1-picture")?.activeInHierarchy == true;

    public void Dispose() => W.Dispose();
}

/// <summary>Feelings words: the line drawn from a face, right and wrong drops, the count that completes, the reset.</summary>
public class FeelingsVocabTests
{
    [Fact]
    public void A_line_follows_the_pointer_from_the_face_at_its_depth_and_stays_on_the_right_word()
    {
        using var r = new FeelingsRoom();
        var line = r.Line("happy");
        Assert.False(line.enabled);
        // The line's first point rests on the face before any press; a drag moves the second one.
        Assert.Equal(r.Face("happy").position, line.GetPosition(0));
        var from = r.Screen(r.Face("happy"));
        var to = r.Screen(r.Word("happy"));
        r.W.Host.PointerDown(from);
        Assert.True(line.enabled && r.Face("happy").GetComponent<feelingsVocabItem>()!.isDragging);
        var midway = Vector2.Lerp(from, to, 0.5f);
        r.W.Host.MovePointer(midway);
        r.W.Step();
        var cam = r.W.Engine.MainCamera!;
        // The camera works in window pixels, so the reference point is converted first. Only x and
        // y of the result are compared, because the line keeps the depth of the face.
        var pointer = cam.ScreenToWorldPoint(new Vector3(r.W.Host.ToScreen(midway), 0));
        Assert.Equal(new Vector2(pointer.X, pointer.Y), new Vector2(line.GetPosition(1).X, line.GetPosition(1).Y));
        Assert.Equal(r.Face("happy").position.Z, line.GetPosition(1).Z);
        int pops = r.Plays("pop");
        // Released on the word straight from midway, so the drop has to use the position of the
        // release and not that of the last move.
        r.W.Host.PointerUp(to);
        Assert.True(line.enabled);
        Assert.Equal(r.Word("happy").position, line.GetPosition(1));
        Assert.Equal(1, r.Game.currentMatches);
        Assert.Equal(pops + 1, r.Plays("pop"));
        // With its collider off, a matched face no longer takes a press.
        Assert.False(r.Face("happy").GetComponent<BoxCollider2D>()!.enabled);
        Assert.Contains(r.W.Host.LastDrawList.OfType<LineDraw>(), d => d.Source == "stage/faces/happy");
    }

    [Theory]
    [InlineData("another face's word", "sad")]
    [InlineData("the open wall", null)]
    [InlineData("another face", "face:angry")]
    public void A_line_let_go_anywhere_but_its_own_word_goes_with_a_soft_sound(string where, string? onto)
    {
        using var r = new FeelingsRoom();
        int clicks = r.Plays("click");
        var from = r.Screen(r.Face("happy"));
        // The second argument picks the target: null is the middle of the 1280 by 720 reference
        // screen, "face:angry" is cut after five characters to the face "angry", and anything else
        // names a word.
        Vector2 to = onto == null ? new Vector2(640, 360) : onto.StartsWith("face:") ? r.Screen(r.Face(onto[5..])) : r.Screen(r.Word(onto));
        r.W.Host.Drag(from, to, 6);
        var line = r.Line("happy");
        Assert.False(line.enabled, where);
        // The second point goes back to the face, so the next drag does not begin with the old
        // line.
        Assert.Equal(r.Face("happy").position, line.GetPosition(1));
        Assert.Equal(0, r.Game.currentMatches);
        Assert.Equal(clicks + 1, r.Plays("click"));
        Assert.True(r.Face("happy").GetComponent<BoxCollider2D>()!.enabled);
        // and the face can be tried again
        r.Draw("happy", "happy");
        Assert.Equal(1, r.Game.currentMatches);
    }

    [Fact]
    public void A_matched_face_cannot_be_pressed_again_so_it_counts_once()
    {
        using var r = new FeelingsRoom();
        r.Draw("sad", "sad");
        r.Draw("sad", "sad");
        // Neither the same word nor another one may change the count or move the finished line.
        r.Draw("sad", "happy");
        Assert.Equal(1, r.Game.currentMatches);
        Assert.True(r.Line("sad").enabled);
        Assert.Equal(r.Word("sad").position, r.Line("sad").GetPosition(1));
    }

    [Fact]
    public void Every_face_matched_completes_the_game_exactly_at_the_last_one()
    {
        using var r = new FeelingsRoom();
        foreach (var f in FeelingsRoom.Feelings.SkipLast(1))
        {
            r.Draw(f, f);
            Assert.False(r.Game.gameWon || r.Game.gamePaused, f);
        }
        r.Draw("sleepy", "sleepy");
        Assert.Equal(6, r.Game.currentMatches);
        Assert.True(r.Game.gameWon && r.Game.gamePaused);
        // The win is set by the drop itself; the dialog is looked for one frame later.
        r.W.Step();
        Assert.True(r.CompletionShown);
    }

    [Fact]
    public void With_more_faces_than_matches_needed_the_rest_stay_unmatched_under_the_completion()
    {
        // Four matches win although there are six faces. Happy, sad and angry make three, and
        // sleepy is the fourth out of turn, which leaves scared and surprised open.
        using var r = new FeelingsRoom(change: s => s with { MaxMatches = 4 });
        foreach (var f in FeelingsRoom.Feelings.Take(3)) r.Draw(f, f);
        Assert.False(r.Game.gameWon);
        r.Draw("sleepy", "sleepy");
        Assert.True(r.Game.gameWon);
        r.W.Step();
        Assert.True(r.CompletionShown);
        foreach (var f in new[] { "scared", "surprised" })
        {
            Assert.False(r.Line(f).enabled);
            Assert.True(r.Face(f).GetComponent<BoxCollider2D>()!.enabled);
        }
        // the cover keeps the rest from being drawn while the dialog shows
        r.Draw("scared", "scared");
        Assert.Equal(4, r.Game.currentMatches);
    }

    [Fact]
    public void While_a_dialog_shows_no_line_starts()
    {
        using var r = new FeelingsRoom(play: false);
        Assert.True(r.Game.gamePaused);
        var item = r.Face("angry").GetComponent<feelingsVocabItem>()!;
        // Called directly and not through the pointer, so the dialog's cover cannot catch the
        // press and the item itself has to refuse it while the game is paused.
        item.OnMouseDown();
        Assert.False(item.isDragging || r.Line("angry").enabled);
        r.W.Host.Click("Canvas/generalDialog/panel/pages/instructions/p1-next");
        r.W.Host.Click("Canvas/generalDialog/panel/pages/instructions/p2-confirm");
        Assert.False(r.Game.gamePaused);
        // Pauses a game already under way, this time testing with a real drag.
        r.W.Host.Click("Canvas/pauseButton");
        r.Draw("angry", "angry");
        Assert.Equal(0, r.Game.currentMatches);
        Assert.False(r.Line("angry").enabled);
    }

    [Fact]
    public void Dismissing_the_completion_frees_every_face_and_the_house_button_hands_the_win_back()
    {
        using var r = new FeelingsRoom();
        foreach (var f in FeelingsRoom.Feelings) r.Draw(f, f);
        r.W.Step();
        r.W.Host.Click("Canvas/generalDialog/panel/pages/complete0/p1-next");
        // Confirming starts a new round: counts, lines and colliders are reset, and no quest is
        // reported as complete.
        r.W.Host.Click("Canvas/generalDialog/panel/pages/complete0/p2-confirm");
        Assert.False(r.Game.gamePaused || r.Game.gameWon);
        Assert.Equal(0, r.Game.currentMatches);
        foreach (var f in FeelingsRoom.Feelings)
        {
            Assert.False(r.Line(f).enabled);
            Assert.Equal(r.Face(f).position, r.Line(f).GetPosition(1));
            Assert.True(r.Face(f).GetComponent<BoxCollider2D>()!.enabled);
        }
        Assert.Equal("", r.W.Engine.Store.GetString("completePinQuestID", ""));

        // The second round also shows that the reset faces can be matched again, up to a full win.
        foreach (var f in FeelingsRoom.Feelings) r.Draw(f, f);
        r.W.Step();
        r.W.Host.Click("Canvas/generalDialog/panel/pages/complete0/p1-next");
        r.W.Host.Click("Canvas/generalDialog/panel/pages/complete0/leave");
        // This is the id that the room stored before the start, now handed back as completed.
        Assert.Equal("304", r.W.Engine.Store.GetString("completePinQuestID", ""));
        Assert.True(r.W.Host.RunUntil(() => r.W.SceneName == SceneHandOver.Neighborhood, 3));
    }

    /// <summary>
    /// The two wide shapes expect 320 and the two narrower ones 360; a ratio of exactly 1.6 belongs
    /// with the narrower.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 320)]   // 1.78
    [InlineData(1280, 800, 360)]   // exactly 1.6
    [InlineData(1024, 768, 360)]   // 4:3
    [InlineData(1680, 720, 320)]   // a very wide window
    public void The_camera_is_sized_by_the_window_shape_and_every_face_and_word_is_on_screen(int width, int height, float size)
    {
        using var r = new FeelingsRoom(play: false, width: width, height: height);
        var cam = r.W.Engine.MainCamera!;
        Assert.Equal(size, cam.orthographicSize);
        var screen = new Rect(0, 0, width, height);
        foreach (var f in FeelingsRoom.Feelings)
            foreach (var thing in new[] { r.Face(f), r.Word(f) })
            {
                var hit = thing.GetComponent<BoxCollider2D>()!.WorldRect;
                // The hit box is an axis-aligned rectangle, so two opposite corners on screen mean
                // that all of it is.
                Assert.True(screen.Contains(cam.WorldToScreenPoint(new Vector3(hit.x, hit.y, 0))) &&
                            screen.Contains(cam.WorldToScreenPoint(new Vector3(hit.xMax, hit.yMax, 0))), $"{thing.path} at {width}x{height}");
                // Brings the shorter side to a 720-high screen, so window sizes compare alike. At
                // size 320 a unit is 720 / 640 = 1.125 pixels and the side needs 64 units; at size
                // 360 it is one pixel and the side needs 72.
                Assert.True(Math.Min(hit.width, hit.height) * cam.pixelsPerUnit * 720f / height >= 72, $"{thing.path} is big enough for a finger");
            }
    }
}
