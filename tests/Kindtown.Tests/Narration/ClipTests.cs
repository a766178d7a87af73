/*
 * Holds the recorded narration to the content it reads aloud. A clip is found only through its
 * file name, which the voice settings derive from the exact words, so most tests turn a text into
 * a name and look for that file in the committed folder. Others decode the files themselves to
 * check their sound, or play one through the mixer while it is still being decoded. The committed
 * clips are only read here; the test that needs a damaged folder makes its own copy.
 */
using Kindtown.Engine.Audio;

namespace Kindtown.Tests.Narration;

/// <summary>
/// The clips of assets/narration/ against the content, without the speech engine: every spoken text has its clip
/// and every clip a text; every clip is 22.05 kHz mono speech that starts at once, with peaks near −3 dB and none
/// clipped; a clip's name changes with its words and with every setting that shapes them; a speech bubble stays
/// open longer than its clip.
/// </summary>
public class ClipTests
{
    private static GameContent Content => GameContent.Get(GameScenes.ContentFolder, GameScenes.AssetsFolder);
    /// <summary>The clips as committed: the repository's folder (a build's copy can keep a clip removed since).</summary>
    private static string Folder
    {
        // Climbs from the test's build output to the first parent that holds the solution file.
        // Outside a checkout no parent has it, the loop ends at the drive's root, and the game's
        // own assets folder is used instead.
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Kindtown.sln"))) return Path.Combine(dir.FullName, "assets", NarrationVoice.Folder);
            return Path.Combine(GameScenes.AssetsFolder, NarrationVoice.Folder);
        }
    }

    [Fact]
    public void Every_spoken_text_of_the_content_has_its_clip_and_every_clip_a_text()
    {
        // The check goes both ways, texts without clips and clips without texts. The lines after
        // it pin down which texts count as spoken, since a text dropped from that list together
        // with its clip would still pass here.
        var check = SpokenTexts.Check(Content, Folder);
        Assert.True(check.Ok, check.Summary);
        // The texts a child meets on level 1 are among them, the girl's versions too; the grown-ups' words are not.
        var spoken = SpokenTexts.All(Content).Select(t => t.Text).ToHashSet();
        // The expected subset comes first: each of the page's spoken texts must be in the full
        // set.
        foreach (var page in Content.Quests.Quest("001")!.Pages) Assert.Superset(page.Spoken.ToHashSet(), spoken);
        Assert.Contains(Content.Questionnaire.Questions[5].Text, spoken);
        Assert.Contains(Content.Quests.LevelComplete[0].Text, spoken);
        Assert.DoesNotContain(Content.Title.About.Text, spoken);
        Assert.DoesNotContain(Content.Title.Menu.About, spoken);
        Assert.DoesNotContain(Content.Title.Gate.Hint, spoken);
        Assert.DoesNotContain(Content.Neighborhood.RealLife.ForGrownUps, spoken);
        Assert.DoesNotContain(Content.Neighborhood.CantSave, spoken);
    }

    [Theory]
    [InlineData("Once upon a time there was <char>.", "Once upon a time there was|Sam")]
    [InlineData("<char> and <comp> went to <dest>!", "Sam|and|Rex|went to|the moon")]
    [InlineData("<char>, <comp>, and the sun.", "Sam|Rex|and the sun.")]
    [InlineData("No choices here.", "No choices here.")]
    [InlineData("At <dest>.", "At|the moon")]
    public void A_made_up_story_is_read_as_the_templates_pieces_and_the_chosen_words(string template, string read)
    {
        // The chosen words are in group order; "singing songs" is the third and no template here
        // uses it. Punctuation left alone between or after choices gives no piece, so the "!"
        // after <dest> vanishes, while "and the sun." loses the comma before it but keeps its full
        // stop.
        Assert.Equal(read.Split('|'), StoryTextPage.Reading(template, ["Sam", "Rex", "singing songs", "the moon"]));
    }

    [Fact]
    public void Every_story_the_story_maker_can_make_has_a_clip_for_each_piece()
    {
        var pages = Content.Quests.Quests.SelectMany(q => q.Pages).ToList();
        var choices = pages.OfType<StoryChoicePage>().OrderBy(c => c.Group).ToList();
        Assert.Equal(makeStoryAdventureGenerator.Groups, choices.Count);
        var missing = new List<string>();
        // Each option of every group at least once, in stories made of the k-th option of each group.
        int most = choices.Max(c => c.Options.Count);
        // Running to the longest group's count covers every option without trying all
        // combinations, which is enough because each piece has a clip of its own. Shorter groups
        // wrap round: with three options, k = 4 takes option 1.
        for (int k = 0; k < most; k++)
        {
            // Words from the third group on are lower-cased before the lookup. Case is part of a
            // clip's name, so leaving this out would look for different files.
            var chosen = choices.Select(c => c.Options[k % c.Options.Count].Words).Select((w, g) => g >= 2 ? w.ToLowerInvariant() : w).ToList();
            foreach (var page in pages.OfType<StoryTextPage>())
                foreach (var piece in StoryTextPage.Reading(page.Template, chosen))
                    if (!File.Exists(Path.Combine(Folder, Content.Voice.ClipName(piece)))) missing.Add(piece);
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void A_folder_that_lacks_a_clip_or_holds_a_stale_one_is_named_in_one_line()
    {
        // A fresh name for each run keeps parallel or aborted runs apart, and the deletions below
        // touch only this copy.
        var folder = Path.Combine(Path.GetTempPath(), "kindtown-clips-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (var f in Directory.GetFiles(Folder, "*.ogg")) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
            var welcome = Content.Quests.Quest("001")!.Pages[0].Spoken.First();
            File.Delete(Path.Combine(folder, Content.Voice.ClipName(welcome)));
            // Shaped like a clip's name but belonging to no text. The three bytes are not Ogg
            // audio either, and the check must still report the file, not throw.
            File.WriteAllBytes(Path.Combine(folder, "0123456789abcdef.ogg"), [1, 2, 3]);
            var check = SpokenTexts.Check(Content, folder);
            Assert.False(check.Ok);
            // Assert.Single also proves that nothing else is reported: one clip deleted gives one
            // missing text, one file added gives one stale name.
            Assert.Equal(welcome, Assert.Single(check.Missing).Text);
            Assert.Equal("0123456789abcdef.ogg", Assert.Single(check.Stale));
            Assert.Contains("1 spoken text(s) without a clip", check.Summary);
            Assert.Contains(welcome, check.Summary);
            Assert.DoesNotContain('\n', check.Summary);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Every_clip_is_speech_at_22050_hertz_mono_that_starts_at_once_with_peaks_near_minus_3_dB()
    {
        var problems = new List<string>();
        foreach (var file in Directory.GetFiles(Folder, "*.ogg"))
        {
            var clip = OggVorbis.Load(file, Path.GetFileName(file));
            float peak = clip.Samples.Max(MathF.Abs);
            // An index into the samples, or −1 when nothing is louder than the threshold, which
            // the test below reports as well. At 22050 Hz the limit of 0.15 s is 3307.5 samples,
            // so a first sound at index 3308 is already too late.
            int firstSound = Array.FindIndex(clip.Samples, s => MathF.Abs(s) > 0.01f); // −40 dB
            if (clip.SampleRate != NarrationVoice.SampleRate) problems.Add($"{file}: {clip.SampleRate} Hz");
            if (peak is < 0.5f or > 0.89f) problems.Add($"{file}: peak {peak:0.000}"); // −6 to −1 dB: normalised, never clipped
            if (firstSound < 0 || firstSound > 0.15 * clip.SampleRate) problems.Add($"{file}: the words start after {firstSound / (double)clip.SampleRate:0.00} s");
            if (clip.Length is < 0.3f or > 15) problems.Add($"{file}: {clip.Length:0.0} s long");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_clip_can_play_before_it_is_all_decoded_and_ends_up_whole()
    {
        // The largest file is taken because the first part must be no more than half of the whole;
        // a short clip could be nearly complete by the time it is announced.
        var file = Directory.GetFiles(Folder, "*.ogg").OrderByDescending(f => new FileInfo(f).Length).First();
        var whole = OggVorbis.Load(file, "whole");
        AudioClip? early = null;
        int availableThen = 0;
        using var stream = File.OpenRead(file);
        // The count is copied inside the callback, while decoding is still under way; read
        // afterwards it would no longer show how much was there at the start.
        var done = OggVorbis.Decode(stream, "early", file, c => { early = c; availableThen = c.Available; });
        Assert.Same(early, done);
        Assert.InRange(availableThen, (int)(OggVorbis.FirstPartSeconds * whole.SampleRate), whole.Samples.Length / 2);
        Assert.True(done.Complete);
        Assert.Equal(whole.Samples, done.Samples);
    }

    [Fact]
    public void The_mixer_holds_a_clip_still_arriving_silent_at_its_last_sample_and_plays_on_when_more_is_there()
    {
        var file = Directory.GetFiles(Folder, "*.ogg").OrderByDescending(f => new FileInfo(f).Length).First();
        var mixer = new Kindtown.Desktop.AudioMixer(44100);
        var key = new object();
        float[] during = [];
        using var stream = File.OpenRead(file);
        // Mixing happens inside the callback, so the mixer meets the clip while only its first
        // part is decoded. Moved after Decode, the clip would be complete and the wait never seen.
        var clip = OggVorbis.Decode(stream, "arriving", file, c =>
        {
            mixer.Start(key, c, 0, loop: false, volume: 1);
            // Twice as long as what is there: the first part plays, then the voice waits without a sound.
            during = new float[(int)(c.Available * 2.0 * 44100 / c.SampleRate)];
            // With 22050 samples available at 22050 Hz the buffer is 88200 long: sound fills about
            // the first 44100 and the rest stays silent.
            mixer.Mix(during);
        });
        int heard = Array.FindLastIndex(during, x => x != 0);
        // The last sound must fall in the second quarter of the buffer: the lower bound leaves
        // room for a quiet ending, the extra 4 samples for resampling at the edge.
        Assert.InRange(heard, during.Length / 4, during.Length / 2 + 4);
        Assert.True(mixer.IsSounding(key), "the voice waits for the rest");
        var after = new float[44100];
        mixer.Mix(after);
        Assert.Contains(after, x => MathF.Abs(x) > 0.05f); // the rest of the words follow
        Assert.True(clip.Complete);
    }

    [Theory]
    [InlineData("Welcome to Kindtown!", "Welcome to Kindtown!", true)]
    [InlineData("Welcome to Kindtown!", "Welcome to Kindtown.", false)]   // the exact text
    [InlineData("Welcome to Kindtown!", "welcome to Kindtown!", false)]
    [InlineData("Welcome to Kindtown!", "Welcome to Kindtown! ", false)]
    public void A_clip_is_named_by_its_exact_words(string a, string b, bool same)
    {
        var voice = Content.Voice;
        Assert.Equal(same, voice.ClipName(a) == voice.ClipName(b));
        Assert.Matches("^[0-9a-f]{16}\\.ogg$", voice.ClipName(a));
    }

    [Fact]
    public void A_clip_is_renamed_by_every_setting_that_shapes_it_and_by_a_taught_word_only_where_it_is_said()
    {
        var voice = Content.Voice;
        const string withWord = "Welcome to Kindtown!", without = "Tap a yellow pin.";
        // Each variant is a copy with one setting changed, so a name that differs can only come
        // from that setting.
        var slower = voice with { Rate = voice.Rate - 0.1f };
        var otherVoice = voice with { Voice = "kal_diphone" };
        // All taught words are copied and one entry is set by its key, which replaces an existing
        // entry where Add would throw.
        var retaught = voice with
        {
            Words = new Dictionary<string, IReadOnlyList<NarrationVoice.Syllable>>(voice.Words)
            {
                ["kindtown"] = [new(["k", "ay", "n", "d"], true), new(["t", "aw", "n"], true)],
            },
        };
        foreach (var changed in new[] { slower, otherVoice })
        {
            Assert.NotEqual(voice.ClipName(withWord), changed.ClipName(withWord));
            Assert.NotEqual(voice.ClipName(without), changed.ClipName(without));
        }
        Assert.NotEqual(voice.ClipName(withWord), retaught.ClipName(withWord));
        // The name depends only on the taught words a text contains, so teaching a word anew
        // leaves the clips of other texts valid.
        Assert.Equal(voice.ClipName(without), retaught.ClipName(without));
        Assert.Equal(["kindtown"], voice.TaughtWordsIn("Kindtown's neighbours"));
        // Found whatever their case and returned in lower case, in alphabetical order and not in
        // the order of the text.
        Assert.Equal(["costume", "kindtown", "neighbourhood"], voice.TaughtWordsIn("the NEIGHBOURHOOD of Kindtown, in costume"));
    }

    /// <summary>A quest scene's staging of a test's own, with its bubbles and their times.</summary>
    private sealed record Bubbles(params (string Words, float Seconds)[] Items) : ITimedSpeech
    {
        public IEnumerable<string> Spoken => Items.Select(i => i.Words);
        /// <summary>
        /// Implemented explicitly because a C# type cannot have a member with its own name.
        /// </summary>
        IEnumerable<(string Words, float Seconds)> ITimedSpeech.Bubbles => Items;
    }

    [Fact]
    public void A_bubble_shorter_than_its_clip_and_half_a_second_is_found_and_every_staging_of_the_game_lists_its_words()
    {
        var text = Content.Quests.Quest("001")!.Pages[0].Spoken.First();
        var length = OggVorbis.Seconds(Path.Combine(Folder, Content.Voice.ClipName(text)));
        // Null stands for a text without a clip, which ShortBubbles reports with a length of NaN.
        double? Clip(string words) => File.Exists(Path.Combine(Folder, Content.Voice.ClipName(words)))
            ? OggVorbis.Seconds(Path.Combine(Folder, Content.Voice.ClipName(words))) : null;
        // For a clip of 2 s the limit is 2.5 s: the bubble of 2.6 s passes and the one of 2.4 s is
        // reported. The last is reported despite its 30 s, as it has no clip to compare with.
        var staging = new Bubbles((text, (float)length + 0.6f), (text, (float)length + 0.4f), ("No clip has these words.", 30));
        var short_ = SpokenTexts.ShortBubbles([("test", staging)], Clip).ToList();
        Assert.Equal(2, short_.Count);
        Assert.Equal((float)length + 0.4f, short_[0].Seconds);
        Assert.True(double.IsNaN(short_[1].ClipSeconds));

        var stagings = SpokenTexts.Stagings(Content).ToList();
        // Checked before the times, so that a staging which lists no words fails by name and is
        // not passed over.
        Assert.All(stagings, s => Assert.True(s.Staging is ISpoken, $"the staging of '{s.Name}' lists no words (implement ISpoken)"));
        var tooShort = SpokenTexts.ShortBubbles(stagings, Clip).Select(b => $"{b.Scene}: \"{b.Words}\" {b.Seconds} s, its clip {b.ClipSeconds:0.00} s").ToList();
        Assert.True(tooShort.Count == 0, "bubbles closing before their words are read:\n" + string.Join("\n", tooShort));
    }
}
