using Kindtown.Tests.Quests;

namespace Kindtown.Tests.QuestScenes;

/// <summary>
/// The levels with quest scenes played as a child plays them, from a home on the middle lot: each open quest from
/// its pin (or the quest book when it has none), its pages read, its scene watched and its follow-up answered, a
/// real-life list closed, until the level ends, unless what is left is a mini-game or a quest of another kind.
/// </summary>
public class LevelPlayTests
{
    private static GameContent Content => GameContent.Get(GameScenes.ContentFolder, GameScenes.AssetsFolder);

    /// <summary>Whether a quest plays in this test: a storybook quest, with a scene, real-life activities or neither.</summary>
    private static bool Playable(QuestRecord q) =>
        q.Dialog == QuestDialogKind.Story && q.MiniGame == null && !q.Questionnaire && !q.NeighbourVisits
        && q.Pages.All(p => p is StoryPage or QuestionPage);

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    public void A_level_with_quest_scenes_plays_from_its_pins_to_its_end(int level)
    {
        using var t = new Town(SceneTown.AtLevel(level, lot: 2));
        var scenes = Content.Quests.Quests.Where(q => q.Level == level && q.Scene != null).Select(q => q.Id).ToList();
        Assert.NotEmpty(scenes);
        bool somethingElse = false;
        for (int guard = 0; t.Gc.currentLevel == level; guard++)
        {
            Assert.True(guard < 20, "the level never ends");
            var open = t.Gc.activeQuests.Where(q => !t.Gc.disabledQuests.Contains(q)).ToList();
            var next = open.FirstOrDefault(q => Playable(Content.Quests.Quest(q.id)!));
            if (next == null)
            {
                somethingElse = true; // a mini-game or the like is left, another part of the game
                break;
            }
            var record = Content.Quests.Quest(next.id)!;
            if (next.associatedPins.Any(p => p.activeInHierarchy))
            {
                var pin = next.associatedPins.First(p => p.activeInHierarchy);
                t.TapOnMap(pin.path + "/pin");
            }
            else t.Gc.displayDialogForQuest(next);
            Assert.Same(next, t.General.associatedQuest);
            t.AnswerAndConfirm(next.id);
            if (record.Scene != null)
            {
                Assert.True(t.RunToHandBack(), $"{record.Scene} ends");
                if (record.FollowUp != null) t.AnswerAndConfirm(record.FollowUp);
            }
            if (t.Gc.inRealLifeDialog!.activeSelf)
            {
                t.W.Host.Click("Canvas/inRealLifeDialog/panel/close");
                t.W.Advance(7.5f); // a reward, if one is due
            }
            t.W.Step();
            Assert.Contains(next.id, t.Gc.completedQuestIDs);
        }
        // every scene quest is done, but one still waiting for what is left (a mini-game it follows)
        Assert.All(scenes.Where(id => !t.Gc.disabledQuests.Any(q => q.id == id)), id => Assert.Contains(id, t.Gc.completedQuestIDs));
        if (!somethingElse)
        {
            Assert.Equal(level + 1, t.Gc.currentLevel);
            Assert.Same(t.Gc.levelCompleteQuests[level - 1], t.General.associatedQuest);
        }
        Assert.DoesNotContain(t.W.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }
}
