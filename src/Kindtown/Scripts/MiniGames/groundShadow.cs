using System.Numerics;
using Kindtown.Engine;

namespace Kindtown;

/// <summary>A soft shadow lying on the grass under a flying thing: it stays on the ground under it and grows smaller
/// and paler the higher the thing is.</summary>
public class groundShadow : Component
{
    public GameObject? caster;
    /// <summary>The height of the ground the shadow lies on.</summary>
    public float groundY;
    /// <summary>The caster's height above the ground when it rests there (a ball's radius).</summary>
    public float restHeight = 0.5f;
    public Engine.Rendering.PolygonRenderer? shape;
    public float restAlpha = 0.28f;

    protected override void Update() => Follow();

    public void Follow()
    {
        if (caster == null) return;
        var p = caster.position;
        float above = Math.Max(0, p.Y - groundY - restHeight);
        float s = 1 / (1 + 0.25f * above);
        transform.localPosition = new Vector3(p.X, groundY + 0.01f, p.Z);
        transform.localScale = new Vector3(s, 1, s);
        if (shape != null) shape.color = shape.color.WithAlpha(restAlpha * s);
    }
}
