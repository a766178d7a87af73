/*
 * Plays the title screen with up to four saved heroes and checks what each road through its
 * dialogs does to the saved games, the cards and the analytics events. A test creates a data
 * folder, seeds the hero slots before the title starts, and then clicks controls by their path in
 * the scene. Where nothing may change, the saved files are captured once the title is up and
 * compared again at the end. Slots count from 1 and intro.heroCards from 0, so slot 2 is
 * heroCards[1].
 */
using System.Numerics;
using Kindtown.Engine.Input;
using Kindtown.Engine.Storage;

namespace Kindtown.Tests.Title;

/// <summary>
/// Several children on one computer: a card for each hero, a game of their own behind each card, the question with
/// the held ✓ before a hero's adventure is taken away, and the grown-ups' list where a hero is removed.
/// </summary>
public class HeroTests
{
    /// <summary>
    /// With all four slots taken, "New game" has no empty one to use and must ask which hero gives
    /// way, which is the road to the held ✓. FillSlots gives each hero the level of their slot
    /// number, as the grown-ups' list test below shows.
    /// </summary>
    private static (GameWorld w, introController intro) FullTitle(Neighborhood.DataFolder data) =>
        HeroWorld.Title(data.Path, h => HeroWorld.FillSlots(h.Engine, 1, 2, 3, 4));

    // ---- the held ✓ --------------------------------------------------------------------------------

    /// <summary>A way a child may go at the "New game" question on a full title, short of holding the ✓ to its end.</summary>
    public static TheoryData<string> ShortOfTheHeldTick => new()
    {
        "the pick's close", "the back key at the pick", "the question's ✗", "the back key at the question", "Enter at the question",
        "five quick taps on the ✓", "a hold of 1.9 seconds", "a hold that slides off the ✓", "a press beside the ✓ slid onto it",
        "the held ✓, then the boy-or-girl choice closed", "the held ✓, then the back key at the boy-or-girl choice",
    };

