/*
 * Checks that Pitch turns note names, with sharps, flats, a doubled sharp and a negative octave,
 * into equal-tempered frequencies, and that malformed names fail through both TryParse and
 * Frequency.
 */
using Kindtown.Engine.Audio.Synth;

namespace Kindtown.Engine.Tests.Audio;

public class PitchTests
{
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.6256)]
    [InlineData("A#4", 466.1638)]
    [InlineData("Bb4", 466.1638)]
    [InlineData("C#5", 554.3653)]
    [InlineData("Db5", 554.3653)]
    [InlineData("B#3", 261.6256)]   // a sharp that crosses into the next octave
    [InlineData("Cb4", 246.9417)]   // a flat that crosses into the octave below
    [InlineData("F##2", 97.9989)]   // = G2
    [InlineData("A0", 27.5)]
    [InlineData("C8", 4186.009)]
    [InlineData("A-1", 13.75)]
    public void Note_names_give_equal_tempered_frequencies(string name, double hz)
    {
        Assert.True(Pitch.TryParse(name, out double f));
        // Both sides are rounded to three decimals, so four in the table are enough. A-1 lies five
        // octaves below A4: 440 / 32 = 13.75.
        Assert.Equal(hz, f, 3);
    }

    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("4")]
    [InlineData("C44")]
    [InlineData("Cx4")]
    [InlineData("C4.")]
    public void Names_that_are_not_notes_are_refused(string name)
    {
        Assert.False(Pitch.TryParse(name, out _));
        Assert.Throws<FormatException>(() => Pitch.Frequency(name));
    }
}
