using System.Numerics;

namespace Kindtown.Engine.Rendering;

/// <summary>A ray through the world from <see cref="origin"/> along <see cref="direction"/> (of length 1).</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>
/// A camera looking along +z from its object's position. Orthographic (the default): <see cref="orthographicSize"/>
/// is half the visible height in world units. Perspective (<see cref="orthographic"/> false): it sees
/// <see cref="fieldOfView"/> degrees from the bottom of the window to its top, turned down by <see cref="pitch"/>
/// degrees about x, so that what is farther is smaller. The aspect follows the window. Screen points are window
/// pixels with the origin at the top left.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 360;
    public Color backgroundColor = Color.Hex("#bfe6ff");
    /// <summary>The camera the world is drawn and hit-tested with.</summary>
    public bool isMain = true;

    public bool orthographic = true;
    /// <summary>Perspective only: the vertical angle of view, in degrees.</summary>
    public float fieldOfView = 40;
    /// <summary>Perspective only: how far the camera looks down, in degrees (a turn about x).</summary>
    public float pitch;
    /// <summary>Perspective only: nothing nearer than this, along the view, is drawn.</summary>
    public float nearClipPlane = 0.1f;

    public float aspect => Screen.height == 0 ? 1 : Screen.width / (float)Screen.height;

    /// <summary>Window pixels per world unit (orthographic).</summary>
    public float pixelsPerUnit => Screen.height / (2f * orthographicSize);

    /// <summary>Perspective: window pixels per world unit at a depth of one unit.</summary>
    public float focalPixels => Screen.height / 2f / MathF.Tan(fieldOfView * MathF.PI / 360f);

    /// <summary>The direction the camera looks in, and its up and right, in the world.</summary>
    public Vector3 forward => orthographic ? Vector3.UnitZ : new Vector3(0, -MathF.Sin(PitchRadians), MathF.Cos(PitchRadians));
    public Vector3 up => orthographic ? Vector3.UnitY : new Vector3(0, MathF.Cos(PitchRadians), MathF.Sin(PitchRadians));
    public Vector3 right => Vector3.UnitX;

    private float PitchRadians => pitch * MathF.PI / 180f;

    /// <summary>How far in front of the camera a world point is, along its view (negative behind it).</summary>
    public float DepthOf(Vector3 world) => orthographic ? world.Z - transform.position.Z : Vector3.Dot(world - transform.position, forward);

    /// <summary>Window pixels per world unit for something at this world point: the same everywhere for an
    /// orthographic camera, smaller with distance for a perspective one; 0 at or behind the near plane.</summary>
    public float PixelsPerUnitAt(Vector3 world)
    {
        if (orthographic) return pixelsPerUnit;
        float depth = DepthOf(world);
        return depth <= nearClipPlane ? 0 : focalPixels / depth;
    }

    /// <summary>The window point of a world point, with its depth along the view as z (negative behind the camera).</summary>
    public Vector3 WorldToScreenPointWithDepth(Vector3 world)
    {
        var cam = transform.position;
        if (orthographic)
        {
            var s = WorldToScreenPoint(world);
            return new Vector3(s, world.Z - cam.Z);
        }
        var d = world - cam;
        float depth = Vector3.Dot(d, forward);
        float f = focalPixels / depth;
        return new Vector3(Screen.width / 2f + Vector3.Dot(d, right) * f, Screen.height / 2f - Vector3.Dot(d, up) * f, depth);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        if (!orthographic)
        {
            var s = WorldToScreenPointWithDepth(world);
            return new Vector2(s.X, s.Y);
        }
        var cam = transform.position;
        float ppu = pixelsPerUnit;
        return new Vector2(Screen.width / 2f + (world.X - cam.X) * ppu, Screen.height / 2f - (world.Y - cam.Y) * ppu);
    }

    /// <summary>The world point under a window point: for a perspective camera the one <paramref name="screen"/>.Z
    /// units away along the view; for an orthographic one at the camera's z plus <paramref name="screen"/>.Z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var cam = transform.position;
        if (!orthographic) return cam + ViewDirection(new Vector2(screen.X, screen.Y)) * screen.Z;
        float ppu = pixelsPerUnit;
        float x = cam.X + (screen.X - Screen.width / 2f) / ppu;
        float y = cam.Y - (screen.Y - Screen.height / 2f) / ppu;
        return new Vector3(x, y, cam.Z + screen.Z);
    }

    /// <summary>The ray from the camera through a window point: from the camera's position for a perspective
    /// camera, from the point itself along +z for an orthographic one.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        if (orthographic) return new Ray(ScreenToWorldPoint(new Vector3(screen, 0)), Vector3.UnitZ);
        return new Ray(transform.position, Vector3.Normalize(ViewDirection(screen)));
    }

    /// <summary>Where the ray through a window point meets the plane of constant z (orthographic: straight
    /// behind the point). A ray along the plane gives the point where the ray starts.</summary>
    public Vector3 ScreenToWorldOnPlane(Vector2 screen, float z)
    {
        var ray = ScreenPointToRay(screen);
        if (MathF.Abs(ray.direction.Z) < 1e-12f) return ray.origin;
        return ray.GetPoint((z - ray.origin.Z) / ray.direction.Z);
    }

    /// <summary>Perspective: the direction through a window point, scaled so that its part along the view is 1.</summary>
    private Vector3 ViewDirection(Vector2 screen)
    {
        float f = focalPixels;
        return forward + right * ((screen.X - Screen.width / 2f) / f) - up * ((screen.Y - Screen.height / 2f) / f);
    }
}

/// <summary>Hears the scene's sounds. With no enabled listener in the scene, nothing is heard.</summary>
public sealed class AudioListener : Component { }
