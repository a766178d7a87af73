/*
 * Runs the graffiti scene of quest 601 and the mural scene of quest 603 in a test town and checks
 * the wall they leave behind. The wall is read in three ways: the saved numbers showGrafftit,
 * showMural and muralIndex, the alpha of the graffiti and mural layers, and the sprite the mural
 * holds. A test seeds the store, starts a scene through its dialog's confirm button or by calling
 * startAnimation, and lets the town run until the next quest, 602 or 604, is loaded. Later tests
 * start the town again over saved values to check what the map shows on loading. The stage helpers
 * come in through the static import.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Tests.Quests;
using static Kindtown.Tests.QuestScenes.ChangesStage;

namespace Kindtown.Tests.QuestScenes;

/// <summary>Grumble's graffiti and the mural on the long wall: the two scenes, the choice of mural, and the wall the
/// map shows again when it loads.</summary>
public class WallTests
{
    /// <summary>
    /// The cast makes a test stop here if quest 601 carries another kind of scene. A missing scene
    /// passes the cast as null and fails at its first use.
    /// </summary>
    private static whatAMenaceAnimation Spraying(Town t) => (whatAMenaceAnimation)t.Q("601").launchAnimation!;
    private static paintAMuralAnimation Painting(Town t) => (paintAMuralAnimation)t.Q("603").launchAnimation!;

    [Fact]
    public void Grumble_sprays_for_three_seconds_and_the_wall_is_saved_as_sprayed_only_when_the_camera_is_back()
    {
        using var t = Level(6);
        var scene = Spraying(t);
        Assert.All(Graffiti(t), a => Assert.Equal(0, a));
        OpenToLastPage(t, "601");
        // The checks below follow the click directly, so by the time it returns the scene must
        // have placed the villain, shown the can and hidden the book button.
        t.W.Host.Click(Page("601", 2, "confirm"));
        var villain = scene.villain!;
        Assert.True(villain.activeSelf);
        // The expected depth repeats the height: Z is villainPosition.Y, not a value of its own.
        Assert.Equal(new Vector3(scene.villainPosition.X, scene.villainPosition.Y, scene.villainPosition.Y), villain.position);
        Assert.True(scene.sprayCans.Single().GetComponent<SpriteRenderer>()!.enabled, "the spray can is in his hand");
        Assert.False(t.Gc.questBookButton!.activeSelf);

        // Both halves of the stop condition count: 602 must be the loaded quest and its dialog
        // must be open, so the frames run on past the glide back and the save.
        var frames = Record(t, scene, () => t.General.associatedQuest == t.Q("602") && t.Gc.generalDialog!.activeSelf);
        // The idle is searched for after the spraying starts, since an earlier idle frame would
        // make the length below negative.
        double spray = When(frames, f => f.villain == whatAMenaceAnimation.Spraying), idle = When(frames, f => f.villain == "idle" && f.at > spray);
        // a second after the glide in (which lasts the size change over the speed, to its first step after that)
        double glide = Math.Abs(scene.origCameraSize - scene.cameraSize) / scene.lerpSpeed;
        // Taking the glide off leaves the one-second wait. The upper bound allows one animation
        // step and three frames of a sixtieth of a second, because a change is seen at the first
        // frame after it.
        Assert.InRange(spray - glide, 1, 1 + animation.StepSeconds + 3 / 60.0);
        Assert.InRange(idle - spray, 3, 3 + 2 / 60.0);
        // three hisses, a second apart, the first as the spraying starts
        var hisses = frames.Where((f, i) => i > 0 && f.sounds != frames[i - 1].sounds).Select(f => f.at).ToList();
        // A hiss is a frame whose sound count differs from the frame before. The first frame has
        // none before it and is skipped, and two sounds within one frame would count as one.
        Assert.Equal(3, hisses.Count);
        Assert.InRange(hisses[0] - spray, 0, 1 / 60.0 + 1e-6);
        // Three hisses have two gaps of one second between them, so first to last is 2 seconds,
        // with two frames of slack.
        Assert.InRange(hisses[2] - hisses[0], 2, 2 + 2 / 60.0);
        // nothing of the wall is saved until the glide back has ended, then the pair at once
        var savedAt = When(frames, f => f.saved.Item1 == 1);
        Assert.True(savedAt > idle + 1, "saved after the glide back");
        Assert.All(frames.Where(f => f.at < savedAt), f => Assert.Equal((0, 0), (f.saved.Item1, f.saved.Item2)));
        // Each default is the opposite of the value expected, so a key that was never written
        // fails the check: showMural would read 1 instead of 0.
        Assert.Equal((1, 0), (t.Store.GetInt("showGrafftit", 0), t.Store.GetInt("showMural", 1)));

        Assert.All(Graffiti(t), a => Assert.Equal(1, a));
        Assert.False(villain.activeSelf);
        Assert.False(scene.sprayCans.Single().GetComponent<SpriteRenderer>()!.enabled);
    }

    [Fact]
    public void The_mural_scene_without_a_choice_paints_mural_0_over_the_graffiti_with_each_painter_sent_his_own_trigger()
    {
        // No muralIndex is seeded, which is what makes this the case without a choice. The
        // completed ids are one string, with 601 joined straight on to the earlier ones.
        using var t = Level(6, s => { s.SetInt("showGrafftit", 1); s.SetString("completedQuestIDArray", DoneTo5 + "601"); });
        var scene = Painting(t);
        Assert.All(Graffiti(t), a => Assert.Equal(1, a));
        Assert.Equal(0, Alpha(Mural(t)));
        // Starting the scene directly passes over the dialog, where a card would have been picked
        // and its index saved.
        scene.startAnimation();
        Assert.Same(scene.muralSprites[0], MuralSprite(t));
        Assert.True(scene.macBoy!.activeSelf);
        Assert.All(scene.paintBrushes, b => Assert.True(b.enabled));
        Assert.Equal(new Vector3(scene.avatarPosition.X, scene.avatarPosition.Y, scene.avatarPosition.Y), t.Gc.avatar!.position);

        var frames = Record(t, scene, () => t.General.associatedQuest == t.Q("604") && t.Gc.generalDialog!.activeSelf);
        var painting = frames.First(f => f.hero == paintAMuralAnimation.HeroPainting);
        Assert.Equal(paintAMuralAnimation.BoyPainting, painting.max); // the same frame, each controller its own name
        // Both painters must be idle in the same frame, and later than the painting, so an idle
        // from before it does not count.
        Assert.Contains(frames, f => f.hero == "idle" && f.max == "idle" && f.at > painting.at);
        Assert.Equal(3, frames.Where((f, i) => i > 0 && f.sounds != frames[i - 1].sounds).Count());
        Assert.Equal((0, 1), (t.Store.GetInt("showGrafftit", 1), t.Store.GetInt("showMural", 0)));
        Assert.All(Graffiti(t), a => Assert.Equal(0, a));
        Assert.Equal(1, Alpha(Mural(t)));
        Assert.False(scene.macBoy.activeSelf);
        Assert.All(scene.paintBrushes, b => Assert.False(b.enabled));
    }

    [Fact]
    public void A_mural_chosen_is_saved_at_once_lights_its_title_lets_the_tick_be_pressed_and_stays_chosen_after_a_cancel()
    {
        using var t = Level(6, s => s.SetString("completedQuestIDArray", DoneTo5 + "601"));
        OpenToLastPage(t, "603");
        var confirm = t.W.Get<Engine.UI.Button>(Page("603", 2, "confirm"));
        Assert.False(confirm.interactable, "the tick waits for a choice");
        var selection = t.Q("603").GetComponent<paintAMuralSelection>()!;
        // Two cards are pressed in turn so that the second has to replace the first: index 3 is
        // saved, and the title and ring of card 1 must be back to unchosen.
        t.W.Host.Click(Page("603", 2, "murals/card1"));
        t.W.Host.Click(Page("603", 2, "murals/card3"));
        Assert.Equal(3, t.Store.GetInt("muralIndex", -1));
        Assert.Equal(3, selection.selectedIndex);
        Assert.Equal(new[] { false, false, false, true }, selection.muralText.Select(x => x.color == Color.Highlight));
        Assert.All(selection.muralText.Take(3), x => Assert.Equal(Color.Black, x.color));
        Assert.Equal(new[] { false, false, false, true }, selection.muralRings.Select(r => r.activeSelf));
        Assert.True(confirm.interactable);

        t.W.Host.Click(Page("603", 2, "cancel"));
        Assert.False(t.Gc.generalDialog!.activeSelf);
        Assert.Equal(3, t.Store.GetInt("muralIndex", -1)); // cancelled, and still the choice

        selection.selectionMade(-1); // what the scene does: every title black, nothing saved
        Assert.All(selection.muralText, x => Assert.Equal(Color.Black, x.color));
        Assert.All(selection.muralRings, r => Assert.False(r.activeSelf));
        Assert.Equal(3, t.Store.GetInt("muralIndex", -1));
    }

    [Fact]
    public void The_graffiti_then_mural_2_then_a_new_start_show_mural_2_and_no_graffiti()
    {
        // The folder outlives the three plays. Each play builds a town on it and disposes of it
        // before the next begins, so the wall has to come back from what was saved there.
        using var data = new Neighborhood.DataFolder();
        void Play(Action<Town> what)
        {
            using var t = new Town(s =>
            {
                // The seed is offered at each start but must take effect at the first alone. A
                // fresh store reads level 1; later starts read 6 and skip it, as writing DoneTo5
                // again would wipe 601 and 602 from the completed quests.
                if (s.GetInt("currentLevel", 1) == 1)
                {
                    s.SetInt("currentLevel", 6);
                    s.SetString("completedQuestIDArray", DoneTo5);
                    s.SetInt("homeType", 0);
                    s.SetInt("homePosition", 1);
                }
            }, dataFolder: data.Path);
            what(t);
        }
        Play(t =>
        {
            OpenToLastPage(t, "601");
            t.W.Host.Click(Page("601", 2, "confirm"));
            // The result is asserted because a run that reaches its limit without loading 602
            // would otherwise pass on silently to the next step.
            Assert.True(t.W.Host.RunUntil(() => t.General.associatedQuest == t.Q("602"), 20));
            OpenToLastPage(t, "602");
            t.W.Host.Click(Page("602", 2, "confirm"));
        });
        Play(t =>
        {
            Assert.All(Graffiti(t), a => Assert.Equal(1, a));
            Assert.Equal(0, Alpha(Mural(t)));
            OpenToLastPage(t, "603");
            t.W.Host.Click(Page("603", 2, "murals/card2"));
            t.W.Host.Click(Page("603", 2, "confirm"));
            Assert.True(t.W.Host.RunUntil(() => t.General.associatedQuest == t.Q("604"), 20));
        });
        Play(t =>
        {
            Assert.All(Graffiti(t), a => Assert.Equal(0, a));
            Assert.Equal(1, Alpha(Mural(t)));
            // Card 2 was pressed in the play before, so the sprite at index 2 must be the one
            // loaded now.
            Assert.Same(Painting(t).muralSprites[2], MuralSprite(t));
        });
    }

    // The wall the map shows for what is saved: graffiti, mural, and which mural the mural's sprite holds.
    [Theory]
    [InlineData(null, null, null, false, false, 0)]    // a new game: bare
    [InlineData(0, 0, 3, false, false, 3)]             // a mural index left from an earlier game only picks the (hidden) sprite
    [InlineData(1, 0, null, true, false, 0)]           // after the graffiti scene
    [InlineData(0, 1, 2, false, true, 2)]              // after the mural scene with mural 2
    [InlineData(1, 1, 1, true, true, 1)]               // both flags (a pair cut in two): both are put back, the mural over the graffiti
    public void The_map_shows_the_saved_wall_when_it_loads(int? graffiti, int? mural, int? index, bool graffitiShown, bool muralShown, int sprite)
    {
        using var t = Level(6, s =>
        {
            // A null leaves its key out of the store, which is not the same as saving 0: the row
            // of three nulls checks the defaults the map falls back on.
            if (graffiti is { } g) s.SetInt("showGrafftit", g);
            if (mural is { } m) s.SetInt("showMural", m);
            if (index is { } i) s.SetInt("muralIndex", i);
        });
        Assert.All(Graffiti(t), a => Assert.Equal(graffitiShown ? 1 : 0, a));
        Assert.Equal(muralShown ? 1 : 0, Alpha(Mural(t)));
        Assert.Same(Painting(t).muralSprites[sprite], MuralSprite(t));
        // The smaller Z is the nearer one, so this order is what lets the mural cover the graffiti
        // in the row where both are shown.
        Assert.True(Mural(t).position.Z < t.Gc.graffitiLerpers[0].transform.position.Z, "the mural lies over the graffiti");
    }
}
