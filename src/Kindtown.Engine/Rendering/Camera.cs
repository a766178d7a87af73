using System.Numerics;

namespace Kindtown.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z from its object's position. <see cref="orthographicSize"/> is half
/// the visible height in world units; the aspect follows the window. Screen points are window pixels with the
/// origin at the top left.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 360;
    public Color backgroundColor = Color.Hex("#bfe6ff");
    /// <summary>The camera the world is drawn and hit-tested with.</summary>
    public bool isMain = true;

    public float aspect => Screen.height == 0 ? 1 : Screen.width / (float)Screen.height;

    /// <summary>Window pixels per world unit.</summary>
    public float pixelsPerUnit => Screen.height / (2f * orthographicSize);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var cam = transform.position;
        float ppu = pixelsPerUnit;
        float x = cam.X + (screen.X - Screen.width / 2f) / ppu;
        float y = cam.Y - (screen.Y - Screen.height / 2f) / ppu;
        return new Vector3(x, y, cam.Z + screen.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var cam = transform.position;
        float ppu = pixelsPerUnit;
        return new Vector2(Screen.width / 2f + (world.X - cam.X) * ppu, Screen.height / 2f - (world.Y - cam.Y) * ppu);
    }
}

/// <summary>Hears the scene's sounds. With no enabled listener in the scene, nothing is heard.</summary>
public sealed class AudioListener : Component { }
