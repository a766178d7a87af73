namespace Kindtown.Engine.Audio.Synth;

public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>Attack, decay and release in seconds; sustain is a level from 0 to 1.</summary>
public sealed record Envelope(double Attack, double Decay, double Sustain, double Release)
{
    public static readonly Envelope Default = new(0.01, 0.1, 0.7, 0.15);
}

/// <summary>A wobble of the pitch: <paramref name="Depth"/> in semitones, <paramref name="Rate"/> in Hz,
/// easing in after <paramref name="Delay"/> seconds.</summary>
public sealed record Vibrato(double Rate, double Depth, double Delay);

/// <summary>
/// A glide over the note: from <see cref="FromHz"/> to <see cref="ToHz"/> when given (the written pitch is
/// then ignored), otherwise from the written pitch by <see cref="Semitones"/>. The glide takes
/// <see cref="Time"/> seconds, or the whole note when that is null.
/// </summary>
public sealed record PitchSlide(double? FromHz, double? ToHz, double Semitones, double? Time);

/// <summary>Repeats of the track after <see cref="Delay"/> seconds; the first repeat at <see cref="Mix"/>,
/// each further one <see cref="Feedback"/> times the one before, a little duller each time.</summary>
public sealed record Echo(double Delay, double Feedback, double Mix);

/// <summary>A filter cutoff in Hz that moves from <see cref="From"/> to <see cref="To"/> over
/// <see cref="Time"/> seconds (the whole note when null); a fixed cutoff has From = To.</summary>
public sealed record Cutoff(double From, double To, double? Time)
{
    public static Cutoff Fixed(double hz) => new(hz, hz, null);
}

/// <summary>How a track sounds. Times are in seconds.</summary>
public sealed record Instrument
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    /// <summary>Share of the cycle a square wave is high (0.5 is a plain square).</summary>
    public double Duty { get; init; } = 0.5;
    public double Volume { get; init; } = 1.0;
    public Envelope Envelope { get; init; } = Envelope.Default;
    public Vibrato? Vibrato { get; init; }
    public PitchSlide? Slide { get; init; }
    public Echo? Echo { get; init; }
    public Cutoff? LowPass { get; init; }
    public Cutoff? HighPass { get; init; }
    /// <summary>Number of one-pole stages in each filter (1 is gentle, 6 dB per octave).</summary>
    public int Poles { get; init; } = 1;
    /// <summary>Weights of the wave at 1×, 2×, 3×… the pitch, for rounder or brighter tones.</summary>
    public IReadOnlyList<double> Harmonics { get; init; } = new[] { 1.0 };
}

/// <summary>One note or chord in seconds from the start of the sound. No frequencies = an unpitched hit.</summary>
public sealed record NoteEvent(double Start, double Duration, IReadOnlyList<double> Frequencies, double Velocity);

/// <summary>An instrument playing a note sequence; <see cref="Length"/> includes trailing rests.</summary>
public sealed record Track(Instrument Instrument, IReadOnlyList<NoteEvent> Notes, double Volume, double Length);

/// <summary>
/// A sound or tune as authored in <c>assets/sound/*.yaml</c>: tracks that play together, all timings
/// already turned into seconds.
/// </summary>
public sealed record SoundDefinition
{
    public required string Name { get; init; }
    public double Tempo { get; init; } = 120;
    /// <summary>Loudness of the finished clip, 0 to 1: its peak is 0.9 × gain.</summary>
    public double Gain { get; init; } = 1.0;
    /// <summary>A looping clip is exactly <see cref="SequenceLength"/> long; tails wrap round to its start.</summary>
    public bool Loop { get; init; }
    /// <summary>Length set by the author in seconds; otherwise the longest track.</summary>
    public double? Length { get; init; }
    /// <summary>Seed of the noise, so a sound renders the same every time.</summary>
    public int Seed { get; init; }
    public required IReadOnlyList<Track> Tracks { get; init; }

    /// <summary>Time from the start to the end of the last note or rest (or the authored length).</summary>
    public double SequenceLength => Length ?? (Tracks.Count == 0 ? 0 : Tracks.Max(t => t.Length));

    /// <summary>Reads a definition from its YAML text; <paramref name="name"/> names it in errors.</summary>
    public static SoundDefinition Parse(string yamlText, string name) => SoundParser.Parse(yamlText, name);
}

/// <summary>A definition that cannot be read, with the line and the piece of text at fault.</summary>
public sealed class SoundFormatException : FormatException
{
    public SoundFormatException(string sound, int line, string token, string problem, Exception? inner = null)
        : base($"Sound '{sound}', line {line}: {problem} ('{token}')", inner)
    {
        Sound = sound;
        Line = line;
        Token = token;
    }

    public string Sound { get; }
    /// <summary>1-based line in the YAML text.</summary>
    public int Line { get; }
    public string Token { get; }
}
