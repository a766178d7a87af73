using System.Numerics;

namespace Kindtown.Engine.Input;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None,
    Escape, Enter, Space, Backspace, Tab,
    Up, Down, Left, Right,
    W, A, S, D,
    Equals, Minus, KeypadPlus, KeypadMinus, KeypadEnter,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    F3, F11,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen, in window pixels (y grows down).</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

public enum PointerChange { Press, Release }

/// <summary>A press or release of the pointer's (the left mouse button's) button, where it happened.</summary>
public readonly record struct PointerEvent(PointerChange Change, Vector2 Position);

/// <summary>
/// What the host read from its devices for one frame. Positions are window pixels with the origin at the top
/// left. Key presses of the frame are listed even when the key was released again before the frame; so are the
/// pointer's presses and releases, every one in the order they happened, however short (a tap whose press and
/// release both fall between two frames is a click).
/// </summary>
public sealed class InputState
{
    public int WindowWidth = 1280;
    public int WindowHeight = 720;
    public bool Focused = true;

    /// <summary>Where the pointer is at the end of the frame's input.</summary>
    public Vector2 PointerPosition;
    /// <summary>Whether the button is down at the end of the frame's input.</summary>
    public bool PointerHeld;
    /// <summary>The frame's presses and releases, oldest first.</summary>
    public readonly List<PointerEvent> PointerEvents = new();

    /// <summary>Whether the button went down during the frame.</summary>
    public bool PointerPressed => PointerEvents.Exists(e => e.Change == PointerChange.Press);
    /// <summary>Whether the button came up during the frame.</summary>
    public bool PointerReleased => PointerEvents.Exists(e => e.Change == PointerChange.Release);

    /// <summary>The button goes down at a point: the pointer is there and held.</summary>
    public void Press(Vector2 at)
    {
        PointerEvents.Add(new PointerEvent(PointerChange.Press, at));
        PointerPosition = at;
        PointerHeld = true;
    }

    /// <summary>The button comes up at a point: the pointer is there and no longer held.</summary>
    public void Release(Vector2 at)
    {
        PointerEvents.Add(new PointerEvent(PointerChange.Release, at));
        PointerPosition = at;
        PointerHeld = false;
    }

    public readonly List<Touch> Touches = new();
    public readonly HashSet<Key> KeysHeld = new();
    public readonly HashSet<Key> KeysPressed = new();
    /// <summary>Wheel notches turned this frame, positive away from the user.</summary>
    public float WheelNotches;

    public void CopyFrom(InputState o)
    {
        WindowWidth = o.WindowWidth; WindowHeight = o.WindowHeight; Focused = o.Focused;
        PointerPosition = o.PointerPosition; PointerHeld = o.PointerHeld;
        PointerEvents.Clear(); PointerEvents.AddRange(o.PointerEvents);
        Touches.Clear(); Touches.AddRange(o.Touches);
        KeysHeld.Clear(); KeysHeld.UnionWith(o.KeysHeld);
        KeysPressed.Clear(); KeysPressed.UnionWith(o.KeysPressed);
        WheelNotches = o.WheelNotches;
    }
}
