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
        double[] mix = Mix(def, sampleRate);
        return new AudioClip(def.Name, Finish(mix, def, sampleRate), sampleRate);
    }

    /// <summary>The raw sum of all tracks before it is scaled and faded (loops already wrapped).</summary>
    internal static double[] Mix(SoundDefinition def, int sampleRate)
    {
        int sequence = (int)Math.Round(def.SequenceLength * sampleRate);
        var buffers = new double[def.Tracks.Count][];
        long work = def.Tracks.Sum(t => (long)t.Notes.Sum(n => Math.Max(1, n.Frequencies.Count) * n.Duration * sampleRate));
        if (def.Tracks.Count > 1 && work > 400_000)
            Parallel.For(0, def.Tracks.Count, i => buffers[i] = RenderTrack(def, i, sampleRate));
        else
            for (int i = 0; i < buffers.Length; i++) buffers[i] = RenderTrack(def, i, sampleRate);

        int length;
        if (def.Loop) length = Math.Max(1, sequence);
        else if (def.Length != null) length = Math.Max(1, sequence);
        else length = Math.Max(1, buffers.Max(b => b.Length));

        var mix = new double[length];
        for (int t = 0; t < buffers.Length; t++)
        {
            double volume = def.Tracks[t].Volume;
            double[] b = buffers[t];
            if (def.Loop)
            {
                for (int i = 0; i < b.Length; i++) mix[i % length] += b[i] * volume;
            }
            else
            {
                int n = Math.Min(b.Length, length);
                for (int i = 0; i < n; i++) mix[i] += b[i] * volume;
            }
        }
        return mix;
    }

    private static float[] Finish(double[] mix, SoundDefinition def, int sampleRate)
    {
        double peak = 0;
        foreach (double v in mix) peak = Math.Max(peak, Math.Abs(v));
        double scale = peak > 1e-12 ? PeakLimit * def.Gain / peak : 0;

        int length = mix.Length;
        if (!def.Loop && def.Length == null)
        {
            float threshold = SilenceLevel;
            while (length > 1 && Math.Abs(mix[length - 1] * scale) < threshold) length--;
        }
        var samples = new float[length];
        for (int i = 0; i < length; i++) samples[i] = (float)(mix[i] * scale);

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

    private static double[] RenderTrack(SoundDefinition def, int index, int sampleRate)
    {
        var track = def.Tracks[index];
        var inst = track.Instrument;
        double release = Math.Max(MinRelease, inst.Envelope.Release);
        double end = track.Length;
        foreach (var n in track.Notes) end = Math.Max(end, n.Start + n.Duration);
        double echoTail = inst.Echo is { } echo ? EchoTail(echo) : 0;
        var buffer = new double[(int)Math.Ceiling((end + release + echoTail) * sampleRate) + 2];

        for (int n = 0; n < track.Notes.Count; n++)
        {
            var note = track.Notes[n];
            if (note.Frequencies.Count == 0)
                RenderVoice(buffer, note, 0, inst, sampleRate, Seed(def.Seed, index, n, 0));
            else
                for (int v = 0; v < note.Frequencies.Count; v++)
                    RenderVoice(buffer, note, note.Frequencies[v], inst, sampleRate, Seed(def.Seed, index, n, v));
        }
        if (inst.Echo != null) ApplyEcho(buffer, inst.Echo, sampleRate);
        return buffer;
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

    private static void ApplyEcho(double[] buffer, Echo echo, int sampleRate)
    {
        int d = Math.Max(1, (int)Math.Round(echo.Delay * sampleRate));
        if (d >= buffer.Length || echo.Mix <= 0) return;
        // Each pass through the delay line is a little duller, as an echo off a wall is.
        double a = 1 - Math.Exp(-2 * Math.PI * 3500.0 / sampleRate);
        var line = new double[buffer.Length];
        double lp = 0;
        for (int i = d; i < buffer.Length; i++)
        {
            double input = echo.Mix * buffer[i - d] + echo.Feedback * line[i - d];
            lp += a * (input - lp);
            line[i] = lp;
        }
        for (int i = 0; i < buffer.Length; i++) buffer[i] += line[i];
    }

    /// <summary>Adds one voice (one pitch of a note or chord) into the track buffer.</summary>
    private static void RenderVoice(double[] buffer, NoteEvent note, double frequency, Instrument inst, int sr, uint seed)
    {
        var env = inst.Envelope;
        double attack = Math.Max(MinAttack, env.Attack);
        double decay = env.Decay;
        double sustain = env.Sustain;
        double release = Math.Max(MinRelease, env.Release);
        double gate = note.Duration;

        int start = (int)Math.Round(note.Start * sr);
        int gateN = Math.Max(1, (int)Math.Round(gate * sr));
        int attackN = Math.Max(1, (int)Math.Round(attack * sr));
        int decayN = (int)Math.Round(decay * sr);
        int releaseN = Math.Max(1, (int)Math.Round(release * sr));
        int total = sustain <= 0 && gateN >= attackN + decayN ? attackN + decayN : gateN + releaseN;
        if (start >= buffer.Length) return;
        total = Math.Min(total, buffer.Length - start);

        // Decay and release follow a curve that falls fast then eases out, reaching its target exactly.
        const double k = 5.0;
        double ek = Math.Exp(-k);
        double decayMul = decayN > 0 ? Math.Exp(-k / decayN) : 0;
        double releaseMul = Math.Exp(-k / releaseN);
        double decayExp = 1, releaseExp = 1, gateLevel = 0;

        // Pitch: the written note, or the slide's own start; a slide moves evenly in pitch (exponentially in Hz).
        bool noise = inst.Wave == Waveform.Noise;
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

        double vibRate = 0, vibDepth = 0;
        int vibDelayN = 0, vibRampN = 1;
        if (inst.Vibrato is { } vib)
        {
            vibRate = 2 * Math.PI * vib.Rate / sr;
            vibDepth = vib.Depth / 12.0 * Math.Log(2);
            vibDelayN = (int)Math.Round(vib.Delay * sr);
            vibRampN = Math.Max(1, (int)(0.15 * sr));
        }

        // Filters: one-pole stages, the cutoff (if it sweeps) moving evenly in pitch over the note.
        var lp = inst.LowPass;
        var hp = inst.HighPass;
        int poles = inst.Poles;
        Span<double> lpState = stackalloc double[poles];
        Span<double> hpState = stackalloc double[poles];
        lpState.Clear();
        hpState.Clear();
        double lpA = 0, hpA = 0;

        var harmonics = inst.Harmonics;
        bool simple = harmonics.Count == 1;
        double h0 = harmonics[0];
        double nyquistGuard = 0.45 * sr;
        double amp = inst.Volume * note.Velocity;
        double phase = 0;
        uint rng = seed;
        double nyq = sr * 0.5;

        for (int i = 0; i < total; i++)
        {
            // envelope
            double level;
            if (i < gateN)
            {
                if (i < attackN) level = (double)i / attackN;
                else if (i < attackN + decayN)
                {
                    level = sustain + (1 - sustain) * (decayExp - ek) / (1 - ek);
                    decayExp *= decayMul;
                }
                else level = sustain;
                gateLevel = level;
            }
            else
            {
                level = gateLevel * Math.Max(0, (releaseExp - ek) / (1 - ek));
                releaseExp *= releaseMul;
            }

            // filter coefficients, refreshed every 32 samples
            if ((i & 31) == 0)
            {
                double t = (double)i / sr;
                if (lp != null) lpA = OnePole(SweepAt(lp, t, gate), sr, nyq);
                if (hp != null) hpA = OnePole(SweepAt(hp, t, gate), sr, nyq);
            }

            double x;
            if (noise)
            {
                rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
                x = rng * (2.0 / uint.MaxValue) - 1.0;
            }
            else
            {
                double fi = f;
                if (i < slideN) f *= slideMul;
                if (vibDepth > 0 && i >= vibDelayN)
                {
                    double ramp = Math.Min(1.0, (double)(i - vibDelayN) / vibRampN);
                    fi *= Math.Exp(vibDepth * ramp * Math.Sin(vibRate * (i - vibDelayN)));
                }
                double dt = fi / sr;
                if (simple)
                    x = h0 * Wave(inst.Wave, phase, dt, inst.Duty);
                else
                {
                    x = 0;
                    for (int h = 0; h < harmonics.Count; h++)
                    {
                        double w = harmonics[h];
                        if (w == 0) continue;
                        int m = h + 1;
                        if (fi * m > nyquistGuard) break;
                        double p = phase * m;
                        x += w * Wave(inst.Wave, p - Math.Floor(p), dt * m, inst.Duty);
                    }
                }
                phase += dt;
                if (phase >= 1) phase -= Math.Floor(phase);
            }

            if (lp != null)
                for (int s = 0; s < poles; s++) { lpState[s] += lpA * (x - lpState[s]); x = lpState[s]; }
            if (hp != null)
                for (int s = 0; s < poles; s++) { hpState[s] += hpA * (x - hpState[s]); x -= hpState[s]; }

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
