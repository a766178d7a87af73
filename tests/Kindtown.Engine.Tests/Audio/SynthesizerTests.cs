using Kindtown.Engine.Audio.Synth;

namespace Kindtown.Engine.Tests.Audio;

public class SynthesizerTests
{
    private const int Rate = 44100;

    private static SoundDefinition Def(string instrument, string notes, string head = "tempo: 60\n") =>
        SoundDefinition.Parse($"{head}tracks:\n  - instrument: {instrument}\n    notes: \"{notes}\"\n", "test");

    private static float[] Render(string instrument, string notes, string head = "tempo: 60\n") =>
        Synthesizer.Render(Def(instrument, notes, head), Rate).Samples;

    [Fact]
    public void A_chord_is_the_sum_of_its_notes()
    {
        const string organ = "{ wave: sine, adsr: [0.01, 0, 1, 0.05] }";
        var chord = Synthesizer.Mix(Def(organ, "[C4 E4 G4]:1"), Rate);
        var sum = new float[chord.Length];
        foreach (var note in new[] { "C4:1", "E4:1", "G4:1" })
        {
            var single = Synthesizer.Mix(Def(organ, note), Rate);
            Assert.Equal(chord.Length, single.Length);
            for (int i = 0; i < sum.Length; i++) sum[i] += single[i];
        }
        Assert.True(sum.Zip(chord).All(p => Math.Abs(p.First - p.Second) < 1e-5));

        var clip = Synthesizer.Render(Def(organ, "[C4 E4 G4]:1"), Rate).Samples;
        double[] present = { 261.63, 329.63, 392.0 }, absent = { 293.66, 349.23, 440.0, 523.25 };
        double weakest = present.Min(f => SignalMath.Magnitude(clip, Rate, f, 0.1, 0.9));
        double strongestStray = absent.Max(f => SignalMath.Magnitude(clip, Rate, f, 0.1, 0.9));
        Assert.True(weakest > 0.2, $"chord notes at {weakest:0.000}");
        Assert.True(strongestStray < weakest * 0.02, $"stray {strongestStray:0.0000} vs {weakest:0.000}");
    }

    [Theory]
    [InlineData("sine")]
    [InlineData("triangle")]
    [InlineData("square")]
    [InlineData("saw")]
    public void Every_wave_sounds_at_the_written_pitch(string wave)
    {
        var x = Render($"{{ wave: {wave}, adsr: [0.01, 0, 1, 0.05] }}", "A3:1");
        int crossings = SignalMath.ZeroCrossings(x, (int)(0.1 * Rate), (int)(0.9 * Rate));
        Assert.InRange(crossings, 2 * 220 * 0.8 - 3, 2 * 220 * 0.8 + 3);
    }

