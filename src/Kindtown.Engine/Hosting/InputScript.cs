using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kindtown.Engine.Input;

namespace Kindtown.Engine.Hosting;

/// <summary>One parsed line of an input script.</summary>
public sealed record ScriptStep(int Line, string Verb, string[] Args, string Raw);

/// <summary>
/// An input script: one step per line, coordinates on the 1280 × 720 reference screen, times in seconds of game
/// time. Blank lines and lines starting with # are ignored.
/// <code>
/// wait 1.5                      click 640 360                 drag 100 100 400 300 0.8
/// key escape                    key right 0.5  (held 0.5 s)   wheel 3  (notches, + zooms in)
/// screenshot title.png          quit                          restart  (a new launch on the same saved state)
/// expect-int gameSaved 0        expect-float avatarX 12.5 [tolerance]
/// expect-string nextScene neighborhood                        expect-scene title
/// expect-event Start_Game Button_Tapped=New_Game              expect-event-count Pre_Test 7
/// expect-opened 1               expect-no-errors
/// tap Canvas/menu/newGame       (a click on the centre of that object as it is shown: a user-interface
///                                element's rectangle, or a world object's hit area through the camera)
/// expect-said PATH … "WORDS" …  (the speech clips started since the last expect-said are, in this order, the
///                                words of the text elements at these paths as they are shown now, or the words
///                                quoted; with neither: nothing was said. Every speech clip is printed as it starts.)
/// expect-shown PATH             expect-hidden PATH            expect-text PATH 4  (the text an object shows)
/// seed 7                        (the random numbers start again from seed 7, so that what the game draws next,
///                                such as the grown-ups' question, is the same on every run)
/// set-int currentLevel 3        set-float avatarX 12.5        set-string completedQuestIDArray 001002
///                               (write the saved state at once, as a test's set-up for the next launch;
///                                set-string KEY "" writes the empty text)
/// expect-camera x above 200    expect-camera size below 400  (the main camera's place, or its half height)
/// within 10 expect-scene neighborhood
///                               (checks again every frame until it holds, for at most 10 s of game time)
/// devices                       (from here on the host reads the real pointer, keys and wheel, and the script
///                                only waits, checks and takes screenshots: for tests that drive the window
///                                through the operating system; input steps after it are refused)
/// load-scene neighborhood       (loads a scene at once, as a test's set-up)
/// random-input 400 7            (400 actions of a restless child from seed 7: taps anywhere and on what is shown,
///                                drags, wheel turns, keys, pinches, pauses; the scene it began in is loaded again
///                                when it has been left for a while; it never quits the game)
/// </code>
/// </summary>
public sealed class InputScript
{
    private static readonly Dictionary<string, (int min, int max)> Arity = new()
    {
        ["wait"] = (1, 1), ["click"] = (2, 2), ["press"] = (2, 2), ["release"] = (2, 2), ["move"] = (2, 2),
        ["drag"] = (5, 5), ["key"] = (1, 2), ["wheel"] = (1, 1), ["screenshot"] = (1, 1), ["quit"] = (0, 0),
        ["restart"] = (0, 0), ["expect-int"] = (2, 2), ["expect-float"] = (2, 3), ["expect-string"] = (1, int.MaxValue),
        ["expect-scene"] = (1, 1), ["expect-event"] = (1, int.MaxValue), ["expect-event-count"] = (2, 2),
        ["expect-opened"] = (1, 1), ["expect-no-errors"] = (0, 0), ["log"] = (0, int.MaxValue), ["tap"] = (1, 1),
        ["expect-shown"] = (1, 1), ["expect-hidden"] = (1, 1), ["expect-text"] = (2, int.MaxValue), ["seed"] = (1, 1),
        ["set-int"] = (2, 2), ["set-float"] = (2, 2), ["set-string"] = (1, int.MaxValue),
        ["expect-said"] = (0, int.MaxValue),
        ["devices"] = (0, 0), ["within"] = (2, int.MaxValue), ["expect-camera"] = (3, 3),
        ["load-scene"] = (1, 1), ["random-input"] = (2, 2),
    };

    /// <summary>Steps that make input: a script gives them up at its <c>devices</c> step.</summary>
    private static readonly HashSet<string> InputVerbs = ["click", "press", "release", "move", "drag", "key", "wheel", "tap", "random-input"];

