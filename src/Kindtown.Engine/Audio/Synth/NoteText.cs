/*
 * Turns one string of note text into timed events, reading it once from left to right. Read makes
 * a fresh reader for each string, and ReadSequence looks at the next character to pick ReadGroup,
 * ReadChord or ReadNote; a group calls ReadSequence again for its contents, so groups nest. They
 * all move the same cursor, clock and last duration, so the order of reading is the order in time.
 * SoundParser.ParseTrack passes the returned end time and duration into the next Read, which lets
 * several strings play as one line. Syntax errors leave as whatever exception the caller's ErrorAt
 * delegate builds.
 */
using System.Globalization;

namespace Kindtown.Engine.Audio.Synth;

/// <summary>
/// Reads the compact note text of a track, e.g. <c>"C4:1 E4 G4:2 r:1 [C4 E4 G4]:4 (D4:1/2 E4)*2"</c>.
/// A note is a pitch name, <c>r</c> (rest) or <c>x</c> (an unpitched hit, for noise), then optionally
/// <c>:duration</c> and <c>@velocity</c>. A duration is in beats (<c>2</c>, <c>1/2</c>, <c>1/3</c>,
/// dotted <c>1.</c> = 1.5) or in seconds (<c>0.25s</c>); a note without one keeps the one before.
/// <c>[...]</c> is a chord, <c>(...)*n</c> repeats a phrase, and <c>|</c> bar lines are only for the eye.
/// </summary>
internal sealed class NoteText
{
    /// <summary>Called with the offset in the text and the token at fault; returns the exception to throw.</summary>
    public delegate Exception ErrorAt(int offset, string token, string problem);

    private readonly string _text;
    private readonly double _beat; // seconds per beat
    private readonly double _transpose;
    private readonly ErrorAt _error;
    private int _pos;
    /// <summary>
    /// In seconds, not beats. Groups, chords, notes and rests all update it, so "r:2 C4" gives C4
    /// two beats as well.
    /// </summary>
    private double _lastDuration;
    /// <summary>
    /// Absolute time in the sound where the next event starts. Rests move it without adding an
    /// event, which is why the end of a text cannot be worked out from the events alone.
    /// </summary>
    private double _time;
    private readonly List<NoteEvent> _events = new();

    private NoteText(string text, double beatSeconds, double transpose, ErrorAt error, double startTime, double lastDuration)
    {
        _text = text;
        _beat = beatSeconds;
        _transpose = transpose;
        _error = error;
        _time = startTime;
        _lastDuration = lastDuration;
    }

    /// <summary>The notes of <paramref name="text"/> starting at <paramref name="startTime"/>; the end time
    /// (after the last note or rest) and the duration in force at the end come back for the next text.</summary>
    public static (List<NoteEvent> Events, double End, double LastDuration) Read(
        string text, double beatSeconds, double transpose, double startTime, double lastDuration, ErrorAt error)
    {
        var reader = new NoteText(text, beatSeconds, transpose, error, startTime, lastDuration);
        reader.ReadSequence(closing: null, openAt: 0);
        return (reader._events, reader._time, reader._lastDuration);
    }

    /// <summary>
    /// Bar lines and commas count as blanks, so "C4|E4" is two notes and a decimal comma would
    /// split a number in two.
    /// </summary>
    private static bool IsSpace(char c) => char.IsWhiteSpace(c) || c == '|' || c == ',';
    /// <summary>
    /// The characters ':', '@', '*' and '/' are not delimiters, so a note with its suffix, or a
    /// repeat count such as "*2", comes back from ReadWord as one word.
    /// </summary>
    private static bool IsDelimiter(char c) => IsSpace(c) || c is '(' or ')' or '[' or ']';

    private void SkipSpace()
    {
        while (_pos < _text.Length && IsSpace(_text[_pos])) _pos++;
    }

