namespace Kindtown.Engine.Audio;

/// <summary>
/// Reads Ogg Vorbis files into clips. The one kind of recorded sound the game ships is its narration; everything
/// else is synthesised from note text. Decoding is done by NVorbis (fully managed, MIT), so it runs the same on
/// every platform and under the headless host, with no native library. A file of several channels is mixed down
/// to mono, as every clip is.
/// </summary>
public static class OggVorbis
{
    /// <summary>The clip of an Ogg Vorbis file, named <paramref name="name"/>.</summary>
    /// <exception cref="InvalidDataException">The file is not Ogg Vorbis, or it is cut short.</exception>
    public static AudioClip Load(string path, string name)
    {
        using var file = File.OpenRead(path);
        return Decode(file, name, path);
    }

    /// <summary>How much of a recording is decoded before <see cref="Decode"/> hands the clip over to be played.</summary>
    public const float FirstPartSeconds = 0.3f;

    /// <summary>The clip of an Ogg Vorbis stream; <paramref name="source"/> names it in errors. With
    /// <paramref name="firstPart"/>, the clip is handed over as soon as its first <see cref="FirstPartSeconds"/> are
    /// decoded, and the rest arrives while it plays (decoding runs far faster than playing); the call returns when
    /// the whole clip is there.</summary>
    public static AudioClip Decode(Stream stream, string name, string source = "stream", Action<AudioClip>? firstPart = null)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels;
            if (channels < 1 || reader.SampleRate <= 0) throw new InvalidDataException($"{source}: not a sound the game can play");
            long total = reader.TotalSamples;
            // The length is read from the last page, so the samples go straight into a clip of the right size.
            bool sized = total is > 0 and < int.MaxValue;
            var mono = new float[sized ? total : 1 << 16];
            AudioClip? early = null;
            int firstCount = (int)(FirstPartSeconds * reader.SampleRate);
            var buffer = new float[2048 * channels];
            int count = 0, read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                for (int i = 0; i + channels <= read; i += channels)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++) sum += buffer[i + c];
                    if (count == mono.Length)
                    {
                        if (early != null) break; // longer than its header said: the clip handed over keeps its length
                        Array.Resize(ref mono, mono.Length * 2);
                    }
                    mono[count++] = sum / channels;
                }
                if (early != null) early.Publish(count);
                else if (firstPart != null && sized && count >= Math.Min(firstCount, mono.Length))
                {
                    early = new AudioClip(name, mono, reader.SampleRate, count);
                    firstPart(early);
                }
            }
            if (early != null)
            {
                // A recording shorter than its header said ends where its samples end.
                if (count < mono.Length) Array.Clear(mono, count, mono.Length - count);
                early.Publish(mono.Length);
                return early;
            }
            if (count != mono.Length) Array.Resize(ref mono, count);
            var clip = new AudioClip(name, mono, reader.SampleRate);
            firstPart?.Invoke(clip);
            return clip;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or EndOfStreamException)
        {
            throw new InvalidDataException($"{source}: not a whole Ogg Vorbis file ({e.Message})", e);
        }
    }

    /// <summary>The length in seconds of an Ogg Vorbis file, read from its pages without decoding it.</summary>
    public static double Seconds(string path)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(path);
            return reader.TotalTime.TotalSeconds;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or EndOfStreamException)
        {
            throw new InvalidDataException($"{path}: not a whole Ogg Vorbis file ({e.Message})", e);
        }
    }
}
