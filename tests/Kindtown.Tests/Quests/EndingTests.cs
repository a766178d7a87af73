/*
 * Drives a running game by clicks, keys and frame steps, and checks the outcome in the analytics
 * events sent, the saved store and the dialogs on screen. Most tests start a Town from a prepared
 * save, and PostTestLeft prepares one where quest 802 is the only quest left; the last test starts
 * a GameWorld at the title from a save file instead. Two saved marks steer what happens:
 * PostTestSentKey holds back a second report of the post-test, and CelebrationSeenKey holds back a
 * second celebration. Tests that begin at level 9 therefore set the celebration mark first, unless
 * the celebration is what they are about.
 */
using Kindtown.Engine.Input;
using Kindtown.Engine.Storage;
using Kindtown.Engine.UI;
using Kindtown.Tests.QuestScenes;

namespace Kindtown.Tests.Quests;

/// <summary>
/// The end of the game: the post-test at level 8 and its events (sent once for a game), the celebration when level
/// 8's closing dialog is put away (or at the next start when it was missed) and its ways out, and level 9, where
/// the quest book offers every past adventure again and a replay changes no research answer and completes no level.
/// </summary>
public class EndingTests
{
    /// <summary>
    /// Ends in a slash because callers append the rest of the path, such as "row0/face3" or
    /// "confirm".
    /// </summary>
    private const string Questionnaire = "Canvas/generalDialog/panel/pages/questionnaire/";
    private const string Book = "Canvas/questDialog/panel/";
    /// <summary>
    /// The filter for ResearchEvents: events under other names are dropped, so a test can compare
    /// the exact order of these four.
    /// </summary>
    private static readonly string[] Research = ["Pre_Test", "Post_Test", "Test_Change", "Level_Completions"];

    /// <summary>Level 8 with Grumble's sorry, the helping jobs and the harvest done: the post-test is what is left.</summary>
    private static Action<SavedState> PostTestLeft(string pretest = "013223", Action<SavedState>? more = null) =>
        SceneTown.AtLevel(8, lot: 2, more: s =>
        {
            // Ids are saved as one run of three-digit numbers without separators, so this adds
            // 801, 803 and 804 behind what is already stored. 802 is left out of both lists, which
            // is what keeps the post-test open.
            s.SetString("completedQuestIDArray", s.GetString("completedQuestIDArray", "") + "801803804");
            s.SetString("completedPinQuestIDArray", s.GetString("completedPinQuestIDArray", "") + "805803804");
            s.SetString("pretestAnswers", pretest);
            // Runs last, so a test can override anything set above, even the level itself.
            more?.Invoke(s);
        });

    /// <summary>Answers the six questions with the digits given, paging between the halves, and ticks.</summary>
    private static void AnswerAll(Town t, string answers)
    {
        // Subtracting '0' turns the digit into a face index: in "123300" the first character
        // clicks row0/face1. The string needs six digits. Rows 3 to 5 are clicked only after
        // "next", since they are on the second page.
        for (int row = 0; row < 3; row++) t.W.Host.Click($"{Questionnaire}row{row}/face{answers[row] - '0'}");
        t.W.Host.Click(Questionnaire + "next");
        for (int row = 3; row < 6; row++) t.W.Host.Click($"{Questionnaire}row{row}/face{answers[row] - '0'}");
        t.W.Host.Click(Questionnaire + "confirm");
        t.W.Step();
    }

    /// <summary>
    /// Evaluated lazily over the events sent so far, in sending order, so each use sees the state
    /// at that moment.
    /// </summary>
    private static IEnumerable<string> ResearchEvents(Town t) => t.W.Engine.Analytics.Sent.Select(e => e.name).Where(Research.Contains);

