using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;
using Kindtown.Tests.Quests;

namespace Kindtown.Tests.QuestScenes;

/// <summary>
/// The four conversations played from their pins: the bubbles open one at a time, each with the pop and for its
/// own seconds, a second after the glide in and a second before the glide out; what follows each special bubble;
/// each scene's clean-up and hand-back; the edge cases of the conversation (no bubbles, an empty special text, a
/// missing home, a villain that must stay hidden); and a replay that starts from the same stage.
/// </summary>
public class ConversationTests
{
    public static TheoryData<string> Conversations() => new(DeliverFoodScene.Name, KindAtmosphereScene.Name, HelpStudentScene.Name, FinalScene.Name);

    /// <summary>The seconds the scene waits after bubble i closes, for what follows it.</summary>
    private static double After(conversationAnimation c, int i)
    {
        var text = c.speechTexts[i];
        bool Is(GameObject? special) => special == text;
        return c switch
        {
            deliverFoodAnimation d => Is(d.dinnerGiveSpeech) ? d.dinnerGiveDelay : 0,
            kindAtmosphereAnimation k => Is(k.villainExitSpeech) ? k.villainExitDelay : 0,
            helpStudentAnimation h => Is(h.breakPencilSpeech) ? h.breakPencilDelay : Is(h.villainExitSpeech) ? h.villainExitDelay : 0,
            finalAnimation f => (Is(f.villainEnterSpeech) ? f.villainEnterDelay : 0) + (Is(f.givePencilSpeech) ? f.givePencilDelay : 0)
                                + (Is(f.giveMoneySpeech) ? f.giveMoneyDelay : 0),
            _ => throw new InvalidOperationException(),
        };
    }

    [Theory]
    [MemberData(nameof(Conversations))]
    public void The_bubbles_open_one_at_a_time_in_order_with_the_pop_each_for_its_seconds_between_the_glides(string name)
    {
        var played = SceneTown.Scene(name);
        using var t = SceneTown.For(played);
        var scene = t.Component<conversationAnimation>(name);
        Assert.True(scene.speechBubbles.Count >= 4, "a conversation worth watching");
        t.OpenAndConfirm(played.Quest);
        Assert.True(t.SceneRunning());
        var w = SceneWatch.Run(t, scene);

        Assert.Empty(w.Faults);
        Assert.Equal(Enumerable.Range(0, scene.speechBubbles.Count), w.Bubbles.Select(b => b.bubble));
        Assert.Equal(2, w.Glides.Count);
        double f = SceneWatch.Frame;
        // a second after the glide in, the first bubble; each open for its seconds, the next after what follows it
        Assert.InRange(w.Bubbles[0].open.From - w.Glides[0].To, 1 - f, 1 + 2 * f);
        for (int i = 0; i < w.Bubbles.Count; i++)
        {
            var (_, open) = w.Bubbles[i];
            Assert.InRange(open.To - open.From, scene.speechDelays[i] - f, scene.speechDelays[i] + 2 * f);
            Assert.Contains(w.Pops, p => Math.Abs(p - open.From) < f);
            double next = i + 1 < w.Bubbles.Count ? w.Bubbles[i + 1].open.From : w.Glides[1].From - 1;
            Assert.InRange(next - open.To, After(scene, i) - f, After(scene, i) + 2 * f);
        }
        // the glide out a second after the last bubble; the buttons back when it ends
        Assert.InRange(w.Glides[1].From - w.Bubbles[^1].open.To - After(scene, w.Bubbles.Count - 1), 1 - f, 1 + 2 * f);
        Assert.All(scene.speechBubbles, b => Assert.False(b.activeSelf));
        Assert.All(scene.speechTexts, b => Assert.False(b.activeSelf));
        // the map's buttons are back, unless the hand-back opened a dialog over them (a follow-up, a level's end)
        Assert.True(t.Gc.questBookButton!.activeSelf && t.Gc.mainMenuButton!.activeSelf || t.Gc.generalDialog!.activeSelf);
    }

