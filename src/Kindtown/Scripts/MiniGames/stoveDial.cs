using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// A dial of the stove: a tap turns it between off and on, and so does a drag round it, for a child who turns it
/// like a real dial (a turn of <see cref="TurnAngle"/> degrees either way flips it once per press, and the release
/// does not flip it back). The pot's dial has no <see cref="burner"/>: it heats and cools the pot instead.
/// </summary>
public class stoveDial : Component, IMouseHandler
{
    /// <summary>Degrees round the dial's centre that a drag must sweep to turn it.</summary>
    public const float TurnAngle = 60;

    public makeDinnerGameController? gameController;
    /// <summary>The dial's on image and off image; exactly one of them is shown.</summary>
    public GameObject? onDial;
    public GameObject? offDial;
    /// <summary>The glow of the burner the dial lights; none on the pot's dial.</summary>
    public SpriteRenderer? burner;

    private float _lastAngle;
    private bool _hasAngle;
    private float _swept;
    private bool _turnedByDrag;

    private bool paused => gameController == null || gameController.gamePaused;

    public void OnMouseDown()
    {
        _swept = 0;
        _turnedByDrag = false;
        _hasAngle = PointerAngle(out _lastAngle);
    }

    public void OnMouseDrag()
    {
        if (paused || _turnedByDrag) return;
        if (!PointerAngle(out float angle))
        {
            _hasAngle = false; // too near the centre to tell which way it turns
            return;
        }
        if (_hasAngle)
        {
            float delta = angle - _lastAngle;
            if (delta > 180) delta -= 360;
            else if (delta < -180) delta += 360;
            _swept += delta;
        }
        _lastAngle = angle;
        _hasAngle = true;
        if (Math.Abs(_swept) >= TurnAngle)
        {
            _turnedByDrag = true;
            gameController!.toggleDial(this, false);
        }
    }

    public void OnMouseUpAsButton()
    {
        if (paused || _turnedByDrag) return;
        gameController!.toggleDial(this, false);
    }

    /// <summary>The pointer's angle round the dial's centre in degrees, unless it is too near the centre.</summary>
    private bool PointerAngle(out float degrees)
    {
        degrees = 0;
        var cam = engine.MainCamera;
        if (cam == null) return false;
        var p = cam.ScreenToWorldPoint(new Vector3(Input.mousePosition, 0));
        var d = new Vector2(p.X - transform.position.X, p.Y - transform.position.Y);
        var hit = GetComponent<BoxCollider2D>();
        float near = hit == null ? 1 : Math.Min(hit.WorldRect.width, hit.WorldRect.height) * 0.1f;
        if (d.Length() < near) return false;
        degrees = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        return true;
    }
}