    [Fact]
    public void The_envelope_rises_holds_and_falls_to_silence()
    {
        // 0.1 s of silence, 0.2 s attack, held to 0.6 s, then 0.3 s of release.
        var x = Render("{ wave: sine, adsr: [0.2, 0, 1, 0.3] }", "r:0.1s A4:0.5s");
        int w = Rate / 50;
        double Window(double t) => SignalMath.Rms(x, (int)(t * Rate), (int)(t * Rate) + w);

        Assert.All(x.Take((int)(0.1 * Rate)), v => Assert.Equal(0f, v));
        var attack = new[] { 0.1, 0.14, 0.18, 0.22, 0.26 }.Select(Window).ToArray();
        for (int i = 1; i < attack.Length; i++) Assert.True(attack[i] > attack[i - 1] * 1.1, $"attack at {i}");
        Assert.Equal(Window(0.35), Window(0.5), 2);
        var release = new[] { 0.62, 0.68, 0.74, 0.8, 0.86 }.Select(Window).ToArray();
        for (int i = 1; i < release.Length; i++) Assert.True(release[i] < release[i - 1], $"release at {i}");
        Assert.InRange(x.Length / (double)Rate, 0.88, 0.91);
        Assert.True(Math.Abs(x[^1]) < 1e-3 && Math.Abs(x[0]) < 1e-3);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.4)]
    public void Loud_mixes_are_scaled_below_full_scale(double gain)
    {
        var yaml = $"tempo: 120\ngain: {gain}\ntracks:\n" + string.Concat(Enumerable.Range(0, 6).Select(i =>
            $"  - instrument: {{ wave: {(i % 2 == 0 ? "saw" : "square")}, volume: 4 }}\n    notes: \"[C3 E3 G3 C4]:4\"\n"));
        var x = Synthesizer.Render(SoundDefinition.Parse(yaml, "loud"), Rate).Samples;
        Assert.All(x, v => Assert.True(Math.Abs(v) <= 1f && !float.IsNaN(v)));
        Assert.InRange(SignalMath.Peak(x), 0.9 * gain - 1e-4, 0.9 * gain + 1e-4);
    }

    [Fact]
    public void A_loop_keeps_its_length_and_folds_the_tail_onto_its_start()
    {
        const string head = "tempo: 120\nloop: true\n";
        const string bell = "{ wave: sine, adsr: [0.01, 0.2, 0.6, 0.6] }";
        var loop = Render(bell, "C4:1 E4:1 G4:2", head);
        var once = Render(bell, "C4:1 E4:1 G4:2", "tempo: 120\n");

        Assert.Equal(2 * Rate, loop.Length);                 // exactly the four beats
        Assert.True(Math.Abs(loop[0]) < 1e-3 && Math.Abs(loop[^1]) < 1e-3);
        // G4 rings on past the end: in the loop it is heard under the first C4, in the one-shot it is not.
        double g4Loop = SignalMath.Magnitude(loop, Rate, 392.0, 0.01, 0.2);
        double g4Once = SignalMath.Magnitude(once, Rate, 392.0, 0.01, 0.2);
        Assert.True(g4Loop > 20 * g4Once, $"{g4Loop} vs {g4Once}");
        Assert.True(once.Length > loop.Length);
    }

    [Fact]
    public void A_slide_glides_evenly_in_pitch()
    {
        var x = Render("{ wave: sine, slide: { from: 200, to: 800 }, adsr: [0.002, 0, 1, 0.01] }", "x:1s");
        // 200 Hz × 4^t: about 43 half-cycles in the first tenth of a second, about 150 in the last.
        Assert.InRange(SignalMath.ZeroCrossings(x, 0, Rate / 10), 40, 46);
        Assert.InRange(SignalMath.ZeroCrossings(x, 9 * Rate / 10, Rate), 146, 153);
    }

    [Fact]
    public void Filters_take_away_highs_or_lows()
    {
        // Energy of the sample-to-sample difference against the energy: about 2 for white noise.
        static double Brightness(float[] x)
        {
            double d = 0, e = 0;
            for (int i = 1; i < x.Length; i++) { d += (x[i] - x[i - 1]) * (double)(x[i] - x[i - 1]); e += x[i] * (double)x[i]; }
            return d / e;
        }
        double plain = Brightness(Render("{ wave: noise, adsr: [0.01, 0, 1, 0.01] }", "x:1s"));
        double low = Brightness(Render("{ wave: noise, lowpass: 500, adsr: [0.01, 0, 1, 0.01] }", "x:1s"));
        double lower = Brightness(Render("{ wave: noise, lowpass: 500, poles: 3, adsr: [0.01, 0, 1, 0.01] }", "x:1s"));
        double high = Brightness(Render("{ wave: noise, highpass: 6000, adsr: [0.01, 0, 1, 0.01] }", "x:1s"));
        Assert.InRange(plain, 1.8, 2.2);
        Assert.True(low < 0.15, $"low-pass {low}");
        Assert.True(lower < low / 3, $"three poles {lower} vs one {low}");
        Assert.True(high > 2.5, $"high-pass {high}");
    }

    [Fact]
    public void An_echo_repeats_the_sound_after_its_delay()
    {
        var x = Render("{ wave: sine, adsr: [0.002, 0.02, 0, 0.01], echo: { delay: 0.25, feedback: 0, mix: 0.5 } }", "A5:0.02s");
        int note = (int)(0.022 * Rate);
        double first = SignalMath.Rms(x, 0, note);
        double gap = SignalMath.Rms(x, (int)(0.05 * Rate), (int)(0.24 * Rate));
        double repeat = SignalMath.Rms(x, Rate / 4, Rate / 4 + note);
        Assert.True(gap < first * 0.001, "silence between the sound and its echo");
        Assert.InRange(repeat / first, 0.4, 0.6);     // about half (the start is faded in a little)
        Assert.InRange(x.Length / (double)Rate, 0.26, 0.3);
    }
}
