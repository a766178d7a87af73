/*
 * Turns one frame of pointer input into handler calls. Dispatch is the entry point and splits the
 * frame into Press, Hold and Release, which share the pressed object, the drag handler and one
 * PointerEventData. A press lands either on the interface or on a world object, and that choice
 * holds until the release. Interface handlers are searched from the hit object up through its
 * parents, while world handlers must sit on the hit object itself. Dispatch has to run once per
 * frame, because drag deltas are measured from the position the previous call stored.
 */
using System.Numerics;
using Kindtown.Engine.Physics;
using Kindtown.Engine.UI;

namespace Kindtown.Engine.Input;

/// <summary>
/// Delivers press, drag, release and click to the topmost object with a hit area under the pointer: the user
/// interface before the world. The pressed object keeps the drag and the release wherever the pointer goes.
/// </summary>
internal sealed class PointerDispatcher
{
    /// <summary>Pointer travel, in canvas units, before a press on the interface becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly GameEngine _engine;
    /// <summary>
    /// At most one of these two is set: Press clears both and fills the one it hits, and Hold and
    /// Release branch on which it is.
    /// </summary>
    private GameObject? _pressedUi;
    private GameObject? _pressedWorld;
    private IDragHandler? _dragHandler;
    private PointerEventData? _data;
    private Vector2 _lastPosition;

    public PointerDispatcher(GameEngine engine) => _engine = engine;

    public GameObject? RaycastUI(Vector2 screen) => _engine.Ui.RaycastUI(screen);

    /// <summary>The world object whose hit area is topmost under a window point, through the main camera.</summary>
    public BoxCollider2D? RaycastWorld(Vector2 screen)
    {
        var cam = _engine.MainCamera;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        var p = new Vector2(w.X, w.Y);
        BoxCollider2D? best = null;
        foreach (var c in _engine.Registered<BoxCollider2D>())
        {
            if (!c.isActiveAndEnabled) continue;
            // Through a perspective camera the pointer meets each hit area in the plane the area stands in.
            if (!cam.orthographic)
            {
                var onPlane = cam.ScreenToWorldOnPlane(screen, c.transform.position.Z);
                p = new Vector2(onPlane.X, onPlane.Y);
            }
            if (!c.OverlapPoint(p)) continue;
            if (best == null || Better(c, best)) best = c;
        }
        return best;
    }

    /// <summary>
    /// Order decides first, then the smaller z, then the higher Sequence: order 5 at z 3 beats
    /// order 2 at z -1.
    /// </summary>
    private static bool Better(BoxCollider2D a, BoxCollider2D b)
    {
        if (a.Order != b.Order) return a.Order > b.Order;
        float za = a.transform.position.Z, zb = b.transform.position.Z;
        if (za != zb) return za < zb;
        return a.Sequence > b.Sequence;
    }

