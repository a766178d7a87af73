using System.Runtime.CompilerServices;

namespace Kindtown.Engine.Audio.Synth;

/// <summary>
/// Renders a <see cref="SoundDefinition"/> to mono PCM: every note of every track is an oscillator (or noise)
/// shaped by its envelope, filters, pitch slide and vibrato; tracks add up, echoes follow, and the result is
/// scaled so its peak sits at 0.9 × gain, with a few milliseconds of fade at each end so nothing clicks.
/// </summary>
public static class Synthesizer
{
    /// <summary>Peak of a clip rendered at gain 1.</summary>
    public const float PeakLimit = 0.9f;

    private const double FadeInSeconds = 0.003;
    private const double FadeOutSeconds = 0.008;
    private const double LoopFadeSeconds = 0.003;
    private const double MinAttack = 0.002;
    private const double MinRelease = 0.006;
    /// <summary>Below this a trailing sample counts as silence and is trimmed from a one-shot.</summary>
    private const float SilenceLevel = 1e-4f;

    public static AudioClip Render(SoundDefinition def, int sampleRate = 44100)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "at least 8000 Hz");
        float[] mix = Mix(def, sampleRate);
        return new AudioClip(def.Name, Finish(mix, def, sampleRate), sampleRate);
    }

    /// <summary>About this many voice-samples go to one render job, so long tunes spread over the cores.</summary>
    private const long JobWork = 150_000;

    /// <summary>Some notes of one track, in time order, covering <see cref="Length"/> samples from <see cref="Origin"/>.</summary>
    private sealed class Job
    {
        public required int Track;
        public required List<(int Index, NoteEvent Note)> Notes;
        public required int Origin;
        public required int Length;
    }

    /// <summary>
    /// The raw sum of all tracks before it is scaled and faded (loops already folded). Jobs render into small
    /// pooled buffers and add them into the one output array: fresh memory is slow to touch the first time,
    /// so the output is the only large block a render asks for.
    /// </summary>
    internal static float[] Mix(SoundDefinition def, int sampleRate)
    {
        int sequence = (int)Math.Round(def.SequenceLength * sampleRate);
        var jobs = new List<Job>();
        long work = 0;
        for (int t = 0; t < def.Tracks.Count; t++)
            work += PlanTrack(def.Tracks[t], t, sampleRate, jobs, split: def.Tracks[t].Instrument.Echo == null);
        var echoTails = def.Tracks.Select(t => t.Instrument.Echo is { } e ? (int)Math.Ceiling(EchoTail(e) * sampleRate) : 0).ToArray();

        int length;
        if (def.Loop || def.Length != null) length = Math.Max(1, sequence);
        else
        {
            length = 1;
            foreach (var j in jobs) length = Math.Max(length, j.Origin + j.Length + echoTails[j.Track]);
        }
        var mix = new float[length];
        var gate = new object();
        // A pool of this render's own: the shared pool would keep the big buffers of long tracks after the render.
        var pool = System.Buffers.ArrayPool<double>.Create(1 << 26, Environment.ProcessorCount + 1);

        void Run(Job job)
        {
            var track = def.Tracks[job.Track];
            var inst = track.Instrument;
            int size = job.Length + echoTails[job.Track];
            double[] buffer = pool.Rent(size);
            try
            {
                Array.Clear(buffer, 0, size);
                foreach (var (n, note) in job.Notes)
                {
                    if (note.Frequencies.Count == 0)
                        RenderVoice(buffer, size, job.Origin, note, 0, inst, sampleRate, Seed(def.Seed, job.Track, n, 0));
                    else
                        for (int v = 0; v < note.Frequencies.Count; v++)
                            RenderVoice(buffer, size, job.Origin, note, note.Frequencies[v], inst, sampleRate, Seed(def.Seed, job.Track, n, v));
                }
                if (inst.Echo != null) ApplyEcho(buffer, size, inst.Echo, sampleRate, pool);
                lock (gate) Add(mix, buffer, size, job.Origin, track.Volume, def.Loop);
            }
            finally
            {
                pool.Return(buffer);
            }
        }

        if (jobs.Count > 1 && work > 2 * JobWork) Parallel.ForEach(jobs, Run);
        else foreach (var job in jobs) Run(job);
        return mix;
    }

    /// <summary>Adds <paramref name="count"/> samples of <paramref name="src"/> at <paramref name="at"/>; a loop
    /// folds what runs past the end back onto the start.</summary>
    private static void Add(float[] dest, double[] src, int count, int at, double volume, bool loop)
    {
        int length = dest.Length;
        if (loop)
        {
            int p = at % length;
            for (int i = 0; i < count; i++)
            {
                dest[p] += (float)(src[i] * volume);
                if (++p == length) p = 0;
            }
        }
        else
        {
            int n = Math.Min(count, length - at);
            for (int i = 0; i < n; i++) dest[at + i] += (float)(src[i] * volume);
        }
    }

    /// <summary>Splits a track's notes, in time order, into jobs of similar size (one job when
    /// <paramref name="split"/> is false: an echo needs the whole track); returns the work in voice-samples.</summary>
    private static long PlanTrack(Track track, int index, int sr, List<Job> jobs, bool split)
    {
        var inst = track.Instrument;
        double release = Math.Max(MinRelease, inst.Envelope.Release);
        var ordered = track.Notes.Select((n, i) => (Index: i, Note: n)).OrderBy(p => p.Note.Start).ToList();
        long total = 0, work = 0;
        var current = new List<(int, NoteEvent)>();
        int origin = 0, end = 0;
        foreach (var (i, note) in ordered)
        {
            int s = (int)Math.Round(note.Start * sr);
            int e = s + VoiceLength(note, inst, sr) + 2;
            if (current.Count == 0) { origin = s; end = e; }
            current.Add((i, note));
            end = Math.Max(end, e);
            long w = (long)Math.Max(1, note.Frequencies.Count) * (e - s);
            work += w;
            total += w;
            if (split && work >= JobWork)
            {
                jobs.Add(new Job { Track = index, Notes = current, Origin = origin, Length = end - origin });
                current = new List<(int, NoteEvent)>();
                work = 0;
            }
        }
        if (current.Count > 0) jobs.Add(new Job { Track = index, Notes = current, Origin = origin, Length = end - origin });
        return total;
    }

    /// <summary>Samples a voice sounds for: to the end of its release, or of its decay when it dies away by itself.</summary>
    private static int VoiceLength(NoteEvent note, Instrument inst, int sr)
    {
        var env = inst.Envelope;
        int gateN = Math.Max(1, (int)Math.Round(note.Duration * sr));
        int attackN = Math.Max(1, (int)Math.Round(Math.Max(MinAttack, env.Attack) * sr));
        int decayN = (int)Math.Round(env.Decay * sr);
        int releaseN = Math.Max(1, (int)Math.Round(Math.Max(MinRelease, env.Release) * sr));
        return env.Sustain <= 0 && gateN >= attackN + decayN ? attackN + decayN : gateN + releaseN;
    }

    private static float[] Finish(float[] mix, SoundDefinition def, int sampleRate)
    {
        float peak = 0;
        foreach (float v in mix) peak = Math.Max(peak, Math.Abs(v));
        float scale = peak > 1e-12f ? (float)(PeakLimit * def.Gain / peak) : 0;

        int length = mix.Length;
        if (!def.Loop && def.Length == null)
            while (length > 1 && Math.Abs(mix[length - 1] * scale) < SilenceLevel) length--;
        var samples = length == mix.Length ? mix : mix[..length];
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;

        double fadeIn = def.Loop ? LoopFadeSeconds : FadeInSeconds;
        double fadeOut = def.Loop ? LoopFadeSeconds : FadeOutSeconds;
        Fade(samples, (int)(fadeIn * sampleRate), atStart: true);
        Fade(samples, (int)(fadeOut * sampleRate), atStart: false);
        return samples;
    }

    /// <summary>A raised-cosine fade over <paramref name="n"/> samples at one end.</summary>
    private static void Fade(float[] s, int n, bool atStart)
    {
        n = Math.Min(n, s.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float g = (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / n));
            if (atStart) s[i] *= g;
            else s[s.Length - 1 - i] *= g;
        }
    }

    private static uint Seed(int soundSeed, int track, int note, int voice)
    {
        unchecked
        {
            uint h = (uint)soundSeed * 0x9E3779B1u;
            h ^= (uint)track * 0x85EBCA77u + 0x165667B1u;
            h = (h ^ (h >> 15)) * 0xC2B2AE3Du;
            h ^= (uint)note * 0x27D4EB2Fu + (uint)voice * 0x61C88647u;
            h ^= h >> 13;
            return h == 0 ? 1u : h;
        }
    }

    /// <summary>How long the repeats of an echo stay audible.</summary>
    internal static double EchoTail(Echo echo)
    {
        if (echo.Mix <= 0) return 0;
        int repeats = echo.Feedback <= 0.001 ? 1 : (int)Math.Ceiling(Math.Log(0.003 / echo.Mix) / Math.Log(echo.Feedback)) + 1;
        return Math.Min(6.0, Math.Max(1, repeats) * echo.Delay);
    }

    private static void ApplyEcho(double[] buffer, int count, Echo echo, int sampleRate, System.Buffers.ArrayPool<double> pool)
    {
        int d = Math.Max(1, (int)Math.Round(echo.Delay * sampleRate));
        if (d >= count || echo.Mix <= 0) return;
        // Each pass through the delay line is a little duller, as an echo off a wall is.
        double a = 1 - Math.Exp(-2 * Math.PI * 3500.0 / sampleRate);
        double[] line = pool.Rent(count);
        Array.Clear(line, 0, count);
        double lp = 0;
        for (int i = d; i < count; i++)
        {
            double input = echo.Mix * buffer[i - d] + echo.Feedback * line[i - d];
            lp += a * (input - lp);
            line[i] = lp;
        }
        for (int i = 0; i < count; i++) buffer[i] += line[i];
        pool.Return(line);
    }

    /// <summary>A chain of up to four one-pole filter stages.</summary>
    private struct Poles
    {
        private double _s0, _s1, _s2, _s3;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public double LowPass(double x, double a, int n)
        {
            _s0 += a * (x - _s0);
            if (n == 1) return _s0;
            _s1 += a * (_s0 - _s1);
            if (n == 2) return _s1;
            _s2 += a * (_s1 - _s2);
            if (n == 3) return _s2;
            _s3 += a * (_s2 - _s3);
            return _s3;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public double HighPass(double x, double a, int n)
        {
            _s0 += a * (x - _s0); x -= _s0;
            if (n == 1) return x;
            _s1 += a * (x - _s1); x -= _s1;
            if (n == 2) return x;
            _s2 += a * (x - _s2); x -= _s2;
            if (n == 3) return x;
            _s3 += a * (x - _s3); x -= _s3;
            return x;
        }
    }

    /// <summary>Values that change slowly (vibrato, filter sweeps) are worked out once per block of samples.</summary>
    private const int ControlBlock = 16;

    /// <summary>Adds one voice (one pitch of a note or chord) into the first <paramref name="count"/> samples of a buffer that starts at sample <paramref name="origin"/>.</summary>
    private static void RenderVoice(double[] buffer, int count, int origin, NoteEvent note, double frequency, Instrument inst, int sr, uint seed)
    {
        var env = inst.Envelope;
        double attack = Math.Max(MinAttack, env.Attack);
        double sustain = env.Sustain;
        double release = Math.Max(MinRelease, env.Release);
        double gate = note.Duration;

        int start = (int)Math.Round(note.Start * sr) - origin;
        int gateN = Math.Max(1, (int)Math.Round(gate * sr));
        int attackN = Math.Max(1, (int)Math.Round(attack * sr));
        int decayN = (int)Math.Round(env.Decay * sr);
        int releaseN = Math.Max(1, (int)Math.Round(release * sr));
        int total = VoiceLength(note, inst, sr);
        if (start < 0 || start >= count) return;
        total = Math.Min(total, count - start);

        // Decay and release follow a curve that falls fast then eases out, reaching its target exactly.
        const double k = 5.0;
        double ek = Math.Exp(-k);
        double norm = 1 / (1 - ek);
        double decayMul = decayN > 0 ? Math.Exp(-k / decayN) : 0;
        double releaseMul = Math.Exp(-k / releaseN);
        double decayExp = 1, releaseExp = 1, gateLevel = 0;

        // Pitch: the written note, or the slide's own start; a slide moves evenly in pitch (exponentially in Hz).
        var wave = inst.Wave;
        bool noise = wave == Waveform.Noise;
        double f = frequency > 0 ? frequency : 440;
        double slideMul = 1;
        int slideN = 0;
        if (inst.Slide is { } slide && !noise)
        {
            double from = slide.FromHz ?? f;
            double to = slide.ToHz ?? Pitch.Transpose(f, slide.Semitones);
            f = from;
            slideN = Math.Max(1, (int)Math.Round((slide.Time ?? gate) * sr));
            slideMul = Math.Pow(to / from, 1.0 / slideN);
        }

        double vibStep = 0, vibDepth = 0;
        int vibDelayN = 0, vibRampN = 1;
        if (inst.Vibrato is { } vib)
        {
            vibStep = 2 * Math.PI * vib.Rate / sr;
            vibDepth = vib.Depth / 12.0 * Math.Log(2);
            vibDelayN = (int)Math.Round(vib.Delay * sr);
            vibRampN = Math.Max(1, (int)(0.15 * sr));
        }
        double vibMul = 1;

        var lp = inst.LowPass;
        var hp = inst.HighPass;
        int poles = inst.Poles;
        var lpChain = new Poles();
        var hpChain = new Poles();
        double nyquist = sr * 0.5;
        double lpA = lp != null ? OnePole(lp.From, sr, nyquist) : 0;
        double hpA = hp != null ? OnePole(hp.From, sr, nyquist) : 0;
        bool lpSweeps = lp != null && lp.From != lp.To;
        bool hpSweeps = hp != null && hp.From != hp.To;

        double[] harmonics = inst.Harmonics as double[] ?? inst.Harmonics.ToArray();
        int harmonicCount = harmonics.Length;
        double guard = 0.45 * sr;
        double amp = inst.Volume * note.Velocity;
        double duty = inst.Duty;
        double phase = 0;
        double zs = 0, zc = 1, rotSin = 0, rotCos = 1;
        uint rng = seed;

        for (int i = 0; i < total; i++)
        {
            if (i % ControlBlock == 0)
            {
                double t = (double)i / sr;
                if (lpSweeps) lpA = OnePole(SweepAt(lp!, t, gate), sr, nyquist);
                if (hpSweeps) hpA = OnePole(SweepAt(hp!, t, gate), sr, nyquist);
                if (vibDepth > 0 && i >= vibDelayN)
                {
                    double ramp = Math.Min(1.0, (double)(i - vibDelayN) / vibRampN);
                    vibMul = Math.Exp(vibDepth * ramp * Math.Sin(vibStep * (i - vibDelayN)));
                }
                // Harmonics above the guard would fold back as harsh tones: leave them out.
                harmonicCount = harmonics.Length;
                while (harmonicCount > 1 && f * vibMul * harmonicCount > guard) harmonicCount--;
                if (wave == Waveform.Sine)
                {
                    // A sine turns a point round the circle; the step is set once per block and the point kept on the circle.
                    (rotSin, rotCos) = Math.SinCos(2 * Math.PI * f * vibMul / sr);
                    double mag = Math.Sqrt(zs * zs + zc * zc);
                    zs /= mag;
                    zc /= mag;
                }
            }

            // envelope
            double level;
            if (i < gateN)
            {
                if (i < attackN) level = (double)i / attackN;
                else if (i < attackN + decayN)
                {
                    level = sustain + (1 - sustain) * (decayExp - ek) * norm;
                    decayExp *= decayMul;
                }
                else level = sustain;
                gateLevel = level;
            }
            else
            {
                level = gateLevel * Math.Max(0, (releaseExp - ek) * norm);
                releaseExp *= releaseMul;
            }

            double x;
            if (noise)
            {
                rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
                x = rng * (2.0 / uint.MaxValue) - 1.0;
            }
            else
            {
                double fi = f * vibMul;
                if (i < slideN) f *= slideMul;
                double dt = fi / sr;
                if (wave == Waveform.Sine)
                {
                    double s1 = zs, c1 = zc;
                    zs = s1 * rotCos + c1 * rotSin;
                    zc = c1 * rotCos - s1 * rotSin;
                    x = harmonics[0] * s1;
                    double s = s1, c = c1;
                    for (int h = 1; h < harmonicCount; h++)
                    {
                        double sn = s * c1 + c * s1;
                        c = c * c1 - s * s1;
                        s = sn;
                        x += harmonics[h] * s;
                    }
                }
                else
                {
                    x = harmonics[0] * Wave(wave, phase, dt, duty);
                    for (int h = 1; h < harmonicCount; h++)
                    {
                        double w = harmonics[h];
                        if (w == 0) continue;
                        int m = h + 1;
                        double p = phase * m;
                        x += w * Wave(wave, p - Math.Floor(p), dt * m, duty);
                    }
                }
                phase += dt;
                if (phase >= 1) phase -= 1;
            }

            if (lp != null) x = lpChain.LowPass(x, lpA, poles);
            if (hp != null) x = hpChain.HighPass(x, hpA, poles);

            buffer[start + i] += x * level * amp;
        }
    }

    private static double SweepAt(Cutoff c, double t, double gate)
    {
        if (c.From == c.To) return c.From;
        double span = c.Time ?? gate;
        double p = span > 0 ? Math.Clamp(t / span, 0, 1) : 1;
        return c.From * Math.Pow(c.To / c.From, p);
    }

    private static double OnePole(double cutoff, int sr, double nyquist) =>
        1 - Math.Exp(-2 * Math.PI * Math.Min(cutoff, nyquist * 0.98) / sr);

    /// <summary>One sample of a wave at <paramref name="phase"/> (0 to 1); square and saw are band-limited
    /// (polyBLEP) so high notes stay smooth instead of fizzing. No wave carries a DC offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double Wave(Waveform wave, double phase, double dt, double duty)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Math.Sin(2 * Math.PI * phase);
            case Waveform.Triangle:
            {
                double p = phase + 0.25;
                if (p >= 1) p -= 1;
                return 1 - 4 * Math.Abs(p - 0.5);
            }
            case Waveform.Saw:
            {
                double p = phase + 0.5;
                if (p >= 1) p -= 1;
                return 2 * p - 1 - PolyBlep(p, dt);
            }
            case Waveform.Square:
            {
                double v = phase < duty ? 1 : -1;
                v += PolyBlep(phase, dt);
                double q = phase - duty;
                if (q < 0) q += 1;
                v -= PolyBlep(q, dt);
                return v - (2 * duty - 1);
            }
            default:
                return 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