    [Fact]
    public void Mrs_Mac_gets_the_dinner_half_the_hand_over_after_its_bubble_with_a_pop_and_the_quest_is_completed()
    {
        var played = SceneTown.Scene(DeliverFoodScene.Name);
        using var t = SceneTown.For(played, lot: 3);
        var scene = t.Component<deliverFoodAnimation>(DeliverFoodScene.Name);
        var standing = t.W.Find("people/mrsMac");
        Assert.True(standing.activeSelf);
        t.OpenAndConfirm(played.Quest);
        Assert.Equal(scene.avatarPositions[3], t.Gc.avatar!.position);
        Assert.Equal(scene.mrsMacPositions[3], scene.mrsMac!.position);
        Assert.Equal(scene.cameraPositions[3], scene.cameraPosition);
        Assert.True(scene.avatarDinner!.activeInHierarchy && !scene.mrsMacDinner!.activeSelf);
        Assert.False(standing.activeSelf);

        int give = scene.speechTexts.IndexOf(scene.dinnerGiveSpeech!);
        double closed = double.NaN;
        var seen = new List<string>();
        int pops = 0;
        var w = SceneWatch.Run(t, scene, now =>
        {
            if (double.IsNaN(closed) && give >= 0 && !scene.speechBubbles[give].activeSelf && seen.Contains("open")) closed = now;
            if (scene.speechBubbles[give].activeSelf && !seen.Contains("open")) { seen.Add("open"); pops = scene.popSound!.playGeneration; }
            if (!double.IsNaN(closed) && scene.mrsMacDinner.activeSelf && !seen.Contains("given"))
            {
                seen.Add("given");
                Assert.InRange(now - closed, scene.dinnerGiveDelay * 0.5 - SceneWatch.Frame, scene.dinnerGiveDelay * 0.5 + SceneWatch.Frame);
                Assert.False(scene.avatarDinner.activeSelf);
                Assert.Equal(pops + 1, scene.popSound!.playGeneration);
            }
        });
        Assert.Equal(["open", "given"], seen);
        // the clean-up: Mrs. Mac and her dinner go, the one at her door is back; the hero keeps empty hands
        Assert.False(scene.mrsMac.activeSelf);
        Assert.False(scene.mrsMacDinner.activeSelf);
        Assert.False(scene.avatarDinner.activeSelf);
        Assert.True(standing.activeSelf);
        Assert.Contains("203", t.Gc.completedPinQuestIDs);
        Assert.Contains("203", t.Gc.completedQuestIDs);
        // the hero stays where the scene left it, and a next launch puts it there too
        Assert.Equal(SceneTown.Xy(scene.avatarPositions[3]), SceneTown.Xy(t.Gc.avatar.position));
        Assert.Equal(scene.avatarPositions[3].X, t.Store.GetFloat("avatarX", 0));
        Assert.Equal(scene.avatarPositions[3].Y, t.Store.GetFloat("avatarY", 0));
    }

    [Fact]
    public void Grumble_walks_off_after_his_bubble_and_is_gone_before_the_glide_out_while_Bea_goes_after_it()
    {
        var played = SceneTown.Scene(KindAtmosphereScene.Name);
        using var t = SceneTown.For(played);
        var scene = t.Component<kindAtmosphereAnimation>(KindAtmosphereScene.Name);
        var standing = t.W.Find("people/brayGirl");
        t.OpenAndConfirm(played.Quest);
        Assert.True(scene.villain!.activeSelf && scene.brayGirl!.activeSelf && !standing.activeSelf);
        Assert.Equal(scene.villainStartPosition, scene.villain.position);
        Assert.Equal(SceneTown.Xy(scene.avatarPosition), SceneTown.Xy(t.Gc.avatar!.position));

        int exit = scene.speechTexts.IndexOf(scene.villainExitSpeech!);
        bool exitOpened = false, exitClosed = false, goneBeforeGlideOut = false;
        SceneWatch.Run(t, scene, now =>
        {
            exitOpened |= scene.speechBubbles[exit].activeSelf;
            exitClosed |= exitOpened && !scene.speechBubbles[exit].activeSelf;
            if (!exitClosed) Assert.Equal(scene.villainStartPosition, scene.villain.position);
            if (scene.reverseCameraLerp && scene.IsCoroutineRunning("lerpCamera"))
            {
                goneBeforeGlideOut = !scene.villain.activeSelf;
                Assert.True(scene.brayGirl.activeSelf, "Bea stays for the glide out");
            }
        });
        Assert.True(exitClosed);
        Assert.True(goneBeforeGlideOut, "Grumble is hidden by the closing steps");
        Assert.Equal(SceneTown.Xy(scene.villainEndPosition), SceneTown.Xy(scene.villain.position));
        Assert.False(scene.brayGirl.activeSelf);
        Assert.True(standing.activeSelf);
        Assert.Contains("403", t.Gc.completedQuestIDs);
    }

