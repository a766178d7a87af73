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

/// <summary>
/// What the host read from its devices for one frame. Positions are window pixels with the origin at the top
/// left. Key presses of the frame are listed even when the key was released again before the frame.
/// </summary>
public sealed class InputState
{
    public int WindowWidth = 1280;
    public int WindowHeight = 720;
    public bool Focused = true;

    public Vector2 PointerPosition;
    public bool PointerHeld;
    public bool PointerPressed;
    public bool PointerReleased;

    public readonly List<Touch> Touches = new();
    public readonly HashSet<Key> KeysHeld = new();
    public readonly HashSet<Key> KeysPressed = new();
    /// <summary>Wheel notches turned this frame, positive away from the user.</summary>
    public float WheelNotches;

    public void CopyFrom(InputState o)
    {
        WindowWidth = o.WindowWidth; WindowHeight = o.WindowHeight; Focused = o.Focused;
        PointerPosition = o.PointerPosition; PointerHeld = o.PointerHeld;
        PointerPressed = o.PointerPressed; PointerReleased = o.PointerReleased;
        Touches.Clear(); Touches.AddRange(o.Touches);
        KeysHeld.Clear(); KeysHeld.UnionWith(o.KeysHeld);
        KeysPressed.Clear(); KeysPressed.UnionWith(o.KeysPressed);
        WheelNotches = o.WheelNotches;
    }
}
