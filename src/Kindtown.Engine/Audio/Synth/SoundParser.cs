/*
 * Loads the YAML into a node tree and walks it once to build a sound with all times in seconds.
 * ParseRoot reads the tempo first, because Time and the note text depend on the beat it sets, then
 * the instruments, then the tracks that refer to them by name. Each mapping goes through Keys,
 * which refuses unknown keys, and single values go through Scalar, Number, Bool or Time, which
 * check their form and range. ParseTrack hands the note strings to NoteText and turns its error
 * offsets back into YAML lines with LineOf. Mistakes found on the way stop the parse with a
 * SoundFormatException.
 */
using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Kindtown.Engine.Audio.Synth;

/// <summary>Turns the YAML of a sound into a <see cref="SoundDefinition"/>, naming the line of any mistake.</summary>
internal sealed class SoundParser
{
    /// <summary>
    /// Keys checks against these lists, with case, before any value is looked up. A new setting
    /// must be added here as well as where it is read, or sounds that use it are refused.
    /// </summary>
    private static readonly string[] RootKeys = { "tempo", "gain", "loop", "length", "seed", "instruments", "tracks" };
    private static readonly string[] TrackKeys = { "instrument", "notes", "volume", "transpose", "offset", "repeat" };
    private static readonly string[] InstrumentKeys =
    {
        "wave", "duty", "volume", "attack", "decay", "sustain", "release", "adsr", "vibrato", "slide", "echo",
        "lowpass", "highpass", "poles", "harmonics",
    };

    private readonly string _text;
    private readonly string _name;
    /// <summary>
    /// Seconds per beat. ParseRoot replaces it before anything reads it.
    /// </summary>
    private double _beat = 0.5;

    private SoundParser(string text, string name)
    {
        _text = text;
        _name = name;
    }

    public static SoundDefinition Parse(string yamlText, string name) => new SoundParser(yamlText, name).ParseRoot();

