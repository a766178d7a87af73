using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Raylib_cs;

namespace Kindtown.Desktop;

/// <summary>Keeps the mixer in step with the engine's sound: every source, the master volume, the listener and the
/// one-shot effects. Called once per frame after the engine's frame.</summary>
internal sealed class AudioMirror(AudioMixer mixer)
{
    private sealed class SourceState
    {
        public AudioClip? Clip;
        public int Generation = int.MinValue;
    }

    private readonly record struct OneShotKey(long Id);

    private readonly Dictionary<AudioSource, SourceState> _sources = new();
    private readonly HashSet<AudioSource> _seen = new();
    private readonly HashSet<long> _oneShots = new();
    private readonly HashSet<long> _liveOneShots = new();

    public void Sync(GameEngine engine)
    {
        var audio = engine.Audio;
        float master = audio.ListenerActive ? audio.masterVolume : 0f;
        // The engine has already moved every clock on by this frame's step; a sound started in this frame starts
        // from its beginning, not one frame into it.
        double dt = engine.Time.deltaTime;

        _seen.Clear();
        foreach (var s in audio.Sources)
        {
            if (s.IsDestroyed) continue;
            _seen.Add(s);
            if (!_sources.TryGetValue(s, out var st)) _sources[s] = st = new SourceState();
            var clip = s.clip;
            bool restarted = !ReferenceEquals(clip, st.Clip) || s.playGeneration != st.Generation;
            st.Clip = clip;
            st.Generation = s.playGeneration;
            if (clip == null || !s.isPlaying && !s.isPaused)
            {
                mixer.Stop(s);
                continue;
            }
            // Music comes down under speech (the engine glides its share).
            float volume = Math.Clamp(s.volume, 0, 1) * master * (s.category == AudioCategory.Music ? audio.musicGain : 1f);
            if (restarted)
                mixer.Start(s, clip, s.isPlaying ? Math.Max(0, s.time - dt) : s.time, s.loop, volume, running: s.isPlaying,
                    cue: s.category == AudioCategory.Speech && s.isPlaying ? s.cueFrame >= 0 ? s.cueFrame : engine.FrameCount : -1);
            else
                mixer.Set(s, running: s.isPlaying, s.loop, volume);
        }
        foreach (var s in _sources.Keys.Where(k => !_seen.Contains(k)).ToList())
        {
            mixer.Stop(s);
            _sources.Remove(s);
        }

        _liveOneShots.Clear();
        foreach (var o in audio.OneShots)
        {
            _liveOneShots.Add(o.Id);
            var key = new OneShotKey(o.Id);
            float volume = Math.Clamp(o.Volume, 0, 1) * master;
            if (_oneShots.Add(o.Id)) mixer.Start(key, o.Clip, Math.Max(0, o.Time - dt), loop: false, volume);
            else mixer.Set(key, running: true, loop: false, volume);
        }
        // One-shots the engine has let go of play out to their end.
        _oneShots.RemoveWhere(id => !_liveOneShots.Contains(id) && !mixer.IsSounding(new OneShotKey(id)));
    }

    /// <summary>Forgets a finished engine's sound (a restart).</summary>
    public void Reset()
    {
        mixer.StopAll();
        _sources.Clear();
        _oneShots.Clear();
    }
}

/// <summary>The sound device: a mono float stream that the mixer fills from the device's own thread. Without a
/// device the game plays on silently.</summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;
    private static AudioMixer? s_mixer;
    private readonly AudioStream _stream;

    private AudioOutput(AudioStream stream) => _stream = stream;

    public static AudioOutput? Open(AudioMixer mixer, Action<string> say)
    {
        try
        {
            using (QuietNativeErrors.Begin()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                say("audio: no sound device; playing without sound");
                return null;
            }
            var stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                say("audio: the sound device refused the stream; playing without sound");
                Raylib.CloseAudioDevice();
                return null;
            }
            s_mixer = mixer;
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
            return new AudioOutput(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            say($"audio: {e.Message}; playing without sound");
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames);
        try
        {
            if (s_mixer is { } m) m.Mix(span);
            else span.Clear();
        }
        catch
        {
            span.Clear(); // never let an exception reach the device's thread
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        s_mixer = null;
        Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// Silences what native libraries write straight to the error stream while it lasts (the sound system lists
/// every device it could not open, line by line). Our own messages say what matters.
/// </summary>
internal sealed class QuietNativeErrors : IDisposable
{
    private readonly int _saved;

    private QuietNativeErrors(int saved) => _saved = saved;

    public static IDisposable Begin()
    {
        if (!OperatingSystem.IsLinux()) return new QuietNativeErrors(-1);
        try
        {
            Console.Error.Flush();
            int saved = dup(2);
            if (saved < 0) return new QuietNativeErrors(-1);
            int nul = open("/dev/null", 1 /* O_WRONLY */);
            if (nul < 0) { close(saved); return new QuietNativeErrors(-1); }
            dup2(nul, 2);
            close(nul);
            return new QuietNativeErrors(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new QuietNativeErrors(-1);
        }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        dup2(_saved, 2);
        close(_saved);
    }

    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)] private static extern int open(string path, int flags);
}
