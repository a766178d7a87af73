using System.Numerics;
using Kindtown.Engine.Input;
using Raylib_cs;

namespace Kindtown.Desktop;

/// <summary>Reads the mouse, the touch screen, the keyboard and the window into the engine's input state.</summary>
internal sealed class DeviceInput
{
    public static readonly IReadOnlyDictionary<Key, KeyboardKey> KeyMap = new Dictionary<Key, KeyboardKey>
    {
        [Key.Escape] = KeyboardKey.Escape, [Key.Enter] = KeyboardKey.Enter, [Key.Space] = KeyboardKey.Space,
        [Key.Backspace] = KeyboardKey.Backspace, [Key.Tab] = KeyboardKey.Tab,
        [Key.Up] = KeyboardKey.Up, [Key.Down] = KeyboardKey.Down, [Key.Left] = KeyboardKey.Left, [Key.Right] = KeyboardKey.Right,
        [Key.W] = KeyboardKey.W, [Key.A] = KeyboardKey.A, [Key.S] = KeyboardKey.S, [Key.D] = KeyboardKey.D,
        [Key.Equals] = KeyboardKey.Equal, [Key.Minus] = KeyboardKey.Minus,
        [Key.KeypadPlus] = KeyboardKey.KpAdd, [Key.KeypadMinus] = KeyboardKey.KpSubtract, [Key.KeypadEnter] = KeyboardKey.KpEnter,
        [Key.Digit0] = KeyboardKey.Zero, [Key.Digit1] = KeyboardKey.One, [Key.Digit2] = KeyboardKey.Two,
        [Key.Digit3] = KeyboardKey.Three, [Key.Digit4] = KeyboardKey.Four, [Key.Digit5] = KeyboardKey.Five,
        [Key.Digit6] = KeyboardKey.Six, [Key.Digit7] = KeyboardKey.Seven, [Key.Digit8] = KeyboardKey.Eight,
        [Key.Digit9] = KeyboardKey.Nine,
        [Key.Keypad0] = KeyboardKey.Kp0, [Key.Keypad1] = KeyboardKey.Kp1, [Key.Keypad2] = KeyboardKey.Kp2,
        [Key.Keypad3] = KeyboardKey.Kp3, [Key.Keypad4] = KeyboardKey.Kp4, [Key.Keypad5] = KeyboardKey.Kp5,
        [Key.Keypad6] = KeyboardKey.Kp6, [Key.Keypad7] = KeyboardKey.Kp7, [Key.Keypad8] = KeyboardKey.Kp8,
        [Key.Keypad9] = KeyboardKey.Kp9,
        [Key.F3] = KeyboardKey.F3, [Key.F11] = KeyboardKey.F11,
    };

    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = KeyMap.ToDictionary(kv => kv.Value, kv => kv.Key);

    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly HashSet<int> _touchSeen = new();
    private readonly List<PointerEvent> _server = new();
    private readonly PointerMerge _merge = new();
    // What the window library reported since the last frame: it forgets key presses, wheel turns and button changes
    // at each of its polls, and a frame may span several (a wait, a rest).
    private readonly HashSet<Key> _pressed = new();
    private float _wheel;
    private bool _buttonPressed, _buttonReleased;
    private bool _anything;

    /// <summary>Takes in what the window library's last poll of the devices brought (call after every poll).
    /// Returns whether it brought a press, a release, a key or a wheel turn.</summary>
    public bool Collect()
    {
        bool any = false;
        // The queue holds every press since the poll, also of keys already let go again.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            any = true;
            if (ByRaylib.TryGetValue((KeyboardKey)k, out var key)) _pressed.Add(key);
        }
        foreach (var (key, rk) in KeyMap)
            if (Raylib.IsKeyPressed(rk)) { _pressed.Add(key); any = true; }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) { _wheel += wheel; any = true; }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) { _buttonPressed = true; any = true; }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) { _buttonReleased = true; any = true; }
        _anything |= any;
        return any;
    }

    /// <summary>The window's size and whether it has the user's attention.</summary>
    public static void ReadWindow(InputState state)
    {
        state.WindowWidth = Math.Max(1, Raylib.GetScreenWidth());
        state.WindowHeight = Math.Max(1, Raylib.GetScreenHeight());
        state.Focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
    }

    /// <summary>Pointer, wheel, touches and keys for this frame. The presses and releases come from the X
    /// server's events when that source is open (every one, however short; see <see cref="PointerMerge"/>), else
    /// from the window library's button state (what changed since the last frame).</summary>
    public void ReadDevices(InputState state, X11PointerEvents? events)
    {
        var mouse = Raylib.GetMousePosition();
        bool libraryHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.PointerEvents.Clear();
        float libraryWheel = _wheel;
        if (events is { Broken: false })
        {
            _server.Clear();
            int notches = events.Drain(_server);
            state.PointerHeld = _merge.Frame(_server, libraryHeld, mouse, state.PointerEvents);
            state.WheelNotches = _merge.Wheel(notches, libraryWheel);
        }
        else
        {
            if (_buttonPressed) state.PointerEvents.Add(new PointerEvent(PointerChange.Press, mouse));
            if (_buttonReleased && !libraryHeld) state.PointerEvents.Add(new PointerEvent(PointerChange.Release, mouse));
            state.PointerHeld = libraryHeld;
            state.WheelNotches = libraryWheel;
        }
        state.PointerPosition = mouse;

        state.KeysPressed.Clear();
        state.KeysHeld.Clear();
        foreach (var key in _pressed) state.KeysPressed.Add(key);
        foreach (var (key, rk) in KeyMap)
            if (Raylib.IsKeyDown(rk)) state.KeysHeld.Add(key);
        _pressed.Clear();
        _wheel = 0;
        _buttonPressed = _buttonReleased = false;
        _anything = false;

        ReadTouches(state, mouse, libraryHeld);
    }

    /// <summary>Whether anything was collected since the last frame read it.</summary>
    public bool Pending => _anything;

    private void ReadTouches(InputState state, Vector2 mouse, bool mouseHeld)
    {
        state.Touches.Clear();
        _touchSeen.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var pos = Raylib.GetTouchPosition(i);
            // On a desktop the library reports a held mouse button as a touch at the pointer: that one is the mouse,
            // which the engine already has.
            if (count == 1 && mouseHeld && Vector2.DistanceSquared(pos, mouse) < 0.25f) continue;
            _touchSeen.Add(id);
            if (_touches.TryGetValue(id, out var last))
            {
                var delta = pos - last;
                state.Touches.Add(new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else state.Touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            _touches[id] = pos;
        }
        foreach (var id in _touches.Keys.Where(id => !_touchSeen.Contains(id)).ToList())
        {
            state.Touches.Add(new Touch(id, _touches[id], Vector2.Zero, TouchPhase.Ended));
            _touches.Remove(id);
        }
    }
}