    /// <summary>
    /// Follows one post-test from the pin to the closing dialog of level 8, with first and second
    /// answers that differ so that rises, falls and an unchanged answer all occur.
    /// </summary>
    [Fact]
    public void The_post_test_at_level_8_reports_each_answer_and_the_change_from_the_first_then_ends_the_game()
    {
        using var t = new Town(PostTestLeft("013223"));
        var post = t.Q("802");
        Assert.Equal(new[] { post }, t.Gc.activeQuests);
        Assert.Empty(t.Gc.disabledQuests);
        t.TapOnMap("pins/pin-802/pin"); // over the community centre, where the first questionnaire was
        Assert.Same(post, t.General.associatedQuest);
        AnswerAll(t, "123300");

        // The number in each answer's label is the digit plus one, so digit 1 gives "2_Fairly Sad"
        // and digit 0 gives "1_Sad". The average uses the bare digits: (1+2+3+3+0+0)/6 = 1.5.
        // Test_Change below labels a change the same way, so a rise of 1 reads 2 and no change
        // reads 1. A single fall is sent empty, but the average keeps its minus sign.
        Assert.Equal(new[]
        {
            "a_Get_Support=2_Fairly Sad", "b_Keep_Home_Safe=3_Fairly Happy", "c_Help_Others=4_Happy", "d_Stay_Healthy=4_Happy",
            "e_Help_Community=1_Sad", "f_Awesome_About_Me=1_Sad", "Average=1.5",
        }, t.Events("Post_Test"));
        // the change from 0 1 3 2 2 3: 1 1 0 1 -2 -3, a fall sent empty; the means' difference 1.5 - 11/6
        Assert.Equal(new[]
        {
            "a_Get_Support=2_Fairly Sad", "b_Keep_Home_Safe=2_Fairly Sad", "c_Help_Others=1_Sad", "d_Stay_Healthy=2_Fairly Sad",
            "e_Help_Community=", "f_Awesome_About_Me=", "Average=" + (9f / 6 - 11f / 6).ToString(System.Globalization.CultureInfo.InvariantCulture),
        }, t.Events("Test_Change"));
        // The comparison above sees only text, so the type is checked apart: the average must go
        // out as a number, not as a string.
        Assert.IsType<float>(t.W.Engine.Analytics.Sent.Last(e => e.name == "Test_Change").parameters["Average"]);
        // in this order, never a pre-test, and then the last level completes
        Assert.Equal(Enumerable.Repeat("Post_Test", 7).Concat(Enumerable.Repeat("Test_Change", 7)).Append("Level_Completions"), ResearchEvents(t));
        Assert.Equal(new[] { "Level=8" }, t.Events("Level_Completions"));
        Assert.Equal("013223", t.Store.GetString("pretestAnswers", "")); // the first answers are kept as they were
        Assert.Equal(1, t.Store.GetInt(preAndPostTest.PostTestSentKey, 0));
        // Level 9 is stored although the last completion reported is level 8; it stands for a
        // finished game, with no quests left active.
        Assert.Equal(9, t.Store.GetInt("currentLevel", 0));
        Assert.Empty(t.Gc.activeQuests);
        // The list counts from zero, so index 7 is the closing dialog of level 8.
        Assert.Same(t.Gc.levelCompleteQuests[7], t.General.associatedQuest);
    }

