/*
 * Plays quests 702 and 703 of level 7 through clicks on their dialog pages, then reads the state
 * of the components behind them. MakeStory and Music bring a fresh town to the page a test starts
 * from; the tests go on from there. The story tests follow the choices into selections and from
 * there into the page texts. The music tests watch two audio sources, the player's own and the
 * map's background, which must take turns: a playing piece pauses the background, and its end or
 * the child's leaving brings it back.
 */
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.UI;
using Kindtown.Tests.Quests;
using static Kindtown.Tests.QuestScenes.ChangesStage;

namespace Kindtown.Tests.QuestScenes;

/// <summary>The story maker and the music room of level 7, played in their quests' dialogs.</summary>
public class StoryAndMusicTests
{
    private static makeStoryAdventureGenerator Story(Town t) => t.Q("702").GetComponent<makeStoryAdventureGenerator>()!;
    private static exploreArtsMusicPlayer Player(Town t) => t.Q("703").GetComponent<exploreArtsMusicPlayer>()!;
    private static string Option(int page, int k) => Page("702", page, $"options/option{k}");

    /// <summary>Opens the story maker and chooses one option on each of its four choice pages (pages 2 to 5).</summary>
    private static void MakeStory(Town t, params int[] choices)
    {
        // The dialog has to be open, and a step taken, before its first page can be clicked.
        t.Gc.displayDialogForQuest(t.Q("702"));
        t.W.Step();
        t.W.Host.Click(Page("702", 1, "next"));
        // Choice g belongs to page g + 2, as page 1 is the introduction: four choices use pages 2
        // to 5 and end on page 6. With no choices the dialog is left waiting on page 2.
        for (int g = 0; g < choices.Length; g++)
        {
            t.W.Host.Click(Option(g + 2, choices[g]));
            t.W.Host.Click(Page("702", g + 2, "next"));
        }
    }

    [Fact]
    public void The_story_is_made_from_the_four_choices_with_activities_and_places_in_lower_case_and_names_as_they_are()
    {
        using var t = Level(7);
        MakeStory(t, 0, 1, 2, 0); // Robo the robot, Kiki the kitten, Looking for treasure, The beach
        var story = Story(t);
        Assert.Equal(6, t.General.currentPage);
        // The selections are kept in page order: hero, friend, activity, place. The last two are
        // in lower case because they land in the middle of a sentence.
        Assert.Equal(new[] { "Robo the robot", "Kiki the kitten", "looking for treasure", "the beach" }, story.selections);
        var pages = story.adventurePageText.Select(x => x.text).ToList();
        Assert.Equal("Once upon a time there was Robo the robot. Robo the robot had a best friend called Kiki the kitten.", pages[0]);
        Assert.Contains("loved looking for treasure", pages[1]);
        Assert.Contains("set off for the beach", pages[1]);
        // The same place opens a sentence here, so its first letter is a capital again.
        Assert.StartsWith("At the beach", pages[2]);
        // A left-over '<' would mean that a placeholder of the template was not filled.
        Assert.DoesNotContain(pages, p => p.Contains('<'));
        Assert.Same(story.backgroundSprites[0], story.background!.sprite);
        Assert.True(story.background.gameObject.activeInHierarchy, "the destination's picture is behind the story");
    }