    [Theory]
    [MemberData(nameof(ShortOfTheHeldTick))]
    public void No_way_short_of_the_held_tick_and_a_new_hero_changes_any_saved_game(string way)
    {
        using var data = new Neighborhood.DataFolder();
        var (w, intro) = FullTitle(data);
        // A variable from a deconstruction can't be declared with using, so the world gets a
        // second name that disposes it. Locals are disposed in reverse order, so the world closes
        // before its data folder goes.
        using var _ = w;
        // Taken after the title has started, so that anything the start itself writes is not
        // counted as a change.
        var before = HeroWorld.SavedFiles(data.Path);
        Assert.Equal(4, before.Keys.Count(k => k.EndsWith("save.json", StringComparison.Ordinal))); // the four heroes' games

        w.Host.Click("Canvas/menuPanel/newGame");
        Assert.True(intro.heroPickDialog!.activeSelf);
        if (way is "the pick's close") w.Host.Click("Canvas/heroPick/panel/close");
        else if (way is "the back key at the pick") w.Host.Key(Key.Escape);
        else
        {
            w.Host.Click("Canvas/heroPick/panel/heroes/hero2");
            Assert.True(intro.startAgainDialog!.activeSelf);
            var hold = w.Find("Canvas/startAgain/panel/hold");
            var tick = w.Host.CenterOf(hold);
            switch (way)
            {
                case "the question's ✗": w.Host.Click("Canvas/startAgain/panel/keep"); break;
                case "the back key at the question": w.Host.Key(Key.Escape); break;
                case "Enter at the question": w.Host.Key(Key.Enter); break;
                case "five quick taps on the ✓":
                    // Taps must not add up to a hold; they only bring up the hint, and the
                    // question stays open until it is answered with the ✗.
                    for (int i = 0; i < 5; i++) w.Host.Tap(tick);
                    Assert.True(w.Find("Canvas/startAgain/panel/hint").activeSelf, "the child is shown how the ✓ works");
                    w.Host.Click("Canvas/startAgain/panel/keep");
                    break;
                case "a hold of 1.9 seconds":
                    // Just under the two seconds the ✓ needs, so the question is still open and
                    // has to be closed by hand.
                    HeroWorld.Hold(w, "Canvas/startAgain/panel/hold", 1.9f);
                    w.Host.Click("Canvas/startAgain/panel/keep");
                    break;
                case "a hold that slides off the ✓":
                    // The finger spends 1.5 s on the ✓, 1.5 s off it and 1.5 s on it again. The
                    // two stretches on the ✓ come to 3 s together, so this fails if the hold is
                    // carried over the slide; neither is long enough alone.
                    w.Host.PointerDown(tick);
                    w.Advance(1.5f);
                    w.Host.MovePointer(tick + new Vector2(0, 120));
                    w.Advance(1.5f);
                    w.Host.MovePointer(tick);
                    w.Advance(1.5f);
                    w.Host.PointerUp(tick);
                    w.Host.Click("Canvas/startAgain/panel/keep");
                    break;
                case "a press beside the ✓ slid onto it":
                    // Three seconds over the ✓ would be plenty, but the press began outside it,
                    // and only a press that starts on the ✓ may count.
                    w.Host.PointerDown(tick + new Vector2(-160, -170));
                    w.Host.MovePointer(tick);
                    w.Advance(3);
                    w.Host.PointerUp(tick);
                    w.Host.Click("Canvas/startAgain/panel/keep");
                    break;
                case "the held ✓, then the boy-or-girl choice closed":
                    // This hold does reach its end and opens the boy-or-girl choice, yet the old
                    // game must stay on disk until that choice is made; closing the dialog still
                    // leaves the hero whole.
                    HeroWorld.Hold(w, "Canvas/startAgain/panel/hold", 2.1f);
                    Assert.True(intro.selectGenderDialog!.activeSelf);
                    w.Host.Click("Canvas/selectGenderDialog/panel/close");
                    break;
                case "the held ✓, then the back key at the boy-or-girl choice":
                    HeroWorld.Hold(w, "Canvas/startAgain/panel/hold", 2.1f);
                    w.Host.Key(Key.Escape);
                    break;
                default: throw new ArgumentException(way);
            }
        }
        w.Step(3);
        // Every road must end on a usable title: no dialog left open and the cards taking clicks
        // again. Otherwise unchanged files could simply mean that the child is stuck in a dialog.
        Assert.Null(DialogShell.Topmost(w.Engine));
        Assert.True(intro.heroCards.All(c => c.button!.interactable), "the menu is back");
        Assert.Equal(SceneHandOver.Title, w.SceneName);
        Assert.Equal(before, HeroWorld.SavedFiles(data.Path));
        Assert.All(intro.heroCards, c => Assert.True(c.hero.exists));
    }

    [Fact]
    public void Random_taps_and_short_holds_anywhere_in_the_new_game_question_change_nothing()
    {
        using var data = new Neighborhood.DataFolder();
        var (w, intro) = FullTitle(data);
        using var _ = w;
        var before = HeroWorld.SavedFiles(data.Path);
        // The fixed seed repeats the same taps in each run, so the step number in a failure
        // message can be reached again.
        var random = new Random(17);
        int questions = 0;
        for (int i = 0; i < 400; i++)
        {
            // When the last action closed the dialogs, this turn is spent on reopening the pick,
            // so random taps land only while a dialog is up and can't hit a hero's card.
            if (DialogShell.Topmost(w.Engine) == null)
            {
                w.Host.Click("Canvas/menuPanel/newGame"); // only the new-game road: a card would continue a game
                continue;
            }
            if (intro.startAgainDialog!.activeSelf) questions++;
            var at = new Vector2(random.Next(0, 1280), random.Next(0, 720));
            if (random.Next(3) == 0)
            {
                w.Host.PointerDown(at);
                // NextDouble stays below 1, so a hold is shorter than 1.9 s and can't fill the ✓
                // even when it lands on it.
                w.Advance((float)random.NextDouble() * 1.9f);
                w.Host.PointerUp(at);
            }
            else w.Host.Tap(at);
            if (random.Next(20) == 0) w.Host.Key(Key.Escape);
            Assert.False(intro.selectGenderDialog!.activeSelf, $"step {i}: nothing short of the held ✓ gets to a new hero");
        }
        // Guards against an empty success: if the taps kept closing the pick, the question would
        // hardly be tested and the files would be unchanged anyway.
        Assert.True(questions > 20, $"the question was reached {questions} times");
        Assert.Equal(before, HeroWorld.SavedFiles(data.Path));
    }

