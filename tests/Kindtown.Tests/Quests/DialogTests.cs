/*
 * Covers the dialogs of the quest system: what closing one sets off, which page elements are
 * shown, and how the quest book lists and opens quests. The first class runs a table of closings
 * through dismissDialogInternal and checks the follow-up, such as a scene, the real-life list, a
 * reward or a recorded pin quest. The second moves through pages and checks the version for the
 * chosen hero and the locking of the confirm button. The third clicks through the book, where each
 * cell is named after its quest's id, and watches the camera, the dialogs and the book button.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.Quests;

/// <summary>A quest scene that only counts how often it was started.</summary>
public sealed class CountingScene : animation
{
    /// <summary>
    /// Nothing but this count changes when the scene starts, so whatever else a test sees after a
    /// close was done by the dialog code and not by a scene.
    /// </summary>
    public int started;
    public override void startAnimation() => started++;
}

public class DismissalTests
{
    /// <summary>One way of closing a dialog and what must follow. Dialogs: general, list-by-quest (the real-life
    /// list opened by confirming the quest), list-by-button, book, hero. Quests: plain (an id and nothing to
    /// launch), noid, scene, animation, irl, irl+animation.</summary>
    public sealed record Close(string Dialog, bool Cancel, string Quest, bool RewardDue,
        bool DialogStays = false, bool ListOpens = false, bool ButtonsBack = true, bool SceneStarts = false,
        bool PinDone = false, bool LeavesScene = false, bool RewardShows = false)
    {
        /// <summary>
        /// Names the row in the test results, for example "list-by-quest confirm plain reward due".
        /// </summary>
        public override string ToString() => $"{Dialog} {(Cancel ? "cancel" : "confirm")} {Quest}{(RewardDue ? " reward due" : "")}";
    }

    /// <summary>
    /// A row states only what differs from a plain close, in which the dialog hides, the buttons
    /// come back and nothing is launched. The rows with a reward due also fix the precedence: the
    /// reward shows when the list closes, but gives way if the quest launches a scene or an
    /// animation, and closing the general dialog never shows it.
    /// </summary>
    public static TheoryData<Close> Rows => new()
    {
        new("general", Cancel: true, "scene", false),
        new("general", Cancel: true, "plain", false),
        new("general", false, "irl", false, ListOpens: true, ButtonsBack: false),
        new("general", false, "irl+animation", false, ListOpens: true, ButtonsBack: false),
        new("general", false, "scene", false, DialogStays: true, ButtonsBack: false, LeavesScene: true),
        new("general", false, "animation", false, SceneStarts: true),
        new("general", false, "plain", false, PinDone: true),
        new("general", false, "plain", true, PinDone: true),
        new("general", false, "noid", false),
        new("list-by-quest", false, "plain", false, PinDone: true),
        new("list-by-quest", false, "plain", true, ButtonsBack: false, RewardShows: true),
        new("list-by-quest", false, "irl+animation", true, SceneStarts: true),
        new("list-by-quest", false, "scene", true, DialogStays: true, ButtonsBack: false, LeavesScene: true),
        new("list-by-button", false, "none", false),
        new("list-by-button", false, "none", true, ButtonsBack: false, RewardShows: true),
        new("book", false, "none", false),
        new("book", true, "none", false),
        new("hero", true, "none", false),
        new("hero", false, "none", false),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Closing_a_dialog_launches_what_the_table_says(Close row)
    {
        using var t = new Town();
        var gc = t.Gc;
        var scene = t.W.Scene.CreateObject("questScene").AddComponent<CountingScene>();
        // The id is a t and the length of the quest's kind in two digits, so plain gives t05 and
        // irl+animation gives t13. Kinds of equal length share an id, which is harmless as each
        // row has its own town.
        quest? q = row.Quest == "none" ? null : t.NewQuest(row.Quest == "noid" ? "" : "t" + row.Quest.Length.ToString("00"));
        if (q != null)
        {
            if (row.Quest == "scene") q.launchSceneNamed = SceneHandOver.Title;
            // The kind irl+animation passes this test and the next one, so that quest gets both
            // the scene and the real-life list.
            if (row.Quest.Contains("animation")) q.launchAnimation = scene;
            if (row.Quest.StartsWith("irl")) { q.launchIRL = true; q.irls.Add(gc.inRealLifeAll[0]); }
        }
        // Ticking the whole list of activities is what makes a reward due, and it has to happen
        // before the dialog is closed.
        if (row.RewardDue) foreach (var a in gc.inRealLifeAll) gc.toggleInRealLife(a.id, true);
        // Blanked so that an id found here after the close can only have been written by that
        // close.
        t.Store.SetString("minigamePinQuestID", "");

        GameObject dialog = row.Dialog switch
        {
            "general" => gc.generalDialog!,
            "book" => gc.questDialog!,
            "hero" => gc.selectGenderDialog!,
            _ => gc.inRealLifeDialog!,
        };
        if (row.Dialog == "general") gc.displayDialogForQuest(q!);
        else
        {
            // The quest is attached before the list is presented. In a list-by-button row nothing
            // is attached, so the list closes without a quest to confirm.
            if (row.Dialog == "list-by-quest") t.RealLife.associatedQuest = q;
            gc.presentDialog(dialog);
        }
        t.W.Step();
        gc.dismissDialogInternal(dialog, row.Cancel);

        Assert.Equal(row.DialogStays, dialog.activeSelf);
        // The list counts as opened only when it was not the dialog being closed; otherwise a list
        // that stayed up would pass as a newly opened one.
        Assert.Equal(row.ListOpens, gc.inRealLifeDialog!.activeSelf && dialog != gc.inRealLifeDialog);
        if (row.ListOpens) Assert.Same(q, t.RealLife.associatedQuest);
        if (dialog == gc.inRealLifeDialog) Assert.Null(t.RealLife.associatedQuest); // the list forgets its quest
        // The buttons are back when the book button shows and the collider that blocks input is
        // off. Either one alone would leave the map half usable.
        Assert.Equal(row.ButtonsBack, gc.questBookButton!.activeSelf && !gc.disableEverythingCollider!.activeSelf);
        Assert.Equal(row.SceneStarts ? 1 : 0, scene.started);
        // The quest without an id must not be recorded, and the check for a blank id keeps that
        // row's expected value at false.
        Assert.Equal(row.PinDone, q != null && q.id != "" && gc.completedPinQuestIDs.Contains(q.id));
        Assert.Equal(row.LeavesScene ? q!.id : "", t.Store.GetString("minigamePinQuestID", ""));
        Assert.Equal(row.RewardShows, gc.irlAchievements.Any(r => r.activeSelf));
        // The scene change is not immediate: the id is saved by the close itself, and the scene's
        // name is read after two more steps.
        t.W.Step(2);
        Assert.Equal(row.LeavesScene ? SceneHandOver.Loading : SceneHandOver.Neighborhood, t.W.SceneName);
    }

    [Fact]
    public void A_reward_held_back_by_a_quest_scene_shows_at_a_later_close_of_the_list()
    {
        using var t = new Town();
        var gc = t.Gc;
        var q = t.NewQuest("tsc");
        q.launchIRL = true;
        q.irls.Add(gc.inRealLifeAll[0]);
        q.launchAnimation = t.W.Scene.CreateObject("questScene").AddComponent<CountingScene>();
        foreach (var a in gc.inRealLifeAll) gc.toggleInRealLife(a.id, true);
        gc.displayDialogForQuest(q);
        // Confirming the quest opens the list instead of the scene, because launchIRL is set. The
        // scene waits until the list is closed.
        gc.dismissDialog(gc.generalDialog!);
        // Closing the list now starts the quest's scene, which takes the place of the reward that
        // is due.
        t.RealLife.closeTapped();
        Assert.All(gc.irlAchievements, r => Assert.False(r.activeSelf));
        // The list forgot its quest at the first close, so this time no scene stands in the way
        // and the reward can show.
        gc.presentDialog(gc.inRealLifeDialog!);
        t.RealLife.closeTapped();
        Assert.True(gc.irlAchievements[2].activeSelf);
    }
}

public class PageTests
{
    // The hero's sex on page 1 and on page 2, and which elements each page shows. Page 1 has a girl's version;
    // page 2 has one too; page 3 has none, so it is the boy's for everyone.
    [Theory]
    [InlineData(true, true, "b1", "b2")]
    [InlineData(false, false, "g1", "g2")]
    [InlineData(true, false, "b1", "g2")]
    [InlineData(false, true, "g1", "b2")]
    public void Each_page_follows_the_hero_chosen_at_the_moment_it_opens(bool maleFirst, bool maleSecond, string first, string second)
    {
        using var t = new Town(s => s.SetInt("avatarMale", maleFirst ? 1 : 0));
        var q = t.NewQuest("tpg");
        var e = new[] { "b1", "g1", "b2", "g2", "b3" }.ToDictionary(n => n, n => t.Element("el-" + n));
        q.page1Elements.Add(e["b1"]); q.page1ElementsFemale.Add(e["g1"]);
        q.page2Elements.Add(e["b2"]); q.page2ElementsFemale.Add(e["g2"]);
        q.page3Elements.Add(e["b3"]);
        // Joins the names of all elements that are active, so two versions or two pages shown
        // together would give a longer string and fail.
        string Shown() => string.Join(",", e.Where(kv => kv.Value.activeSelf).Select(kv => kv.Key));

        t.Gc.displayDialogForQuest(q);
        Assert.Equal(first, Shown());
        // The hero changes while page 1 is open. In the row true, false the first page stays b1,
        // and the next one opened is g2.
        t.Gc.avatarMale = maleSecond;
        t.General.nextPage();
        Assert.Equal(second, Shown());
        t.General.nextPage();
        Assert.Equal("b3", Shown());
        // A page number outside the quest's pages gives null, not an empty list.
        Assert.Null(q.elementsForPage(11));
        t.Gc.cancelDialog(t.Gc.generalDialog!);
        Assert.Equal("", Shown()); // a hidden dialog shows no page
    }

    [Fact]
    public void A_girl_reads_the_welcome_with_her_own_picture_and_everyone_gets_the_same_question()
    {
        using var t = new Town(s => s.SetInt("avatarMale", 0));
        var welcome = t.Q("001");
        Assert.NotEmpty(welcome.page1ElementsFemale);
        // The very same list is expected, not an equal copy, which proves which of the two lists
        // was picked.
        Assert.Same(welcome.page1ElementsFemale, welcome.elementsForPage(1));
        Assert.Same(welcome.page5Elements, welcome.elementsForPage(5)); // no girl's version: the boy's list
    }

    [Fact]
    public void Loading_another_quest_hides_the_marks_of_the_one_before_and_locks_its_confirm_until_a_right_answer()
    {
        using var t = new Town(newGame: true);
        var welcome = t.Q("001");
        var confirm = welcome.enableButtonAfterCheckbox!;
        Assert.False(confirm.interactable);
        // Four steps lead from page 1 to page 5, where the answers are.
        for (int i = 0; i < 4; i++) t.General.nextPage();
        t.W.Host.Click("Canvas/generalDialog/panel/pages/001/p5-answers/answer1");
        Assert.False(confirm.interactable); // the wrong answer shows its cross and unlocks nothing
        Assert.True(t.W.Find("Canvas/generalDialog/panel/pages/001/p5-answers/answer1/mark").activeSelf);
        t.W.Host.Click("Canvas/generalDialog/panel/pages/001/p5-answers/answer0");
        Assert.True(confirm.interactable);
        Assert.True(t.W.Find("Canvas/generalDialog/panel/pages/001/p5-answers/answer0/mark").activeSelf);

        // The next quest is loaded without closing the dialog first, so it is the loading that
        // must hide the welcome's marks.
        t.Gc.displayDialogForQuest(t.Q("002"));
        Assert.All(welcome.disableOnQuestExit, m => Assert.False(m.activeSelf));
        t.Gc.displayDialogForQuest(welcome);
        // Coming back starts the quest over: the right answer given before no longer unlocks the
        // button, and the page is 1 again, not 5.
        Assert.False(confirm.interactable);
        Assert.Equal(1, t.General.currentPage);
    }
}

public class QuestBookTests
{
    private static GameObject Cell(Town t, string id) => t.W.Find("Canvas/questDialog/panel/scrollView/content/" + id);

    [Fact]
    public void A_disabled_quest_is_greyed_and_its_go_button_does_nothing()
    {
        using var t = new Town(newGame: true);
        // A new game opens with the welcome, which has to be closed before the book button can be
        // used.
        t.Gc.dismissDialog(t.Gc.generalDialog!);
        t.W.Host.Click("Canvas/questBookButton");
        t.W.Step();
        Assert.Equal(new[] { "002", "003", "004", "005" }, t.Book.questCells!.Select(c => c.name));
        foreach (var (id, disabled) in new[] { ("002", false), ("003", true), ("004", true), ("005", true) })
        {
            Assert.Equal(disabled, Cell(t, id).Find("questCellOverlay")!.activeSelf);
            Assert.Equal(!disabled, Cell(t, id).Find("questGoButton")!.GetComponent<Button>()!.interactable);
        }
        // Quest 003 waits for an earlier one, so the click must leave the book open and must not
        // open the choice of home.
        t.W.Host.Click(Cell(t, "003").Find("questGoButton")!);
        t.W.Step();
        Assert.True(t.Gc.questDialog!.activeSelf);
        Assert.False(t.Gc.selectHomeType!.activeSelf);
    }

    [Fact]
    public void Past_quests_replay_their_dialog_without_moving_the_camera_even_with_a_pin()
    {
        using var t = new Town(s =>
        {
            s.SetInt("currentLevel", 3);
            s.SetString("completedQuestIDArray", "001303");
        });
        var cam = t.W.Engine.MainCamera!;
        var before = cam.transform.position;
        t.W.Host.Click("Canvas/questBookButton");
        t.W.Step();
        t.W.Host.Click("Canvas/questDialog/panel/pastQuestsButton");
        t.W.Step();
        Assert.True(t.Book.backButton!.activeSelf);
        Assert.False(t.Book.pastQuestsButton!.activeSelf);
        Assert.Equal(new[] { "001", "303" }, t.Book.questCells!.Select(c => c.name));
        // Shows that the quest does have a pin, so the camera staying put below is due to the
        // replay and not to a missing pin.
        Assert.NotNull(t.Q("303").pin);
        t.W.Host.Click(Cell(t, "303").Find("questGoButton")!);
        t.W.Step();
        Assert.Equal(before, cam.transform.position);
        Assert.False(t.Gc.questDialog!.activeSelf);
        Assert.Same(t.Q("303"), t.General.associatedQuest);
        Assert.True(t.Gc.generalDialog!.activeSelf);
    }

    [Fact]
    public void The_questionnaire_is_never_replayed_from_the_past_quests()
    {
        using var t = new Town(s =>
        {
            s.SetInt("currentLevel", 2);
            s.SetString("completedQuestIDArray", "001002003004005");
            s.SetString("pretestAnswers", "013223");
        });
        t.W.Host.Click("Canvas/questBookButton");
        t.W.Host.Click("Canvas/questDialog/panel/pastQuestsButton");
        t.W.Step();
        var cell = Cell(t, "002");
        Assert.True(cell.Find("questCellOverlay")!.activeSelf);
        Assert.False(cell.Find("questGoButton")!.GetComponent<Button>()!.interactable);
        // The click is made although the button is disabled, to check that the questionnaire stays
        // closed and the saved answers are left as they were.
        t.W.Host.Click(cell.Find("questGoButton")!);
        t.W.Step();
        Assert.False(t.Gc.generalDialog!.activeSelf);
        Assert.Empty(t.Events("Post_Test"));
        Assert.Equal("013223", t.Store.GetString("pretestAnswers", ""));
        Assert.True(Cell(t, "003").Find("questGoButton")!.GetComponent<Button>()!.interactable); // other past quests replay
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_go_button_of_a_quest_with_a_pin_brings_its_shown_pin_into_view_first(bool pinShown)
    {
        using var t = new Town();
        var q = t.NewQuest("tgo", withPin: true);
        q.pin = t.Q("002").pin;
        var at = new Vector3(900, -600, 0);
        q.associatedPins[0].position = at;
        q.page1Elements.Add(t.Element("tgo-page"));
        t.SetLevel(2, q);
        // The level goes into the store first, because loadQuestInformation reads it from there to
        // decide which quests the book lists.
        t.Store.SetInt("currentLevel", 2);
        t.Gc.loadQuestInformation();
        // Set after the loading, which decides by itself which pins show and would overwrite the
        // value of the row.
        q.associatedPins[0].SetActive(pinShown);
        var cam = t.W.Engine.MainCamera!;
        var before = cam.transform.position;

        t.Gc.presentDialog(t.Gc.questDialog!);
        t.W.Host.Click(Cell(t, "tgo").Find("questGoButton")!);
        t.W.Step();
        // The target keeps the camera's own depth and is held within the camera bounds, so near an
        // edge the pin need not end up in the centre. With the pin hidden the camera must not
        // move, yet the dialog opens all the same.
        var expected = pinShown ? t.Gc.cameraPositionInBounds(at with { Z = before.Z }, t.Gc.cameraBounds) : before;
        Assert.Equal(expected, cam.transform.position);
        Assert.Same(q, t.General.associatedQuest);
        Assert.True(t.Gc.generalDialog!.activeSelf);
    }

    [Fact]
    public void The_go_button_of_meeting_the_neighbours_brings_a_neighbour_pin_into_view()
    {
        using var t = new Town(s =>
        {
            s.SetString("completedQuestIDArray", "001002003004");
            s.SetInt("homeType", 0);
            s.SetInt("homePosition", 4);
        });
        var pin = t.W.Find("pins/neighbourPin-4-house4");
        // Makes sure first that this is the pin the quest would pick; the camera check below
        // relies on it.
        Assert.Same(pin, t.Q("005").activePin());
        t.W.Host.Click("Canvas/questBookButton");
        t.W.Host.Click(Cell(t, "005").Find("questGoButton")!);
        t.W.Step();
        var cam = t.W.Engine.MainCamera!;
        Assert.Equal(t.Gc.cameraPositionInBounds(pin.position with { Z = cam.transform.position.Z }, t.Gc.cameraBounds), cam.transform.position);
        Assert.Same(t.Q("005"), t.General.associatedQuest);
    }

    [Fact]
    public void Confirming_the_welcome_sets_the_quest_book_bouncing_and_opening_the_book_stops_it()
    {
        using var t = new Town(newGame: true);
        var nudge = t.Gc.questBookButton!.GetComponent<spriteAndTextLerper>()!;
        for (int i = 0; i < 4; i++) t.General.nextPage();
        t.W.Host.Click("Canvas/generalDialog/panel/pages/001/p5-answers/answer0");
        t.W.Host.Click("Canvas/generalDialog/panel/pages/001/p5-confirm");
        Assert.False(t.Gc.generalDialog!.activeSelf);
        // The bouncing begins after a delay of its own, so the clock is moved a tenth of a second
        // past it.
        t.W.Advance(nudge.secondsInitDelay + 0.1f);
        Assert.True(nudge.spriteLerping);
        t.W.Host.Click("Canvas/questBookButton");
        Assert.False(nudge.spriteLerping);
        Assert.True(t.Gc.questDialog!.activeSelf);
    }

    [Fact]
    public void Closing_the_book_destroys_its_cells_and_brings_the_buttons_back()
    {
        using var t = new Town();
        t.W.Host.Click("Canvas/questBookButton");
        t.W.Step();
        Assert.NotEmpty(t.Book.questCells!);
        t.W.Host.Click("Canvas/questDialog/panel/close");
        t.W.Step();
        // The list stays in place and is emptied, not set to null. The step before lets the
        // destroyed cells leave the content object, which is checked next.
        Assert.Empty(t.Book.questCells!);
        Assert.Empty(t.W.Find("Canvas/questDialog/panel/scrollView/content").children);
        Assert.True(t.Gc.questBookButton!.activeSelf);
        Assert.False(t.Gc.disableEverythingCollider!.activeSelf);
    }
}
