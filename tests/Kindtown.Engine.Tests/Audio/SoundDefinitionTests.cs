/*
 * Checks how SoundDefinition.Parse turns YAML and its note notation into timed events, and how it
 * reports mistakes. The timing tests build a one-track document through OneTrack and compare
 * starts and durations in seconds. The error test passes whole documents, because the line number
 * in the exception is part of what it checks.
 */
using System.Globalization;
using Kindtown.Engine.Audio.Synth;

namespace Kindtown.Engine.Tests.Audio;

public class SoundDefinitionTests
{
    /// <summary>
    /// The tempo is written with the invariant culture, so a decimal comma on the machine can't
    /// alter the YAML. Text in trackExtra lands between the instrument and the notes, so its lines
    /// need four spaces of indent and a closing newline.
    /// </summary>
    private static SoundDefinition OneTrack(double tempo, string notes, string trackExtra = "") =>
        SoundDefinition.Parse($"tempo: {tempo.ToString(CultureInfo.InvariantCulture)}\ntracks:\n  - instrument: {{ wave: sine }}\n{trackExtra}    notes: \"{notes}\"\n", "t");

    /// <summary>Expected notes as "start:duration" pairs in seconds.</summary>
    [Theory]
    [InlineData(120, "C4:1 D4:2", "0:0.5 0.5:1")]
    [InlineData(60, "C4:1. D4:1/2", "0:1.5 1.5:0.5")]
    [InlineData(100, "C4:2..", "0:2.1")]                                // double-dotted: 3.5 beats of 0.6 s
    [InlineData(90, "C4:1/3 D4 E4", "0:0.2222 0.2222:0.2222 0.4444:0.2222")] // a length carries on to the next note
    [InlineData(120, "C4:0.25s r:1 D4", "0:0.25 0.75:0.5")]             // seconds ignore the tempo; a rest sets the length too
    [InlineData(120, "(C4:1/2 r)*3 | D4:1", "0:0.25 0.5:0.25 1:0.25 1.5:0.5")]
    [InlineData(120, "[C4 E4 G4]:4 C5:1@0.5", "0:2 2:0.5")]
    public void Durations_follow_the_tempo(double tempo, string notes, string expected)
    {
        var events = OneTrack(tempo, notes).Tracks[0].Notes;
        var want = expected.Split(' ').Select(p => p.Split(':').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToArray();
        // A chord is one event and a rest is none: "(C4:1/2 r)*3 | D4:1" gives four events, not
        // seven. Checking the count first also keeps the loop below inside the list.
        Assert.Equal(want.Length, events.Count);
        for (int i = 0; i < want.Length; i++)
        {
            Assert.Equal(want[i][0], events[i].Start, 3);
            Assert.Equal(want[i][1], events[i].Duration, 3);
        }
    }

    [Fact]
    public void Chords_velocities_offsets_repeats_and_transposition()
    {
        // At tempo 120 a beat is 0.5 s, so the offset of 2 beats puts the chord at 1.0 and A4 at
        // 1.5. The rest fills 2.0 to 2.5, where the second pass begins, and that pass ends at 4.0.
        // Transposing by 12 semitones doubles the frequencies, A4 from 440 to 880.
        var def = OneTrack(120, "[C4 E4 G4]:1 A4:1@0.5 r:1", "    offset: 2\n    repeat: 2\n    transpose: 12\n");
        var track = def.Tracks[0];
        Assert.Equal(new[] { 1.0, 1.5, 2.5, 3.0 }, track.Notes.Select(n => Math.Round(n.Start, 6)));
        Assert.Equal(new[] { 523.251, 659.255, 783.991 }, track.Notes[0].Frequencies.Select(f => Math.Round(f, 3)));
        Assert.Equal(880, track.Notes[1].Frequencies.Single(), 3);
        Assert.Equal(0.5, track.Notes[1].Velocity);
        Assert.Equal(4.0, track.Length, 6);       // offset 1 s + twice 1.5 s, trailing rests included
        Assert.Equal(4.0, def.SequenceLength, 6);
    }

    [Theory]
    [InlineData("tracks:\n  - instrument: { wave: sine }\n    notes:\n      - \"C4:1 E4\"\n      - \"G4 H4:2\"\n", 5, "H4:2")]
    [InlineData("tracks:\n  - instrument: { wave: sine }\n    notes: |\n      C4:1 E4\n      G4 [C4 E4\n", 5, "[C4 E4")]
    [InlineData("tracks:\n  - instrument: { wave: sine }\n    notes: >\n      C4:1 E4\n      G4 C4 E4 C4:x\n", 5, "C4:x")]
    [InlineData("tracks:\n  - instrument: { wave: sine }\n    notes: \"C4 ) D4\"\n", 3, ")")]
    [InlineData("tracks:\n  - instrument: { wave: sine }\n    notes: \"C4@loud\"\n", 3, "C4@loud")]
    [InlineData("tracks:\n  - instrument: { wave: sine }\n    notes: \"(C4 D4)*0\"\n", 3, "*0")]
    [InlineData("tracks:\n  - instrument: { wave: pulse }\n    notes: \"C4\"\n", 2, "pulse")]
    [InlineData("tracks:\n  - instrument:\n      wave: sine\n      atack: 0.1\n    notes: \"C4\"\n", 4, "atack")]
    [InlineData("tracks:\n  - instrument: flute\n    notes: \"C4\"\n", 2, "flute")]
    [InlineData("tempo: fast\ntracks:\n  - instrument: { wave: sine }\n    notes: \"C4\"\n", 1, "fast")]
    [InlineData("tempo: 120\ntracks:\n  - instrument: { wave: sine, sustain: 2 }\n    notes: \"C4\"\n", 3, "2")]
    public void Mistakes_name_their_line_and_token(string yaml, int line, string token)
    {
        var e = Assert.Throws<SoundFormatException>(() => SoundDefinition.Parse(yaml, "oops"));
        Assert.Equal(line, e.Line);
        Assert.Equal(token, e.Token);
        Assert.Contains($"line {line}", e.Message);
        Assert.Contains($"'{token}'", e.Message);
        Assert.Contains("oops", e.Message);
    }
}
