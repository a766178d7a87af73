using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// Reads the game's words aloud, one scene's worth: one voice, and the readings waiting for it in the order their
/// texts appeared. A text marked <c>.Spoken()</c> is read when it is shown (with "Read to me" on), after the frame
/// that showed it has settled: a page turned within the same frame is never heard. A reading stops when its text
/// is hidden (the next page, a closed dialog, a bubble's time up); a speaker button or a pressed face stops
/// whatever is being read and reads its own words at once, "Read to me" on or off. Music ducks under the voice
/// (the voice is a speech source), and the voice follows the sound volume.
/// </summary>
public class narrator : Component
{
    /// <summary>The saved setting, shared by the computer: 1 reads every text as it appears (the default), 0 only
    /// what a speaker button asks for.</summary>
    public const string ReadToMeKey = "readToMe";

    public AudioSource? voice;

    /// <summary>A reading: the texts read one after another, and the element whose words they are (none for a
    /// word said on its own, such as a face's meaning). An element's words are taken as it shows them when its
    /// reading starts.</summary>
    private sealed class Reading(spokenText? owner, IReadOnlyList<string>? texts)
    {
        public spokenText? Owner { get; } = owner;
        public IReadOnlyList<string> Texts { get; private set; } = texts ?? [];
        public int Next;
        /// <summary>The frame that showed the words (-1 for a speaker's or a face's reading).</summary>
        public long ShownFrame = -1;

        public void Begin()
        {
            if (Owner != null) Texts = Owner.words();
            Next = 0;
        }
    }

    private readonly List<Reading> _waiting = new();
    private Reading? _current;
    private bool _sounding;

    /// <summary>Whether "Read to me" is on (read afresh each time).</summary>
    public bool readToMe => Store.GetInt(ReadToMeKey, 1) != 0;

    /// <summary>The element being read now, if any.</summary>
    public spokenText? reading => _current?.Owner;

    /// <summary>Whether words are being read or wait to be.</summary>
    public bool busy => _current != null || _waiting.Count > 0;

    /// <summary>The narrator of a scene, made when the scene is built (by the first text marked spoken).</summary>
    public static narrator Of(Scene scene)
    {
        if (Find(scene) is { } found) return found;
        var go = scene.CreateObject(ObjectName);
        var n = go.AddComponent<narrator>();
        n.voice = go.AddComponent<AudioSource>();
        n.voice.category = AudioCategory.Speech;
        return n;
    }

    public const string ObjectName = "narrator";

    /// <summary>The scene's narrator, if it has one.</summary>
    public static narrator? Find(Scene scene) => scene.FindPath(ObjectName)?.GetComponent<narrator>();

    /// <summary>A spoken element was shown: its words wait their turn, if "Read to me" is on.</summary>
    public void shown(spokenText element)
    {
        if (!readToMe || element.texts.Count == 0) return;
        _waiting.RemoveAll(r => r.Owner == element);
        if (_current?.Owner == element) return; // already being read
        // Only a reading that can start at once is measured from its frame (one waiting its turn is not late).
        _waiting.Add(new Reading(element, null) { ShownFrame = busy ? -1 : engine.FrameCount });
        foreach (var t in element.words()) Narration.Clip(engine, t);
        if (_current == null) Advance();
    }

    /// <summary>A spoken element was hidden: its reading stops, or no longer waits.</summary>
    public void hidden(spokenText element)
    {
        _waiting.RemoveAll(r => r.Owner == element);
        if (_current?.Owner == element) StopCurrent();
    }

    /// <summary>A speaker button: everything stops, and the element's words are read from the start.</summary>
    public void readNow(spokenText element) => SayNow(new Reading(element, null));

    /// <summary>Words said at once on their own (a face's meaning), whatever was being read stopping.</summary>
    public void say(string words) => SayNow(new Reading(null, [words]));

    /// <summary>Stops the voice and forgets every reading waiting.</summary>
    public void stop()
    {
        _waiting.Clear();
        StopCurrent();
    }

    private void SayNow(Reading r)
    {
        _waiting.Clear();
        StopCurrent();
        _waiting.Add(r);
        Advance();
    }

    private void StopCurrent()
    {
        _current = null;
        _sounding = false;
        voice?.Stop();
    }

    /// <summary>Frames are wanted while a reading waits for its clip (decoded on another thread) or for its turn; a
    /// clip sounding wants none until its end, which the engine counts as a change of its own.</summary>
    protected override bool WantsNextFrame => _sounding ? voice is not { isPlaying: true } : busy;

    protected override void Update()
    {
        if (_sounding && voice is { isPlaying: false }) _sounding = false;
        if (!_sounding) Advance();
    }

    /// <summary>Starts the next clip of the reading under way, or the next reading; waits (until a later frame) for
    /// a clip still being decoded.</summary>
    private void Advance()
    {
        while (true)
        {
            if (_current == null)
            {
                if (_waiting.Count == 0) return;
                _current = _waiting[0];
                _waiting.RemoveAt(0);
                _current.Begin();
            }
            if (_current.Next >= _current.Texts.Count)
            {
                _current = null;
                continue;
            }
            var clip = Narration.Clip(engine, _current.Texts[_current.Next]);
            if (!clip.IsCompleted) return; // decoding: the next frame tries again
            _current.Next++;
            var ready = Narration.Ready(engine, clip, _current.Texts[_current.Next - 1]);
            if (ready == null || voice == null) continue; // no clip: the words are skipped
            voice.clip = ready;
            // The first words of a page are measured from the frame that showed the page.
            voice.cueFrame = _current.Next == 1 ? _current.ShownFrame : -1;
            voice.Play();
            _sounding = true;
            return;
        }
    }
}

/// <summary>
/// Marks a text element as one the narrator reads: the words of <see cref="texts"/> (its own text, and any read
/// after it, such as a row's description after its title), as they are shown when the reading starts. Made by
/// <c>Text.Spoken()</c> (see <see cref="Narration"/>); never add it by hand.
/// </summary>
public class spokenText : Component
{
    /// <summary>The texts read, in order.</summary>
    public List<Text> texts = new();
    /// <summary>Read when shown (pages, bubbles, dialog titles); without it only the speaker reads it (rows, buttons).</summary>
    public bool readWhenShown = true;
    /// <summary>The speaker button that reads it again, if it has one.</summary>
    public Button? speaker;

    /// <summary>The pieces read in place of the texts' own words, when a text is made of pieces that each have a clip
    /// (a made-up story: the template's words and the child's choices between them).</summary>
    public Func<IReadOnlyList<string>>? pieces;

    /// <summary>The words read now, in order, the empty ones left out.</summary>
    public IReadOnlyList<string> words() => (pieces?.Invoke() ?? texts.Where(t => t != null).Select(t => t.text))
        .Where(w => !string.IsNullOrWhiteSpace(w)).ToList();

    protected override void Awake()
    {
        // Added here rather than when the element is made, so that a copy of a template reads its own words.
        speaker?.onClick.AddListener(readAgain);
    }

    protected override void OnEnable()
    {
        if (readWhenShown) narrator.Find(gameObject.scene)?.shown(this);
    }

    protected override void OnDisable() => narrator.Find(gameObject.scene)?.hidden(this);

    /// <summary>The speaker's action: read the words again, from the start.</summary>
    public void readAgain() => narrator.Find(gameObject.scene)?.readNow(this);
}