    private string ReadWord()
    {
        int start = _pos;
        while (_pos < _text.Length && !IsDelimiter(_text[_pos])) _pos++;
        return _text[start.._pos];
    }

    private void ReadSequence(char? closing, int openAt)
    {
        while (true)
        {
            SkipSpace();
            if (_pos >= _text.Length)
            {
                if (closing != null) throw _error(openAt, _text[openAt..].Trim(), $"a phrase opened here is never closed with '{closing}'");
                return;
            }
            char c = _text[_pos];
            // At the top level closing is null and equals no character, so a stray ')' falls
            // through to the error below.
            if (c == closing) { _pos++; return; }
            switch (c)
            {
                case '(':
                    ReadGroup();
                    break;
                case '[':
                    ReadChord();
                    break;
                case ')':
                case ']':
                    throw _error(_pos, c.ToString(), $"'{c}' closes nothing");
                default:
                    // The character here is neither blank nor bracket, so ReadNote consumes at
                    // least one character and the loop moves on.
                    ReadNote();
                    break;
            }
        }
    }

    private void ReadGroup()
    {
        int openAt = _pos;
        _pos++; // '('
        int firstEvent = _events.Count;
        double groupStart = _time;
        ReadSequence(')', openAt);
        // No blanks are skipped before the suffix: in "(C4 E4) *2" the "*2" would be read as a
        // note and refused.
        int suffixAt = _pos;
        string suffix = ReadWord();
        int times = 1;
        if (suffix.Length > 0)
        {
            // NumberStyles.None takes digits alone, so signs and blanks after the '*' are refused.
            if (suffix[0] != '*' || !int.TryParse(suffix.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out times) || times < 1 || times > 999)
                throw _error(suffixAt, suffix, "a phrase in ( ) may only be followed by a repeat count such as *2");
        }
        // The span is measured on the clock rather than from the events, so a rest at the end of
        // the phrase is repeated too.
        double span = _time - groupStart;
        int count = _events.Count - firstEvent;
        // The first pass is already in the list, so only times - 1 copies are added. With a beat
        // of 0.5 s, "(C4:1 E4)*2" has a span of 1 s: the copies start 1 s after their models and
        // the clock ends 2 s after the group began. Copies keep the durations of the first pass,
        // so in "(C4 E4:2)*2" the second C4 does not take over the 2.
        for (int r = 1; r < times; r++)
            for (int i = 0; i < count; i++)
            {
                var e = _events[firstEvent + i];
                _events.Add(e with { Start = e.Start + r * span });
            }
        _time = groupStart + times * span;
    }

    private void ReadChord()
    {
        int openAt = _pos;
        _pos++; // '['
        var freqs = new List<double>();
        while (true)
        {
            SkipSpace();
            if (_pos >= _text.Length) throw _error(openAt, _text[openAt..].Trim(), "a chord opened here is never closed with ']'");
            if (_text[_pos] == ']') { _pos++; break; }
            int at = _pos;
            string name = ReadWord();
            // An empty word means that a bracket other than ']' stands here; without this check
            // the loop would not advance.
            if (name.Length == 0) throw _error(at, _text[at].ToString(), "only note names may stand inside a chord");
            // The whole word must be a pitch, so a duration or velocity on a single chord note is
            // refused; they belong after the ']'.
            if (!Pitch.TryParse(name, out double f))
                throw _error(at, name, "not a note name inside a chord (write e.g. [C4 E4 G4]:2)");
            freqs.Add(Pitch.Transpose(f, _transpose));
        }
        if (freqs.Count == 0) throw _error(openAt, "[]", "an empty chord");
        int suffixAt = _pos;
        string suffix = ReadWord();
        var (duration, velocity) = ReadSuffix(suffix, suffixAt, suffix);
        _events.Add(new NoteEvent(_time, duration, freqs, velocity));
        _time += duration;
    }

