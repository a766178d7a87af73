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

    /// <summary>The clip of an Ogg Vorbis stream; <paramref name="source"/> names it in errors.</summary>
    public static AudioClip Decode(Stream stream, string name, string source = "stream")
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels;
            if (channels < 1 || reader.SampleRate <= 0) throw new InvalidDataException($"{source}: not a sound the game can play");
            long total = reader.TotalSamples;
            var mono = new List<float>(total is > 0 and < int.MaxValue ? (int)total : 1 << 16);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                for (int i = 0; i + channels <= read; i += channels)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++) sum += buffer[i + c];
                    mono.Add(sum / channels);
                }
            }
            return new AudioClip(name, mono.ToArray(), reader.SampleRate);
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