    // A showing after the post-test was reported: the game closed between the answers and the quest's completion
    // (or its id lost from a repaired save) at level 8; the questionnaire shown at level 9; a broken flag.
    [Theory]
    [InlineData(8, 1)]
    [InlineData(9, 1)]
    [InlineData(8, 7)]
    [InlineData(8, -1)]
    public void A_post_test_already_reported_is_answered_and_closes_but_sends_nothing(int level, int sent)
    {
        using var t = new Town(PostTestLeft(more: s =>
        {
            // Replaces the level 8 that the prepared save holds, for the case where the
            // questionnaire is shown after the game has ended.
            s.SetInt("currentLevel", level);
            s.SetInt(preAndPostTest.PostTestSentKey, sent);
            // Without this mark, a start at level 9 would open the celebration over the map and
            // the questionnaire would not be the dialog in front.
            s.SetInt(gameController.CelebrationSeenKey, 1);
        }));
        // Opened directly instead of by its pin, so that the same steps serve level 8 and level 9.
        t.Gc.displayDialogForQuest(t.Q("802"));
        AnswerAll(t, "333333");
        // Looking at activeSelf alone would not do: at level 8 the same dialog object may already
        // be showing the closing dialog, so the quest it holds is checked as well.
        Assert.False(t.Gc.generalDialog!.activeSelf && t.General.associatedQuest == t.Q("802"), "the questionnaire closes");
        Assert.Empty(t.Events("Post_Test"));
        Assert.Empty(t.Events("Test_Change"));
        Assert.Empty(t.Events("Pre_Test"));
        Assert.Contains("802", t.Gc.completedQuestIDs);
        // A broken mark such as 7 or -1 counts as already sent and is put right: the store holds 1
        // afterwards in all four cases.
        Assert.Equal(1, t.Store.GetInt(preAndPostTest.PostTestSentKey, 0));
        // at level 8 it was the last quest: the level completes as ever; at level 9 nothing completes
        Assert.Equal(level == 8 ? new[] { "Level=8" } : [], t.Events("Level_Completions"));
        Assert.Equal(9, t.Store.GetInt("currentLevel", 0));
    }

    [Fact]
    public void The_first_questionnaire_at_level_1_stays_a_pre_test_and_sets_no_mark()
    {
        // The post-test mark is set beforehand to show that it does not silence the first
        // questionnaire: quest 002 still sends its seven Pre_Test events and saves its answers.
        using var t = new Town(s => s.SetInt(preAndPostTest.PostTestSentKey, 1));
        t.Gc.displayDialogForQuest(t.Q("002"));
        AnswerAll(t, "012301");
        Assert.Equal(7, t.Events("Pre_Test").Count());
        Assert.Equal("012301", t.Store.GetString("pretestAnswers", ""));
        Assert.Empty(t.Events("Post_Test"));
    }

    // The boy or the girl; the ✕, the tick or the back key.
    [Theory]
    [InlineData(true, "close")]
    [InlineData(true, "confirm")]
    [InlineData(false, "back key")]
    [InlineData(false, "confirm")]
    public void Putting_away_level_8s_closing_dialog_opens_the_celebration_which_every_way_out_closes(bool boy, string way)
    {
        // In the save, 1 is the boy and 0 the girl; the hero on the celebration's stage has to
        // follow this value.
        using var t = new Town(PostTestLeft(more: s => s.SetInt("avatarMale", boy ? 1 : 0)));
        t.TapOnMap("pins/pin-802/pin");
        AnswerAll(t, "222222");
        var party = t.W.Find("Canvas/celebration");
        // The level is complete by now, but the celebration waits until page 908 has been
        // confirmed, so the two dialogs do not overlap.
        Assert.False(party.activeSelf, "not while the closing dialog is open");
        t.W.Host.Click("Canvas/generalDialog/panel/pages/908/p1-confirm");
        t.W.Step();

        Assert.True(party.activeSelf);
        Assert.Same(party.GetComponent<DialogShell>(), DialogShell.Topmost(t.W.Engine));
        // Comparing both figures as a pair proves that exactly one of them is shown, and the right
        // one.
        Assert.Equal((boy, !boy), (t.W.Find("Canvas/celebration/panel/stage/hero/boy").activeSelf, t.W.Find("Canvas/celebration/panel/stage/hero/girl").activeSelf));
        Assert.True(t.Gc.celebrationFanfare!.isPlaying);
        Assert.Same(t.W.Engine.Sound(Celebration.FanfareSound), t.Gc.celebrationFanfare.clip);
        var words = GameContent.Get(GameScenes.ContentFolder, GameScenes.AssetsFolder).Neighborhood.Celebration;
        Assert.Equal(words.Title, t.W.Get<Text>("Canvas/celebration/panel/title").text);
        Assert.Equal(new[] { words.Title, words.Thanks }, t.W.Get<spokenText>("Canvas/celebration/panel/title").texts.Select(x => x.text));
        // Showing the celebration does not mark it as seen; only putting it away does. A game
        // closed while it is open would thus show it again at the next start.
        Assert.Equal(0, t.Store.GetInt(gameController.CelebrationSeenKey, 0));

        switch (way)
        {
            case "close": t.W.Host.Click("Canvas/celebration/panel/close"); break;
            case "confirm": t.W.Host.Click("Canvas/celebration/panel/confirm"); break;
            // Covers "back key", which reaches the game as Escape.
            default: t.W.Host.Key(Key.Escape); break;
        }
        t.W.Step();
        Assert.False(party.activeSelf);
        // Matters most for the back key: the dialog has to use up the key press, and the game must
        // not take it as a wish to quit.
        Assert.False(t.W.Engine.QuitRequested);
        Assert.False(t.Gc.celebrationFanfare.isPlaying);
        Assert.Equal(1, t.Store.GetInt(gameController.CelebrationSeenKey, 0));
        Assert.Null(DialogShell.Topmost(t.W.Engine));
        Assert.True(t.Gc.questBookButton!.activeInHierarchy && !t.Gc.disableEverythingCollider!.activeSelf, "the map is back");

        // The map comes back with the hero in view: the camera glides to them, as far as the map's edges allow.
        t.W.Advance(1);
        var cam = t.W.Engine.MainCamera!.transform.position;
        // The expected position goes through the same bounds as the camera, because near the map's
        // edge the view cannot centre on the hero. One unit of difference on either axis is
        // allowed.
        var onHero = t.Gc.cameraPositionInBounds(t.Gc.avatar!.position, t.Gc.cameraBounds);
        Assert.True(Math.Abs(cam.X - onHero.X) < 1 && Math.Abs(cam.Y - onHero.Y) < 1, $"camera at {cam}, the hero's view at {onHero}");
    }

