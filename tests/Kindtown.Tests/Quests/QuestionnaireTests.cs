/*
 * Checks the six-question faces questionnaire behind quest 002: when its buttons let the child on,
 * what it stores, which analytics events it sends and how it leads on to the quest book. Open
 * seeds a level and any earlier answers, then shows the dialog. Answers are written as six digits,
 * one per row, each being the index of a face from 0 to 3. At level 1 they are stored and sent as
 * Pre_Test, while the tests at level 2 expect Post_Test and a comparison with the stored ones.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.Quests;

public class QuestionnaireTests
{
    private const string Pages = "Canvas/generalDialog/panel/pages/questionnaire/";

    /// <summary>
    /// With lastOfLevel set, all the other quests seeded here (001, 003, 004, 005) are done, so
    /// finishing 002 also ends level 1.
    /// </summary>
    private static Town Open(int level, string pretest = "", bool lastOfLevel = false)
    {
        var t = new Town(s =>
        {
            s.SetInt("currentLevel", level);
            s.SetString("pretestAnswers", pretest);
            if (lastOfLevel) s.SetString("completedQuestIDArray", "001003004005");
        });
        t.Gc.displayDialogForQuest(t.Q("002"));
        return t;
    }

    private static void Answer(Town t, int row, int face) => t.W.Host.Click($"{Pages}row{row}/face{face}");

    /// <summary>Answers all six questions with the digits given, paging on between the two halves.</summary>
    private static void AnswerAll(Town t, string answers)
    {
        // Subtracting '0' turns a digit character into its number, so '3' picks face 3. Rows 0 to
        // 2 are on the first page and 3 to 5 on the second, hence the click between the loops.
        for (int row = 0; row < 3; row++) Answer(t, row, answers[row] - '0');
        t.W.Host.Click(Pages + "next");
        for (int row = 3; row < 6; row++) Answer(t, row, answers[row] - '0');
        t.W.Host.Click(Pages + "confirm");
        t.W.Step();
    }

    private static preAndPostTest Test(Town t) => t.Gc.generalDialog!.GetComponent<preAndPostTest>()!;

    /// <summary>
    /// Each case names the rows answered at first, on either page. For "01", rows 0 and 1 are
    /// answered, Next must stay on page 1, and answering row 2 then lets it through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("01")]
    [InlineData("02")]
    [InlineData("12")]
    public void Next_and_the_tick_wait_until_their_three_questions_are_answered(string answeredRows)
    {
        using var t = Open(1);
        foreach (var ch in answeredRows) Answer(t, ch - '0', 2);
        t.W.Host.Click(Pages + "next");
        Assert.Equal(1, t.General.currentPage);
        foreach (var row in new[] { 0, 1, 2 }.Where(r => !answeredRows.Contains((char)('0' + r)))) Answer(t, row, 1);
        t.W.Host.Click(Pages + "next");
        Assert.Equal(2, t.General.currentPage);

        // The same gaps are tried on the second page, three rows further down: "02" answers rows 3
        // and 5 and leaves row 4 open.
        foreach (var ch in answeredRows) Answer(t, ch - '0' + 3, 2);
        t.W.Host.Click(Pages + "confirm");
        Assert.True(t.Gc.generalDialog!.activeSelf);
        Assert.Empty(t.Events("Pre_Test"));
        foreach (var row in new[] { 3, 4, 5 }.Where(r => !answeredRows.Contains((char)('0' + r - 3)))) Answer(t, row, 1);
        t.W.Host.Click(Pages + "confirm");
        Assert.False(t.Gc.generalDialog.activeSelf);
        // Six questions and one average make seven events.
        Assert.Equal(7, t.Events("Pre_Test").Count());
    }

    [Fact]
    public void A_chosen_face_is_lit_and_choosing_again_moves_the_light()
    {
        using var t = Open(1);
        // answers1 holds the faces of row 1, the row that is answered below.
        Color Face(int a) => Test(t).answers1[a].GetComponent<Image>()!.color;
        Answer(t, 1, 3);
        Answer(t, 1, 0);
        Assert.Equal(preAndPostTest.SelectedColor, Face(0));
        Assert.All(new[] { 1, 2, 3 }, a => Assert.Equal(preAndPostTest.UnselectedColor, Face(a)));
        Assert.Equal(0, Test(t).selections[1]);
    }

    [Fact]
    public void The_first_questionnaire_keeps_its_answers_and_reports_each_face_and_the_mean()
    {
        using var t = Open(1);
        AnswerAll(t, "013223");
        Assert.Equal("013223", t.Store.GetString("pretestAnswers", ""));
        // The reported label counts from 1, so the digit 0 becomes "1_Sad", but the mean uses the
        // digits themselves: 0+1+3+2+2+3 is 11, and 11 / 6 gives 1.8333334.
        Assert.Equal(new[]
        {
            "a_Get_Support=1_Sad", "b_Keep_Home_Safe=2_Fairly Sad", "c_Help_Others=4_Happy", "d_Stay_Healthy=3_Fairly Happy",
            "e_Help_Community=3_Fairly Happy", "f_Awesome_About_Me=4_Happy", "Average=1.8333334",
        }, t.Events("Pre_Test"));
        // The average must be sent as a number, which the text form compared above cannot show.
        Assert.IsType<float>(t.W.Engine.Analytics.Sent.Last(e => e.name == "Pre_Test").parameters["Average"]);
        Assert.Empty(t.Events("Post_Test"));
        Assert.Empty(t.Events("Test_Change"));
        // -1 stands for a row not yet answered. Without this reset the next showing would start
        // with its buttons already open.
        Assert.Equal(new[] { -1, -1, -1, -1, -1, -1 }, Test(t).selections); // ready for the next showing
        Assert.Contains("002", t.Gc.completedQuestIDs);
    }

    [Fact]
    public void Taking_it_again_at_level_1_keeps_only_the_newer_answers()
    {
        using var t = Open(1, pretest: "333333");
        AnswerAll(t, "012301");
        Assert.Equal("012301", t.Store.GetString("pretestAnswers", ""));
    }

    // The stored first answers, the later ones, and the change reported for each row and on average.
    [Theory]
    [InlineData("013223", "013223", "1_Sad,1_Sad,1_Sad,1_Sad,1_Sad,1_Sad", "0")]
    [InlineData("000000", "012333", "1_Sad,2_Fairly Sad,3_Fairly Happy,4_Happy,4_Happy,4_Happy", "2")]
    [InlineData("333333", "232333", ",1_Sad,,1_Sad,1_Sad,1_Sad", "-0.33333325")]
    [InlineData("", "012300", "2_Fairly Sad,3_Fairly Happy,4_Happy,,2_Fairly Sad,2_Fairly Sad", "2")]
    public void A_later_questionnaire_reports_the_change_from_the_first(string pre, string post, string changes, string average)
    {
        // Rows that rose are labelled by the size of the change, from "1_Sad" for none to
        // "4_Happy" for 3, and a drop is blank. The average is the later mean minus the first: 16
        // / 6 - 3 in floats gives -0.33333325. With no first answers each row counts from -1, so a
        // 0 is a rise of 1, a 3 is a rise of 4 with a blank label, and the average is 1 - (-1) =
        // 2.
        using var t = Open(2, pretest: pre);
        AnswerAll(t, post);
        Assert.Equal(pre, t.Store.GetString("pretestAnswers", "")); // only level 1 keeps answers
        Assert.Empty(t.Events("Pre_Test"));
        Assert.Equal(7, t.Events("Post_Test").Count());
        var expected = preAndPostTest.QuestionKeys.Zip(changes.Split(','), (k, v) => $"{k}={v}").Append("Average=" + average);
        Assert.Equal(expected, t.Events("Test_Change"));
        var order = t.W.Engine.Analytics.Sent.Select(e => e.name).Where(n => n is "Post_Test" or "Test_Change");
        // The order is checked as well: all the later answers are sent before the first change.
        Assert.Equal(Enumerable.Repeat("Post_Test", 7).Concat(Enumerable.Repeat("Test_Change", 7)), order);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_quest_book_nudges_after_the_first_questionnaire_unless_it_ended_the_level(bool lastOfLevel, bool nudged)
    {
        using var t = Open(1, lastOfLevel: lastOfLevel);
        var nudge = t.Gc.questBookButton!.GetComponent<spriteAndTextLerper>()!;
        AnswerAll(t, "222222");
        Assert.Equal(lastOfLevel ? 2 : 1, t.Gc.currentLevel);
        // Goes just past the nudge's own starting delay, so the check does not depend on how long
        // that is set.
        t.W.Advance(nudge.secondsInitDelay + 0.1f);
        Assert.Equal(nudged, nudge.spriteLerping);
        t.W.Advance(3);
        bool bouncing = false; // it keeps bouncing until the book is opened
        // The scale swings up and down, so a single look could catch it at rest. Two seconds are
        // sampled step by step, and one moment above 1.1 is enough.
        for (double until = t.W.Engine.Time.timeAsDouble + 2; t.W.Engine.Time.timeAsDouble < until; t.W.Step())
            bouncing |= nudge.transform.localScale.X > 1.1f;
        Assert.Equal(nudged, bouncing);
        if (!nudged) return;
        t.W.Host.Click("Canvas/questBookButton");
        Assert.False(nudge.spriteLerping);
        // Opening the book must also put the scale back to exactly 1, or the button would stay at
        // whatever size the bounce had reached.
        Assert.Equal(Vector3.One, nudge.transform.localScale);
    }
}
