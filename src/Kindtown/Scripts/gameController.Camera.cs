using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>The camera frame: the map camera never shows anything beyond the map's edges, whatever the window's
/// shape, and a tap on the map glides it to the tapped point.</summary>
public partial class gameController
{
    public float mapWidth = 4000;
    public List<float> zoomCameraSizes = new() { 300, 1500 };
    public Rect cameraBounds;
    public BoxCollider2D? boxCollider;

    public const float CameraDepth = -2500;

    /// <summary>How long the camera takes to glide to a tapped point, in seconds.</summary>
    public const float tapGlideSeconds = 1 / 3f;

    /// <summary>The camera's size when the scene starts; the drag threshold is authored for this zoom. 0 until
    /// the scene starts, unless the scene sets it.</summary>
    public float startCameraSize;

    /// <summary>The largest zoom the scene authored, before a window's shape lowered it; 0 until the scene
    /// starts, unless the scene sets it.</summary>
    public float authoredLargestZoom;

    private float fittedAspect;

    private bool glideRunning;
    private Vector3 glideFrom, glideTo, glideLast;
    private double glideStartTime;

    private Camera? MapCamera => engine.MainCamera;

    protected override void OnEnable()
    {
        if (startCameraSize <= 0 && MapCamera is { } cam) startCameraSize = cam.orthographicSize;
        if (authoredLargestZoom <= 0 && zoomCameraSizes.Count > 0) authoredLargestZoom = zoomCameraSizes[^1];
    }

    /// <summary>The map's height in world units: the controller's map area.</summary>
    public float mapHeight
    {
        get
        {
            var col = boxCollider ?? GetComponent<Engine.Physics.BoxCollider2D>();
            return col == null ? 0 : col.size.Y * transform.localScale.Y;
        }
    }

    /// <summary>The area the camera centre may occupy at a camera size, for the map centred on the origin.</summary>
    public Rect calcCameraBoundsForSize(float cameraSize)
    {
        var col = boxCollider ?? GetComponent<Engine.Physics.BoxCollider2D>();
        float aspect = MapCamera?.aspect ?? 16f / 9f;
        var scale = transform.localScale;
        float halfW = col!.size.X * scale.X * 0.5f - aspect * cameraSize;
        float halfH = col.size.Y * scale.Y * 0.5f - cameraSize;
        return new Rect(-halfW, -halfH, halfW + halfW, halfH + halfH);
    }

    public Vector3 cameraPositionInBounds(Vector3 rawPosition, Rect camBounds)
    {
        float x = rawPosition.X < camBounds.x ? camBounds.x : rawPosition.X > camBounds.x + camBounds.width ? camBounds.x + camBounds.width : rawPosition.X;
        float y = rawPosition.Y < camBounds.y ? camBounds.y : rawPosition.Y > camBounds.y + camBounds.height ? camBounds.y + camBounds.height : rawPosition.Y;
        return new Vector3(x, y, CameraDepth);
    }

    /// <summary>Puts the camera at a point, kept inside the bounds; a glide under way stops.</summary>
    public void moveCamera(Vector3 newCameraPos)
    {
        stopCameraGlide();
        var cam = MapCamera;
        if (cam != null) cam.transform.position = cameraPositionInBounds(newCameraPos, cameraBounds);
    }

    public void zoomCamera(float camOrthographicSize)
    {
        var cam = MapCamera;
        if (cam == null || zoomCameraSizes.Count == 0) return;
        float size = Math.Max(zoomCameraSizes[0], camOrthographicSize);
        size = Math.Min(size, zoomCameraSizes[^1]);
        cameraBounds = calcCameraBoundsForSize(size);
        cam.transform.position = cameraPositionInBounds(cam.transform.position, cameraBounds);
        cam.orthographicSize = size;
        if (glideRunning) glideLast = cam.transform.position; // a zoom keeps the glide going, inside the new bounds
    }

    /// <summary>The camera centre that frames the avatar: 100 units above it.</summary>
    public Vector3 avatarCameraPosition() => (avatar?.position ?? Vector3.Zero) + new Vector3(0, 100, 0);

    // ---- the window's shape ------------------------------------------------------------------------

    /// <summary>
    /// The largest camera size this window can show without leaving the map: the view's width stays inside
    /// <see cref="mapWidth"/> and its height inside <see cref="mapHeight"/>, each with 10 units to spare. A
    /// window narrower than the map (4:3, 16:10) is limited by the height, a wider one (16:9 and up) by the width.
    /// </summary>
    public float largestZoomForWindow()
    {
        float aspect = MapCamera?.aspect ?? 16f / 9f;
        float byWidth = mapWidth * 0.5f / aspect - 10;
        float height = mapHeight;
        return height > 0 ? Math.Min(byWidth, height * 0.5f - 10) : byWidth;
    }

    /// <summary>Works the largest zoom out afresh for the window as it is now, from the authored one, and refits
    /// the camera (size, bounds and position) to it.</summary>
    public void fitCameraToWindow()
    {
        var cam = MapCamera;
        if (cam == null || zoomCameraSizes.Count == 0) return;
        fittedAspect = cam.aspect;
        float authored = authoredLargestZoom > 0 ? authoredLargestZoom : zoomCameraSizes[^1];
        zoomCameraSizes[^1] = Math.Min(authored, largestZoomForWindow());
        zoomCamera(cam.orthographicSize);
    }

    /// <summary>Every frame: on the first frame, and whenever the window's shape has changed since, fit the camera
    /// to the window. (Only the shape matters: a window made larger at the same shape shows the same view.)</summary>
    private void keepCameraFittedToWindow()
    {
        if (MapCamera is { } cam && cam.aspect != fittedAspect) fitCameraToWindow();
    }

    // ---- the glide to a tapped point ---------------------------------------------------------------

    /// <summary>Whether the camera is gliding to a tapped point.</summary>
    public bool isCameraGliding => glideRunning;

    /// <summary>
    /// Glides the camera from where it is to <paramref name="target"/> in <see cref="tapGlideSeconds"/>, easing in
    /// and out, kept inside the bounds at every step; it ends centred on the target as far as the bounds allow,
    /// where <see cref="moveCamera"/> would put it at once. A new glide, a move by <see cref="moveCamera"/> or a
    /// camera put somewhere by other code stops it where it is.
    /// </summary>
    public void glideCamera(Vector3 target)
    {
        var cam = MapCamera;
        if (cam == null) return;
        glideFrom = cam.transform.position;
        glideTo = target;
        glideLast = glideFrom;
        glideStartTime = Time.timeAsDouble;
        glideRunning = true;
    }

    public void stopCameraGlide() => glideRunning = false;

    /// <summary>Every frame: the glide's next step.</summary>
    private void stepCameraGlide()
    {
        if (!glideRunning) return;
        var cam = MapCamera;
        // Someone else has placed the camera since the last step (a quest scene, the quest book): theirs it is.
        if (cam == null || Vector3.DistanceSquared(cam.transform.position, glideLast) > 1e-6f)
        {
            glideRunning = false;
            return;
        }
        float t = Math.Max(0, (float)((Time.timeAsDouble - glideStartTime) / tapGlideSeconds));
        if (t >= 1) glideRunning = false;
        float eased = t * t * (3 - 2 * t);
        // The way runs to the target as the bounds allow it now, so a zoom during the glide still ends it there.
        var to = cameraPositionInBounds(glideTo, cameraBounds);
        var p = cameraPositionInBounds(t >= 1 ? to : Vector3.Lerp(glideFrom, to, eased), cameraBounds);
        cam.transform.position = p;
        glideLast = p;
    }
}