    private void ReadNote()
    {
        int at = _pos;
        string word = ReadWord();
        int split = word.IndexOfAny(new[] { ':', '@' });
        string pitch = split < 0 ? word : word[..split];
        // The suffix is read before the pitch is checked, so rests also set the duration in force,
        // and a word wrong in both places reports its duration first.
        var (duration, velocity) = ReadSuffix(split < 0 ? "" : word[split..], at, word);
        if (pitch is "r" or "R")
        {
            _time += duration;
            return;
        }
        double[] freqs;
        if (pitch is "x" or "X") freqs = Array.Empty<double>();
        else if (Pitch.TryParse(pitch, out double f)) freqs = new[] { Pitch.Transpose(f, _transpose) };
        else throw _error(at, word, $"'{pitch}' is not a note (write a pitch such as C4, F#3 or Bb2, r for a rest or x for a hit)");
        _events.Add(new NoteEvent(_time, duration, freqs, velocity));
        _time += duration;
    }

    /// <summary>Reads ":duration@velocity" (either part optional).</summary>
    private (double Duration, double Velocity) ReadSuffix(string suffix, int at, string token)
    {
        // Duration carries over from note to note, but velocity starts at 1 each time.
        double duration = _lastDuration;
        double velocity = 1;
        string rest = suffix;
        if (rest.StartsWith(':'))
        {
            int end = rest.IndexOf('@');
            string d = end < 0 ? rest[1..] : rest[1..end];
            rest = end < 0 ? "" : rest[end..];
            if (!TryDuration(d, _beat, out duration))
                throw _error(at, token, $"'{d}' is not a duration (beats such as 1, 1/2, 1. or seconds such as 0.2s)");
            _lastDuration = duration;
        }
        if (rest.StartsWith('@'))
        {
            string v = rest[1..];
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out velocity) || velocity < 0 || velocity > 2)
                throw _error(at, token, $"'{v}' is not a velocity (a number from 0 to 2, 1 is normal)");
            rest = "";
        }
        // Reached by chords only, as in "[C4 E4]*2"; the suffix from ReadNote is empty or starts
        // with ':' or '@'.
        if (rest.Length > 0) throw _error(at, token, "unexpected text after the note (write e.g. C4:1/2@0.8)");
        return (duration, velocity);
    }

    /// <summary>A duration in seconds: beats (<c>2</c>, <c>1/2</c>, dotted <c>1.</c>) or seconds (<c>0.3s</c>).</summary>
    public static bool TryDuration(string text, double beatSeconds, out double seconds)
    {
        seconds = 0;
        if (text.EndsWith('s'))
        {
            if (!TryNumber(text[..^1], out double s) || s <= 0) return false;
            seconds = s;
            return true;
        }
        // Dots are counted and cut off before parsing, since "1." would otherwise read as a plain
        // 1.
        int dots = 0;
        while (dots < text.Length && text[text.Length - 1 - dots] == '.') dots++;
        if (!TryNumber(text[..^dots], out double beats) || beats <= 0) return false;
        // The factor is 1 with no dot, 1.5 with one and 1.75 with two. At 0.5 s per beat, "1/2."
        // gives 0.5 × 1.5 × 0.5 = 0.375 s.
        seconds = beats * (2 - Math.Pow(0.5, dots)) * beatSeconds;
        return true;
    }

    /// <summary>A plain non-negative number or a fraction such as 1/3.</summary>
    public static bool TryNumber(string text, out double value)
    {
        // Zero is accepted here and left to the callers: TryDuration refuses it, while
        // SoundParser.Time lets it through on request.
        value = 0;
        if (text.Length == 0 || text[0] is '+' or '-') return false;
        int slash = text.IndexOf('/');
        if (slash < 0) return double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value);
        if (!double.TryParse(text[..slash], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double a) ||
            !double.TryParse(text[(slash + 1)..], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double b) || b == 0)
            return false;
        value = a / b;
        return true;
    }
}
