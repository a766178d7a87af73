using System.Numerics;
using Kindtown.Engine.Input;

namespace Kindtown.Desktop;

/// <summary>
/// Makes one frame's presses and releases out of the X server's button events (every one, however short) and,
/// as a safety net, the window library's button state: a press the window library holds for several frames
/// while the server's events brought none (a device whose presses the server does not report raw) is taken from
/// the library's state, and so is its release. A press is never taken from both. Wheel notches likewise: the
/// server's count, all of them; the library's (at most one a frame) only where the server has reported none
/// for a while (a touchpad whose scrolling the server does not report as raw wheel buttons).
/// </summary>
internal sealed class PointerMerge
{
    /// <summary>Frames the window library may show the button held before the server's events do: the two
    /// sources read the same press a little apart, so a short lag is not a missed press.</summary>
    public const int LagFrames = 3;

    /// <summary>Frames after a wheel notch from the server in which the library's wheel is taken for the same
    /// notches, late.</summary>
    public const int WheelEchoFrames = 10;

    private bool _held;          // the button as the merged events leave it
    private int _sinceServerWheel = int.MaxValue / 2;
    private bool _fromLibrary;   // the press being held was taken from the library's state
    private int _lag;

    /// <summary>Appends the frame's events to <paramref name="events"/>; returns whether the button is held after them.</summary>
    /// <param name="server">The server's events since the last frame, in order.</param>
    /// <param name="libraryHeld">Whether the window library has the button down now.</param>
    /// <param name="pointer">Where the window library has the pointer now.</param>
    public bool Frame(IReadOnlyList<PointerEvent> server, bool libraryHeld, Vector2 pointer, List<PointerEvent> events)
    {
        if (_fromLibrary)
        {
            // The server's events of this same press are late copies of it: they are dropped.
            if (!libraryHeld)
            {
                events.Add(new PointerEvent(PointerChange.Release, pointer));
                _fromLibrary = false;
                _held = false;
            }
            return _held;
        }
        foreach (var e in server)
        {
            bool press = e.Change == PointerChange.Press;
            if (press == _held) continue; // a second press without a release between (or the reverse) is one change
            events.Add(e);
            _held = press;
        }
        if (server.Count == 0 && libraryHeld && !_held)
        {
            if (++_lag >= LagFrames)
            {
                events.Add(new PointerEvent(PointerChange.Press, pointer));
                _held = true;
                _fromLibrary = true;
                _lag = 0;
            }
        }
        else _lag = 0;
        return _held;
    }

    /// <summary>The frame's wheel notches from the server's count and the library's reading.</summary>
    public float Wheel(int server, float library)
    {
        if (server != 0)
        {
            _sinceServerWheel = 0;
            return server;
        }
        if (_sinceServerWheel < WheelEchoFrames)
        {
            _sinceServerWheel++;
            return 0;
        }
        return library;
    }
}
