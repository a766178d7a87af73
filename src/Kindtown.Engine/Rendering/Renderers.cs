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

/// <summary>A straight line between two world points, drawn with round ends.</summary>
public sealed class LineRenderer : Component
{
    public Vector3 start;
    public Vector3 end;
    public float width = 4;
    public Color color = Color.Black;
    /// <summary>A warm outline round the line, <see cref="outlineWidth"/> wide on each side (none when clear).</summary>
    public Color outlineColor = Color.Clear;
    public float outlineWidth;
    public int sortingOrder;
    /// <summary>Points in the canvas of the user interface instead of the world.</summary>
    public bool inCanvas;

    /// <summary>A line has two points: 0 is <see cref="start"/>, 1 is <see cref="end"/>.</summary>
    public int positionCount => 2;

    /// <summary>The point at <paramref name="index"/> (0 the start, 1 the end).</summary>
    public Vector3 GetPosition(int index) => index switch
    {
        0 => start,
        1 => end,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "a line has the points 0 and 1"),
    };

    /// <summary>Moves the point at <paramref name="index"/> (0 the start, 1 the end).</summary>
    public void SetPosition(int index, Vector3 point)
    {
        switch (index)
        {
            case 0: start = point; break;
            case 1: end = point; break;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "a line has the points 0 and 1");
        }
    }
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
/// A flat filled polygon in the world through <see cref="points"/> (offsets from the object, scaled with it, convex,
/// in order): the grass and the white lines of a pitch, a shadow lying on the ground. Through a perspective camera
/// it is drawn in perspective, cut where it passes behind the camera.
/// </summary>
public sealed class PolygonRenderer : Component
{
    public Vector3[] points = [];
    public Color color = Color.White;
    public int sortingOrder;
}

/// <summary>
/// Emits round particles (steam, sparkles, bubbles) from its object: they rise with <see cref="velocity"/>, spread,
/// grow and fade over their life. <see cref="emissionRate"/> particles per second; 0 stops emitting, and the
/// particles already out live on to the end of their life. Each starts at a random point of a line
/// <see cref="shapeWidth"/> wide through the object (a point when 0), so a pot's bubbles can come up all over the water.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private readonly List<Particle> _particles = new();
    private float _carry;

    /// <summary>Particles per second (the rate over time); never below 0.</summary>
    public float emissionRate = 10;
    public float lifetime = 1.5f;
    public Vector2 velocity = new(0, 60);
    public float spread = 20;
    /// <summary>The width of the line the particles start from, centred on the object, in world units.</summary>
    public float shapeWidth;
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

    /// <summary>The particles alive now.</summary>
    public int particleCount => _particles.Count;

    /// <summary>The emission settings, through which the rate is read and set.</summary>
    public EmissionModule emission => new(this);

    /// <summary>A handle on an emitter's emission: reading or setting <see cref="rateOverTime"/> reads or sets the
    /// emitter's <see cref="emissionRate"/>, exactly as written (a rate below 0 is taken as 0).</summary>
    public readonly struct EmissionModule(ParticleEmitter emitter)
    {
        public float rateOverTime
        {
            get => emitter.emissionRate;
            set => emitter.emissionRate = value > 0 ? value : 0;
        }
    }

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
            float along = shapeWidth > 0 ? ((float)engine.Random.NextDouble() - 0.5f) * shapeWidth : 0;
            _particles.Add(new Particle { Position = origin + new Vector2(along + jitter * 0.5f, 0), Velocity = velocity + new Vector2(jitter, 0) });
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
