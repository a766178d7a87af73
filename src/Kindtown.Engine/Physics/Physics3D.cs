using System.Numerics;

namespace Kindtown.Engine.Physics;

/// <summary>
/// The 3D physics of a scene: one <see cref="PhysicsWorld3D"/> that the engine advances on its fixed step every
/// frame, after the pointer's events and before the components' updates, while this component is enabled (a
/// paused game disables it and the world stands still). After the steps, every <see cref="Rigidbody3D"/> object is
/// moved to where its body is.
/// </summary>
public sealed class Physics3D : Component
{
    /// <summary>The world; made with the component, so a scene builder can fill it before the scene starts.</summary>
    public readonly PhysicsWorld3D world = new();

    internal void Advance(float deltaTime)
    {
        if (world.Advance(deltaTime) == 0) return;
        foreach (var rb in engine.Registered<Rigidbody3D>())
            if (rb.isActiveAndEnabled) rb.SyncObject();
    }

    /// <summary>Steps every enabled world of the loaded scenes by the frame's time (the engine's frame calls it).</summary>
    internal static void StepAll(GameEngine engine, float deltaTime)
    {
        foreach (var p in engine.Registered<Physics3D>())
            if (p.isActiveAndEnabled) engine.Invoke(p, "physics", () => p.Advance(deltaTime));
    }

    protected override void OnDestroy() => world.Dispose();
}

/// <summary>
/// Puts an object under physics: it follows its round <see cref="body"/> (position and, about z, its turn). Moving
/// it through <see cref="position"/> moves the body too (a teleport, its velocity kept).
/// </summary>
public sealed class Rigidbody3D : Component
{
    private Body3D? _body;

    public Body3D? body
    {
        get => _body;
        set
        {
            _body = value;
            if (value != null) value.Owner = this;
        }
    }

    public Vector3 position
    {
        get => _body?.Position ?? transform.position;
        set
        {
            if (_body != null) _body.Position = value;
            transform.localPosition = value;
        }
    }

    public Quaternion rotation
    {
        get => _body?.Rotation ?? Quaternion.Identity;
        set
        {
            if (_body != null) _body.Rotation = value;
            SyncObject();
        }
    }

    public Vector3 velocity
    {
        get => _body?.Velocity ?? Vector3.Zero;
        set { if (_body != null) _body.Velocity = value; }
    }

    internal void SyncObject()
    {
        if (_body == null) return;
        transform.localPosition = _body.Position;
        // The flat picture of the body turns with the body's roll about the axis the camera looks along.
        var q = _body.Rotation;
        float roll = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z));
        transform.localRotation = roll * 180f / MathF.PI;
    }
}

/// <summary>Told when a body comes into a <see cref="TriggerVolume3D"/> on the same object.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Rigidbody3D other);
}

/// <summary>A trigger box of the scene's physics world; it tells the <see cref="ITriggerHandler"/> components of
/// its object of every body that comes into it while the object is shown.</summary>
public sealed class TriggerVolume3D : Component
{
    private Trigger3D? _trigger;

    public Trigger3D? trigger
    {
        get => _trigger;
        set
        {
            if (_trigger != null) _trigger.Entered -= OnEntered;
            _trigger = value;
            if (_trigger != null) _trigger.Entered += OnEntered;
        }
    }

    private void OnEntered(Body3D body)
    {
        if (!isActiveAndEnabled || body.Owner is not Rigidbody3D rb) return;
        foreach (var h in gameObject.GetComponents<ITriggerHandler>().ToArray())
            engine.Invoke(gameObject, () => h.OnTriggerEnter(rb));
    }
}
