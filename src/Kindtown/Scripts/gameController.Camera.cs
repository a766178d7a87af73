using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>The camera frame: the map camera never shows anything beyond the map's edges, whatever the window's
/// shape.</summary>
public partial class gameController
{
    public const float CameraDepth = -2500;

    /// <summary>The camera's size when the scene starts; the drag threshold is authored for this zoom. 0 until
    /// the scene starts, unless the scene sets it.</summary>
    public float startCameraSize;

    /// <summary>The largest zoom the scene authored, before a window's shape lowered it; 0 until the scene
    /// starts, unless the scene sets it.</summary>
    public float authoredLargestZoom;

    private float fittedAspect;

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

    public void moveCamera(Vector3 newCameraPos)
    {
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
}
