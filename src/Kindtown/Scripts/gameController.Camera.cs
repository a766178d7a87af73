using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>The camera frame: the map camera never shows anything beyond the map's edges.</summary>
public partial class gameController
{
    public const float CameraDepth = -2500;

    private Camera? MapCamera => engine.MainCamera;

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
}
