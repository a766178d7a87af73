namespace Kindtown.Tests.Content;

/// <summary>
/// The shipped quests hold together as a game a child can play through: every level from 2 on has enough to do, each
/// quest of a level can be found on the map and ends by completing its level quest, nothing of a level waits for a
/// later one, and each closing dialog shows what the level earned.
/// </summary>
public class LevelPlanTests
{
    private static readonly QuestBook Book = GameContent.Load(GameScenes.ContentFolder, GameScenes.AssetsFolder).Quests;

    private static int LevelOf(string id) => Book.Quest(id)!.Level;

    [Fact]
    public void Every_level_from_2_to_8_has_at_least_three_quests_each_with_a_pin_where_its_story_happens()
    {
        var thin = new List<string>();
        for (int level = 2; level <= QuestBook.Levels; level++)
        {
            var quests = Book.Quests.Where(q => q.Level == level).ToList();
            if (quests.Count < 3) thin.Add($"level {level}: {string.Join(" ", quests.Select(q => q.Id))}");
            foreach (var q in quests.Where(q => q.Pin == null)) thin.Add($"level {level}: quest {q.Id} has no pin on the map");
        }
        Assert.True(thin.Count == 0, string.Join("; ", thin));
    }

    /// <summary>A level quest is done when a quest naming it as parent is done: itself, the follow-up its scene
    /// presents, or a pin quest of it. A level quest nothing completes leaves its level open for ever; a quest that
    /// completes a quest of another level ends the wrong level.</summary>
    [Fact]
    public void Every_level_quest_is_completed_by_a_quest_of_its_own_level_and_waits_for_nothing_later()
    {
        var faults = new List<string>();
        // the follow-ups (level 0) belong to the level of the quest whose scene presents them
        var presentedBy = Book.Quests.Where(q => q.FollowUp != null).ToDictionary(q => q.FollowUp!, q => q.Level);
        foreach (var q in Book.Quests)
        {
            int level = q.Level > 0 ? q.Level : presentedBy.GetValueOrDefault(q.Id);
            if (q.Parent is { } parent && level > 0 && LevelOf(parent) != level)
                faults.Add($"{q.Id} (level {level}) completes {parent} of level {LevelOf(parent)}");
            foreach (var d in q.DependsOn.Where(d => LevelOf(d) > level && level > 0))
                faults.Add($"{q.Id} (level {level}) waits for {d} of level {LevelOf(d)}");
            if (q.FollowUp is { } f && Book.Quest(f)!.Parent is { } fp && fp != q.Id && fp != q.Parent)
                faults.Add($"{q.Id}'s follow-up {f} completes {fp}, not {q.Id}");
        }
        foreach (var q in Book.Quests.Where(q => q.Level is >= 2 and <= QuestBook.Levels))
            if (!Book.Quests.Any(other => other.Parent == q.Id))
                faults.Add($"nothing completes {q.Id} of level {q.Level}");
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    /// <summary>No wrong answer is met with a cross alone: every question a child answers says kindly what was not
    /// quite right and asks for another go.</summary>
    [Fact]
    public void Every_question_has_kind_words_for_a_wrong_answer()
    {
        var bare = Book.Quests.SelectMany(q => q.Pages.Select(p => p switch
        {
            QuestionPage { TryAgain: "" } question => $"{q.Id}: {question.Question}",
            SafetyQuizPage { TryAgain: "" } quiz => $"{q.Id}: {quiz.Question}",
            _ => null,
        }).OfType<string>()).ToList();
        Assert.True(bare.Count == 0, "no try-again for " + string.Join("; ", bare));
    }

    /// <summary>Levels 1 to 7 each earn the next piece of the costume (in the order the avatar puts them on), and
    /// the closing dialog shows that piece; level 8 earns none and shows the hero in the whole costume.</summary>
    [Fact]
    public void Each_closing_dialog_shows_the_piece_its_level_earns_and_the_last_the_whole_costume()
    {
        string[] pieces = ["emblem", "belt", "boots", "gloves", "bandana", "mask", "cape"];
        var shown = Book.LevelComplete.Select(l => (l.Picture, l.PictureGirl)).ToList();
        var expected = pieces.Select(p => ($"characters/badges/{p}.svg", ""))
            .Append(("characters/hero/boy-full.svg", "characters/hero/girl-full.svg")).ToList();
        Assert.Equal(expected, shown);
    }
}
