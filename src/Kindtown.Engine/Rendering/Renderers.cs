using System.Numerics;

namespace Kindtown.Engine.Rendering;

/// <summary>Draws a sprite at its object in the world, tinted by <see cref="color"/> (alpha included).</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.White;
    /// <summary>Drawn in ascending order; within one order, farther (larger z) first.</summary>
    public int sortingOrder;
    public bool flipX;
    /// <summary>When set, the sprite is stretched to this size in world units instead of its natural size.</summary>
    public Vector2? drawSize;
}

/// <summary>A straight line between two world points.</summary>
public sealed class LineRenderer : Component
{
    public Vector3 start;
    public Vector3 end;
    public float width = 4;
    public Color color = Color.Black;
    public int sortingOrder;
    /// <summary>Points in the canvas of the user interface instead of the world.</summary>
    public bool inCanvas;
}

/// <summary>A flat filled shape in the world (ground patches, shadows): a rounded rectangle or an ellipse.</summary>
public sealed class ShapeRenderer : Component
{
    public Vector2 size = new(100, 100);
    public float cornerRadius;
    public bool ellipse;
    public Color color = Color.White;
    public Color outlineColor = Color.Clear;
    public float outlineWidth;
    public int sortingOrder;
}

/// <summary>
/// Emits round particles (steam, sparkles) from its object: they rise with <see cref="velocity"/>, spread,
/// grow and fade over their life. <see cref="emissionRate"/> particles per second; 0 stops emitting.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private readonly List<Particle> _particles = new();
    private float _carry;

    public float emissionRate = 10;
    public float lifetime = 1.5f;
    public Vector2 velocity = new(0, 60);
    public float spread = 20;
    public float startSize = 10;
    public float endSize = 30;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0);
    public int sortingOrder = 5;
    public Sprite? sprite;
    public int maxParticles = 200;

    internal IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Busy while it emits or any particle is still alive.</summary>
    protected override bool WantsNextFrame => emissionRate > 0 || _particles.Count > 0;

    internal struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= lifetime) { _particles.RemoveAt(i); continue; }
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        if (emissionRate <= 0) { _carry = 0; return; }
        _carry += emissionRate * dt;
        var origin = new Vector2(transform.position.X, transform.position.Y);
        while (_carry >= 1 && _particles.Count < maxParticles)
        {
            _carry -= 1;
            float jitter = ((float)engine.Random.NextDouble() * 2 - 1) * spread;
            _particles.Add(new Particle { Position = origin + new Vector2(jitter * 0.5f, 0), Velocity = velocity + new Vector2(jitter, 0) });
        }
        if (_carry >= 1) _carry = 0;
    }

    internal (float size, Color color) Look(in Particle p)
    {
        float t = lifetime <= 0 ? 1 : p.Age / lifetime;
        var c = new Color(
            startColor.r + (endColor.r - startColor.r) * t,
            startColor.g + (endColor.g - startColor.g) * t,
            startColor.b + (endColor.b - startColor.b) * t,
            startColor.a + (endColor.a - startColor.a) * t);
        return (startSize + (endSize - startSize) * t, c);
    }
}
