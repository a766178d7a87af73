/*
 * Drives the quiz on the third page of quest 201's dialog through real taps and checks marks,
 * stars, sounds and the continue button. Every test starts from Level2, and Open leads from the
 * quest's first page to the quiz and returns its safetyGame component. The small helpers then tap
 * answers and look up elements by scene path, so they work only while that dialog's pages are in
 * the scene under these names. Tests compare what the child sees with the component's own sets of
 * chosen answers.
 */
using Kindtown.Engine;
using Kindtown.Engine.Input;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.Quests;

/// <summary>The home-safety quiz in the dialog of quest 201: right answers counted once, the continue button that
/// waits for all of them, wrong answers never held against the child, and a quiz that starts clean every time.</summary>
public class SafetyQuizTests
{
    private const string Pages = "Canvas/generalDialog/panel/pages/201/";
    /// <summary>
    /// Positions of the answer pictures: together the two arrays cover 0 to 7 once each. They are
    /// equally long, so one index can walk both.
    /// </summary>
    private static readonly int[] Right = [0, 2, 5, 7], Wrong = [1, 3, 4, 6];

    /// <summary>
    /// The five quests of level 1 are marked done and a home is already saved, so quest 201 can be
    /// opened straight away.
    /// </summary>
    private static Town Level2() => new(s =>
    {
        s.SetInt("currentLevel", 2);
        s.SetString("completedQuestIDArray", "001002003004005");
        s.SetInt("homeType", 0);
        s.SetInt("homePosition", 1);
    });

    private static safetyGame Open(Town t)
    {
        // The dialog is opened directly and not through a map pin. It has to start on page 1,
        // since the two clicks below turn pages 1 and 2 to reach the quiz on page 3.
        t.Gc.displayDialogForQuest(t.Q("201"));
        t.W.Step();
        t.W.Host.Click(Pages + "p1-next");
        t.W.Host.Click(Pages + "p2-next");
        return t.Q("201").GetComponent<safetyGame>()!;
    }

    private static void Answer(Town t, int i) => t.W.Host.Click(Pages + "p3-answers/answer" + i);
    private static Button Continue(Town t) => t.W.Get<Button>(Pages + "p3-confirm");
    private static GameObject Mark(Town t, int i) => t.W.Find(Pages + $"p3-answers/answer{i}/mark");
    private static GameObject TryAgain(Town t) => t.W.Find(Pages + "p3-answers/tryAgain");
    /// <summary>
    /// Counts the lit stars without regard to which slots they are in, from 0 to 4.
    /// </summary>
    private static int Lit(Town t) => Enumerable.Range(0, 4).Count(i => t.W.Find(Pages + $"p3-stars/slot{i}/found").activeSelf);

    [Fact]
    public void The_quiz_is_a_page_of_the_quest_with_eight_pictures_four_of_them_right()
    {
        using var t = Level2();
        var game = Open(t);
        Assert.Equal(8, game.allButtons.Count);
        Assert.Equal(4, game.totalCorrectAnswers);
        Assert.Same(t.Q("201"), game.safetyAtHomeQuest);
        Assert.False(Continue(t).interactable);
        Assert.All(Enumerable.Range(0, 8), i => Assert.False(Mark(t, i).activeSelf));
        Assert.Equal(0, Lit(t));
    }

    [Fact]
    public void A_right_answer_tapped_twice_plays_its_sound_once_and_counts_once()
    {
        using var t = Level2();
        var game = Open(t);
        var success = t.Q("201").success!;
        // playGeneration goes up with each play, so a rise of exactly one after two taps shows
        // that the second tap was silent.
        int before = success.playGeneration;
        Answer(t, 0);
        Answer(t, 0);
        Assert.Equal(before + 1, success.playGeneration);
        Assert.Single(game.selectedCorrect);
        Assert.True(Mark(t, 0).activeSelf);
        Assert.Equal(1, Lit(t));
        Assert.False(Continue(t).interactable);
    }

