/*
 * Checks the mixer's output sample by sample against values worked out from simple clips, then
 * checks the mirror that carries a running engine's sound state over to a mixer. A voice is
 * started under a key, and each mix moves it on, so later expectations depend on how many samples
 * were mixed before. Volume changes are spread over a short ramp, so exact values are compared
 * only after it. The last test changes engine objects and reads the resulting level through one
 * engine step, one sync and one mix.
 */
using System.Numerics;
using Kindtown.Desktop;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Hosting;
using Kindtown.Engine.Rendering;

namespace Kindtown.Tests.Desktop;

public class AudioMixerTests
{
    private const int Rate = 1000; // a slow mixer keeps the numbers readable
    /// <summary>
    /// The samples a volume ramp takes at this rate, rounded up so that a sample partly inside the
    /// ramp is skipped too.
    /// </summary>
    private static readonly int Ramp = (int)Math.Ceiling(AudioMixer.RampSeconds * Rate);

    /// <summary>Mixes in device-sized pieces, as the sound device asks for them.</summary>
    private static float[] Mix(AudioMixer m, int samples, int piece = 64)
    {
        var all = new float[samples];
        // The last piece is cut to what is left: 100 samples go as 64 and 36.
        for (int at = 0; at < samples; at += piece) m.Mix(all.AsSpan(at, Math.Min(piece, samples - at)));
        return all;
    }

    /// <summary>A rising line: each sample tells where in the clip it was read.</summary>
    private static AudioClip Ramp01(int length, int rate) =>
        new("ramp", Enumerable.Range(0, length).Select(i => 0.5f * i / length).ToArray(), rate);

    [Fact]
    public void A_loop_runs_on_across_its_seam()
    {
        // Five whole cycles of a cosine: the clip itself joins without a step, so any step in the mix is the mixer's.
        // Read at 1.5 samples a sample, the seam is crossed between samples and every pass starts elsewhere.
        const int n = 100, clipRate = 1500;
        var clip = new AudioClip("hum", Enumerable.Range(0, n).Select(i => 0.5f * MathF.Cos(MathF.Tau * 5 * i / n)).ToArray(), clipRate);
        var m = new AudioMixer(Rate);
        m.Start("hum", clip, 0, loop: true, volume: 1);

        var mixed = Mix(m, 1000);

        for (int i = Ramp; i < mixed.Length; i++)
        {
            // Output sample 66 reads clip position 99 and sample 67 reads 100.5, which is 0.5 in
            // the second pass. Sample 133 falls at 199.5, between the clip's last sample and its
            // first.
            double at = i * clipRate / (double)Rate; // in clip samples, 15 passes in all
            float want = 0.5f * MathF.Cos((float)(Math.Tau * 5 * at / n));
            // Reading in a straight line between two clip samples misses this cosine by up to
            // about 0.006, so the tolerance has to stay above that.
            Assert.True(Math.Abs(mixed[i] - want) < 0.01f, $"sample {i} (clip position {at % n}): {mixed[i]} instead of {want}");
        }
        Assert.True(m.IsSounding("hum"));
    }

    [Theory]
    [InlineData(1000, 0.0)]
    [InlineData(1000, 0.25)]
    [InlineData(2000, 0.1)]
    [InlineData(1500, 0.2)]
    public void A_voice_starts_at_its_time_and_reads_its_clip_at_the_clip_rate(int clipRate, double from)
    {
        var clip = Ramp01(2 * clipRate, clipRate); // two seconds
        var m = new AudioMixer(Rate);
        m.Start("v", clip, from, loop: false, volume: 1);

        var mixed = Mix(m, 200);

        for (int i = Ramp; i < mixed.Length; i++)
        {
            // With a clip rate of 1500 and a start at 0.2 s, sample 100 reads position 300 + 150 =
            // 450 of 3000, so 0.075 is expected.
            double at = from * clipRate + i * clipRate / (double)Rate;
            float want = (float)(0.5 * at / clip.Samples.Length);
            Assert.True(Math.Abs(mixed[i] - want) < 1e-4f, $"sample {i}: {mixed[i]} instead of {want}");
        }
    }

