/*
 * Plays the conversation scenes in a whole simulated town, with one thing changed from the normal
 * setup in most tests. A test takes a scene's data, builds a town for it, adjusts the scene
 * component, and only then starts the scene through its quest's dialog. From there it either steps
 * frames itself, lets a watcher record glides and bubbles with their times, or runs until the
 * scene hands control back. Times are compared with a tolerance of a few frames, because changes
 * only show on whole frames.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Tests.Quests;

namespace Kindtown.Tests.QuestScenes;

/// <summary>
/// The edge cases of the conversations: no bubbles at all, a special text left empty, a save without a home, the
/// villain of the final scene kept hidden through the glide in, one bubble that sets off several things, the final
/// scene with no follow-up, a replay that starts from the same stage, a walk under way when a scene starts, and the
/// quest's own pin while its scene plays.
/// </summary>
public class ConversationEdgeTests
{
    /// <summary>
    /// Begins the scene by way of its quest's dialog, as in play. Changes to the scene component
    /// have to be made before this call; the tests read the staged positions right after it.
    /// </summary>
    private static void Start(Town t, string questId)
    {
        t.Gc.displayDialogForQuest(t.Q(questId));
        t.ReadToTheTick(questId);
    }

    [Fact]
    public void With_no_bubbles_the_scene_waits_a_second_and_a_second_more_and_glides_out()
    {
        var played = SceneTown.Scene(KindAtmosphereScene.Name);
        using var t = SceneTown.For(played);
        var scene = t.Component<kindAtmosphereAnimation>(KindAtmosphereScene.Name);
        // The bubbles are switched off before the list is cleared, while they can still be reached
        // through it. The texts and delays belong to the bubbles entry by entry, so all three
        // lists are emptied together.
        foreach (var b in scene.speechBubbles) b.SetActive(false);
        scene.speechBubbles.Clear();
        scene.speechTexts.Clear();
        scene.speechDelays.Clear();
        Start(t, played.Quest);
        var w = SceneWatch.Run(t, scene);
        Assert.Equal(2, w.Glides.Count);
        Assert.Empty(w.Bubbles);
        Assert.Empty(w.Pops);
        // The gap between the end of the glide in and the start of the glide out is the two waits
        // of one second each, allowed to come out one frame short or two frames long.
        Assert.InRange(w.Glides[1].From - w.Glides[0].To, 2 - SceneWatch.Frame, 2 + 2 * SceneWatch.Frame);
        Assert.False(scene.villain!.activeSelf);
        // A conversation without a single bubble still completes its quest.
        Assert.Contains("403", t.Gc.completedPinQuestIDs);
    }

    [Fact]
    public void A_special_text_left_empty_never_matches_a_bubble()
    {
        var played = SceneTown.Scene(HelpStudentScene.Name);
        using var t = SceneTown.For(played);
        var scene = t.Component<helpStudentAnimation>(HelpStudentScene.Name);
        scene.breakPencilSpeech = null;
        scene.villainExitSpeech = null;
        Start(t, played.Quest);
        // Checked while the scene runs, because the final state alone would not reveal a pencil
        // that broke and was then put back.
        SceneWatch.Run(t, scene, _ =>
        {
            Assert.True(scene.macBoyPencil!.enabled, "the pencil never breaks");
            Assert.False(scene.villainPencil!.enabled);
            Assert.False(t.Gc.avatar!.activeSelf, "the hero never comes");
            Assert.Equal(SceneTown.Xy(scene.villainStartPosition), SceneTown.Xy(scene.villain!.position));
        });
        // The scene still ends in its follow-up: the dialog now belongs to quest 302.
        Assert.Same(t.Q("302"), t.General.associatedQuest);
    }

    /// <summary>
    /// Each row pairs the saved lot, or null when nothing is saved, with the index expected in the
    /// scene's position lists. The value -1 must lead to entry 0 and not be used as an index
    /// itself.
    /// </summary>
    public static TheoryData<int?, int> HomePositions() => new()
    {
        { null, 0 }, // never saved: the scenes' default
        { 0, 0 }, { 2, 2 }, { 4, 4 },
        { -1, 0 }, // no home (a broken one was cleared): the first lot's spots, not a failure
    };

    [Theory]
    [MemberData(nameof(HomePositions))]
    public void Mrs_Macs_scene_stages_at_the_entry_of_the_saved_lot_and_without_one_at_the_first(int? saved, int entry)
    {
        var played = SceneTown.Scene(DeliverFoodScene.Name);
        // -1 is a save whose broken home was cleared: no home type either
        using var t = new Town(saved is { } h ? SceneTown.AtLevel(played.Level, lot: h, homeType: h < 0 ? -1 : 0) : SceneTown.AtLevel(played.Level, lot: null));
        var scene = t.Component<deliverFoodAnimation>(DeliverFoodScene.Name);
        Start(t, played.Quest);
        // Hero, Mrs Mac and camera all use the same entry; a mix of entries would place them at
        // different lots.
        Assert.Equal(scene.avatarPositions[entry], t.Gc.avatar!.position);
        Assert.Equal(scene.mrsMacPositions[entry], scene.mrsMac!.position);
        Assert.Equal(scene.cameraPositions[entry], scene.cameraPosition);
        Assert.True(t.RunToHandBack());
        // Reaching the end is not enough, since a problem may only show as an error line in the
        // log.
        Assert.DoesNotContain(t.W.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains("203", t.Gc.completedPinQuestIDs);
    }

    [Fact]
    public void The_final_scenes_villain_waits_hidden_at_his_start_through_the_glide_in_and_shows_there_when_it_ends()
    {
        var played = SceneTown.Scene(FinalScene.Name);
        using var t = SceneTown.For(played);
        var scene = t.Component<finalAnimation>(FinalScene.Name);
        Assert.False(scene.villain!.activeSelf);
        Start(t, played.Quest);
        Assert.Equal(scene.villainStartPosition, scene.villain.position);
        int frames = 0;
        // Steps one frame at a time for as long as the camera coroutine runs, so the villain is
        // checked before each frame of the glide.
        while (scene.IsCoroutineRunning("lerpCamera"))
        {
            Assert.False(scene.villain.activeSelf, "hidden while the camera glides in");
            t.W.Step();
            frames++;
        }
        // Without this a glide that never started would skip the loop, and the hidden check would
        // pass without having been made.
        Assert.True(frames > 10, "a glide worth watching");
        Assert.True(scene.villain.activeSelf);
        Assert.Equal(scene.villainStartPosition, scene.villain.position);
        // The villain appears before the first bubble opens, not along with it.
        Assert.All(scene.speechBubbles, b => Assert.False(b.activeSelf));
    }

    [Fact]
    public void One_bubble_that_is_every_special_text_of_the_final_scene_sets_them_off_in_turn()
    {
        var played = SceneTown.Scene(FinalScene.Name);
        using var t = SceneTown.For(played);
        var scene = t.Component<finalAnimation>(FinalScene.Name);
        var first = scene.speechTexts[0];
        // All four special texts now equal the first bubble's text, so closing that one bubble
        // triggers every action. They have to run one after the other and not at once.
        scene.villainEnterSpeech = scene.givePencilSpeech = scene.giveMoneySpeech = scene.villianSmileSpeech = first;
        Start(t, played.Quest);
        var marks = new Dictionary<string, double>();
        // TryAdd keeps the first time a state was seen; later frames in which it still holds
        // change nothing.
        void Mark(string what, bool now, double at) { if (now) marks.TryAdd(what, at); }
        var w = SceneWatch.Run(t, scene, now =>
        {
            Mark("walks", SceneTown.Xy(scene.villain!.position) != SceneTown.Xy(scene.villainStartPosition), now);
            Mark("pencil in his hand", scene.villainPencil!.enabled, now);
            Mark("pencil given", scene.macBoyPencil!.enabled, now);
            Mark("money in his hand", scene.villainMoney!.enabled, now);
            Mark("money given", scene.brayGirlMoney!.enabled, now);
            Mark("smile", scene.villainSmile!.enabled, now);
        });
        // All moments are measured from the closing of the first bubble. Each object changes hands
        // halfway through its delay. If the delays were 2, 1 and 1 seconds, the pencil would be in
        // his hand at 2 and given at 2.5, the money in his hand at 3 and given at 3.5, and the
        // smile would come at 4.
        double closed = w.Bubbles[0].open.To, f = SceneWatch.Frame;
        double enter = scene.villainEnterDelay, pencil = scene.givePencilDelay, money = scene.giveMoneyDelay;
        Assert.InRange(marks["walks"] - closed, 0, 2 * f);
        Assert.InRange(marks["pencil in his hand"] - closed, enter - f, enter + f);
        // The tolerance grows from one frame to three along the chain, as each wait can add its
        // own rounding to a whole frame.
        Assert.InRange(marks["pencil given"] - closed, enter + pencil / 2 - 2 * f, enter + pencil / 2 + 2 * f);
        Assert.InRange(marks["money in his hand"] - closed, enter + pencil - 2 * f, enter + pencil + 2 * f);
        Assert.InRange(marks["money given"] - closed, enter + pencil + money / 2 - 3 * f, enter + pencil + money / 2 + 3 * f);
        Assert.InRange(marks["smile"] - closed, enter + pencil + money - 3 * f, enter + pencil + money + 3 * f);
        // The second bubble has to wait for the whole chain, not just for the first bubble to
        // close.
        Assert.InRange(w.Bubbles[1].open.From - marks["smile"], 0, f);
        // the clean-up puts every prop back
        Assert.False(scene.villain!.activeSelf || scene.villainSmile!.enabled || scene.macBoyPencil!.enabled || scene.brayGirlMoney!.enabled);
        Assert.False(scene.villainPencil!.enabled || scene.villainMoney!.enabled);
    }

    [Fact]
    public void The_final_scene_without_a_follow_up_brings_the_buttons_back_and_opens_no_dialog()
    {
        var played = SceneTown.Scene(FinalScene.Name);
        using var t = SceneTown.For(played);
        var scene = t.Component<finalAnimation>(FinalScene.Name);
        // Has to be cleared before the start; with a follow-up in place the scene would end by
        // opening that quest's dialog.
        scene.questWhenComplete = null;
        Start(t, played.Quest);
        Assert.True(t.RunToHandBack());
        // Control is back with the player only when the buttons show, the collider that blocks
        // input is off and no dialog is open.
        Assert.True(t.Gc.questBookButton!.activeSelf && t.Gc.mainMenuButton!.activeSelf);
        Assert.False(t.Gc.disableEverythingCollider!.activeSelf);
        Assert.Null(DialogShell.Topmost(t.W.Engine));
        Assert.False(scene.macBoy!.activeSelf || scene.brayGirl!.activeSelf || scene.villain!.activeSelf);
    }

    /// <summary>What a conversation's stage looks like: every figure and prop of the scene and the hero.</summary>
    private static string Stage(Town t, conversationAnimation scene)
    {
        // Builds one text line per object, so two stages can be compared as strings and a failure
        // shows which object differs. Objects without a sprite renderer leave those fields empty.
        var parts = new List<string>();
        foreach (var go in scene.gameObject.SelfAndDescendants())
        {
            var sr = go.GetComponent<SpriteRenderer>();
            parts.Add($"{go.path}:{go.activeInHierarchy}:{sr?.enabled}:{sr?.color.a}:{SceneTown.Xy(go.position)}");
        }
        var avatar = t.Gc.avatar!;
        parts.Add($"avatar:{avatar.activeSelf}:{avatar.position}");
        foreach (var (name, prop) in HeroFigure.Props(t.Gc.superBoy!)) parts.Add($"hero {name}:{prop.activeSelf}:{prop.GetComponent<SpriteRenderer>()?.enabled}");
        return string.Join("\n", parts);
    }

    /// <summary>
    /// Catches whatever a run leaves behind, such as a prop still shown or a figure not moved back,
    /// since that would change the stage of the next run.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConversationTests.Conversations), MemberType = typeof(ConversationTests))]
    public void A_second_run_starts_from_the_same_stage_as_the_first(string name)
    {
        var played = SceneTown.Scene(name);
        using var t = SceneTown.For(played);
        var scene = t.Component<conversationAnimation>(name);
        var stages = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            Start(t, played.Quest);
            // Both snapshots are taken when the first bubble opens, the same point of each run, so
            // that the moving camera and figures cannot make them differ.
            Assert.True(t.W.Host.RunUntil(() => scene.speechBubbles[0].activeSelf, 10));
            stages.Add(Stage(t, scene));
            Assert.True(t.RunToHandBack());
            // a follow-up's dialog is closed by its ✕: the quest is not done and can be played again
            if (t.Gc.generalDialog!.activeSelf) t.Gc.cancelDialog(t.Gc.generalDialog);
            t.W.Step();
        }
        Assert.Equal(stages[0], stages[1]);
    }

    [Theory]
    [InlineData(DeliverFoodScene.Name)]
    [InlineData(FinalScene.Name)]
    [InlineData(KindAtmosphereScene.Name)]
    public void A_walk_under_way_when_the_scene_starts_ends_at_the_heros_spot(string name)
    {
        var played = SceneTown.Scene(name);
        using var t = SceneTown.For(played);
        var scene = t.Component<conversationAnimation>(name);
        // a long walk round the buildings, then the quest's dialog while the hero is still on the way
        t.Gc.onMouseUp(new Vector3(1700, 900, 0));
        t.W.Step(5);
        // Makes sure the hero still has steps to go; had he already arrived, the test would prove
        // nothing.
        Assert.True(t.Gc.characterMoveAndAnimateScript!.currentPath.Count > 1);
        Start(t, played.Quest);
        t.W.Step(2);
        // Taken two frames into the scene, this is the spot he must hold. The old walk must not
        // carry him on, so the position is compared again at each check until the scene is over.
        var spot = t.Gc.avatar!.position;
        Assert.True(t.W.Host.RunUntil(() =>
        {
            Assert.Equal(spot, t.Gc.avatar.position);
            return !t.SceneRunning();
        }, 90));
    }

    /// <summary>
    /// Follows one pin through two plays. The first ends with the follow-up closed unanswered,
    /// which leaves the quest open; the second ends with it answered, which completes the quest. It
    /// needs a scene that has a follow-up and a quest with exactly one pin, as Single throws
    /// otherwise.
    /// </summary>
    [Fact]
    public void The_quests_own_pin_is_hidden_while_its_scene_plays_and_back_after_unless_the_quest_is_done()
    {
        var played = SceneTown.Scene(HelpStudentScene.Name);
        using var t = SceneTown.For(played);
        var pin = t.Q(played.Quest).associatedPins.Single();
        Assert.True(pin.activeSelf);
        t.OpenAndConfirm(played.Quest);
        Assert.False(pin.activeSelf);
        Assert.True(t.RunToHandBack());
        Assert.True(pin.activeSelf, "the scene has ended: the pin is back while its follow-up is open");
        t.Gc.cancelDialog(t.Gc.generalDialog!);
        Assert.True(pin.activeSelf, "the follow-up was closed: the quest can be played again from its pin");
        // Starting the scene again shows that the pin's return is more than a look: the quest
        // really can be replayed.
        t.OpenAndConfirm(played.Quest);
        Assert.True(t.RunToHandBack());
        t.AnswerAndConfirm(played.FollowUp!);
        Assert.False(pin.activeSelf, "the quest is done: its pin is gone");
    }
}