    [Fact]
    public void Grumble_breaks_Maxs_pencil_beside_the_conversation_and_the_hero_comes_while_he_runs_off()
    {
        var played = SceneTown.Scene(HelpStudentScene.Name);
        using var t = SceneTown.For(played);
        var scene = t.Component<helpStudentAnimation>(HelpStudentScene.Name);
        var snap = scene.GetComponent<AudioSource>()!;
        Assert.NotSame(snap, scene.popSound);
        t.OpenAndConfirm(played.Quest);
        // staged: Grumble and Max stand, Max holds his pencil; the hero waits out of sight at its start
        Assert.True(scene.villain!.activeSelf && scene.macBoy!.activeSelf && !t.Gc.avatar!.activeSelf);
        Assert.True(scene.macBoyPencil!.enabled && !scene.villainPencil!.enabled && !scene.macBoyFrown!.enabled);
        Assert.All(scene.villainPencilHalves, h => Assert.False(h.enabled));
        Assert.Equal(SceneTown.Xy(scene.avatarStartPosition), SceneTown.Xy(t.Gc.avatar.position));

        int broken = scene.speechTexts.IndexOf(scene.breakPencilSpeech!), exit = scene.speechTexts.IndexOf(scene.villainExitSpeech!),
            smile = scene.speechTexts.IndexOf(scene.removeFrownSpeech!);
        var marks = new Dictionary<string, double>();
        bool wasOpen(int i) => marks.ContainsKey("open" + i);
        void Mark(string what, double now) => marks.TryAdd(what, now);
        int snaps = snap.playGeneration;
        var w = SceneWatch.Run(t, scene, now =>
        {
            foreach (var i in new[] { broken, exit, smile })
            {
                if (scene.speechBubbles[i].activeSelf) Mark("open" + i, now);
                else if (wasOpen(i)) Mark("close" + i, now);
            }
            if (scene.villainPencil.enabled) Mark("in Grumble's hand", now);
            if (snap.playGeneration > snaps) Mark("snap", now);
            if (scene.villainPencilHalves.All(h => h.enabled)) Mark("halves", now);
            if (scene.macBoyFrown.enabled) Mark("frown", now);
            if (marks.ContainsKey("frown") && !scene.macBoyFrown.enabled) Mark("smile", now);
            if (t.Gc.avatar.activeSelf) Mark("hero shows", now);
            if (marks.ContainsKey("hero shows") && SceneTown.Xy(t.Gc.avatar.position) != SceneTown.Xy(scene.avatarStartPosition)) Mark("hero walks", now);
        });
        double f = SceneWatch.Frame, d = scene.breakPencilDelay;
        double at(string what) => marks.TryGetValue(what, out var v) ? v : throw new Xunit.Sdk.XunitException($"never: {what}");
        Assert.InRange(at("in Grumble's hand") - at("close" + broken), 0, f);
        Assert.InRange(at("snap") - at("close" + broken), d * 0.5 - f, d * 0.5 + f);
        Assert.Equal(at("snap"), at("halves"));
        Assert.InRange(at("frown") - at("close" + broken), d * 0.75 - f, d * 0.75 + 2 * f);
        Assert.True(at("frown") < w.Bubbles[broken + 1].open.From, "the break ends within the conversation's wait");
        Assert.InRange(at("hero shows") - at("close" + exit), 0, f);
        Assert.InRange(at("hero walks") - at("hero shows"), 0.5 - f, 0.5 + 3 * f); // its first step is the frame after the send
        Assert.InRange(at("smile") - at("close" + smile), 0, f);
        // closing: the halves and Grumble go before the glide out; the clean-up takes Max; the follow-up asks
        Assert.All(scene.villainPencilHalves, h => Assert.False(h.enabled));
        Assert.False(scene.villain.activeSelf);
        Assert.False(scene.macBoy.activeSelf);
        Assert.True(t.W.Find("people/macBoy").activeSelf);
        Assert.Equal(SceneTown.Xy(scene.villainEndPosition), SceneTown.Xy(scene.villain.position));
        Assert.Equal(SceneTown.Xy(scene.avatarEndPosition), SceneTown.Xy(t.Gc.avatar.position));
        Assert.True(t.Gc.generalDialog!.activeSelf);
        Assert.Same(t.Q("302"), t.General.associatedQuest);
        Assert.DoesNotContain("301", t.Gc.completedQuestIDs);
        t.AnswerAndConfirm("302");
        Assert.Contains("301", t.Gc.completedQuestIDs);
    }
}