    [Fact]
    public void Pause_holds_the_place_volume_glides_and_a_stopped_or_finished_voice_goes()
    {
        var clip = Ramp01(1000, Rate);
        var m = new AudioMixer(Rate);
        m.Start("v", clip, 0, loop: false, volume: 1);
        Mix(m, 100);

        m.Set("v", running: false, loop: false, volume: 1);
        var paused = Mix(m, 50);
        Assert.All(paused.Skip(Ramp), s => Assert.Equal(0f, s));
        // A paused voice is silent but still held, which is what lets it resume from its place.
        Assert.True(m.IsSounding("v"));

        m.Set("v", running: true, loop: false, volume: 1);
        var resumed = Mix(m, 50);
        // It goes on from about where it paused (the fade out moved it on by less than a ramp), not from the start.
        float want = 0.5f * (100 + 10) / 1000f;
        // The clip rises by 0.0005 a sample, so the allowed difference of 0.5 * Ramp / 1000 is one
        // ramp of clip positions either way.
        Assert.InRange(resumed[10], want - 0.5f * Ramp / 1000f, want + 0.5f * Ramp / 1000f);

        // A new volume is reached over a ramp, never in one jump.
        m.Set("v", running: true, loop: false, volume: 0.2f);
        var gliding = Mix(m, 20);
        float biggestStep = Enumerable.Range(1, gliding.Length - 1).Max(i => Math.Abs(gliding[i] - gliding[i - 1]));
        // The clip stays below 0.5, so a change spread over the ramp moves less than 0.5 / Ramp a
        // sample; the 0.01 leaves room for the clip's own rise.
        Assert.True(biggestStep < 0.5f / Ramp + 0.01f, $"a step of {biggestStep}");
        // Dividing by the clip's value at that place leaves the volume. The place is 100 + 50
        // samples played, about 10 for the fade out, and 19 more: 0.5 * 179 / 1000 = 0.0895.
        Assert.InRange(gliding[^1] / (0.5f * (160 + 19) / 1000f), 0.19f, 0.21f);

        m.Stop("v");
        Assert.False(m.IsSounding("v"));
        // The key is released at once, but the first ramp of samples is left unchecked, so a fade
        // out is allowed.
        Assert.All(Mix(m, 20).Skip(Ramp), s => Assert.Equal(0f, s));

        m.Start("short", Ramp01(50, Rate), 0, loop: false, volume: 1);
        var shortMix = Mix(m, 100);
        // The clip has 50 samples at the mixer's own rate, so silence must be exact from sample 50
        // on, and the voice goes without a Stop.
        Assert.All(shortMix.Skip(50), s => Assert.Equal(0f, s));
        Assert.False(m.IsSounding("short"));
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(-0.8f)]
    [InlineData(0.95f)]
    [InlineData(-3f)]
    [InlineData(40f)]
    public void Loud_peaks_are_rounded_off_below_full_scale_and_quiet_sound_is_left_alone(float x)
    {
        // 0.8 is the last value passed through unchanged, and the -0.8 case sits right on that
        // edge.
        float y = AudioMixer.SoftClip(x);
        if (Math.Abs(x) <= 0.8f) Assert.Equal(x, y);
        else
        {
            Assert.Equal(Math.Sign(x), Math.Sign(y));
            Assert.InRange(Math.Abs(y), 0.8f, 1f);
            Assert.True(Math.Abs(y) < Math.Abs(x));
        }
    }

    [Fact]
    public void The_mirror_follows_the_engine_sources_listener_master_volume_and_one_shots()
    {
        // A constant tone makes the level the plain product of the volumes: 0.5 * 0.5 * 0.5 =
        // 0.125 with source and master both at half.
        var tone = new AudioClip("tone", Enumerable.Repeat(0.5f, 44100).ToArray(), 44100);
        // These two are set while the scene is built, so they can be used only after the host has
        // started it.
        AudioSource? source = null;
        AudioListener? listener = null;
        var registry = new SceneRegistry().Register("s", s =>
        {
            var cam = s.CreateObject("camera");
            cam.AddComponent<Camera>();
            listener = cam.AddComponent<AudioListener>();
            source = s.CreateObject("music").AddComponent<AudioSource>();
            source.clip = tone;
            source.loop = true;
            source.playOnAwake = true;
        });
        using var host = new HeadlessHost(registry, HostRun.TempFolder(), HostRun.TempFolder());
        host.Start("s");
        var mixer = new AudioMixer(44100);
        var mirror = new AudioMirror(mixer);

        float Level()
        {
            host.Step();
            mirror.Sync(host.Engine);
            // The first 1024 samples are dropped so that a ramp begun by the sync is over before
            // the peak is taken.
            return Mix(mixer, 2048, 512).Skip(1024).Max(Math.Abs);
        }

        Assert.Equal(0.5f, Level(), 3);
        source!.volume = 0.5f;
        Assert.Equal(0.25f, Level(), 3);
        host.Engine.Audio.masterVolume = 0.5f;
        Assert.Equal(0.125f, Level(), 3);
        host.Engine.Audio.masterVolume = 1;
        source.Pause();
        Assert.Equal(0f, Level());
        Assert.True(mixer.IsSounding(source));
        source.UnPause();
        Assert.Equal(0.25f, Level(), 3);
        // Without an enabled listener nothing is heard, even though the source goes on playing.
        listener!.enabled = false;
        Assert.Equal(0f, Level());
        listener.enabled = true;
        source.Stop();
        Assert.Equal(0f, Level());
        Assert.False(mixer.IsSounding(source));

        // The music is stopped and the master volume is back at 1, so only the one-shot counts:
        // 0.4 * 0.5 = 0.2.
        host.Engine.Audio.PlayOneShot(new AudioClip("pop", Enumerable.Repeat(0.4f, 44100).ToArray(), 44100), 0.5f);
        Assert.Equal(0.2f, Level(), 3);
    }
}