    private SoundDefinition ParseRoot()
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(_text));
        }
        catch (YamlException e)
        {
            throw new SoundFormatException(_name, (int)e.Start.Line, Excerpt((int)e.Start.Line), "the YAML cannot be read: " + e.Message, e);
        }
        // An empty text has no document, and a list or single value at the top is no mapping; both
        // end here. Documents after the first are not looked at.
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new SoundFormatException(_name, 1, Excerpt(1), "a sound is a mapping with at least 'tracks:'");

        var map = Keys(root, RootKeys, "sound");
        double tempo = map.TryGetValue("tempo", out var t) ? Number(t, 20, 400) : 120;
        // Must come before the length, the instruments and the tracks, which may all hold times in
        // beats. A tempo of 150 gives 0.4 s per beat.
        _beat = 60.0 / tempo;
        double gain = map.TryGetValue("gain", out var g) ? Number(g, 0, 1) : 1;
        bool loop = map.TryGetValue("loop", out var l) && Bool(l);
        // A plain number counts as beats here: "length: 8" at tempo 120 is 4 s. Zero is refused;
        // leaving the key out gives null, and the longest track then decides.
        double? length = map.TryGetValue("length", out var len) ? Time(len, beatsByDefault: true) : null;
        // A fraction in the seed is cut off. Without a seed the name supplies one, so the same
        // sound gets the same noise on each run, and renaming it can change that noise.
        int seed = map.TryGetValue("seed", out var s) ? (int)Number(s, int.MinValue, int.MaxValue) : StableHash(_name);

        // Filled before the tracks are read, so the order of the two keys in the YAML does not
        // matter. Instruments that no track uses are parsed too, and a mistake in one still fails
        // the sound.
        var instruments = new Dictionary<string, Instrument>();
        if (map.TryGetValue("instruments", out var ins))
        {
            if (ins is not YamlMappingNode insMap) throw Error(ins, "'instruments' is a mapping of names to instruments");
            foreach (var (key, value) in insMap.Children)
                instruments[Scalar(key)] = ParseInstrument(value);
        }

        if (!map.TryGetValue("tracks", out var tracksNode)) throw Error(root, "a sound needs 'tracks:'");
        if (tracksNode is not YamlSequenceNode trackList || trackList.Children.Count == 0)
            throw Error(tracksNode, "'tracks' is a list with at least one track");
        // ToList runs ParseTrack for the whole list now, so errors surface in this call and not
        // when the tracks are first used.
        var tracks = trackList.Children.Select(n => ParseTrack(n, instruments)).ToList();

        return new SoundDefinition
        {
            Name = _name, Tempo = tempo, Gain = gain, Loop = loop, Length = length, Seed = seed, Tracks = tracks,
        };
    }

    private Track ParseTrack(YamlNode node, Dictionary<string, Instrument> instruments)
    {
        if (node is not YamlMappingNode m) throw Error(node, "a track is a mapping with 'instrument' and 'notes'");
        var map = Keys(m, TrackKeys, "track");
        if (!map.TryGetValue("instrument", out var instNode)) throw Error(node, "a track needs 'instrument:'");
        Instrument instrument;
        // A single value is a name to look up, matched with case; anything else must be an
        // instrument written in place.
        if (instNode is YamlScalarNode instName)
        {
            if (!instruments.TryGetValue(instName.Value ?? "", out instrument!))
                throw Error(instNode, $"no instrument of this name under 'instruments' (known: {string.Join(", ", instruments.Keys)})");
        }
        else instrument = ParseInstrument(instNode);

        double volume = map.TryGetValue("volume", out var v) ? Number(v, 0, 4) : 1;
        double transpose = map.TryGetValue("transpose", out var tr) ? Number(tr, -48, 48) : 0;
        // The one time that may be zero, which means the track starts with the sound.
        double offset = map.TryGetValue("offset", out var o) ? Time(o, beatsByDefault: true, allowZero: true) : 0;
        int repeat = map.TryGetValue("repeat", out var rp) ? (int)Number(rp, 1, 999) : 1;
        if (!map.TryGetValue("notes", out var notesNode)) throw Error(node, "a track needs 'notes:'");

        var lines = notesNode switch
        {
            YamlScalarNode sc => new List<YamlScalarNode> { sc },
            YamlSequenceNode seq => seq.Children.Select(c => c as YamlScalarNode ?? throw Error(c, "each line of notes is a string")).ToList(),
            _ => throw Error(notesNode, "'notes' is a string or a list of strings"),
        };

        var events = new List<NoteEvent>();
        double time = offset;
        // The first note of a track lasts one beat if it gives no duration. After that, both the
        // clock and the duration run on from line to line, so splitting the notes over several
        // strings does not change the music.
        double lastDuration = _beat;
        foreach (var line in lines)
        {
            // The offsets NoteText reports count within this one string, so the delegate captures
            // the node to let LineOf find the line in the YAML.
            var (e, end, last) = NoteText.Read(line.Value ?? "", _beat, transpose, time, lastDuration,
                (at, token, problem) => new SoundFormatException(_name, LineOf(line, at, token), token, problem));
            events.AddRange(e);
            time = end;
            lastDuration = last;
        }
        // The offset is left out of the span, so it delays the track once and not before each
        // repeat. With an offset of 1 s, a span of 2 s and repeat 3, the copies are shifted by 2 s
        // and 4 s and the track is 7 s long.
        double span = time - offset;
        // Taken before copying, because the list grows inside the loop and the copies must come
        // from the first pass only.
        int once = events.Count;
        for (int r = 1; r < repeat; r++)
            for (int i = 0; i < once; i++)
                events.Add(events[i] with { Start = events[i].Start + r * span });
        return new Track(instrument, events, volume, offset + repeat * span);
    }

    private Instrument ParseInstrument(YamlNode node)
    {
        if (node is not YamlMappingNode m) throw Error(node, "an instrument is a mapping such as { wave: sine, release: 0.2 }");
        var map = Keys(m, InstrumentKeys, "instrument");
        var inst = new Instrument();
        if (map.TryGetValue("wave", out var w))
        {
            string name = Scalar(w);
            // Enum.TryParse also accepts numbers, so "2" would pass as a wave; the letter check
            // stops that. Scalar has already ruled out an empty name, so name[0] exists.
            if (!Enum.TryParse<Waveform>(name, ignoreCase: true, out var wave) || !char.IsLetter(name[0]))
                throw Error(w, "unknown wave (sine, triangle, square, saw or noise)");
            inst = inst with { Wave = wave };
        }
        if (map.TryGetValue("duty", out var d)) inst = inst with { Duty = Number(d, 0.05, 0.95) };
        if (map.TryGetValue("volume", out var v)) inst = inst with { Volume = Number(v, 0, 4) };

        // Settings are layered: the default envelope, then the whole adsr list, then single keys.
        // With adsr [0, 0.1, 0.5, 0.2] and release 1, only the release changes, wherever the keys
        // stand in the YAML.
        var env = Envelope.Default;
        if (map.TryGetValue("adsr", out var adsr))
        {
            if (adsr is not YamlSequenceNode list || list.Children.Count != 4)
                throw Error(adsr, "adsr is a list of four numbers: [attack, decay, sustain, release]");
            env = new Envelope(Number(list[0], 0, 30), Number(list[1], 0, 30), Number(list[2], 0, 1), Number(list[3], 0, 30));
        }
        if (map.TryGetValue("attack", out var a)) env = env with { Attack = Number(a, 0, 30) };
        if (map.TryGetValue("decay", out var dc)) env = env with { Decay = Number(dc, 0, 30) };
        if (map.TryGetValue("sustain", out var su)) env = env with { Sustain = Number(su, 0, 1) };
        if (map.TryGetValue("release", out var re)) env = env with { Release = Number(re, 0, 30) };
        inst = inst with { Envelope = env };

        if (map.TryGetValue("vibrato", out var vib))
        {
            // Missing keys take the defaults below, so an empty mapping still turns vibrato on,
            // while leaving out the key keeps it null.
            var vm = Keys(Mapping(vib, "vibrato is a mapping { rate: 5, depth: 0.3 }"), new[] { "rate", "depth", "delay" }, "vibrato");
            inst = inst with
            {
                Vibrato = new Vibrato(
                    vm.TryGetValue("rate", out var r) ? Number(r, 0.1, 30) : 5,
                    vm.TryGetValue("depth", out var dp) ? Number(dp, 0, 12) : 0.3,
                    vm.TryGetValue("delay", out var dl) ? Number(dl, 0, 30) : 0),
            };
        }
        if (map.TryGetValue("slide", out var sl))
        {
            var sm = Keys(Mapping(sl, "slide is a mapping { from: 300, to: 900 } (Hz) or { by: -12 } (semitones)"),
                new[] { "from", "to", "by", "time" }, "slide");
            double? from = sm.TryGetValue("from", out var f) ? Number(f, 10, 20000) : null;
            double? to = sm.TryGetValue("to", out var tt) ? Number(tt, 10, 20000) : null;
            double by = sm.TryGetValue("by", out var b) ? Number(b, -96, 96) : 0;
            // The two forms exclude each other, because a slide given in Hz ignores the written
            // pitch that 'by' starts from. The first check asks for both ends or neither, the
            // second refuses 'by' next to them.
            if ((from == null) != (to == null)) throw Error(sl, "give both 'from' and 'to' (Hz), or 'by' (semitones)");
            if (from != null && sm.ContainsKey("by")) throw Error(sl, "give either 'from'/'to' or 'by', not both");
            // Null makes the glide last the whole note. A plain number is in seconds here; beats
            // need the 'b' suffix.
            double? time = sm.TryGetValue("time", out var st) ? Time(st, beatsByDefault: false) : null;
            inst = inst with { Slide = new PitchSlide(from, to, by, time) };
        }
        if (map.TryGetValue("echo", out var ec))
        {
            var em = Keys(Mapping(ec, "echo is a mapping { delay: 0.25, feedback: 0.35, mix: 0.4 }"),
                new[] { "delay", "feedback", "mix" }, "echo");
            inst = inst with
            {
                Echo = new Echo(
                    em.TryGetValue("delay", out var ed) ? Time(ed, beatsByDefault: false) : 0.25,
                    em.TryGetValue("feedback", out var fb) ? Number(fb, 0, 0.9) : 0.35,
                    em.TryGetValue("mix", out var mx) ? Number(mx, 0, 1) : 0.4),
            };
        }
        if (map.TryGetValue("lowpass", out var lp)) inst = inst with { LowPass = ParseCutoff(lp, "lowpass") };
        if (map.TryGetValue("highpass", out var hp)) inst = inst with { HighPass = ParseCutoff(hp, "highpass") };
        // The fraction is cut off after the range check, so 2.7 gives 2 stages.
        if (map.TryGetValue("poles", out var po)) inst = inst with { Poles = (int)Number(po, 1, 4) };
        if (map.TryGetValue("harmonics", out var h))
        {
            if (h is not YamlSequenceNode hl || hl.Children.Count == 0 || hl.Children.Count > 16)
                throw Error(h, "harmonics is a list of 1 to 16 weights, e.g. [1, 0.5, 0.25]");
            inst = inst with { Harmonics = hl.Children.Select(c => Number(c, 0, 4)).ToArray() };
        }
        return inst;
    }

    private Cutoff ParseCutoff(YamlNode node, string key)
    {
        // A single number becomes a cutoff that does not move; a mapping is a sweep and must name
        // both ends, with a missing time meaning the whole note.
        if (node is YamlScalarNode) return Cutoff.Fixed(Number(node, 10, 20000));
        var cm = Keys(Mapping(node, $"{key} is a cutoff in Hz or a sweep {{ from: 300, to: 3000 }}"), new[] { "from", "to", "time" }, key);
        if (!cm.TryGetValue("from", out var f) || !cm.TryGetValue("to", out var t)) throw Error(node, $"a {key} sweep needs 'from' and 'to' (Hz)");
        double? time = cm.TryGetValue("time", out var tm) ? Time(tm, beatsByDefault: false) : null;
        return new Cutoff(Number(f, 10, 20000), Number(t, 10, 20000), time);
    }

    // ---- small readers ------------------------------------------------------------------------------------

    private Dictionary<string, YamlNode> Keys(YamlMappingNode node, string[] allowed, string what)
    {
        // Refusing unknown keys turns a misspelt setting into an error with its line, where it
        // would otherwise leave the default in place unnoticed.
        var result = new Dictionary<string, YamlNode>();
        foreach (var (k, v) in node.Children)
        {
            string key = Scalar(k);
            if (!allowed.Contains(key))
                throw Error(k, $"unknown key in a {what} (known: {string.Join(", ", allowed)})");
            if (!result.TryAdd(key, v)) throw Error(k, "this key is given twice");
        }
        return result;
    }

    private YamlMappingNode Mapping(YamlNode node, string problem) => node as YamlMappingNode ?? throw Error(node, problem);

    /// <summary>
    /// Refuses lists, mappings and empty values, so callers can rely on at least one character.
    /// </summary>
    private string Scalar(YamlNode node) =>
        node is YamlScalarNode { Value: { Length: > 0 } s } ? s : throw Error(node, "expected a single value here");

    private double Number(YamlNode node, double min, double max)
    {
        string s = Scalar(node);
        // NaN needs its own test because it compares false with both limits and would pass the
        // range check. The limits themselves are allowed.
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || double.IsNaN(v))
            throw Error(node, "expected a number");
        if (v < min || v > max)
            throw Error(node, $"must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    private bool Bool(YamlNode node) => Scalar(node).ToLowerInvariant() switch
    {
        "true" or "yes" or "on" => true,
        "false" or "no" or "off" => false,
        _ => throw Error(node, "expected true or false"),
    };

    /// <summary>A time in seconds: a number (beats or seconds, as the key reads best), "0.5s" or "2b".</summary>
    private double Time(YamlNode node, bool beatsByDefault, bool allowZero = false)
    {
        string s = Scalar(node);
        // A suffix overrides the default unit. At tempo 120, "1/2b" is 0.5 × 0.5 = 0.25 s whatever
        // the key, and a plain 4 is 2 s where beats are the default and 4 s elsewhere.
        double unit = beatsByDefault ? _beat : 1;
        if (s.EndsWith('s')) { unit = 1; s = s[..^1]; }
        else if (s.EndsWith('b')) { unit = _beat; s = s[..^1]; }
        // The limit of 3600 applies to the number as written, before the unit, so it counts beats
        // or seconds.
        if (!NoteText.TryNumber(s, out double v) || v < 0 || (v == 0 && !allowZero) || v > 3600)
            throw Error(node, beatsByDefault ? "expected a time in beats (4, 1/2) or seconds (2s)" : "expected a time in seconds (0.3) or beats (1/2b)");
        return v * unit;
    }

    private SoundFormatException Error(YamlNode node, string problem)
    {
        // A list or mapping has no text of its own, so the source line it starts on is quoted in
        // its place.
        string token = node is YamlScalarNode sc ? sc.Value ?? "" : Excerpt((int)node.Start.Line);
        return new SoundFormatException(_name, (int)node.Start.Line, token, problem);
    }

    /// <summary>The line of a token inside a scalar: found in the scalar's source text, so folded and
    /// block strings point at the right line too.</summary>
    private int LineOf(YamlScalarNode node, int offset, string token)
    {
        int line = (int)node.Start.Line;
        string value = node.Value ?? "";
        if (token.Length == 0) return line;
        // Quotes, indents and folding make offsets in the value differ from those in the source,
        // so the token is found by its rank instead. For the value "(C4)", line break, ")", the
        // stray ')' is at offset 5 and one ')' comes before it, so the second ')' in the source is
        // the one at fault; the line breaks ahead of it are added to the node's line.
        int before = 0;
        for (int i = value.IndexOf(token, StringComparison.Ordinal); i >= 0 && i < offset; i = value.IndexOf(token, i + token.Length, StringComparison.Ordinal))
            before++;
        int start = (int)Math.Min(node.Start.Index, _text.Length);
        int end = (int)Math.Min(node.End.Index, _text.Length);
        string raw = _text[start..end];
        int pos = -1;
        for (int k = 0; k <= before; k++)
        {
            pos = raw.IndexOf(token, pos < 0 ? 0 : pos + token.Length, StringComparison.Ordinal);
            // The source may spell the token differently, for example with an escape in a quoted
            // string; the line where the node starts is then the best answer.
            if (pos < 0) return line;
        }
        return line + raw.AsSpan(0, pos).Count('\n');
    }

    private string Excerpt(int line)
    {
        var lines = _text.Split('\n');
        // A line number outside the text gives an empty excerpt, so building an error message does
        // not itself fail.
        return line >= 1 && line <= lines.Length ? lines[line - 1].Trim() : "";
    }

    /// <summary>A hash that stays the same from run to run (string.GetHashCode does not).</summary>
    private static int StableHash(string s)
    {
        // The starting value does not fit in an int and the products overflow, so both must wrap.
        // Changing either constant changes the noise of sounds that set no seed.
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in s) h = (h ^ c) * 16777619;
            return h;
        }
    }
}
