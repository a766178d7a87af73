using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kindtown.Engine.Physics;

/// <summary>
/// A small 3D physics world: round bodies under gravity that bounce, slide and roll on static shapes (boxes and
/// cylinders), and trigger boxes that report a body coming in. It is stepped on a fixed step whatever the frame
/// rate, one step at a time on the calling thread, so the same pushes from the same start give the same motion on
/// every machine and in every test. The solver underneath is Jitter2; nothing of it shows outside this file.
/// </summary>
public sealed class PhysicsWorld3D : IDisposable
{
    /// <summary>The step the world advances by: 1/120 s, two steps per frame at 60 frames per second.</summary>
    public const float DefaultStep = 1f / 120f;

    private readonly World _world;
    private readonly List<Body3D> _bodies = new();
    private readonly List<Trigger3D> _triggers = new();
    private double _carry;

    public PhysicsWorld3D(float fixedStep = DefaultStep)
    {
        if (!(fixedStep > 0 && fixedStep <= 1f / 30f)) throw new ArgumentOutOfRangeException(nameof(fixedStep), "a step of more than 0 and at most 1/30 s");
        FixedStep = fixedStep;
        _world = new World { AllowDeactivation = false, SubstepCount = 1, SolverIterations = (8, 4) };
    }

    public float FixedStep { get; }

    /// <summary>Steps taken so far: the world's own clock is <see cref="StepCount"/> × <see cref="FixedStep"/>.</summary>
    public long StepCount { get; private set; }

    /// <summary>Most steps one <see cref="Advance"/> takes: after a long stall the world slows down rather than
    /// trying to catch up all at once.</summary>
    public int MaxStepsPerAdvance { get; set; } = 12;

    public Vector3 Gravity
    {
        get => V(_world.Gravity);
        set => _world.Gravity = J(value);
    }

    public IReadOnlyList<Body3D> Bodies => _bodies;

    /// <summary>A round body of <paramref name="radius"/> and <paramref name="mass"/>, its centre at <paramref name="position"/>.</summary>
    public Body3D AddSphere(float radius, float mass, Vector3 position)
    {
        if (!(radius > 0) || !(mass > 0)) throw new ArgumentOutOfRangeException(nameof(radius), "a body needs a size and a mass");
        var rb = _world.CreateRigidBody();
        rb.AddShape(new SphereShape(radius));
        rb.SetMassInertia(mass);
        rb.Position = J(position);
        var body = new Body3D(rb, radius);
        rb.Tag = body;
        _bodies.Add(body);
        return body;
    }

    /// <summary>A box that never moves, <paramref name="size"/> across, its centre at <paramref name="center"/>.</summary>
    public Collider3D AddStaticBox(Vector3 center, Vector3 size, Quaternion? rotation = null) =>
        Static(new BoxShape(size.X, size.Y, size.Z), center, rotation);

    /// <summary>A cylinder that never moves, upright unless turned by <paramref name="rotation"/> (a crossbar lies along x).</summary>
    public Collider3D AddStaticCylinder(Vector3 center, float radius, float height, Quaternion? rotation = null) =>
        Static(new CylinderShape(height, radius), center, rotation);

    private Collider3D Static(RigidBodyShape shape, Vector3 center, Quaternion? rotation)
    {
        var rb = _world.CreateRigidBody();
        rb.AddShape(shape);
        rb.Position = J(center);
        if (rotation is { } r) rb.Orientation = Q(r);
        rb.MotionType = MotionType.Static;
        return new Collider3D(rb);
    }

    /// <summary>A box that stops nothing and tells when a body starts to overlap it.</summary>
    public Trigger3D AddTriggerBox(Vector3 center, Vector3 size)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw new ArgumentOutOfRangeException(nameof(size), "a trigger needs a size");
        var t = new Trigger3D(center, size);
        _triggers.Add(t);
        return t;
    }

    /// <summary>Advances the world by whole fixed steps for <paramref name="deltaTime"/> seconds, carrying what is
    /// left over to the next call; returns the steps taken.</summary>
    public int Advance(float deltaTime)
    {
        if (!(deltaTime > 0)) return 0;
        _carry += deltaTime;
        int steps = 0;
        while (_carry >= FixedStep - 1e-7 && steps < MaxStepsPerAdvance)
        {
            _carry -= FixedStep;
            Step();
            steps++;
        }
        if (steps == MaxStepsPerAdvance && _carry > FixedStep) _carry = 0;
        if (_carry < 0) _carry = 0;
        return steps;
    }

    /// <summary>One fixed step: the bodies move, then every trigger tells of the bodies that came into it.</summary>
    public void Step()
    {
        _world.Step(FixedStep, multiThread: false);
        StepCount++;
        foreach (var b in _bodies) b.AfterStep(FixedStep);
        foreach (var t in _triggers) t.Check(_bodies);
    }

    public void Dispose() => _world.Dispose();

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

/// <summary>
/// A round body of the world. A force given with <see cref="AddForce"/> acts for the next step only (its change of
/// velocity is force × step ÷ mass). A locked body is frozen where it is, moving and turning not at all, until it is
/// unlocked; its velocity is then zero.
/// </summary>
public sealed class Body3D
{
    private readonly RigidBody _rb;

    internal Body3D(RigidBody rb, float radius)
    {
        _rb = rb;
        Radius = radius;
    }

    public float Radius { get; }
    public float Mass => _rb.Mass;

