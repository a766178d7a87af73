using System.Numerics;

namespace Kindtown.Engine.Input;

/// <summary>The game's view of input for the current frame.</summary>
public sealed class InputManager
{
    private readonly GameEngine _engine;
    private InputState _state = new();
    private bool? _overUi;
    private Vector2? _eventPosition;

    /// <summary>One wheel notch reads as this much on the "Mouse ScrollWheel" axis. The map zooms by its zoom speed
    /// times the axis for the wheel and by the square of that speed per second for the zoom keys; at 2 per notch one
    /// speed suits both (a notch moves the map's camera about a tenth of its usual size).</summary>
    public const float WheelAxisPerNotch = 2f;

    internal InputManager(GameEngine engine) => _engine = engine;

    internal void Begin(InputState state)
    {
        _state = state;
        _overUi = null;
        _eventPosition = null;
    }

    /// <summary>While a press or release is handed out, the pointer is where that one happened: the handlers of
    /// a tap see the tap's place, even when the pointer has moved on since within the same frame.</summary>
    internal void BeginEvent(Vector2 at)
    {
        _eventPosition = at;
        _overUi = null;
    }

    internal void EndEvent()
    {
        _eventPosition = null;
        _overUi = null;
    }

    public InputState State => _state;

    /// <summary>The pointer in window pixels, origin top left: the mouse, or the first finger.</summary>
    public Vector2 mousePosition => _eventPosition ?? (_state.Touches.Count > 0 ? _state.Touches[0].position : _state.PointerPosition);

    public bool GetMouseButton(int button) => button == 0 && (_state.PointerHeld || _state.Touches.Count > 0 && _state.Touches[0].phase != TouchPhase.Ended);
    public bool GetMouseButtonDown(int button) => button == 0 && (_state.PointerPressed || _state.Touches.Count > 0 && _state.Touches[0].phase == TouchPhase.Began);
    public bool GetMouseButtonUp(int button) => button == 0 && (_state.PointerReleased || _state.Touches.Count > 0 && _state.Touches[0].phase is TouchPhase.Ended or TouchPhase.Canceled);

    public int touchCount => _state.Touches.Count;
    public Touch GetTouch(int index) => _state.Touches[index];

    public bool GetKey(Key key) => _state.KeysHeld.Contains(key);
    public bool GetKeyDown(Key key) => _state.KeysPressed.Contains(key);

    /// <summary>"Horizontal" and "Vertical" (arrow keys and WASD, each in [-1, 1]) and "Mouse ScrollWheel".</summary>
    public float GetAxis(string axis) => axis switch
    {
        "Horizontal" => (GetKey(Key.Right) || GetKey(Key.D) ? 1 : 0) - (GetKey(Key.Left) || GetKey(Key.A) ? 1 : 0),
        "Vertical" => (GetKey(Key.Up) || GetKey(Key.W) ? 1 : 0) - (GetKey(Key.Down) || GetKey(Key.S) ? 1 : 0),
        "Mouse ScrollWheel" => _state.WheelNotches * WheelAxisPerNotch,
        _ => throw new ArgumentException($"unknown input axis '{axis}'", nameof(axis)),
    };

    /// <summary>Whether the pointer is over a user-interface element that catches pointer input.</summary>
    public bool IsPointerOverUI() => _overUi ??= _engine.Pointer.RaycastUI(mousePosition) != null;

    /// <summary>Whether a screen point (window pixels) lies inside a user-interface element's rectangle.</summary>
    public bool RectangleContainsScreenPoint(GameObject uiElement, Vector2 screenPoint) =>
        _engine.Ui.ScreenRect(uiElement).Contains(screenPoint);
}
