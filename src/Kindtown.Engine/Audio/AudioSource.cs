namespace Kindtown.Engine.Audio;

/// <summary>What a source plays, for the mix: background music is turned down (ducked) while speech plays.</summary>
public enum AudioCategory
{
    Effect,
    Music,
    Speech,
}

/// <summary>
/// Plays one clip. The engine keeps its position with the game clock, so tests can read it; the host mirrors
/// what every source is doing to the sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private float _time;

    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>Effects and music as they are; speech ducks every music source while it plays.</summary>
    public AudioCategory category;
    /// <summary>For speech: the frame that showed what is being said (its page), or -1. The desktop host measures
    /// from that frame's picture to the first sound.</summary>
    public long cueFrame = -1;

    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    /// <summary>Counts every start from the beginning, so the host notices a restart of the same clip.</summary>
    public int playGeneration { get; private set; }

    /// <summary>Playback position in seconds.</summary>
    public float time
    {
        get => _time;
        set { _time = Math.Max(0, value); playGeneration++; }
    }

    protected override void Awake()
    {
        engine.Audio.Add(this);
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => engine.Audio.Remove(this);

    public void Play()
    {
        if (clip == null) return;
        _time = 0;
        isPlaying = true;
        isPaused = false;
        playGeneration++;
        if (category == AudioCategory.Speech) engine.Audio.NoteSpeech(clip, cueFrame);
    }

    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
    }

    public void UnPause()
    {
        if (!isPaused) return;
        isPaused = false;
        isPlaying = true;
    }

    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
        _time = 0;
    }

    internal void Advance(float dt)
    {
        if (!isPlaying || clip == null) return;
        _time += dt;
        float len = clip.Length;
        if (_time < len) return;
        if (loop && len > 0) _time %= len;
        else { isPlaying = false; _time = 0; }
    }
}

/// <summary>The application's sound: the master volume, every source, and one-shot effects.</summary>
public sealed class AudioSystem
{
    private readonly GameEngine _engine;
    private readonly List<AudioSource> _sources = new();
    private readonly List<OneShot> _oneShots = new();
    private float _masterVolume = 1f;

    internal AudioSystem(GameEngine engine) => _engine = engine;

    /// <summary>The application's master volume, 0 to 1.</summary>
    public float masterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? _masterVolume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether an enabled audio listener exists in a loaded scene: without one nothing is heard.</summary>
    public bool ListenerActive => _engine.Registered<Rendering.AudioListener>().Any(l => l.isActiveAndEnabled);

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Short effects started with <see cref="PlayOneShot"/>, still sounding.</summary>
    public IReadOnlyList<OneShot> OneShots => _oneShots;

    public sealed class OneShot
    {
        internal OneShot(AudioClip clip, float volume, long id) { Clip = clip; Volume = volume; Id = id; }
        public AudioClip Clip { get; }
        public float Volume { get; }
        public long Id { get; }
        public float Time { get; internal set; }
    }

    private long _oneShotIds;

    /// <summary>The music's share of its volume now: 1, or less while speech plays (see <see cref="duckedGain"/>).</summary>
    public float musicGain { get; private set; } = 1f;

    /// <summary>What the music comes down to under speech: about −10 dB, so words stand out over the tune.</summary>
    public const float duckedGain = 0.32f;

    /// <summary>Seconds the music takes to come down under speech, and to come back after it.</summary>
    public const float DuckSeconds = 0.2f, UnduckSeconds = 0.6f;

    /// <summary>Whether the music is still on its way down under speech or back up after it: it moves with the frames.</summary>
    internal bool MusicGliding => musicGain != (speaking ? duckedGain : 1f);

    /// <summary>Whether a speech source is playing.</summary>
    public bool speaking => _sources.Any(s => s.category == AudioCategory.Speech && s.isPlaying && !s.IsDestroyed);

    /// <summary>A speech clip that started: when (game time and frame), the clip, and the frame that showed what it
    /// says (-1: not known). The last few hundred are kept.</summary>
    public sealed record SpeechStart(double Time, long Frame, AudioClip Clip, long CueFrame);

    private readonly List<SpeechStart> _speech = new();
    private long _speechCount;

    /// <summary>The speech clips started, oldest first (the last <see cref="SpeechKept"/>).</summary>
    public IReadOnlyList<SpeechStart> SpeechStarted => _speech;

    /// <summary>How many speech clips have started since the engine began (including those no longer kept).</summary>
    public long SpeechCount => _speechCount;

    public const int SpeechKept = 500;

    internal void NoteSpeech(AudioClip clip, long cueFrame)
    {
        _speechCount++;
        _speech.Add(new SpeechStart(_engine.Time.timeAsDouble, _engine.FrameCount, clip, cueFrame));
        if (_speech.Count > SpeechKept) _speech.RemoveAt(0);
    }

    /// <summary>Plays a clip once, independent of any source (button clicks).</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        if (!ListenerActive) return;
        _oneShots.Add(new OneShot(clip, volume, ++_oneShotIds));
    }

    internal void Add(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Remove(AudioSource s) => _sources.Remove(s);

    /// <summary>The game time at which the first sound that plays once ends (its source then stops playing), or
    /// infinity.</summary>
    internal double NextEnd(double now)
    {
        double next = double.PositiveInfinity;
        foreach (var s in _sources)
            if (!s.IsDestroyed && s.isPlaying && !s.loop && s.clip is { } clip)
                next = Math.Min(next, now + Math.Max(0, clip.Length - s.time));
        return next;
    }

    internal void Advance(float dt)
    {
        foreach (var s in _sources.ToArray())
            if (!s.IsDestroyed) s.Advance(dt);
        _sources.RemoveAll(s => s.IsDestroyed);
        // The music glides down while speech plays and back up after it.
        float target = speaking ? duckedGain : 1f;
        float step = dt * (1f - duckedGain) / (target < musicGain ? DuckSeconds : UnduckSeconds);
        musicGain = target < musicGain ? Math.Max(target, musicGain - step) : Math.Min(target, musicGain + step);
        foreach (var o in _oneShots) o.Time += dt;
        _oneShots.RemoveAll(o => o.Time >= o.Clip.Length);
        if (!ListenerActive) _oneShots.Clear();
    }
}