    /// <summary>Anything the owner wants to find from the body (the component that carries it).</summary>
    public object? Owner { get; set; }

    /// <summary>Where the body's centre is. Setting it moves the body there at once, its old contacts forgotten, so
    /// that a body put at the same place behaves the same from there whatever it touched before.</summary>
    public Vector3 Position
    {
        get => PhysicsWorld3D.V(_rb.Position);
        set
        {
            _rb.Position = PhysicsWorld3D.J(value);
            _rb.ClearContactCache();
        }
    }

    public Quaternion Rotation
    {
        get => PhysicsWorld3D.Q(_rb.Orientation);
        set => _rb.Orientation = PhysicsWorld3D.Q(Quaternion.Normalize(value));
    }

    public Vector3 Velocity
    {
        get => PhysicsWorld3D.V(_rb.Velocity);
        set => _rb.Velocity = PhysicsWorld3D.J(value);
    }

    public Vector3 AngularVelocity
    {
        get => PhysicsWorld3D.V(_rb.AngularVelocity);
        set => _rb.AngularVelocity = PhysicsWorld3D.J(value);
    }

    /// <summary>How much of its speed it keeps on a bounce, 0 to 1.</summary>
    public float Bounce
    {
        get => _rb.Restitution;
        set => _rb.Restitution = Math.Clamp(value, 0, 1);
    }

    /// <summary>How hard surfaces grip it: 0 slides freely.</summary>
    public float Friction
    {
        get => _rb.Friction;
        set => _rb.Friction = Math.Max(0, value);
    }

    /// <summary>The share of its speed (and spin) lost every step: the air and the grass slowing it down.</summary>
    public (float linear, float angular) Damping
    {
        get => ((float, float))_rb.Damping;
        set => _rb.Damping = (Math.Clamp(value.linear, 0, 1), Math.Clamp(value.angular, 0, 1));
    }

    /// <summary>How fast the body slows down while it touches something (the grass's grip on a rolling ball), in
    /// units per second each second: it rolls to a stop in a distance, rather than only ever more slowly.</summary>
    public float RollingResistance { get; set; }

    public bool UseGravity
    {
        get => _rb.AffectedByGravity;
        set => _rb.AffectedByGravity = value;
    }

    public bool Locked { get; private set; }

    /// <summary>Freezes the body: no movement and no turning; its velocity is cleared.</summary>
    public void Lock()
    {
        Locked = true;
        _rb.Velocity = JVector.Zero;
        _rb.AngularVelocity = JVector.Zero;
        _rb.AllowedMotion = MotionAxes.None;
    }

    /// <summary>Lets the body move again, from rest.</summary>
    public void Unlock()
    {
        Locked = false;
        _rb.AllowedMotion = MotionAxes.All;
    }

    /// <summary>A push for the next step only. A locked body ignores it.</summary>
    public void AddForce(Vector3 force)
    {
        if (Locked || !float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z)) return;
        var f = PhysicsWorld3D.J(force);
        _rb.AddForce(f);
    }

    internal void AfterStep(float step)
    {
        if (Locked)
        {
            _rb.Velocity = JVector.Zero;
            _rb.AngularVelocity = JVector.Zero;
            return;
        }
        if (RollingResistance <= 0 || _rb.Contacts.Count == 0) return;
        // Along the ground only: a bounce keeps its height.
        var v = _rb.Velocity;
        float along = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        if (along <= 0) return;
        float keep = Math.Max(0, along - RollingResistance * step) / along;
        _rb.Velocity = new JVector(v.X * keep, v.Y, v.Z * keep);
        _rb.AngularVelocity *= keep;
    }
}

/// <summary>A static shape of the world (ground, post, crossbar, net).</summary>
public sealed class Collider3D
{
    private readonly RigidBody _rb;

    internal Collider3D(RigidBody rb) => _rb = rb;

    public Vector3 Position => PhysicsWorld3D.V(_rb.Position);

    /// <summary>How much speed a body keeps when it bounces off this shape, 0 to 1.</summary>
    public float Bounce
    {
        get => _rb.Restitution;
        set => _rb.Restitution = Math.Clamp(value, 0, 1);
    }

    public float Friction
    {
        get => _rb.Friction;
        set => _rb.Friction = Math.Max(0, value);
    }
}

/// <summary>
/// A box of the world that stops nothing. After each step it compares the bodies overlapping it with those that did
/// the step before and raises <see cref="Entered"/> for each newcomer, once, until the body has left again.
/// </summary>
public sealed class Trigger3D
{
    private readonly SupportPrimitives.Box _box;
    private readonly HashSet<Body3D> _inside = new();

    internal Trigger3D(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
        _box = SupportPrimitives.CreateBox(PhysicsWorld3D.J(size / 2));
    }

    public Vector3 Center { get; }
    public Vector3 Size { get; }

    /// <summary>Raised after the step in which a body came in.</summary>
    public event Action<Body3D>? Entered;

    public bool Contains(Body3D body) => _inside.Contains(body);

    internal void Check(IReadOnlyList<Body3D> bodies)
    {
        foreach (var b in bodies)
        {
            var sphere = SupportPrimitives.CreateSphere(b.Radius);
            var relative = PhysicsWorld3D.J(b.Position - Center);
            bool overlaps = NarrowPhase.Overlap(in _box, in sphere, JQuaternion.Identity, relative);
            if (!overlaps) { _inside.Remove(b); continue; }
            if (_inside.Add(b)) Entered?.Invoke(b);
        }
    }
}
