namespace Kindtown.Engine.Audio;

/// <summary>
/// A sound held in memory as mono 32-bit float PCM in [-1, 1]. Clips are made by the synthesiser from
/// authored note data; the desktop host hands the samples to the sound device.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        _available = samples.Length;
    }

    /// <summary>A clip whose samples arrive while it plays (a recording still being decoded): only the first
    /// <paramref name="available"/> are there yet.</summary>
    internal AudioClip(string name, float[] samples, int sampleRate, int available) : this(name, samples, sampleRate)
    {
        _available = Math.Clamp(available, 0, samples.Length);
    }

    private int _available;

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>How many samples are there to play: all of them, except while a recording is still being decoded
    /// (a player that reaches this point waits for more, silent, rather than play what is not there yet).</summary>
    public int Available => Volatile.Read(ref _available);

    /// <summary>Whether every sample is there.</summary>
    public bool Complete => Available >= Samples.Length;

    /// <summary>More samples are there (they were written before this call).</summary>
    internal void Publish(int available) => Volatile.Write(ref _available, Math.Clamp(available, 0, Samples.Length));

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