    [Fact]
    public void A_second_choice_on_a_page_replaces_the_first_and_moves_the_highlight_and_next_waits_for_a_choice()
    {
        using var t = Level(7);
        // No choices are passed, so the dialog stops on the first choice page with nothing
        // selected.
        MakeStory(t);
        var story = Story(t);
        var next = t.W.Get<Button>(Page("702", 2, "next"));
        Assert.False(next.interactable, "nothing chosen yet: the arrow waits");
        // Called directly, since a click on the disabled arrow would not show that the method
        // itself refuses to go on.
        story.nextPageTapped(0); // and the story maker itself stays on the page
        Assert.Equal(2, t.General.currentPage);

        t.W.Host.Click(Option(2, 1));
        t.W.Host.Click(Option(2, 3));
        // One entry, not two: the second click took the place of the first. Highlight and ring
        // must agree with it, with just the option at index 3 marked.
        Assert.Equal(new[] { "Princess Mia" }, story.selections);
        Assert.Equal(new[] { false, false, false, true }, story.storyCharacterOptions.Select(x => x.color == Color.Highlight));
        Assert.Equal(new[] { false, false, false, true }, story.optionRings[0].Select(r => r.activeSelf));
        Assert.True(next.interactable);
        t.W.Host.Click(Page("702", 2, "next"));
        Assert.Equal(3, t.General.currentPage);

        // back on the first page and on again: a new story, every choice forgotten and every highlight gone
        t.W.Host.Click(Page("702", 3, "back"));
        t.W.Host.Click(Page("702", 2, "back"));
        t.W.Host.Click(Page("702", 1, "next"));
        // Leaving page 1 again is what starts the new story. The variable next still holds page
        // 2's arrow, which must be waiting once more.
        Assert.Empty(story.selections!);
        Assert.All(story.storyCharacterOptions, x => Assert.Equal(Color.Black, x.color));
        Assert.False(next.interactable);
    }

    [Theory]
    [InlineData("<char>, <char> and <char>!", "Dot the dragon, Dot the dragon and Dot the dragon!")]
    [InlineData("No one at all.", "No one at all.")]
    [InlineData("<dest><act><comp><char>", "the moondancingBibi the bunnyDot the dragon")]
    public void Every_placeholder_of_a_template_is_filled_however_often_it_comes(string template, string expected)
    {
        using var t = Level(7);
        var story = Story(t);
        // Replaces one template and fills in the selections by hand, in page order, so
        // generateAdventure is tested without the dialog. The third case has its placeholders in
        // reverse order and with nothing between them: each must be found by its name, not its
        // position.
        story.adventurePageTemplates[1] = template;
        story.selections = ["Dot the dragon", "Bibi the bunny", "dancing", "the moon"];
        story.generateAdventure();
        Assert.Equal(expected, story.adventurePageText[1].text);
    }

    /// <summary>
    /// Opens the music room on page 2 with the background playing, which the tests need in order to
    /// see it pause. The caller owns the returned town and disposes it.
    /// </summary>
    private static Town Music(out exploreArtsMusicPlayer player, out AudioSource background)
    {
        var t = Level(7);
        t.Gc.displayDialogForQuest(t.Q("703"));
        t.W.Step();
        t.W.Host.Click(Page("703", 1, "next"));
        player = Player(t);
        background = t.W.Get<AudioSource>("music");
        Assert.True(background.isPlaying, "the map's music plays");
        return t;
    }

    /// <summary>
    /// One pair for each piece: (true, false) shows the play icon, an idle piece, and (false, true)
    /// the stop icon.
    /// </summary>
    private static (bool play, bool stop)[] Icons(exploreArtsMusicPlayer p) =>
        p.playButtonImages.Zip(p.stopButtonImages, (a, b) => (a.enabled, b.enabled)).ToArray();

    [Fact]
    public void A_piece_plays_with_the_background_paused_another_takes_its_place_and_its_own_button_stops_it()
    {
        using var t = Music(out var player, out var background);
        var source = player.GetComponent<AudioSource>()!;
        t.W.Host.Click(Page("703", 2, "pieces/piece0"));
        Assert.True(source.isPlaying);
        // Buttons count from 0 and clip names from 1, so piece0 plays music1 and piece2 plays
        // music3.
        Assert.Equal("music1", source.clip!.Name);
        Assert.True(background.isPaused);
        Assert.Equal((false, true), Icons(player)[0]);

        t.W.Host.Click(Page("703", 2, "pieces/piece2"));
        Assert.Equal("music3", source.clip!.Name);
        Assert.Equal(2, player.currentlyPlayingIndex);
        Assert.True(background.isPaused, "still paused while the other piece plays");
        Assert.Equal(new[] { (true, false), (true, false), (false, true), (true, false) }, Icons(player));

        // The same button again, now as a stop button; an index of -1 means that no piece is
        // playing.
        t.W.Host.Click(Page("703", 2, "pieces/piece2"));
        Assert.False(source.isPlaying);
        Assert.Equal(-1, player.currentlyPlayingIndex);
        Assert.True(background.isPlaying);
        Assert.All(Icons(player), i => Assert.Equal((true, false), i));
    }

