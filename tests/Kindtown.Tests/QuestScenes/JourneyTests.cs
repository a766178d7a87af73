/*
 * Plays the two journey scenes in a simulated town and checks where the walkers go, how fast, and
 * when the camera leaves. Of and Spots hide the difference between the two scene classes, so that
 * one test body serves both. A test stages the town, changes any end spots before the quest is
 * confirmed, confirms it, and hands over to Watch.Run, which steps the engine until the scene ends
 * and records the times of the glides and arrivals. Checks that must hold during the walk run in
 * the callback given to Watch.Run; the rest compare the recorded times and the final state.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Tests.Quests;

namespace Kindtown.Tests.QuestScenes;

/// <summary>
/// The two journeys from every lot: the map's avatar and the buddy walk along the map's paths side by side while
/// the camera keeps them in view, end exactly on their spots, and the follow-up's dialog opens; Matt's half speed,
/// cast and crutch; the poll's timing when the two arrive apart or at once; a save without a home.
/// </summary>
public class JourneyTests
{
    /// <summary>
    /// One row for each pair of scene and lot, so a failure names the lot whose spots or path are
    /// wrong.
    /// </summary>
    public static TheoryData<string, int> JourneysFromEveryLot()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in new[] { MattNeedsHelpScene.Name, SafetyOutsideScene.Name })
            for (int lot = 0; lot < MapLayout.LotCount; lot++) data.Add(name, lot);
        return data;
    }

    /// <summary>
    /// The walkers are held here because each scene class keeps them in its own fields, out of
    /// reach through journeyAnimation.
    /// </summary>
    private sealed record Journey(journeyAnimation Scene, characterMoveAndAnimate Avatar, characterMoveAndAnimate Buddy);

    private static Journey Of(Town t, string name)
    {
        var scene = t.Component<journeyAnimation>(name);
        return scene switch
        {
            mattNeedsHelpAnimation m => new Journey(m, m.avatarController!, m.buddyController!),
            safetyOutsideAnimation s => new Journey(s, s.avatarController!, s.buddyController!),
            _ => throw new InvalidOperationException(),
        };
    }

    /// <summary>
    /// The index h is the lot, or 0 when no home is saved. The hero's end in safetyOutsideAnimation
    /// is a single spot shared by the lots, so it takes no index.
    /// </summary>
    private static (Vector3 avatarStart, Vector3 avatarEnd, Vector3 buddyStart, Vector3 buddyEnd) Spots(journeyAnimation scene, int h) => scene switch
    {
        mattNeedsHelpAnimation m => (m.avatarStartPos[h].position, m.avatarEndPos[h].position, m.buddyStartPos[h].position, m.buddyEndPos[h].position),
        safetyOutsideAnimation s => (s.avatarStartPos[h].position, s.avatarEndPos!.position, s.buddyStartPos[h].position, s.buddyEndPos[h].position),
        _ => throw new InvalidOperationException(),
    };

    /// <summary>When the glides ended and began, when each walker arrived for good, over the whole scene.</summary>
    private sealed class Watch
    {
        /// <summary>
        /// NaN means not seen yet. It also spoils any difference worked out from it, so a time that
        /// was never recorded cannot pass a range check.
        /// </summary>
        public double GlideInEnd = double.NaN, GlideOutStart = double.NaN, AvatarArrived = double.NaN, BuddyArrived = double.NaN;

        /// <summary>
        /// Call it once the quest is confirmed and the glide in is running; if the scene is not
        /// running, the loop is skipped and the times stay NaN. The callback runs after each step,
        /// when that frame's times are already recorded.
        /// </summary>
        public static Watch Run(Town t, Journey j, Action<double>? everyFrame = null)
        {
            var w = new Watch();
            double Now() => t.W.Engine.Time.timeAsDouble;
            // Starting as true makes the first frame without a glide count as the end of the glide
            // in.
            bool wasGliding = true;
            while (t.SceneRunning())
            {
                t.W.Step();
                double now = Now();
                bool gliding = j.Scene.IsCoroutineRunning("lerpCamera");
                if (wasGliding && !gliding && double.IsNaN(w.GlideInEnd)) w.GlideInEnd = now;
                // A glide counts as the glide out only when it starts after a frame without one
                // and the scene's reverse flag is set.
                if (!wasGliding && gliding && j.Scene.reverseCameraLerp) w.GlideOutStart = now;
                wasGliding = gliding;
                bool walking = j.Scene.following; // from the walk's start to the glide out
                if (walking && SceneMoves.arrived(j.Avatar) && double.IsNaN(w.AvatarArrived)) w.AvatarArrived = now;
                // An arrival is withdrawn if the walker is on the move again, so what remains is
                // the start of its last stay. A walker that counts as arrived at 3.0 s, sets off,
                // and stops at 5.0 s is recorded at 5.0.
                if (walking && !SceneMoves.arrived(j.Avatar)) w.AvatarArrived = double.NaN;
                if (walking && SceneMoves.arrived(j.Buddy) && double.IsNaN(w.BuddyArrived)) w.BuddyArrived = now;
                if (walking && !SceneMoves.arrived(j.Buddy)) w.BuddyArrived = double.NaN;
                everyFrame?.Invoke(now);
                // The limit is on the engine's clock, which stepping advances, so a scene that
                // never finishes fails instead of looping forever.
                if (now > 120) throw new Xunit.Sdk.XunitException("the journey never ended");
            }
            return w;
        }
    }

    [Theory]
    [MemberData(nameof(JourneysFromEveryLot))]
    public void The_two_walk_together_along_the_paths_in_view_to_their_spots_and_the_follow_up_opens(string name, int lot)
    {
        var played = SceneTown.Scene(name);
        using var t = SceneTown.For(played, lot);
        var j = Of(t, name);
        var (aStart, aEnd, bStart, bEnd) = Spots(j.Scene, lot);
        // The grid is shared static state, so it is read after this test's town has been built.
        var grid = GridRect.sharedGridRect!;
        t.OpenAndConfirm(played.Quest);
        Assert.Equal(SceneTown.Xy(aStart), SceneTown.Xy(t.Gc.avatar!.position));
        Assert.Equal(SceneTown.Xy(bStart), SceneTown.Xy(j.Buddy.transform.position));
        Assert.True(j.Buddy.gameObject.activeSelf);
        float widest = 0;
        var w = Watch.Run(t, j, now =>
        {
            // Frames outside the walk are skipped: during the glides the camera need not have the
            // two in view.
            if (!j.Scene.following) return;
            foreach (var walker in new[] { j.Avatar, j.Buddy })
            {
                var p = walker.transform.position;
                var cell = grid.CellForPostion(p);
                Assert.True(cell != null && !cell.impassable, $"{walker.gameObject.name} walks on a blocked cell at {p}");
                // in the camera's view, with room for the figure above its feet
                var cam = t.W.Engine.MainCamera!;
                var feet = cam.WorldToScreenPoint(p);
                var head = cam.WorldToScreenPoint(p + new Vector3(0, 110, 0));
                // Screen y grows downwards here, so the feet are held above the bottom edge at 720
                // and the head below the top edge at 0.
                Assert.True(feet.X > 0 && feet.X < 1280 && feet.Y < 720 && head.Y > 0, $"{walker.gameObject.name} out of view at {now:0.00}");
            }
            widest = Math.Max(widest, Vector2.Distance(SceneTown.Xy(j.Avatar.transform.position), SceneTown.Xy(j.Buddy.transform.position)));
        });
        Assert.False(double.IsNaN(w.GlideOutStart));
        Assert.True(widest < 160, $"the two were {widest:0} apart on the way");
        Assert.Equal(SceneTown.Xy(aEnd), SceneTown.Xy(t.Gc.avatar.position));
        Assert.Equal(SceneTown.Xy(bEnd), SceneTown.Xy(j.Buddy.transform.position));
        Assert.False(j.Buddy.gameObject.activeSelf, "the buddy goes after the glide out");
        Assert.Same(t.Q(played.FollowUp!), t.General.associatedQuest);
        Assert.True(t.Gc.generalDialog!.activeSelf);
        // The end spot must also be in the store, so that the saved position agrees with the one
        // on the map.
        Assert.Equal(aEnd.X, t.Store.GetFloat("avatarX", 0));
        Assert.Equal(aEnd.Y, t.Store.GetFloat("avatarY", 0));
        // The journey's own quest is completed through the answer to its follow-up, so it is
        // checked only after that.
        t.AnswerAndConfirm(played.FollowUp!);
        Assert.Contains(played.Quest, t.Gc.completedQuestIDs);
    }

    [Fact]
    public void Matt_and_the_hero_walk_at_half_speed_with_the_cast_and_crutch_shown_and_after_it_at_their_own_speed_with_them_gone()
    {
        var played = SceneTown.Scene(MattNeedsHelpScene.Name);
        using var t = SceneTown.For(played);
        var j = Of(t, MattNeedsHelpScene.Name);
        var matt = (mattNeedsHelpAnimation)j.Scene;
        var cast = matt.cast!.GetComponent<SpriteRenderer>()!;
        var crutch = matt.crutch!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0f, cast.color.a);
        Assert.Equal(0f, crutch.color.a);
        t.OpenAndConfirm(played.Quest);
        Assert.True(j.Avatar.slow && j.Buddy.slow);
        Assert.Equal(0.5f, j.Avatar.animator!.speed);
        Assert.Equal(0.5f, j.Buddy.animator!.speed);
        Assert.Equal(1f, cast.color.a);
        Assert.Equal(1f, crutch.color.a);
        Assert.Equal(cast.color.r, crutch.color.r);
        // the longest step a frame of either walker: half its speed
        float avatarStep = 0, buddyStep = 0;
        // The positions of the previous frame, taken after staging so that the jump to the start
        // spots is not measured as a step.
        Vector3 a = j.Avatar.transform.position, b = j.Buddy.transform.position;
        var w = Watch.Run(t, j, now =>
        {
            // Measuring stops when the reverse flag is set, because from then on the two may be
            // back at full speed.
            if (!j.Scene.reverseCameraLerp)
            {
                Assert.True(j.Avatar.slow && j.Buddy.slow, "slow until 0.6 s after the arrival");
                avatarStep = Math.Max(avatarStep, Vector2.Distance(SceneTown.Xy(a), SceneTown.Xy(j.Avatar.transform.position)));
                buddyStep = Math.Max(buddyStep, Vector2.Distance(SceneTown.Xy(b), SceneTown.Xy(j.Buddy.transform.position)));
            }
            a = j.Avatar.transform.position;
            b = j.Buddy.transform.position;
        });
        // The longest step is used because a frame spent standing or arriving covers less. At a
        // speed of 240, half speed gives 240 * 0.5 / 60 = 2 units a frame, with 1% allowed either
        // way.
        Assert.InRange(avatarStep, j.Avatar.speed * 0.5f / 60 * 0.99f, j.Avatar.speed * 0.5f / 60 * 1.01f);
        Assert.InRange(buddyStep, j.Buddy.speed * 0.5f / 60 * 0.99f, j.Buddy.speed * 0.5f / 60 * 1.01f);
        Assert.False(j.Avatar.slow || j.Buddy.slow);
        Assert.Equal(1f, j.Avatar.animator!.speed);
        Assert.Equal(1f, j.Buddy.animator!.speed);
        Assert.Equal(0f, cast.color.a);
        Assert.Equal(0f, crutch.color.a);
        // Arrival is noticed by a poll every 0.3 s, so the 0.6 s wait can begin up to 0.3 s late,
        // which gives the range of 0.6 to 0.9 s.
        Assert.InRange(w.GlideOutStart - Math.Max(w.AvatarArrived, w.BuddyArrived), 0.6 - SceneWatch.Frame, 0.9 + 2 * SceneWatch.Frame);
    }

    [Fact]
    public void When_the_two_arrive_apart_the_glide_out_starts_0_6_s_after_the_later_within_one_poll()
    {
        var played = SceneTown.Scene(MattNeedsHelpScene.Name);
        using var t = SceneTown.For(played, lot: 2);
        var j = Of(t, MattNeedsHelpScene.Name);
        var matt = (mattNeedsHelpAnimation)j.Scene;
        // Matt's end a little further on: he arrives about a second after the hero
        matt.buddyEndPos[2].position += new Vector3(-150, 0, 0);
        t.OpenAndConfirm(played.Quest);
        var w = Watch.Run(t, j);
        Assert.True(w.BuddyArrived - w.AvatarArrived > 0.5, $"arrived {w.AvatarArrived:0.00} and {w.BuddyArrived:0.00}");
        // Measured from the later arrival: if the scene waited only for the hero, the glide out
        // would start too early and fall below the range.
        double late = w.GlideOutStart - w.BuddyArrived;
        Assert.InRange(late, 0.6 - SceneWatch.Frame, 0.6 + 0.3 + 2 * SceneWatch.Frame);
    }

    [Theory]
    [InlineData(MattNeedsHelpScene.Name)]
    [InlineData(SafetyOutsideScene.Name)]
    public void A_journey_whose_ends_are_its_starts_arrives_at_the_first_poll_and_glides_out_0_6_s_later(string name)
    {
        var played = SceneTown.Scene(name);
        using var t = SceneTown.For(played, lot: 1);
        var j = Of(t, name);
        // The entries changed are those of lot 1, the home in this town. Both walkers need it,
        // since one still on its way would hold back the glide out.
        switch (j.Scene)
        {
            case mattNeedsHelpAnimation m:
                m.avatarEndPos[1].position = m.avatarStartPos[1].position;
                m.buddyEndPos[1].position = m.buddyStartPos[1].position;
                break;
            case safetyOutsideAnimation s:
                s.avatarEndPos!.position = s.avatarStartPos[1].position;
                s.buddyEndPos[1].position = s.buddyStartPos[1].position;
                break;
        }
        t.OpenAndConfirm(played.Quest);
        var w = Watch.Run(t, j);
        // the walk begins 0.75 s after the glide in; the first poll 0.3 s later sees both there; 0.6 s more
        Assert.InRange(w.GlideOutStart - w.GlideInEnd, 0.75 + 0.3 + 0.6 - SceneWatch.Frame, 0.75 + 0.3 + 0.6 + 3 * SceneWatch.Frame);
    }

    [Theory]
    [InlineData(MattNeedsHelpScene.Name)]
    [InlineData(SafetyOutsideScene.Name)]
    public void With_no_home_saved_every_list_gives_its_first_entry(string name)
    {
        var played = SceneTown.Scene(name);
        // A null lot leaves the home out of the save, while the level is still the one the quest
        // needs.
        using var t = new Town(SceneTown.AtLevel(played.Level, lot: null));
        var j = Of(t, name);
        // Index 0 is the expected fallback, so the spots compared below are the first of each
        // list.
        var (aStart, aEnd, bStart, bEnd) = Spots(j.Scene, 0);
        // with no home its pin is not on the map: the quest book opens it
        t.Gc.displayDialogForQuest(t.Q(played.Quest));
        t.ReadToTheTick(played.Quest);
        Assert.Equal(SceneTown.Xy(aStart), SceneTown.Xy(t.Gc.avatar!.position));
        Assert.Equal(SceneTown.Xy(bStart), SceneTown.Xy(j.Buddy.transform.position));
        Watch.Run(t, j);
        Assert.Equal(SceneTown.Xy(aEnd), SceneTown.Xy(t.Gc.avatar.position));
        Assert.Equal(SceneTown.Xy(bEnd), SceneTown.Xy(j.Buddy.transform.position));
    }
}