    [Fact]
    public void The_tick_fills_as_it_is_held_and_acts_once_at_two_seconds()
    {
        using var data = new Neighborhood.DataFolder();
        var (w, intro) = FullTitle(data);
        using var _ = w;
        w.Host.Click("Canvas/menuPanel/newGame");
        w.Host.Click("Canvas/heroPick/panel/heroes/hero4");
        var answers = w.Get<holdToConfirm>("Canvas/startAgain/panel/hold");
        var fill = w.Find("Canvas/startAgain/panel/hold/fill");
        var tick = w.Host.CenterOf(answers.gameObject);
        // Counts the confirmations instead of noting that one came, so a second one during the
        // long press would show.
        int confirmed = 0;
        answers.onConfirmed.AddListener(() => confirmed++);

        w.Host.PointerDown(tick);
        w.Advance(1);
        Assert.True(answers.holding);
        // One second is half of the two needed, so the fill should stand at half its full height;
        // the 5% either way allows for whole frames.
        Assert.InRange(fill.rect!.sizeDelta.Y, 0.45f * answers.fillHeight, 0.55f * answers.fillHeight);
        // Brings the hold to 1.95 s, still too short; the 0.1 s after it makes 2.05 s and must
        // confirm.
        w.Advance(0.95f);
        Assert.Equal(0, confirmed);
        w.Advance(0.1f);
        Assert.Equal(1, confirmed);
        Assert.True(intro.selectGenderDialog!.activeSelf);
        // Another three seconds would be enough for a second full hold, so the ✓ must stay spent
        // until the finger is lifted.
        w.Advance(3); // the finger stays down: nothing more
        w.Host.PointerUp(tick);
        Assert.Equal(1, confirmed);
        // The slot chosen in the pick has to survive the question, because the new game will be
        // written there.
        Assert.Equal(4, intro.newGameSlot);
    }

    // ---- the cards ---------------------------------------------------------------------------------

    public static TheoryData<string, string> Cards => new()
    {
        // what the slot's store holds (key=value, i: integers), and what the card shows
        { "gameSaved=1 avatarMale=0 currentLevel=3 emblemEnabled=1 beltEnabled=1 bootEnabled=1 homeType=2 homePosition=1", "girl 3 emblem,belt,boots home2" },
        { "gameSaved=1 currentLevel=9 capeEnabled=1 maskEnabled=1 homeType=0 homePosition=4", "boy 8 mask,cape home0" },
        { "gameSaved=1 avatarMale=1", "boy 1 - none" },
        { "gameSaved=1 currentLevel=99 homeType=7 homePosition=2 glovesEnabled=2", "boy 8 - none" }, // hostile values
        { "gameSaved=1 currentLevel=-5 homeType=1 homePosition=9", "boy 1 - none" },
        { "gameSaved=0 currentLevel=4", "empty" },  // a new game begun but not played: nothing to continue
        { "gameSaved=2 currentLevel=4", "empty" },
        { "", "empty" },
    };