    /// <summary>
    /// Climbs from the object to its root and returns the first enabled T. Inactive objects are
    /// skipped but their parents are still searched.
    /// </summary>
    private static T? Handler<T>(GameObject? go) where T : class
    {
        for (; go != null; go = go.parent)
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && c.isActiveAndEnabled) return t;
        }
        return null;
    }

    private static GameObject? HandlerObject<T>(GameObject? go) where T : class => (Handler<T>(go) as Component)?.gameObject;

    /// <summary>Hands out the frame's pointer input: each press and release in the order they happened, at the
    /// place each happened (a press and release within one frame are a click); without any, a held button drags
    /// to where the pointer is now. A finger on a touch screen counts as the pointer.</summary>
    public void Dispatch()
    {
        var input = _engine.Input;
        // Read before any BeginEvent, which makes mousePosition report the event's place; this is
        // the pointer's place at the end of the frame.
        var pos = input.mousePosition;
        var events = input.State.PointerEvents;

        if (events.Count > 0)
        {
            foreach (var e in events.ToArray())
            {
                input.BeginEvent(e.Position);
                try
                {
                    if (e.Change == PointerChange.Press) Press(e.Position);
                    else Release(e.Position);
                }
                finally { input.EndEvent(); }
            }
        }
        else
        {
            // With no events listed, PointerPressed and PointerReleased are both false, so down
            // and up on this path come only from the first finger's phase.
            if (input.GetMouseButtonDown(0)) Press(pos);
            else if (input.GetMouseButton(0)) Hold(pos);
            if (input.GetMouseButtonUp(0)) Release(pos);
        }

        float wheel = input.State.WheelNotches;
        if (wheel != 0)
        {
            var hit = RaycastUI(pos);
            var h = Handler<IScrollHandler>(hit);
            if (h != null) _engine.Invoke(hit, () => h.OnScroll(new PointerEventData { position = pos, scrollDelta = wheel }));
        }
        // Must come last: Hold subtracts the old value to get this frame's delta.
        _lastPosition = pos;
    }

    private void Press(Vector2 pos)
    {
        _pressedUi = null;
        _pressedWorld = null;
        _dragHandler = null;
        _lastPosition = pos;
        var hit = RaycastUI(pos);
        // Any interface hit ends the press here, even when nothing handles it, so the world behind
        // is not pressed.
        if (hit != null)
        {
            _pressedUi = hit;
            _data = new PointerEventData { position = pos, pressPosition = pos, pressed = hit };
            var down = Handler<IPointerDownHandler>(hit);
            if (down != null) _engine.Invoke(hit, () => down.OnPointerDown(_data));
            var drag = Handler<IDragHandler>(hit);
            // A handler that opts out of the threshold is dragging from the press on, so Hold
            // skips its threshold block and the press is not ruled out as a click there.
            if (drag != null && !drag.UseDragThreshold)
            {
                _dragHandler = drag;
                _data.dragging = true;
            }
            return;
        }
        var col = RaycastWorld(pos);
        if (col == null) return;
        _pressedWorld = col.gameObject;
        foreach (var h in _pressedWorld.GetComponents<IMouseHandler>().ToArray())
            _engine.Invoke(_pressedWorld, h.OnMouseDown);
    }

    private void Hold(Vector2 pos)
    {
        if (_pressedWorld != null)
        {
            if (_pressedWorld.IsDestroyed) { _pressedWorld = null; return; }
            foreach (var h in _pressedWorld.GetComponents<IMouseHandler>().ToArray())
                _engine.Invoke(_pressedWorld, h.OnMouseDrag);
            return;
        }
        if (_pressedUi == null || _data == null) return;
        var delta = pos - _lastPosition;
        _data.position = pos;
        _data.delta = delta;
        if (_dragHandler == null)
        {
            // Window pixels are divided by the canvas scale to compare in canvas units: at scale
            // 2, 15 pixels are 7.5 units and wait, 24 pixels are 12 and start the drag.
            float moved = Vector2.Distance(pos, _data.pressPosition) / _engine.Ui.CanvasScale;
            if (moved < DragThreshold) return;
            _dragHandler = Handler<IDragHandler>(_pressedUi);
            // With no drag handler the press stays eligible for a click, however far the pointer
            // travels.
            if (_dragHandler == null) return;
            _data.dragging = true;
            _data.eligibleForClick = false;
            var dragObject = ((Component)_dragHandler).gameObject;
            // When a parent takes over the drag, such as a list behind a button, the controls from
            // the pressed object upwards stop showing as pressed.
            if (dragObject != _pressedUi)
                foreach (var sel in _pressedUi.GetComponentsInParents<Selectable>()) sel.Pressed = false;
            if (_dragHandler is IBeginDragHandler b) _engine.Invoke(dragObject, () => b.OnBeginDrag(_data));
            // The first OnDrag carries the whole travel since the press, so the distance held back
            // by the threshold is not lost: pressed at x 100, then 106, then 113 at scale 1 gives
            // 13, not 7.
            _data.delta = pos - _data.pressPosition;
        }
        // A still pointer sends no OnDrag. The second test matters when the pointer moved within
        // the press's own frame and then stopped: delta is zero, yet the first drag has travel to
        // report.
        if (delta != Vector2.Zero || _data.delta != Vector2.Zero)
        {
            var h = _dragHandler;
            _engine.Invoke(((Component)h).gameObject, () => h.OnDrag(_data));
        }
    }

    private void Release(Vector2 pos)
    {
        if (_pressedWorld != null)
        {
            var go = _pressedWorld;
            _pressedWorld = null;
            if (go.IsDestroyed) return;
            foreach (var h in go.GetComponents<IMouseHandler>().ToArray())
                _engine.Invoke(go, h.OnMouseUp);
            // The raycasts run after OnMouseUp, so they see what it changed; interface now
            // covering the point cancels the click.
            if (RaycastUI(pos) == null && RaycastWorld(pos)?.gameObject == go)
                foreach (var h in go.GetComponents<IMouseHandler>().ToArray())
                    _engine.Invoke(go, h.OnMouseUpAsButton);
            return;
        }
        if (_pressedUi == null || _data == null) return;
        var pressed = _pressedUi;
        var data = _data;
        // The fields are cleared before any handler runs, so the press is over even if one throws;
        // the handlers get the local copy. The order is up, end of drag, click.
        _pressedUi = null;
        _data = null;
        data.position = pos;
        var up = Handler<IPointerUpHandler>(pressed);
        if (up != null) _engine.Invoke(pressed, () => up.OnPointerUp(data));
        if (_dragHandler != null)
        {
            if (_dragHandler is IEndDragHandler e) _engine.Invoke(pressed, () => e.OnEndDrag(data));
            _dragHandler = null;
        }
        if (!data.eligibleForClick || pressed.IsDestroyed) return;
        var clickTarget = HandlerObject<IPointerClickHandler>(pressed);
        if (clickTarget == null) return;
        var now = RaycastUI(pos);
        // Compares the objects that handle the click, not those hit: pressing a button's label and
        // releasing on its background still clicks.
        if (HandlerObject<IPointerClickHandler>(now) != clickTarget) return;
        var click = Handler<IPointerClickHandler>(clickTarget)!;
        _engine.Invoke(clickTarget, () => click.OnPointerClick(data));
    }
}

internal static class GameObjectQueries
{
    /// <summary>
    /// Yields the object's own components first, then each parent's up to the root, inactive
    /// objects included, walking only as far as the caller reads.
    /// </summary>
    public static IEnumerable<T> GetComponentsInParents<T>(this GameObject go) where T : class
    {
        for (GameObject? g = go; g != null; g = g.parent)
            foreach (var c in g.GetComponents<T>()) yield return c;
    }
}