    // Ways the music page goes away while a piece plays: the background is back within 0.2 s, the piece stopped.
    [Theory]
    [InlineData("cancel")]
    [InlineData("back")]
    [InlineData("confirm")]
    [InlineData("back key")]
    public void Leaving_the_music_page_while_a_piece_plays_stops_it_and_brings_the_background_back_within_a_fifth_of_a_second(string way)
    {
        using var t = Music(out var player, out var background);
        t.W.Host.Click(Page("703", 2, "pieces/piece1"));
        t.W.Advance(0.5f);
        // The time is taken before the page is left, so the whole wait for the background is
        // measured.
        double left = t.W.Engine.Time.timeAsDouble;
        if (way == "back key") t.W.Host.Key(Engine.Input.Key.Escape);
        else t.W.Host.Click(Page("703", 2, way));
        Assert.True(t.W.Host.RunUntil(() => background.isPlaying, 1));
        // The player looks at its state at intervals, so the background may return up to one
        // PollSeconds late, but no later.
        Assert.InRange(t.W.Engine.Time.timeAsDouble - left, 0, exploreArtsMusicPlayer.PollSeconds);
        Assert.False(player.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(-1, player.currentlyPlayingIndex);
        Assert.All(Icons(player), i => Assert.Equal((true, false), i));
    }

    [Fact]
    public void A_piece_that_ends_gives_back_its_play_icon_and_the_background()
    {
        using var t = Music(out var player, out var background);
        t.W.Host.Click(Page("703", 2, "pieces/piece3"));
        var clip = player.GetComponent<AudioSource>()!.clip!;
        // Stops just short of the end, to show that the background stays paused until the piece is
        // really over.
        t.W.Advance(clip.Length - 0.1f);
        Assert.True(background.isPaused);
        Assert.True(t.W.Host.RunUntil(() => background.isPlaying, 1));
        // The engine's clock is compared with the clip's length: the background may not return
        // before that, and at the latest after the 0.1 s left to play, one poll and one frame.
        Assert.InRange(t.W.Engine.Time.timeAsDouble - clip.Length, 0, 0.1 + exploreArtsMusicPlayer.PollSeconds + 1 / 60.0);
        Assert.Equal((true, false), Icons(player)[3]);
        Assert.Equal(-1, player.currentlyPlayingIndex);
    }

    [Fact]
    public void Each_piece_is_rendered_once_and_kept_and_the_four_are_four_different_pieces()
    {
        using var t = Music(out var player, out _);
        var clips = Enumerable.Range(0, 4).Select(player.clip).ToList();
        Assert.All(clips, c => Assert.NotNull(c));
        Assert.Equal(4, clips.Select(c => c!.Name).Distinct().Count());
        for (int i = 0; i < 4; i++)
        {
            // Asking again must give the very same object, which shows that the piece was not
            // rendered a second time.
            Assert.Same(clips[i], player.clip(i));
            Assert.Same(clips[i], t.W.Engine.Sounds.Get(player.clipNames[i])); // the game's one store of rendered sounds
        }
        // different in what a child hears: each clip long enough to listen to and of a length of its own
        Assert.All(clips, c => Assert.InRange(c!.Length, 15, 60));
        // Lengths are rounded to a tenth of a second, so pieces of 20.01 and 20.04 s would count
        // as equal and fail.
        Assert.Equal(4, clips.Select(c => Math.Round(c!.Length, 1)).Distinct().Count());
    }
}