    [Fact]
    public void A_celebration_missed_shows_at_the_next_start_of_the_map_once()
    {
        // Declared outside both towns so that the folder outlives the first one and the second
        // start reads what the first has saved.
        using var data = new Neighborhood.DataFolder();
        // the game was closed on level 8's closing dialog: the level is 9, the celebration never seen
        using (var t = new Town(SceneTown.AtLevel(9, lot: 0), dataFolder: data.Path))
        {
            Assert.True(t.W.Find("Canvas/celebration").activeSelf);
            Assert.True(t.W.Find("Canvas/celebration/panel/stage/hero/boy").activeSelf);
            Assert.True(t.Gc.disableEverythingCollider!.activeSelf && !t.Gc.questBookButton!.activeSelf, "over the map, as any dialog");
            t.W.Host.Click("Canvas/celebration/panel/confirm");
            t.W.Step();
        }
        // No setup is passed this time, so the level and the seen mark can come only from the data
        // folder.
        using (var t = new Town(dataFolder: data.Path))
        {
            Assert.Equal(9, t.Gc.currentLevel);
            Assert.False(t.W.Find("Canvas/celebration").activeSelf);
            Assert.Null(DialogShell.Topmost(t.W.Engine));
        }
    }

    [Fact]
    public void At_level_9_the_quest_book_says_so_and_lists_every_adventure_to_play_again_but_the_questionnaires()
    {
        using var t = new Town(SceneTown.AtLevel(9, lot: 2, more: s => s.SetInt(gameController.CelebrationSeenKey, 1)));
        Assert.Empty(t.Gc.activeQuests);
        // Only pins of level 0 quests may still be showing. A missing pin component or quest gives
        // null, and null != 0 is true, so an active pin without a quest fails the test too.
        Assert.DoesNotContain(t.Gc.pins, p => p.activeSelf && p.GetComponentInChildren<pin>(true)?.associatedQuest?.level != 0);
        t.W.Host.Click("Canvas/questBookButton");
        t.W.Step();
        var words = GameContent.Get(GameScenes.ContentFolder, GameScenes.AssetsFolder).Neighborhood.QuestBook;
        Assert.True(t.W.Find(Book + "finishedHeading").activeInHierarchy);
        Assert.Equal(words.Finished, t.W.Get<Text>(Book + "finishedHeading").text);
        Assert.NotNull(t.W.Find(Book + "finishedHeading").GetComponent<spokenText>());
        Assert.False(t.W.Find(Book + "titleText").activeSelf);
        Assert.False(t.W.Find(Book + "backButton").activeSelf, "no empty list of current quests to go back to");
        Assert.False(t.W.Find(Book + "pastQuestsButton").activeSelf);

        // Sequences are compared in order, so the cells must follow the order of questsMatching
        // and not merely hold the same ids.
        var levelQuests = t.Gc.questsMatching(0, null).Select(q => q.id).ToList();
        var cells = t.Book.questCells!;
        Assert.Equal(levelQuests, cells.Select(c => c.name));
        foreach (var cell in cells)
        {
            // The two questionnaires stay in the list but cannot be replayed: their overlay is on
            // and their go button does not react. Every other cell must be the reverse.
            bool questionnaire = cell.name is "002" or "802";
            Assert.Equal(questionnaire, cell.Find("questCellOverlay")!.activeSelf);
            Assert.Equal(!questionnaire, cell.Find("questGoButton")!.GetComponent<Button>()!.interactable);
        }
        // a storybook with a quiz, a mini-game, a scene, the real-life list, the wall and the garden, the story maker
        Assert.Superset(new HashSet<string> { "201", "202", "203", "303", "603", "701", "702", "703", "801" }, cells.Select(c => c.name).ToHashSet());

        t.W.Host.Click(Book + "close");
        t.W.Step();
        Assert.False(t.Gc.questDialog!.activeSelf);
        Assert.True(t.Gc.questBookButton!.activeInHierarchy);
    }

