using System.Numerics;

namespace Portcullis.Platform;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>
/// A 2D rigid body; the physics world moves its object. Units: world units, seconds, degrees. Its colliders
/// are those on its object and on children without a body of their own. The fields are read before every
/// physics step, so scene data and code may set them at any time.
/// </summary>
public sealed class Rigidbody : Component, IEngineComponent
{
    public BodyType bodyType = BodyType.Dynamic;

    /// <summary>Off: the body and its colliders take no part at all (no motion, contacts, triggers or taps).</summary>
    public bool simulated = true;

    public float gravityScale = 1f;

    /// <summary>Linear damping: the velocity loses this fraction per second.</summary>
    public float drag;

    public float angularDrag = 0.05f;
    public bool fixedRotation;

    /// <summary>0 means "from the collider area" (density 1).</summary>
    public float mass;

    internal PhysicsWorld.BodySlot? Slot;
    internal Vector2 force;
    internal float torque;
    internal Vector2 impulse;

    void IEngineComponent.Attached() => Game.Physics.BodyAdded(this);
    void IEngineComponent.Detached() => Game.Physics.BodyRemoved(this);

    internal bool IsSimulatedNow => simulated && isActiveAndEnabled;

    public Vector2 velocity
    {
        get => Game.Physics.GetVelocity(this);
        set => Game.Physics.SetVelocity(this, value);
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => Game.Physics.GetAngularVelocity(this);
        set => Game.Physics.SetAngularVelocity(this, value);
    }

    public bool isKinematic
    {
        get => bodyType == BodyType.Kinematic;
        set => SetBodyType(value ? BodyType.Kinematic : BodyType.Dynamic);
    }

    /// <summary>Changes the type at once; a body made static stops where it is.</summary>
    public void SetBodyType(BodyType type)
    {
        bodyType = type;
        Game.Physics.BodyTypeChanged(this);
    }

    /// <summary>A continuous force, applied during the next physics step (then cleared).</summary>
    public void AddForce(Vector2 f) => force += f;

    /// <summary>A change of momentum, applied at the start of the next physics step.</summary>
    public void AddImpulse(Vector2 i) => impulse += i;

    public void AddTorque(float t) => torque += t;

    /// <summary>The mass the physics uses now (from the colliders' area unless <see cref="mass"/> is set).</summary>
    public float ActualMass => Game.Physics.GetMass(this);

    public bool IsSleeping => Game.Physics.IsSleeping(this);

    public Vector2 position => new(transform.Position.X, transform.Position.Y);

    public void MovePosition(Vector2 p) => transform.Position = new Vector3(p, transform.Position.Z);
}
