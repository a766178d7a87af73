using Kindtown.Engine.Audio;

namespace Kindtown.Desktop;

/// <summary>
/// Mixes the sounds that are playing into one mono stream. The game side starts, pauses, changes and stops
/// voices by a key of its choice; the sound device pulls samples from <see cref="Mix"/> on its own thread.
/// Every change of loudness (start, stop, pause, volume) is a short ramp, so nothing clicks; a looping voice
/// wraps inside the clip, reading across the seam, so loops are seamless.
/// </summary>
internal sealed class AudioMixer
{
    /// <summary>Length of a volume ramp in seconds.</summary>
    public const float RampSeconds = 0.004f;

    private sealed class Voice
    {
        public required AudioClip Clip;
        public double Position;     // in clip samples
        public bool Loop;
        public bool Running;        // advancing; a paused voice fades out and then holds its place
        public bool Ending;         // fading out for good
        public float Gain;
        public float Target;
        public bool Done;
        public long Cue = -1;       // a frame number to report when the first sample is mixed, or -1
    }

    private readonly object _lock = new();
    private readonly Dictionary<object, Voice> _voices = new();
    private readonly List<Voice> _fading = new();
    private readonly List<object> _doneKeys = new();
    private readonly float _rampStep;

    public AudioMixer(int sampleRate)
    {
        SampleRate = sampleRate;
        _rampStep = 1f / Math.Max(1, RampSeconds * sampleRate);
    }

    public int SampleRate { get; }

    /// <summary>For the voices started with a cue: the cue, and the moment (stopwatch ticks) their first sample was
    /// mixed into the device's buffer, with the length of that buffer in samples. The frame loop reads these to
    /// measure how soon a sound is heard after the frame that started it was shown.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<(long cue, long mixedAt, int bufferSamples)> FirstMixed { get; } = new();

    public int VoiceCount { get { lock (_lock) return _voices.Count + _fading.Count; } }

    /// <summary>Starts (or starts again) the voice of a key at a point of its clip.</summary>
    public void Start(object key, AudioClip clip, double fromSeconds, bool loop, float volume, bool running = true, long cue = -1)
    {
        lock (_lock)
        {
            if (_voices.Remove(key, out var old) && !old.Done) { old.Ending = true; _fading.Add(old); }
            double pos = Math.Max(0, fromSeconds) * clip.SampleRate;
            if (clip.Samples.Length > 0 && pos >= clip.Samples.Length)
            {
                if (!loop) return;
                pos %= clip.Samples.Length;
            }
            _voices[key] = new Voice { Clip = clip, Position = pos, Loop = loop, Running = running, Target = Math.Clamp(volume, 0, 1), Cue = cue };
        }
    }

    /// <summary>Changes a voice that is sounding; false if the key has none (never started, ended or stopped).</summary>
    public bool Set(object key, bool running, bool loop, float volume)
    {
        lock (_lock)
        {
            if (!_voices.TryGetValue(key, out var v) || v.Done) return false;
            v.Running = running;
            v.Loop = loop;
            v.Target = Math.Clamp(volume, 0, 1);
            return true;
        }
    }

    public void Stop(object key)
    {
        lock (_lock)
        {
            if (_voices.Remove(key, out var v) && !v.Done) { v.Ending = true; _fading.Add(v); }
        }
    }

    public void StopAll()
    {
        lock (_lock)
        {
            foreach (var v in _voices.Values) { v.Ending = true; _fading.Add(v); }
            _voices.Clear();
        }
    }

    public bool IsSounding(object key)
    {
        lock (_lock) return _voices.TryGetValue(key, out var v) && !v.Done;
    }

    /// <summary>Fills <paramref name="output"/> with the mix (it overwrites what is there).</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (_lock)
        {
            foreach (var v in _voices.Values) MixVoice(v, output);
            foreach (var v in _fading) MixVoice(v, output);
            _fading.RemoveAll(v => v.Done);
            foreach (var (k, v) in _voices)
                if (v.Done) _doneKeys.Add(k);
            foreach (var k in _doneKeys) _voices.Remove(k);
            _doneKeys.Clear();
        }
        for (int i = 0; i < output.Length; i++) output[i] = SoftClip(output[i]);
    }

    private void MixVoice(Voice v, Span<float> output)
    {
        if (v.Done) return;
        var s = v.Clip.Samples;
        int len = s.Length;
        if (len == 0) { v.Done = true; return; }
        if (v.Cue >= 0 && v.Running)
        {
            FirstMixed.Enqueue((v.Cue, System.Diagnostics.Stopwatch.GetTimestamp(), output.Length));
            v.Cue = -1;
        }
        double step = v.Clip.SampleRate / (double)SampleRate;
        int available = v.Clip.Available;
        for (int i = 0; i < output.Length; i++)
        {
            float target = v.Running && !v.Ending ? v.Target : 0f;
            if (v.Gain < target) v.Gain = Math.Min(target, v.Gain + _rampStep);
            else if (v.Gain > target) v.Gain = Math.Max(target, v.Gain - _rampStep);
            if (v.Gain <= 0 && target <= 0)
            {
                if (v.Ending) v.Done = true;
                return; // silent: a paused voice holds its place here
            }
            int i0 = (int)v.Position;
            if (i0 + 1 >= available && available < len)
            {
                // A recording still arriving: hold the place, silent, until more of it is there.
                available = v.Clip.Available;
                if (i0 + 1 >= available) return;
            }
            float frac = (float)(v.Position - i0);
            float a = s[i0];
            float b = i0 + 1 < len ? s[i0 + 1] : v.Loop ? s[0] : 0f;
            output[i] += (a + (b - a) * frac) * v.Gain;
            v.Position += step;
            if (v.Position >= len)
            {
                if (!v.Loop) { v.Done = true; return; }
                v.Position %= len;
            }
        }
    }

    /// <summary>Leaves quiet sound alone and rounds off peaks instead of cutting them.</summary>
    public static float SoftClip(float x)
    {
        const float knee = 0.8f;
        float m = Math.Abs(x);
        if (m <= knee) return x;
        float y = knee + (1 - knee) * MathF.Tanh((m - knee) / (1 - knee));
        return x < 0 ? -y : y;
    }
}