    /// <summary>A past quest taken from the book opens the storybook dialog with that quest.</summary>
    private static void GoFromTheBook(Town t, string id)
    {
        TapGoInTheBook(t, id);
        // Holds only for quests shown in the general dialog; a quest with a dialog of its own
        // needs TapGoInTheBook alone.
        Assert.Same(t.Q(id), t.General.associatedQuest);
    }

    /// <summary>Opens the quest book and taps a past quest's go button, the list scrolled to it as a child scrolls.</summary>
    private static void TapGoInTheBook(Town t, string id)
    {
        t.W.Host.Click("Canvas/questBookButton");
        t.W.Step();
        var cells = t.Book.questCells!;
        // An id that is not in the book gives -1, and the indexing below then throws, which fails
        // the test.
        int index = cells.FindIndex(c => c.name == id);
        var scroll = t.W.Get<ScrollRect>(Book + "scrollView");
        // Scrolls 152 units for each cell before the wanted one, so index 3 asks for 456. Near the
        // end of the list the offset is cut to maxOffset, as the list cannot go further. The step
        // after it lets the new position take effect before the click.
        scroll.scrollOffset = Math.Min(scroll.maxOffset, index * 152f);
        t.W.Step();
        t.W.Host.Click(cells[index].Find("questGoButton")!);
        t.W.Step();
    }