    [Fact]
    public void A_wrong_answer_shows_its_cross_and_kind_words_plays_the_gentle_sound_once_and_never_blocks_the_way_on()
    {
        using var t = Level2();
        var game = Open(t);
        var failure = t.Q("201").failure!;
        int before = failure.playGeneration;
        Assert.False(TryAgain(t).activeSelf);
        Answer(t, 1);
        Answer(t, 1);
        Assert.Equal(before + 1, failure.playGeneration);
        Assert.True(Mark(t, 1).activeSelf);
        Assert.True(TryAgain(t).activeSelf, "a wrong answer gets kind words to try again");
        Assert.Single(game.selectedIncorrect);
        Assert.Empty(game.selectedCorrect);
        Assert.Equal(0, Lit(t));
        // The kind words follow the latest answer, so a right one hides them even though the wrong
        // answer stays chosen.
        Answer(t, 0);
        Assert.False(TryAgain(t).activeSelf, "a right answer takes them away");
    }

    [Theory]
    [InlineData("no wrong answers")]
    [InlineData("every wrong answer first")]
    [InlineData("wrong answers in between")]
    public void Continue_comes_alive_the_moment_the_last_right_answer_is_found(string how)
    {
        using var t = Level2();
        Open(t);
        if (how == "every wrong answer first") foreach (var i in Wrong) Answer(t, i);
        for (int k = 0; k < Right.Length; k++)
        {
            // Checked before each of the four right answers, so continue must still be off with
            // three found, whatever wrong ones were tapped.
            Assert.False(Continue(t).interactable, $"{how}: before right answer {k + 1}");
            Answer(t, Right[k]);
            // Wrong[k] follows Right[k], so the last wrong tap comes when continue is already on.
            // The check after the loop then shows that a wrong answer does not switch it off
            // again.
            if (how == "wrong answers in between") Answer(t, Wrong[k]);
        }
        Assert.True(Continue(t).interactable, how);
        Assert.Equal(4, Lit(t));

        t.W.Host.Click(Pages + "p3-confirm");
        t.W.Step();
        Assert.Contains("201", t.Gc.completedPinQuestIDs);
        Assert.Contains("201", t.Gc.completedQuestIDs);
        Assert.False(t.Gc.generalDialog!.activeSelf);
    }

    /// <summary>
    /// Each text picks a branch of the switch in the test below and names the case in failure
    /// messages; the tick has no case of its own and falls to the default.
    /// </summary>
    public static TheoryData<string> WaysOut => new() { "the tick, then opened again", "the ✕", "the back key", "paging back" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Opened_again_the_quiz_starts_clean_with_continue_waiting(string way)
    {
        using var t = Level2();
        var game = Open(t);
        // Taps 0, 2, 5 and then 1: three stars, marks of both kinds and the kind words are all
        // showing, so there is something of everything to clear.
        foreach (var i in Right.Take(3).Append(1)) Answer(t, i);
        // Only the way out by the tick needs the fourth right answer, because continue cannot be
        // tapped before it.
        if (way.StartsWith("the tick")) Answer(t, Right[3]);
        switch (way)
        {
            case "the ✕": t.W.Host.Click(Pages + "p3-cancel"); break;
            case "the back key": t.W.Host.Key(Key.Escape); break;
            case "paging back": t.W.Host.Click(Pages + "p3-back"); break;
            default: t.W.Host.Click(Pages + "p3-confirm"); break;
        }
        t.W.Step();
        if (way != "paging back")
        {
            Assert.False(t.Gc.generalDialog!.activeSelf, way);
            Assert.Equal(way.StartsWith("the tick"), t.Gc.completedPinQuestIDs.Contains("201")); // the ✕ completes nothing
            // A closed dialog is opened again from its first page, while paging back leaves it
            // open on page 2, where one tap on next returns to the quiz.
            Open(t);
        }
        else t.W.Host.Click(Pages + "p2-next");
        Assert.All(Enumerable.Range(0, 8), i => Assert.False(Mark(t, i).activeSelf));
        Assert.False(TryAgain(t).activeSelf, way);
        Assert.False(Continue(t).interactable, way);
        // The same component is asked as before the way out, so its sets must have been emptied
        // along with the marks on the page.
        Assert.Empty(game.selectedCorrect);
        Assert.Empty(game.selectedIncorrect);
        Assert.Equal(0, Lit(t));
        // and it can be played to its end again
        foreach (var i in Right) Answer(t, i);
        // Shows that the clean start also reset the counting: the same four answers bring continue
        // back to life.
        Assert.True(Continue(t).interactable, way);
    }
}
