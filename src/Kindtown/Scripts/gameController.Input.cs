using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Input;
using Kindtown.Engine.Physics;

namespace Kindtown;

/// <summary>The map input: drag with the mouse or a finger, pinch or wheel or keys to zoom, arrows and WASD to
/// scroll, and a short tap to send the avatar walking there while the camera glides to the tapped point.</summary>
public partial class gameController : IMouseHandler
{
    public float zoomSpeed;
    public float zoomSpeedAndroid = 2;
    public float zoomSpeedDesktop = SettingsPanel.DefaultZoomSpeed;
    public float zoomDirectionDesktop = -1;
    public float keyboardMapScrollSpeed = SettingsPanel.DefaultScrollSpeed;
    public GameObject? rectTransBook;
    public GameObject? rectTransIRL;
    public GameObject? rectTransMenu;
    public Vector3 origMousePos;
    public Vector3 lastDragMousePos;
    public const float dragThreshhold = 25.0f;
    public bool isDragging;
    public bool isZooming;

    public static Vector3 noMousePos() => new(-10000, 0, 0);

    public static bool isNoMousePos(Vector3 p) => Vector3.DistanceSquared(p, noMousePos()) < 9.9999994e-11f;

    /// <summary>The world point under the pointer, through the map camera (at the camera's depth).</summary>
    public Vector3 pointerWorldPosition() => engine.MainCamera!.ScreenToWorldPoint(new Vector3(Input.mousePosition, 0));

    private bool BlockerShown => disableEverythingCollider != null && disableEverythingCollider.activeSelf;

    /// <summary>A press holds the map where it is: a glide to an earlier tap stops under the finger.</summary>
    public void onMouseDown()
    {
        if (isZooming || Input.touchCount > 1) return;
        stopCameraGlide();
        origMousePos = pointerWorldPosition();
    }

    /// <summary>
    /// How far, in world units, a press must move to become a drag at the present zoom: <see cref="dragThreshhold"/>
    /// at the zoom the scene starts with, and in proportion to the camera size at any other, so that a finger
    /// has to move the same distance on the screen whether the map is zoomed in or out.
    /// </summary>
    public float dragThresholdForZoom()
    {
        var cam = engine.MainCamera;
        if (cam == null || startCameraSize <= 0) return dragThreshhold;
        return dragThreshhold * (cam.orthographicSize / startCameraSize);
    }

    public void onMouseDrag()
    {
        if (isZooming || Input.touchCount > 1) return;
        // A drag with no press on record (the press was ignored during a pinch) has no anchor to follow.
        if (isNoMousePos(origMousePos)) return;
        var v = pointerWorldPosition();
        isDragging = isDragging || Vector3.Distance(origMousePos, v) >= dragThresholdForZoom();
        if (!isDragging) return;
        if (isNoMousePos(lastDragMousePos)) lastDragMousePos = origMousePos;
        var cam = engine.MainCamera!;
        moveCamera(cam.transform.position + new Vector3(lastDragMousePos.X - v.X, lastDragMousePos.Y - v.Y, 0));
    }

    public void onMouseUp(Vector3 target)
    {
        if (isZooming || Input.touchCount > 1) return;
        if (isDragging) isDragging = false;
        else
        {
            characterMoveAndAnimateScript?.newDestinationUsingPathfinding(target);
            glideCamera(target);
            saveAvatarPosition(target);
        }
        origMousePos = noMousePos();
        lastDragMousePos = noMousePos();
    }

    /// <summary>Whether the pointer is over the quest-book, real-life or main-menu button. A hidden button (the
    /// real-life button before the activities have begun, all three while a dialog is open) leaves the map under
    /// it free to tap.</summary>
    public bool isMouseOverButton()
    {
        var p = Input.mousePosition;
        foreach (var b in new[] { rectTransBook, rectTransIRL, rectTransMenu })
            if (b != null && b.activeInHierarchy && engine.Ui.ScreenRect(b).Contains(p)) return true;
        return false;
    }

    // The controller's own hit area is the map.
    void IMouseHandler.OnMouseDown() => onMouseDown();
    void IMouseHandler.OnMouseDrag() => onMouseDrag();
    void IMouseHandler.OnMouseUp()
    {
        if (isDragging || !isMouseOverButton()) onMouseUp(pointerWorldPosition());
    }

    /// <summary>The frame's update answers input (a pinch, the wheel, keys) and a new window size, which all bring
    /// frames of their own; by itself only a camera glide moves.</summary>
    protected override bool WantsNextFrame => glideRunning;

    protected override void Update()
    {
        keepCameraFittedToWindow();
        checkMobileZoom();
        // The back key closes the dialog on top, as its ✕ does; on the bare map it quits.
        if (Input.GetKeyDown(Key.Escape) && !DialogShell.BackKeyClosedADialog(engine)) { Application.Quit(); return; }
        checkDesktopZoom();
        CheckKeyboardMapScroll();
        stepCameraGlide();
    }

    public void checkMobileZoom()
    {
        if (Input.touchCount == 2 && !BlockerShown)
        {
            isZooming = true;
            pinchZoom();
        }
        else isZooming = false;
    }

    public void pinchZoom()
    {
        lastDragMousePos = noMousePos();
        var t0 = Input.GetTouch(0);
        var t1 = Input.GetTouch(1);
        float prev = Vector2.Distance(t0.position - t0.deltaPosition, t1.position - t1.deltaPosition);
        float now = Vector2.Distance(t0.position, t1.position);
        zoomCamera(engine.MainCamera!.orthographicSize + (prev - now) * zoomSpeedAndroid);
    }

    public void mouseWheelZoom(float mouseWheelInput) => zoomCamera(engine.MainCamera!.orthographicSize + zoomSpeedDesktop * mouseWheelInput);

    public void checkDesktopZoom()
    {
        if (BlockerShown) return;
        float w = Input.GetAxis("Mouse ScrollWheel");
        if (w != 0) mouseWheelZoom(w * zoomDirectionDesktop);
        else if (Input.GetKey(Key.Equals) || Input.GetKey(Key.KeypadPlus)) mouseWheelZoom(Time.deltaTime * -zoomSpeedDesktop);
        else if (Input.GetKey(Key.Minus) || Input.GetKey(Key.KeypadMinus)) mouseWheelZoom(zoomSpeedDesktop * Time.deltaTime);
    }

    public void CheckKeyboardMapScroll()
    {
        if (BlockerShown) return;
        float v = Input.GetAxis("Vertical"), h = Input.GetAxis("Horizontal");
        if (v == 0 && h == 0) return;
        float step = keyboardMapScrollSpeed * Time.deltaTime;
        moveCamera(engine.MainCamera!.transform.position + new Vector3(h * step, v * step, 0));
    }
}
