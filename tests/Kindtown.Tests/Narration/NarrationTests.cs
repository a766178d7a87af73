using Kindtown.Engine.Audio;
using Kindtown.Tests.Quests;

namespace Kindtown.Tests.Narration;

/// <summary>
/// Read to me, in the real neighbourhood under the headless host: a page is read in the frame it appears, turning
/// the page or closing the dialog stops it, a speaker reads it again, "Read to me" off reads nothing by itself,
/// the questionnaire reads its statements in order and the faces say what they mean, and the music ducks under the
/// voice.
/// </summary>
public class NarrationTests
{
    private const string Welcome = "Canvas/generalDialog/panel/pages/001/";
    private const string Questions = "Canvas/generalDialog/panel/pages/questionnaire/";

    private static AudioSource Voice(Town t) => narrator.Find(t.W.Scene)!.voice!;

    /// <summary>The words of the speech clips started so far.</summary>
    private static List<string> Said(Town t) => t.W.Engine.Audio.SpeechStarted.Select(s => s.Clip.Name).ToList();

    private static string TextAt(Town t, string path) => t.W.Get<Engine.UI.Text>(path).text;

    [Fact]
    public void A_page_is_read_in_the_frame_it_appears_and_the_next_page_stops_it_and_is_read_instead()
    {
        using var t = new Town(newGame: true);
        var audio = t.W.Engine.Audio;
        var first = audio.SpeechStarted.Single();
        Assert.Equal(TextAt(t, Welcome + "p1-text"), first.Clip.Name);
        Assert.Equal(first.CueFrame, first.Frame); // no frame between the page shown and its words starting
        Assert.True(Voice(t).isPlaying);

        t.W.Advance(0.5f);
        t.W.Host.Click(Welcome + "p1-next");
        Assert.Equal([TextAt(t, Welcome + "p1-text"), TextAt(t, Welcome + "p2-text")], Said(t));
        Assert.Equal(0, Voice(t).time, 1); // the second page from its start, the first one cut off

        // The speaker reads the page again from its start; closing the dialog stops it.
        t.W.Advance(1);
        t.W.Host.Click(Welcome + "p2-text/speaker");
        Assert.Equal(3, Said(t).Count);
        Assert.Equal(TextAt(t, Welcome + "p2-text"), Said(t)[^1]);
        t.Gc.dismissDialog(t.Gc.generalDialog!);
        t.W.Step();
        Assert.False(Voice(t).isPlaying);
    }

    [Fact]
    public void With_read_to_me_off_nothing_is_read_by_itself_nor_by_a_face_but_a_speaker_still_reads()
    {
        using var t = new Town(s => s.SetInt(narrator.ReadToMeKey, 0), newGame: true);
        Assert.True(t.W.Find(Welcome + "p1-text").activeInHierarchy);
        Assert.Empty(Said(t));
        t.W.Host.Click(Welcome + "p1-text/speaker");
        Assert.Equal([TextAt(t, Welcome + "p1-text")], Said(t));

        t.Gc.dismissDialog(t.Gc.generalDialog!);
        t.Gc.displayDialogForQuest(t.Q("002"));
        t.W.Advance(5);
        t.W.Host.Click(Questions + "row0/face3");
        Assert.Single(Said(t));
        Assert.Equal(3, t.Gc.generalDialog!.GetComponent<preAndPostTest>()!.selections[0]);
    }

    [Fact]
    public void The_switch_in_the_settings_saves_read_to_me_and_turning_it_off_stops_the_voice()
    {
        using var t = new Town(newGame: true);
        Assert.True(Voice(t).isPlaying);
        var panel = t.Gc.settingsMenu!.GetComponent<settings>()!;
        t.Gc.presentDialog(t.Gc.settingsMenu!);
        t.W.Step();
        Assert.True(panel.readToMeToggle!.isOn); // on by default
        t.W.Host.Click("Canvas/settings/panel/page0/readToMeToggle");
        Assert.Equal(0, t.Store.GetInt(narrator.ReadToMeKey, 1));
        Assert.False(Voice(t).isPlaying);
        t.W.Host.Click("Canvas/settings/panel/page0/readToMeToggle");
        Assert.Equal(1, t.Store.GetInt(narrator.ReadToMeKey, 0));
    }

    [Fact]
    public void The_questionnaire_reads_its_statements_in_order_and_a_face_says_what_it_means_when_pressed()
    {
        using var t = new Town();
        t.Gc.displayDialogForQuest(t.Q("002"));
        t.W.Step();
        var book = GameContent.For(t.W.Engine).Questionnaire;
        t.W.Advance(20);
        Assert.Equal(new[] { book.Intro, book.Questions[0].Text, book.Questions[1].Text, book.Questions[2].Text }, Said(t));

        // Pressed (not yet let go): the face says its meaning at once; let go on it, it is the answer.
        for (int face = 0; face < 4; face++)
        {
            var at = t.W.Host.CenterOf(t.W.Find($"{Questions}row1/face{face}"));
            t.W.Host.PointerDown(at);
            Assert.Equal(book.FaceWords[face], Said(t)[^1]);
            Assert.True(Voice(t).isPlaying);
            t.W.Host.PointerUp(at);
        }
        Assert.Equal(3, t.Gc.generalDialog!.GetComponent<preAndPostTest>()!.selections[1]);
        Assert.Equal(new[] { "Not at all", "A little", "Quite a lot", "A lot" }, book.FaceWords);

        // The second page reads its own three statements.
        foreach (var row in new[] { 0, 2 }) t.W.Host.Click($"{Questions}row{row}/face2");
        int before = Said(t).Count;
        t.W.Host.Click(Questions + "next");
        t.W.Advance(20);
        Assert.Equal(new[] { book.Questions[3].Text, book.Questions[4].Text, book.Questions[5].Text }, Said(t).Skip(before));
    }

    [Fact]
    public void A_quest_book_row_reads_its_title_then_its_description_from_its_speaker_only()
    {
        using var t = new Town();
        t.W.Host.Click("Canvas/questBookButton");
        t.W.Advance(3);
        Assert.Equal([GameContent.For(t.W.Engine).Neighborhood.QuestBook.Current], Said(t));
        var row = t.Book.questCells!.First();
        var q = t.Gc.questMatchingID(row.name)!;
        t.W.Host.Click(row.Find("speaker")!);
        t.W.Advance(8);
        Assert.Equal([q.title, q.description], Said(t).Skip(1));
    }

    [Fact]
    public void Music_comes_down_while_words_are_read_and_back_up_after()
    {
        using var t = new Town(newGame: true);
        var audio = t.W.Engine.Audio;
        t.W.Advance(AudioSystem.DuckSeconds + 0.05f);
        Assert.Equal(AudioSystem.duckedGain, audio.musicGain, 3);
        t.Gc.dismissDialog(t.Gc.generalDialog!);
        t.W.Step();
        Assert.False(audio.speaking);
        t.W.Advance(AudioSystem.UnduckSeconds + 0.05f);
        Assert.Equal(1f, audio.musicGain, 3);
        Assert.True(t.W.Engine.Audio.Sources.Any(s => s.category == AudioCategory.Music && s.isPlaying), "the map's music is a music source");
    }
}