    /// <summary>
    /// The expected text has four parts: figure, level, worn pieces ("-" for none) and home. The
    /// rows fix the limits: a missing avatarMale gives a boy, levels are held to 1 to 8 (99 shows
    /// 8, -5 shows 1), a piece counts at 1 but not at 2, and a home type or position out of range
    /// shows no home. Only gameSaved=1 makes a hero.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_shows_the_hero_as_their_game_holds_them(string saved, string shown)
    {
        using var data = new Neighborhood.DataFolder();
        var (w, intro) = HeroWorld.Title(data.Path, h =>
        {
            // Writes each pair into slot 2 before the title starts, because the cards are filled
            // from the slots at that point; an empty string writes nothing and leaves the slot
            // bare.
            foreach (var kv in saved.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                h.Engine.Slots.Slot(2).SetInt(kv.Split('=')[0], int.Parse(kv.Split('=')[1]));
        });
        using var _ = w;
        var card = intro.heroCards[1];
        Assert.DoesNotContain(w.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        if (shown == "empty")
        {
            Assert.True(card.emptySide!.activeInHierarchy && !card.heroSide!.activeInHierarchy);
            return;
        }
        var parts = shown.Split(' ');
        Assert.True(card.heroSide!.activeInHierarchy && !card.emptySide!.activeInHierarchy);
        Assert.Equal(parts[0] == "boy", card.boy!.activeSelf);
        Assert.Equal(parts[0] == "girl", card.girl!.activeSelf);
        Assert.Equal(parts[1], card.levelText!.text);
        var worn = parts[2] == "-" ? [] : parts[2].Split(',');
        var figure = parts[0] == "boy" ? card.boy : card.girl;
        // Goes through the whole costume and not just the worn pieces, so a layer shown by mistake
        // fails as well as one left out.
        foreach (var (piece, _) in Heroes.Costume)
        {
            // costumeLayers and costumePieces run in parallel: layer i draws piece i. Boy and girl
            // have layers of their own, so the parent picks those of the figure on show, and
            // NotEmpty stops a piece without layers from passing unseen.
            var layers = card.costumeLayers.Where((l, i) => card.costumePieces[i] == piece && l.parent == figure).ToList();
            Assert.NotEmpty(layers);
            Assert.All(layers, l => Assert.Equal(worn.Contains(piece), l.activeSelf));
        }
        // Bare feet and boots exclude each other: the feet show exactly when the boots are not
        // worn.
        Assert.All(card.bareFeet.Where(f => f.parent == figure), f => Assert.Equal(!worn.Contains("boots"), f.activeSelf));
        if (parts[3] == "none") Assert.False(card.home!.gameObject.activeSelf);
        else
        {
            var homes = GameContent.For(w.Engine).Map.homes;
            Assert.True(card.home!.gameObject.activeSelf);
            // "home2"[4..] is "2", the index into the map's homes, so the card must show the same
            // sprite as that home on the map.
            Assert.Same(w.Engine.Sprites.Get(homes[int.Parse(parts[3][4..])].art), card.home.sprite);
        }
    }

    [Fact]
    public void Each_card_continues_its_own_heros_game_and_the_events_carry_that_games_id()
    {
        using var data = new Neighborhood.DataFolder();
        var (w, intro) = HeroWorld.Title(data.Path, h =>
        {
            HeroWorld.FillSlots(h.Engine, 1, 3);
            // Replaces the level 3 that FillSlots gave slot 3, so that completing one level later
            // takes it from 2 to 3.
            h.Engine.Slots.Slot(3).SetInt("currentLevel", 2);
            h.Engine.Slots.Slot(3).SetString("completedQuestIDArray", "001002003004005");
        });
        using var _ = w;
        // Both ids are read before any play, so the events are compared with what was saved and
        // not with an id made on the way.
        string one = w.Engine.Slots.Slot(1).GetString(Heroes.GameIdKey, ""), three = w.Engine.Slots.Slot(3).GetString(Heroes.GameIdKey, "");
        Assert.All(w.Engine.Analytics.Sent, e => Assert.Equal("", e.game)); // the title belongs to no game yet

        w.Host.Click("Canvas/menuPanel/heroes/hero3");
        Assert.True(w.Host.RunUntil(() => w.SceneName == SceneHandOver.Neighborhood, 5));
        w.Step(2);
        Assert.Equal(3, w.Engine.Slots.Current);
        Assert.Equal(2, gameController.sharedController!.currentLevel);
        // Start_Game is sent again for each continued game, so the last one belongs to the card
        // just clicked.
        var resume = w.Engine.Analytics.Sent.Last(e => e.name == "Start_Game");
        Assert.Equal(three, resume.game);
        gameController.sharedController.levelComplete(); // an event of the map
        Assert.Equal(three, w.Engine.Analytics.Sent.Last(e => e.name == "Level_Completions").game);

        gameController.sharedController.loadTitle();
        Assert.True(w.Host.RunUntil(() => w.SceneName == SceneHandOver.Title, 5));
        w.Step(2);
        // Coming back loads the title anew with a new controller; the one held so far belongs to
        // the scene that was left.
        intro = w.Get<introController>("introController");
        Assert.Equal(3, intro.heroCards[2].hero.level); // the level just completed shows on the card
        w.Host.Click("Canvas/menuPanel/heroes/hero1");
        Assert.True(w.Host.RunUntil(() => w.SceneName == SceneHandOver.Neighborhood, 5));
        w.Step(2);
        Assert.Equal(1, gameController.sharedController!.currentLevel);
        Assert.Equal(one, w.Engine.Analytics.Sent.Last(e => e.name == "Start_Game").game);
        // Hero 1 is now the one playing, so this shows that the progress of hero 3 stayed in its
        // own slot.
        Assert.Equal(3, w.Engine.Slots.Slot(3).GetInt("currentLevel", 0));
        // If the two ids were equal, the checks above could not tell whose game an event carried.
        Assert.NotEqual(one, three);
    }

    [Fact]
    public void A_game_of_the_single_game_builds_is_the_first_card_untouched_until_it_is_played_and_then_gets_its_id()
    {
        using var data = new Neighborhood.DataFolder();
        var fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "saves", "level2-first-build.json");
        // The file must lie in the root of the data folder before the engine starts, since the
        // start is what moves it to heroes/1.
        File.Copy(fixture, Path.Combine(data.Path, SavedState.FileName));
        var (w, intro) = HeroWorld.Title(data.Path);
        using var _ = w;
        var moved = Path.Combine(data.Path, "heroes", "1", "save.json");
        Assert.Equal(File.ReadAllBytes(fixture), File.ReadAllBytes(moved)); // the change itself writes nothing into it
        Assert.False(File.Exists(Path.Combine(data.Path, SavedState.FileName)));
        Assert.Equal((true, false, 2), (intro.heroCards[0].hero.exists, intro.heroCards[0].hero.male, intro.heroCards[0].hero.level));
        Assert.All(intro.heroCards.Skip(1), c => Assert.False(c.hero.exists));

        w.Host.Click("Canvas/menuPanel/heroes/hero1");
        // Read right after the click, while the scene is still changing: the id has to be in the
        // store by then, because Start_Game already carries it.
        var id = w.Engine.Store.GetString(Heroes.GameIdKey, "");
        Assert.True(Heroes.IsGameId(id), "its first play in this build gives the game its anonymous id");
        Assert.Equal(id, w.Engine.Analytics.Sent.Last(e => e.name == "Start_Game").game);
        Assert.True(w.Host.RunUntil(() => w.SceneName == SceneHandOver.Neighborhood, 5));
        // The restart reads the game back from disk, so an id held only in memory would be lost
        // here and fail the check.
        w.Host.Restart(SceneHandOver.Title);
        Assert.Equal(id, w.Engine.Slots.Slot(1).GetString(Heroes.GameIdKey, "")); // kept with the game
    }

    /// <summary>
    /// Each row breaks the id's form in its own way: nothing at all, a name with a space, 32 digits
    /// in upper case, and 33 in lower case, one too many.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Ada Lovelace")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    public void A_spoiled_game_id_is_never_sent_and_the_next_continue_makes_a_new_one(string spoiled)
    {
        using var data = new Neighborhood.DataFolder();
        var (w, _) = HeroWorld.Title(data.Path, h =>
        {
            HeroWorld.FillSlots(h.Engine, 1);
            h.Engine.Slots.Slot(1).SetString(Heroes.GameIdKey, spoiled);
        });
        using var __ = w;
        w.Host.Click("Canvas/menuPanel/heroes/hero1");
        var id = w.Engine.Store.GetString(Heroes.GameIdKey, "");
        Assert.True(Heroes.IsGameId(id) && id != spoiled);
        // Events sent on the title carry an empty game, so the empty row would match them rightly;
        // the second condition leaves that row out.
        Assert.DoesNotContain(w.Engine.Analytics.Sent, e => e.game == spoiled && spoiled != "");
        Assert.Equal(id, w.Engine.Analytics.Sent.Last().game);
    }

    [Fact]
    public void The_settings_are_the_computers_whichever_hero_plays()
    {
        using var data = new Neighborhood.DataFolder();
        var (w, _) = HeroWorld.Title(data.Path, h => HeroWorld.FillSlots(h.Engine, 1, 2));
        using var __ = w;
        w.Host.Click("Canvas/menuPanel/settings");
        w.Get<settings>("Canvas/settings").volumeSlider!.value = 0.2f;
        w.Host.Click("Canvas/settings/panel/close");
        w.Host.Click("Canvas/menuPanel/heroes/hero2");
        Assert.True(w.Host.RunUntil(() => w.SceneName == SceneHandOver.Neighborhood, 5));
        Assert.Equal(0.2f, w.Engine.Store.GetFloat("volume", -1));
        // Slot 1 is not the one playing, yet it reads the same volume, so settings are shared
        // across the slots. The default of -1 can't be a volume, so a missing key would stand out.
        Assert.Equal(0.2f, w.Engine.Slots.Slot(1).GetFloat("volume", -1));
        // Opens the files afresh, past the running engine, to see where the value lies: in
        // computer.json, and in neither hero's own save.
        Assert.Equal(0.2f, new SavedState(data.Path, fileName: "computer.json").GetFloat("volume", -1));
        foreach (var n in new[] { 1, 2 })
            Assert.False(new SavedState(Path.Combine(data.Path, "heroes", n.ToString())).TryGetRaw("volume", out _, out _));
    }

    // ---- the grown-ups' list -----------------------------------------------------------------------

    [Fact]
    public void Removing_a_hero_from_the_grown_ups_list_removes_only_that_one_after_the_held_tick()
    {
        using var data = new Neighborhood.DataFolder();
        var (w, intro) = HeroWorld.Title(data.Path, h => HeroWorld.FillSlots(h.Engine, 1, 2, 4));
        using var _ = w;
        // Captured before the removal so that heroes 1 and 4 can be compared file by file
        // afterwards.
        var others = HeroWorld.SlotFiles(data.Path, 1, 4);
        w.Host.Click("Canvas/menuPanel/about");
        w.Host.Click("Canvas/about/panel/heroes");
        Assert.True(intro.gate!.isShowing);
        Assert.False(intro.heroesPage!.activeSelf);
        // Closing the gate unanswered must not count as passing it: the list stays shut, and the
        // next try meets the gate again.
        w.Host.Click("Canvas/parentalGate/panel/close"); // no answer: back to the about page
        Assert.True(intro.about!.activeSelf);
        Assert.False(intro.heroesPage.activeSelf);
        w.Host.Click("Canvas/about/panel/heroes");
        HeroWorld.AnswerGate(w);
        Assert.True(intro.heroesPage.activeSelf);
        // An empty slot keeps its row, with the hero side hidden, so rows stay matched to slot
        // numbers and hero 4 is not moved up.
        Assert.Equal(new[] { "Level 1", "Level 2", "", "Level 4" },
            intro.heroesPageRows.Select(r => r.heroSide!.activeSelf ? r.levelText!.text : ""));
        Assert.False(w.Find("Canvas/heroesPage/panel/hero3/hero").activeSelf);

        w.Host.Click("Canvas/heroesPage/panel/hero2/hero/remove");
        Assert.True(intro.removeHeroDialog!.activeSelf);
        // The question must hold the card of the row that was clicked, since the held ✓ removes
        // whichever hero is set here.
        Assert.Equal(2, intro.removeHeroCard!.hero.slot);
        w.Host.Click("Canvas/removeHero/panel/keep");
        Assert.True(intro.heroesPage.activeSelf);
        Assert.True(File.Exists(Path.Combine(data.Path, "heroes", "2", "save.json")));
        w.Host.Click("Canvas/heroesPage/panel/hero2/hero/remove");
        w.Host.Tap(w.Host.CenterOf(w.Find("Canvas/removeHero/panel/hold")));
        Assert.True(intro.removeHeroDialog.activeSelf); // a tap is not enough
        HeroWorld.Hold(w, "Canvas/removeHero/panel/hold", 2.1f);

        Assert.False(intro.removeHeroDialog.activeSelf);
        Assert.True(intro.heroesPage.activeSelf);
        // The whole folder goes, not just save.json, so nothing of the hero stays behind for a
        // later game in that slot.
        Assert.False(Directory.Exists(Path.Combine(data.Path, "heroes", "2")));
        Assert.Equal(others, HeroWorld.SlotFiles(data.Path, 1, 4));
        Assert.True(w.Find("Canvas/heroesPage/panel/hero2/empty").activeSelf);
        w.Host.Click("Canvas/heroesPage/panel/close");
        Assert.True(intro.about.activeSelf);
        w.Host.Click("Canvas/about/panel/close");
        // The title was not loaded again, so its cards must have been refreshed by the removal; a
        // stale card 2 would offer a game that is gone.
        Assert.Equal(new[] { true, false, false, true }, intro.heroCards.Select(c => c.hero.exists));
    }
}