    private InputScript(List<ScriptStep> steps) => Steps = steps;

    public IReadOnlyList<ScriptStep> Steps { get; }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Parses a script; a bad line throws a <see cref="FormatException"/> naming the line.</summary>
    public static InputScript Parse(string text, string source = "script")
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r", "").Split('\n');
        int devicesLine = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i].Trim();
            if (raw.Length == 0 || raw.StartsWith('#')) continue;
            var parts = raw.Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
            var verb = parts[0].ToLowerInvariant();
            var args = parts.Skip(1).ToArray();
            if (!Arity.TryGetValue(verb, out var ar))
                throw new FormatException($"{source}:{i + 1}: unknown step '{parts[0]}'");
            if (args.Length < ar.min || args.Length > ar.max)
                throw new FormatException($"{source}:{i + 1}: '{verb}' takes {(ar.min == ar.max ? ar.min.ToString() : $"{ar.min} or more")} argument(s), got {args.Length}");
            var step = new ScriptStep(i + 1, verb, args, raw);
            Validate(step, source);
            if (devicesLine > 0 && InputVerbs.Contains(verb))
                throw new FormatException($"{source}:{i + 1}: '{verb}' after 'devices' (line {devicesLine}): from there the devices give the input");
            if (verb == "devices") devicesLine = i + 1;
            steps.Add(step);
        }
        return new InputScript(steps);
    }

    private static void Validate(ScriptStep s, string source)
    {
        void Num(int index)
        {
            if (!float.TryParse(s.Args[index], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                throw new FormatException($"{source}:{s.Line}: '{s.Args[index]}' is not a number");
        }
        switch (s.Verb)
        {
            case "wait": case "wheel": Num(0); break;
            case "click": case "press": case "release": case "move": Num(0); Num(1); break;
            case "drag": for (int k = 0; k < 5; k++) Num(k); break;
            case "key":
                if (ParseKey(s.Args[0]) == null) throw new FormatException($"{source}:{s.Line}: unknown key '{s.Args[0]}'");
                if (s.Args.Length == 2) Num(1);
                break;
            case "expect-int": case "set-int": if (!int.TryParse(s.Args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) throw new FormatException($"{source}:{s.Line}: '{s.Args[1]}' is not an integer"); break;
            case "expect-float": Num(1); if (s.Args.Length == 3) Num(2); break;
            case "seed":
                if (!int.TryParse(s.Args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) throw new FormatException($"{source}:{s.Line}: '{s.Args[0]}' is not an integer");
                break;
            case "set-float": Num(1); break;
            case "expect-camera":
                if (s.Args[0].ToLowerInvariant() is not ("x" or "y" or "size") || s.Args[1].ToLowerInvariant() is not ("below" or "above"))
                    throw new FormatException($"{source}:{s.Line}: 'expect-camera' takes x, y or size, then below or above, then a number");
                Num(2);
                break;
            case "within":
            {
                Num(0);
                var check = new ScriptStep(s.Line, s.Args[1].ToLowerInvariant(), s.Args.Skip(2).ToArray(), string.Join(' ', s.Args.Skip(1)));
                if (!check.Verb.StartsWith("expect-", StringComparison.Ordinal) || !Arity.TryGetValue(check.Verb, out var ar))
                    throw new FormatException($"{source}:{s.Line}: 'within' takes a time and a check (expect-...), got '{s.Args[1]}'");
                if (check.Args.Length < ar.min || check.Args.Length > ar.max)
                    throw new FormatException($"{source}:{s.Line}: '{check.Verb}' takes {(ar.min == ar.max ? ar.min.ToString() : $"{ar.min} or more")} argument(s), got {check.Args.Length}");
                Validate(check, source);
                break;
            }
            case "expect-event-count": case "expect-opened":
                if (!int.TryParse(s.Args[^1], out _)) throw new FormatException($"{source}:{s.Line}: '{s.Args[^1]}' is not a count");
                break;
            case "random-input":
                foreach (var a in s.Args)
                    if (!int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0)
                        throw new FormatException($"{source}:{s.Line}: '{a}' is not a count or a seed");
                break;
        }
    }

    public static Key? ParseKey(string name) => name.ToLowerInvariant() switch
    {
        "escape" or "esc" or "back" => Key.Escape,
        "enter" or "return" => Key.Enter,
        "space" => Key.Space,
        "backspace" => Key.Backspace,
        "tab" => Key.Tab,
        "up" => Key.Up, "down" => Key.Down, "left" => Key.Left, "right" => Key.Right,
        "w" => Key.W, "a" => Key.A, "s" => Key.S, "d" => Key.D,
        "equals" or "=" or "plus" => Key.Equals,
        "minus" or "-" => Key.Minus,
        "kp_plus" or "keypadplus" => Key.KeypadPlus,
        "kp_minus" or "keypadminus" => Key.KeypadMinus,
        "f3" => Key.F3, "f11" => Key.F11,
        var d when d.Length == 1 && char.IsAsciiDigit(d[0]) => Key.Digit0 + (d[0] - '0'),
        _ => null,
    };
}

/// <summary>What a script needs from the program running it.</summary>
public interface IScriptHost
{
    GameEngine Engine { get; }
    /// <summary>Saves a picture of the last drawn frame.</summary>
    void Screenshot(string file);
    /// <summary>Starts the game again on the same saved state, as a new launch would.</summary>
    void Restart();
    /// <summary>The web addresses handed to the system's opener so far.</summary>
    IReadOnlyList<string> OpenedUrls { get; }
}

/// <summary>
/// Plays an input script frame by frame: before each frame it writes the script's pointer, keys and wheel
/// into the frame's input state; after the frame it takes screenshots and checks expectations. Failed
/// expectations are collected, not thrown.
/// </summary>
public sealed class ScriptRunner
{
    private readonly InputScript _script;
    private readonly IScriptHost _host;
    private readonly IEnumerator<bool> _frames;
    private readonly List<string> _failures = new();
    private readonly List<string> _passes = new();
    private readonly Action<string> _say;
    private InputState _state = new();
    private readonly List<Action> _afterFrame = new();
    private Vector2 _pointer = new(640, 360);
    private bool _held;
    private GameEngine? _speechOf;
    private long _speechPrinted, _speechChecked;

    public ScriptRunner(InputScript script, IScriptHost host, Action<string>? say = null)
    {
        _script = script;
        _host = host;
        _say = say ?? (_ => { });
        _frames = Run().GetEnumerator();
    }

    public bool Finished { get; private set; }
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<string> Failures => _failures;
    public IReadOnlyList<string> Passes => _passes;

    private GameEngine Engine => _host.Engine;

    /// <summary>Overwrites the pointer, keys and wheel of the frame's input with the script's. Returns false once
    /// the script has ended.</summary>
    public bool BeforeFrame(InputState state)
    {
        _state = state;
        if (!Devices)
        {
            state.PointerEvents.Clear();
            state.KeysPressed.Clear();
            state.KeysHeld.Clear();
            state.WheelNotches = 0;
            state.Touches.Clear();
        }
        if (Finished) { Apply(); return false; }
        if (!_frames.MoveNext()) Finished = true;
        Apply();
        return !Finished;
    }

    /// <summary>Whether the script has handed the input to the real devices (its <c>devices</c> step): from then
    /// on the host reads the pointer, keys and wheel, and the script only waits, checks and takes pictures.</summary>
    public bool Devices { get; private set; }

    private void Apply()
    {
        if (Devices) return;
        _state.PointerPosition = Engine.Ui.ReferenceToScreen(_pointer);
        _state.PointerHeld = _held;
    }

    private void PressHere()
    {
        _held = true;
        _state.Press(Engine.Ui.ReferenceToScreen(_pointer));
    }

    private void ReleaseHere()
    {
        _held = false;
        _state.Release(Engine.Ui.ReferenceToScreen(_pointer));
    }

    /// <summary>Set while a restless child plays (<c>random-input</c>): a quit it causes (the settings' quit button
    /// met by a tap anywhere) starts the game again, as a new launch would, and the run goes on.</summary>
    private bool _restartOnQuit;

    /// <summary>Errors logged by the launches a restless child's quit ended: they count for expect-no-errors.</summary>
    private readonly List<string> _errorsBefore = new();

    private static IEnumerable<string> Errors(GameEngine engine) => engine.Log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal));

    /// <summary>Runs the checks and screenshots queued for the frame just drawn.</summary>
    public void AfterFrame()
    {
        PrintSpeech();
        if (_restartOnQuit && Engine.QuitRequested)
        {
            _errorsBefore.AddRange(Errors(Engine));
            _host.Restart();
        }
        var pending = _afterFrame.ToArray();
        _afterFrame.Clear();
        foreach (var a in pending) a();
    }

    private float Now => Engine.Time.time;

    /// <summary>The speech clips started since <paramref name="since"/> (a count of starts of this engine).</summary>
    private List<Audio.AudioSystem.SpeechStart> SpeechSince(long since)
    {
        var audio = Engine.Audio;
        long first = audio.SpeechCount - audio.SpeechStarted.Count;
        return audio.SpeechStarted.Skip((int)Math.Max(0, since - first)).ToList();
    }

    /// <summary>Prints every speech clip that started since the last frame: the record of what was said, in order.</summary>
    private void PrintSpeech()
    {
        if (!ReferenceEquals(_speechOf, Engine)) { _speechOf = Engine; _speechPrinted = _speechChecked = 0; }
        foreach (var s in SpeechSince(_speechPrinted))
            _say(string.Format(CultureInfo.InvariantCulture, "said {0,8:0.00} s  \"{1}\"{2}", s.Time, s.Clip.Name,
                s.CueFrame >= 0 ? $"  ({s.Frame - s.CueFrame} frame(s) after it was shown)" : ""));
        _speechPrinted = Engine.Audio.SpeechCount;
    }

    /// <summary>A tap at a point of the reference screen: the pointer arrives there for a frame (as a real pointer
    /// does before it presses), presses for a frame, and lets go.</summary>
    private IEnumerable<bool> TapAt(Vector2 at)
    {
        _pointer = at;
        yield return true;
        PressHere();
        yield return true;
        ReleaseHere();
        yield return true;
    }

    private IEnumerable<bool> WaitSeconds(float s)
    {
        double until = Engine.Time.timeAsDouble + s;
        WaitsUntil = until;
        try
        {
            do yield return true; while (Engine.Time.timeAsDouble + 1e-6 < until);
        }
        finally { WaitsUntil = null; }
    }

    /// <summary>The game time the script waits for (a <c>wait</c> step), or null while every frame matters to it: a
    /// host may rest until then when the game wants no frame either.</summary>
    public double? WaitsUntil { get; private set; }

    /// <summary>Whether the frame about to be drawn has work for <see cref="AfterFrame"/> (a screenshot, a check):
    /// a host that would skip drawing an unchanged frame draws this one.</summary>
    public bool WantsFrameDrawn => _afterFrame.Count > 0;

    private IEnumerable<bool> Run()
    {
        foreach (var step in _script.Steps)
        {
            var a = step.Args;
            float F(int i) => float.Parse(a[i], NumberStyles.Float, CultureInfo.InvariantCulture);
            switch (step.Verb)
            {
                case "wait":
                    foreach (var f in WaitSeconds(F(0))) yield return f;
                    break;
                case "move":
                    _pointer = new Vector2(F(0), F(1));
                    yield return true;
                    break;
                case "press":
                    _pointer = new Vector2(F(0), F(1));
                    PressHere();
                    yield return true;
                    break;
                case "release":
                    _pointer = new Vector2(F(0), F(1));
                    ReleaseHere();
                    yield return true;
                    break;
                case "click":
                    foreach (var f in TapAt(new Vector2(F(0), F(1)))) yield return f;
                    break;
                case "drag":
                {
                    var from = new Vector2(F(0), F(1));
                    var to = new Vector2(F(2), F(3));
                    float secs = Math.Max(0, F(4));
                    _pointer = from;
                    yield return true;
                    PressHere();
                    yield return true;
                    double start = Engine.Time.timeAsDouble;
                    while (true)
                    {
                        float t = secs <= 0 ? 1 : (float)Math.Min(1, (Engine.Time.timeAsDouble - start) / secs);
                        _pointer = Vector2.Lerp(from, to, t);
                        _held = true;
                        yield return true;
                        if (t >= 1) break;
                    }
                    _pointer = to;
                    ReleaseHere();
                    yield return true;
                    break;
                }
                case "key":
                {
                    var key = InputScript.ParseKey(a[0])!.Value;
                    _state.KeysPressed.Add(key);
                    _state.KeysHeld.Add(key);
                    if (a.Length == 2)
                    {
                        double until = Engine.Time.timeAsDouble + F(1);
                        yield return true;
                        while (Engine.Time.timeAsDouble + 1e-6 < until) { _state.KeysHeld.Add(key); yield return true; }
                    }
                    else yield return true;
                    break;
                }
                case "wheel":
                    _state.WheelNotches = F(0);
                    yield return true;
                    break;
                case "tap":
                {
                    var where = ReferencePointOf(a[0]);
                    if (where == null)
                    {
                        _failures.Add($"line {step.Line}: {step.Raw}: no shown object at '{a[0]}'");
                        _say($"FAIL line {step.Line}: {step.Raw}: no shown object at '{a[0]}'");
                        break;
                    }
                    foreach (var f in TapAt(where.Value)) yield return f;
                    break;
                }
                case "screenshot":
                {
                    var file = a[0];
                    _afterFrame.Add(() => { _host.Screenshot(file); _say($"screenshot {file}"); });
                    yield return true;
                    break;
                }
                case "quit":
                    QuitRequested = true;
                    yield break;
                case "restart":
                    _afterFrame.Add(() => _host.Restart());
                    yield return true;
                    yield return true;
                    break;
                case "log":
                    _say(string.Join(' ', a));
                    break;
                case "seed":
                    Engine.Reseed(int.Parse(a[0], CultureInfo.InvariantCulture));
                    break;
                case "devices":
                    Devices = true;
                    _held = false;
                    break;
                case "load-scene":
                    Engine.LoadScene(a[0]);
                    yield return true;
                    break;
                case "random-input":
                    _restartOnQuit = true;
                    foreach (var f in RandomActions(int.Parse(a[0], CultureInfo.InvariantCulture), int.Parse(a[1], CultureInfo.InvariantCulture)))
                        yield return f;
                    _restartOnQuit = false;
                    break;
                case "within":
                {
                    var check = new ScriptStep(step.Line, a[1].ToLowerInvariant(), a.Skip(2).ToArray(), step.Raw);
                    double until = Engine.Time.timeAsDouble + F(0);
                    string? problem;
                    while ((problem = Evaluate(check)) != null && Engine.Time.timeAsDouble + 1e-6 < until) yield return true;
                    Report(step, problem == null ? null : $"not within {a[0]} s: {problem}");
                    break;
                }
                case "set-int":
                    Engine.Store.SetInt(a[0], int.Parse(a[1], CultureInfo.InvariantCulture));
                    break;
                case "set-float":
                    Engine.Store.SetFloat(a[0], F(1));
                    break;
                case "set-string":
                {
                    var text = string.Join(' ', a.Skip(1));
                    Engine.Store.SetString(a[0], text == "\"\"" ? "" : text);
                    break;
                }
                default:
                    Check(step);
                    break;
            }
        }
    }

    /// <summary>A restless child's actions as frames of input. It never presses the back key nor aims at a quit
    /// button, and a quit it causes all the same starts the game again, so the script goes on to its checks; the
    /// scene it began in comes back when it has been left for long.</summary>
    private IEnumerable<bool> RandomActions(int count, int seed)
    {
        var child = new RandomInput(seed, escape: false,
            avoid: go => go.path.Contains("quit", StringComparison.OrdinalIgnoreCase));
        var scene = Engine.ActiveScene?.name;
        int away = 0;
        for (int i = 0; i < count; i++)
        {
            if (Engine.ActiveScene?.name == scene) away = 0;
            else if (++away > 25 && scene != null)
            {
                Engine.LoadScene(scene);
                away = 0;
                yield return true;
            }
            switch (child.Next(Engine))
            {
                case RandomAction.Tap t:
                    foreach (var f in TapAt(t.At)) yield return f;
                    break;
                case RandomAction.Drag d:
                    _pointer = d.From;
                    PressHere();
                    yield return true;
                    for (int f = 1; f <= d.Frames; f++)
                    {
                        _pointer = Vector2.Lerp(d.From, d.To, f / (float)d.Frames);
                        yield return true;
                    }
                    ReleaseHere();
                    yield return true;
                    break;
                case RandomAction.Press k:
                    _state.KeysPressed.Add(k.Key);
                    for (int f = 0; f < k.HeldFrames; f++) { _state.KeysHeld.Add(k.Key); yield return true; }
                    break;
                case RandomAction.Wheel w:
                    _state.WheelNotches = w.Notches;
                    yield return true;
                    break;
                case RandomAction.Pinch p:
                    for (int f = 0; f < 4; f++)
                    {
                        var phase = f == 0 ? TouchPhase.Began : TouchPhase.Moved;
                        _state.Touches.Add(new Touch(0, Engine.Ui.ReferenceToScreen(p.A - p.Spread * f), -p.Spread, phase));
                        _state.Touches.Add(new Touch(1, Engine.Ui.ReferenceToScreen(p.B + p.Spread * f), p.Spread, phase));
                        yield return true;
                    }
                    break;
                case RandomAction.Pause w:
                    for (int f = 0; f < w.Frames; f++) yield return true;
                    break;
            }
        }
    }

    /// <summary>Where an object is shown, on the reference screen: a user-interface element's centre, or the
    /// centre of a world object's hit area (its position without one) through the main camera.</summary>
    private Vector2? ReferencePointOf(string path)
    {
        var go = Engine.ActiveScene?.FindPath(path) ?? Engine.PersistentScene.FindPath(path);
        if (go == null || !go.activeInHierarchy) return null;
        if (go.rect != null) return Engine.Ui.ScreenToReference(Engine.Ui.ScreenRect(go).center);
        var cam = Engine.MainCamera;
        if (cam == null) return null;
        var hit = go.GetComponent<Physics.BoxCollider2D>();
        var world = hit != null ? new Vector3(hit.WorldRect.center, 0) : go.position;
        return Engine.Ui.ScreenToReference(cam.WorldToScreenPoint(world));
    }

    private void Check(ScriptStep step) => Report(step, Evaluate(step));

    private void Report(ScriptStep step, string? problem)
    {
        if (problem == null) { _passes.Add(step.Raw); _say($"ok   line {step.Line}: {step.Raw}"); }
        else { _failures.Add($"line {step.Line}: {step.Raw}: {problem}"); _say($"FAIL line {step.Line}: {step.Raw}: {problem}"); }
    }

    private string? Evaluate(ScriptStep step)
    {
        var a = step.Args;
        var store = Engine.Store;
        switch (step.Verb)
        {
            case "expect-int":
            {
                int want = int.Parse(a[1], CultureInfo.InvariantCulture);
                if (!store.TryGetRaw(a[0], out var kind, out var text)) return "the key was never written";
                if (kind != "int") return $"the key holds a {kind}: {text}";
                return store.GetInt(a[0], 0) == want ? null : $"found {text}";
            }
            case "expect-float":
            {
                float want = float.Parse(a[1], CultureInfo.InvariantCulture);
                float tol = a.Length == 3 ? float.Parse(a[2], CultureInfo.InvariantCulture) : 0.001f;
                if (!store.TryGetRaw(a[0], out var kind, out var text)) return "the key was never written";
                if (kind != "float") return $"the key holds a {kind}: {text}";
                return Math.Abs(store.GetFloat(a[0], 0) - want) <= tol ? null : $"found {text}";
            }
            case "expect-string":
            {
                var want = string.Join(' ', a.Skip(1));
                if (want == "\"\"") want = "";
                if (!store.TryGetRaw(a[0], out var kind, out var text)) return "the key was never written";
                if (kind != "string") return $"the key holds a {kind}: {text}";
                return text == want ? null : $"found \"{text}\"";
            }
            case "expect-scene":
                return Engine.ActiveScene?.name == a[0] ? null : $"the scene is '{Engine.ActiveScene?.name}'";
            case "expect-event":
            {
                var events = Events();
                var wanted = a.Skip(1).Select(p => p.Split('=', 2)).ToArray();
                foreach (var (name, ps) in events)
                {
                    if (name != a[0]) continue;
                    if (wanted.All(w => ps.TryGetValue(w[0], out var v) && (w.Length < 2 || v == w[1]))) return null;
                }
                var seen = events.Where(e => e.name == a[0]).Select(e => "{" + string.Join(", ", e.parameters.Select(kv => $"{kv.Key}={kv.Value}")) + "}");
                return $"no such event; seen: {string.Join(" ", seen)}";
            }
            case "expect-event-count":
            {
                int n = Events().Count(e => e.name == a[0]);
                return n == int.Parse(a[1]) ? null : $"found {n}";
            }
            case "expect-opened":
            {
                int n = _host.OpenedUrls.Count;
                return n == int.Parse(a[0]) ? null : $"found {n}: {string.Join(" ", _host.OpenedUrls)}";
            }
            case "expect-shown":
            case "expect-hidden":
            {
                var go = Engine.ActiveScene?.FindPath(a[0]) ?? Engine.PersistentScene.FindPath(a[0]);
                bool shown = go != null && go.activeInHierarchy;
                return shown == (step.Verb == "expect-shown") ? null : shown ? "it is shown" : go == null ? "there is no such object" : "it is hidden";
            }
            case "expect-said":
            {
                PrintSpeech();
                var said = SpeechSince(_speechChecked).Select(x => x.Clip.Name).ToList();
                _speechChecked = Engine.Audio.SpeechCount;
                var shown = new List<string>();
                foreach (var path in QuotedArgs(a))
                {
                    if (path.Length >= 2 && path[0] == '"' && path[^1] == '"') { shown.Add(path[1..^1]); continue; }
                    var go = Engine.ActiveScene?.FindPath(path) ?? Engine.PersistentScene.FindPath(path);
                    if (go == null || !go.activeInHierarchy) return $"'{path}' is not shown";
                    var t = go.GetComponent<UI.Text>();
                    if (t == null) return $"'{path}' shows no text";
                    shown.Add(t.text);
                }
                if (said.SequenceEqual(shown)) return null;
                return $"said [{string.Join(" | ", said.Select(x => $"\"{x}\""))}], shown [{string.Join(" | ", shown.Select(x => $"\"{x}\""))}]";
            }
            case "expect-text":
            {
                var go = Engine.ActiveScene?.FindPath(a[0]) ?? Engine.PersistentScene.FindPath(a[0]);
                var text = go?.GetComponent<UI.Text>();
                if (text == null) return go == null ? "there is no such object" : "it shows no text";
                var want = string.Join(' ', a.Skip(1));
                return text.text == want ? null : $"it shows \"{text.text}\"";
            }
            case "expect-camera":
            {
                var cam = Engine.MainCamera;
                if (cam == null) return "there is no main camera";
                var p = cam.transform.position;
                float value = a[0].ToLowerInvariant() switch { "x" => p.X, "y" => p.Y, _ => cam.orthographicSize };
                float bound = float.Parse(a[2], CultureInfo.InvariantCulture);
                bool above = a[1].ToLowerInvariant() == "above";
                return (above ? value > bound : value < bound) ? null : string.Create(CultureInfo.InvariantCulture, $"the camera's {a[0]} is {value:0.##}");
            }
            case "expect-no-errors":
            {
                var errors = _errorsBefore.Concat(Errors(Engine)).ToList();
                return errors.Count == 0 ? null : $"{errors.Count} error(s), first: {errors[0]}";
            }
        }
        return $"unknown check '{step.Verb}'";
    }

    /// <summary>Arguments with quoted words kept together ("Not at all" is one argument, quotes and all).</summary>
    private static List<string> QuotedArgs(string[] args)
    {
        var result = new List<string>();
        string? open = null;
        foreach (var a in args)
        {
            if (open != null)
            {
                open += " " + a;
                if (a.EndsWith('"')) { result.Add(open); open = null; }
            }
            else if (a.StartsWith('"') && !(a.Length >= 2 && a.EndsWith('"'))) open = a;
            else result.Add(a);
        }
        if (open != null) result.Add(open + "\"");
        return result;
    }

    /// <summary>Events of every launch that used this data folder (from the log file), or of this run.</summary>
    private List<(string name, Dictionary<string, string> parameters)> Events()
    {
        var result = new List<(string, Dictionary<string, string>)>();
        var path = Engine.Analytics.LogPath;
        if (path != null && File.Exists(path))
        {
            foreach (var line in File.ReadAllLines(path))
            {
                if (line.Length == 0) continue;
                using var doc = JsonDocument.Parse(line);
                var ps = new Dictionary<string, string>();
                foreach (var p in doc.RootElement.GetProperty("params").EnumerateObject())
                    ps[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
                result.Add((doc.RootElement.GetProperty("name").GetString()!, ps));
            }
            return result;
        }
        foreach (var (n, ps) in Engine.Analytics.Sent)
            result.Add((n, ps.ToDictionary(kv => kv.Key, kv => Convert.ToString(kv.Value, CultureInfo.InvariantCulture) ?? "")));
        return result;
    }
}
