namespace Kindtown.Engine.Audio.Synth;

/// <summary>Note names to frequencies in equal temperament, with A4 = 440 Hz.</summary>
public static class Pitch
{
    /// <summary>Semitones above C within the octave for the letters C D E F G A B.</summary>
    private static readonly int[] LetterSemitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    /// <summary>
    /// Reads a note name such as <c>A4</c>, <c>C#5</c>, <c>Bb3</c> or <c>F##2</c>: a letter, any number of
    /// sharps (<c>#</c>) or flats (<c>b</c>), then the octave (C4 is middle C; B#3 is the same key as C4).
    /// </summary>
    public static bool TryParse(string name, out double frequency)
    {
        frequency = 0;
        if (!TryMidi(name, out int midi)) return false;
        frequency = FromMidi(midi);
        return true;
    }

    /// <summary>The frequency of a note name; throws <see cref="FormatException"/> on a name it cannot read.</summary>
    public static double Frequency(string name) =>
        TryParse(name, out double f) ? f : throw new FormatException($"'{name}' is not a note name (e.g. C4, F#3, Bb2)");

    /// <summary>MIDI key number of a note name (C4 = 60, A4 = 69).</summary>
    public static bool TryMidi(string name, out int midi)
    {
        midi = 0;
        if (string.IsNullOrEmpty(name)) return false;
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') return false;
        int semis = LetterSemitones[letter - 'A'];
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semis += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (i >= name.Length) return false;
        int sign = 1;
        if (name[i] == '-') { sign = -1; i++; }
        if (i >= name.Length || i < name.Length - 1 || !char.IsAsciiDigit(name[i])) return false;
        int octave = sign * (name[i] - '0');
        midi = (octave + 1) * 12 + semis;
        return true;
    }

    public static double FromMidi(double midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>Shifts a frequency by a number of semitones (negative goes down).</summary>
    public static double Transpose(double frequency, double semitones) => frequency * Math.Pow(2.0, semitones / 12.0);
}