    [Fact]
    public void At_level_9_every_adventure_of_the_book_opens_its_own_dialog_and_leaves_the_map_as_it_was()
    {
        using var t = new Town(SceneTown.AtLevel(9, lot: 2, more: s => s.SetInt(gameController.CelebrationSeenKey, 1)));
        // Copied to a list first, so that the loop does not enumerate the controller's own
        // collection while replays are running.
        var replayable = t.Gc.completedQuests.Where(q => q.replayable).Select(q => q.id).ToList();
        // Guards the loop below: with an empty or short list it would pass while proving little.
        Assert.True(replayable.Count >= 25, $"{replayable.Count} adventures");
        foreach (var id in replayable)
        {
            var q = t.Q(id);
            TapGoInTheBook(t, id);
            Assert.True(q.associatedDialog!.activeSelf, $"{id} opens its dialog");
            if (q.associatedDialog == t.Gc.generalDialog) Assert.Same(q, t.General.associatedQuest);
            // Read before the key is pressed, because a dialog that closes is no longer the
            // topmost one to ask.
            bool closable = DialogShell.Topmost(t.W.Engine)!.shownCloseButton != null;
            t.W.Host.Key(Key.Escape);
            t.W.Step();
            if (!closable)
            {
                // the welcome has no ✕ (the key leaves it open): it is read to its tick again
                Assert.True(q.associatedDialog.activeSelf, $"{id} without a ✕ stays open");
                t.AnswerAndConfirm(id);
            }
            // Also the precondition of the next round, which starts by clicking the quest book
            // button on the map.
            Assert.True(DialogShell.Topmost(t.W.Engine) == null && t.Gc.questBookButton!.activeInHierarchy, $"{id}: the back key brings the map back");
        }
        Assert.Empty(ResearchEvents(t));
        Assert.Equal(9, t.Store.GetInt("currentLevel", 0));
        Assert.DoesNotContain(t.W.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    // A storybook with its quiz, a scene with its follow-up, a scene that changes the wall, a mini-game won.
    [Theory]
    [InlineData("201")]
    [InlineData("301")]
    [InlineData("603")]
    [InlineData("304")]
    public void A_replay_at_level_9_changes_no_research_answer_and_completes_no_level(string id)
    {
        using var data = new Neighborhood.DataFolder();
        using var t = new Town(SceneTown.AtLevel(9, lot: 2, more: s =>
        {
            s.SetString("pretestAnswers", "013223");
            s.SetInt(preAndPostTest.PostTestSentKey, 1);
            s.SetInt(gameController.CelebrationSeenKey, 1);
        }), dataFolder: data.Path);
        // Taken once the town has loaded and before the replay, so the comparison at the end shows
        // only what the replay itself changed.
        var done = (t.Store.GetString("completedQuestIDArray", ""), t.Store.GetString("completedPinQuestIDArray", ""));
        GoFromTheBook(t, id);
        var record = GameContent.Get(GameScenes.ContentFolder, GameScenes.AssetsFolder).Quests.Quest(id)!;
        switch (id)
        {
            case "201":
                t.W.Host.Click("Canvas/generalDialog/panel/pages/201/p1-next");
                t.W.Host.Click("Canvas/generalDialog/panel/pages/201/p2-next");
                foreach (var i in new[] { 0, 2, 5, 7 }) t.W.Host.Click($"Canvas/generalDialog/panel/pages/201/p3-answers/answer{i}");
                t.W.Host.Click("Canvas/generalDialog/panel/pages/201/p3-confirm");
                break;
            case "304":
                t.ReadToTheTick(id);
                // The change of scene takes several frames, so the test runs until the new scene's
                // name appears and fails if the limit is reached first.
                Assert.True(t.W.Host.RunUntil(() => t.W.SceneName == FeelingsVocab.Name, 5));
                t.W.Step(2);
                t.W.Host.Click("Canvas/generalDialog/panel/pages/instructions/p1-next");
                t.W.Host.Click("Canvas/generalDialog/panel/pages/instructions/p2-confirm");
                var host = t.W.Host;
                // Each face is dragged to the word of the same name. Both positions are in world
                // space and must be converted to the host's reference coordinates for the drag.
                foreach (var f in MiniGames.FeelingsRoom.Feelings)
                    host.Drag(host.WorldToReference(t.W.Find("stage/faces/" + f).position), host.WorldToReference(t.W.Find("stage/words/" + f).position), 5);
                t.W.Step();
                t.W.Host.Click("Canvas/generalDialog/panel/pages/complete0/p1-next");
                t.W.Host.Click("Canvas/generalDialog/panel/pages/complete0/leave");
                Assert.True(t.W.Host.RunUntil(() => t.W.SceneName == SceneHandOver.Neighborhood, 5));
                t.W.Step(3);
                break;
            default:
                t.ReadToTheTick(id);
                Assert.True(t.RunToHandBack(), $"{record.Scene} ends");
                // Some scenes hand over to a second quest in the general dialog. It has to be
                // answered too, or its dialog would still be open at the check below.
                if (record.FollowUp != null) t.AnswerAndConfirm(record.FollowUp);
                break;
        }
        t.W.Step();
        Assert.Null(DialogShell.Topmost(t.W.Engine));
        Assert.Equal(9, t.Gc.currentLevel);
        Assert.Equal(9, t.Store.GetInt("currentLevel", 0));
        Assert.Equal("013223", t.Store.GetString("pretestAnswers", ""));
        Assert.Empty(ResearchEvents(t));
        // Both lists must be the same text as before, so a replay may not append its id a second
        // time.
        Assert.Equal(done, (t.Store.GetString("completedQuestIDArray", ""), t.Store.GetString("completedPinQuestIDArray", "")));
        Assert.Equal("", t.Store.GetString("completePinQuestID", "")); // a win of a replay is not left waiting
        Assert.DoesNotContain(t.W.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void Past_the_last_level_a_quest_completed_for_the_first_time_completes_no_level()
    {
        // a quest added to level 3 after this game had passed it, done now (its id was in no saved list)
        using var t = new Town(SceneTown.AtLevel(9, lot: 2, more: s =>
        {
            s.SetInt(gameController.CelebrationSeenKey, 1);
            // Cuts 304 out of the run of ids, so the game loads at level 9 with one earlier quest
            // not done.
            s.SetString("completedQuestIDArray", s.GetString("completedQuestIDArray", "").Replace("304", ""));
        }));
        // Called directly, so only the completion rule is tested: the quest is recorded, but the
        // level stays at 9 and no closing dialog opens.
        t.Gc.questComplete("304");
        Assert.Contains("304", t.Gc.completedQuestIDs);
        Assert.Empty(t.Events("Level_Completions"));
        Assert.Equal(9, t.Store.GetInt("currentLevel", 0));
        Assert.False(t.Gc.generalDialog!.activeSelf);
    }

    [Fact]
    public void A_level_8_save_of_the_heroes_build_plays_on_to_9_and_the_heros_card_continues_to_that_map()
    {
        using var data = new Neighborhood.DataFolder();
        var hero = Path.Combine(data.Path, "heroes", "1");
        // The folder must exist before the copy. The saved file is copied so that playing on
        // writes to the temporary folder and leaves the fixture as it is.
        Directory.CreateDirectory(hero);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "saves", "level8-heroes-build.json"), Path.Combine(hero, SavedState.FileName));
        using var w = new GameWorld(dataFolder: data.Path);
        void ContinueFromTheTitle()
        {
            Assert.True(w.Host.RunUntil(() => w.SceneName == SceneHandOver.Title, 5));
            w.Step();
            // The skip button may be absent or hidden; comparing with true covers null as well,
            // and then nothing is clicked.
            if (w.Scene.FindPath("Canvas/skip")?.activeInHierarchy == true) w.Host.Click("Canvas/skip");
            w.Advance(1.5f);
            w.Host.Click("Canvas/menuPanel/heroes/hero1");
            Assert.True(w.Host.RunUntil(() => w.SceneName == SceneHandOver.Neighborhood, 5));
            w.Step(3);
        }
        void TapPin(string id)
        {
            var gc = gameController.sharedController!;
            // Single throws unless exactly one pin of the quest is active, so a missing or doubled
            // pin fails here.
            var pin = w.Scene.FindPath("quests/" + id)!.GetComponent<quest>()!.associatedPins.Single(p => p.activeInHierarchy);
            var at = new System.Numerics.Vector3(pin.Find("pin")!.GetComponent<Engine.Physics.BoxCollider2D>()!.WorldRect.center, 0);
            // The camera is moved to the pin first, and a step lets it arrive, so that the tap
            // lands on a point that is in view.
            gc.moveCamera(at);
            w.Step();
            w.Host.TapWorld(at);
            w.Step();
        }
        void Read(string id)
        {
            var q = w.Scene.FindPath("quests/" + id)!.GetComponent<quest>()!;
            // All pages but the last have a next button, and the last has the tick: with three
            // pages the clicks are p1-next, p2-next and p3-confirm. A single page skips the loop.
            for (int p = 1; p < q.numOfPages; p++) w.Host.Click($"Canvas/generalDialog/panel/pages/{id}/p{p}-next");
            w.Host.Click($"Canvas/generalDialog/panel/pages/{id}/p{q.numOfPages}-confirm");
            w.Step();
        }

        ContinueFromTheTitle();
        var gc = gameController.sharedController!;
        Assert.DoesNotContain(w.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Equal(8, gc.currentLevel);
        // Sorted before comparing, because only the set of open quests matters here.
        Assert.Equal(new[] { "802", "804" }, gc.activeQuests.Select(q => q.id).Order());
        Assert.Equal(new[] { "802" }, gc.disabledQuests.Select(q => q.id)); // the questions come last
        // the harvest, then the questions once more
        TapPin("804");
        Read("804");
        // Reading the dialog only starts the harvest. The quest counts as done when its id reaches
        // the completed pin list, and only then is 802 open to a tap.
        Assert.True(w.Host.RunUntil(() => gc.completedPinQuestIDs.Contains("804"), 60), "the harvest ends");
        w.Step();
        TapPin("802");
        for (int row = 0; row < 3; row++) w.Host.Click($"{Questionnaire}row{row}/face3");
        w.Host.Click(Questionnaire + "next");
        for (int row = 3; row < 6; row++) w.Host.Click($"{Questionnaire}row{row}/face3");
        w.Host.Click(Questionnaire + "confirm");
        w.Step();
        Assert.Equal(7, w.Events("Post_Test").Count());
        // The average is the last of the seven events. Face 3 in every row gives a mean of 3, and
        // the answers in the save have a mean of 11/6, so the change is about 1.17.
        Assert.Equal("Average=" + (3f - 11f / 6).ToString(System.Globalization.CultureInfo.InvariantCulture), w.Events("Test_Change").Last());
        Assert.Equal(new[] { "Level=8" }, w.Events("Level_Completions"));
        w.Host.Click("Canvas/generalDialog/panel/pages/908/p1-confirm");
        w.Step();
        Assert.True(w.Find("Canvas/celebration/panel/stage/hero/girl").activeInHierarchy, "the girl of the save is the hero of Kindtown");
        w.Host.Click("Canvas/celebration/panel/confirm");
        w.Step();

        // to the title and back: the hero's card shows the whole costume, and continues to the map at level 9
        w.Host.Click("Canvas/mainMenuButton");
        Assert.True(w.Host.RunUntil(() => w.SceneName == SceneHandOver.Title, 5));
        w.Step(2);
        var card = w.Get<heroCard>("Canvas/menuPanel/heroes/hero1");
        Assert.Equal(9, card.hero.level);
        Assert.Equal(Heroes.Costume.Select(c => c.piece), card.hero.costume);
        // Layers under an inactive parent are left out, since they belong to a figure that is not
        // shown.
        Assert.All(card.costumeLayers.Where(l => l.parent!.activeSelf), l => Assert.True(l.activeSelf));
        Assert.Equal("8", card.levelText!.text); // the last level, all done
        ContinueFromTheTitle();
        // Fetched anew because the map was left for the title and loaded again, so the controller
        // from before should not be relied on.
        gc = gameController.sharedController!;
        Assert.Equal(9, gc.currentLevel);
        Assert.Empty(gc.activeQuests);
        Assert.False(w.Find("Canvas/celebration").activeSelf, "seen already");
        w.Host.Click("Canvas/questBookButton");
        w.Step();
        Assert.True(w.Find(Book + "finishedHeading").activeInHierarchy);
        // Events add up over the whole run, so unchanged counts show that going to the title and
        // back has reported nothing a second time.
        Assert.Single(w.Events("Level_Completions"));
        Assert.Equal(7, w.Events("Post_Test").Count());
        Assert.DoesNotContain(w.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }
}
