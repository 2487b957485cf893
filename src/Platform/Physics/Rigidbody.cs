using System.Numerics;

namespace Portcullis.Platform;

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>A 2D rigid body; the physics world moves its object. Units: world units, seconds, degrees.</summary>
public sealed class Rigidbody : Component, IEngineComponent
{
    public BodyType bodyType = BodyType.Dynamic;
    public bool simulated = true;
    public float gravityScale = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool fixedRotation;

    /// <summary>0 means "from the collider area" (density 1).</summary>
    public float mass;

    internal Vector2 pendingVelocity;
    internal bool velocityDirty;
    internal float pendingAngular;
    internal bool angularDirty;
    internal Vector2 force;
    internal float torque;
    internal Vector2 impulse;
    internal bool typeDirty;

    void IEngineComponent.Attached() => Game.Physics.BodyAdded(this);
    void IEngineComponent.Detached() => Game.Physics.BodyRemoved(this);

    public Vector2 velocity
    {
        get => Game.Physics.GetVelocity(this);
        set { pendingVelocity = value; velocityDirty = true; Game.Physics.SetVelocity(this, value); }
    }

    public float angularVelocity
    {
        get => Game.Physics.GetAngularVelocity(this);
        set { pendingAngular = value; angularDirty = true; Game.Physics.SetAngularVelocity(this, value); }
    }

    public bool isKinematic
    {
        get => bodyType == BodyType.Kinematic;
        set => SetBodyType(value ? BodyType.Kinematic : BodyType.Dynamic);
    }

    public void SetBodyType(BodyType type)
    {
        if (bodyType == type) return;
        bodyType = type;
        typeDirty = true;
        Game.Physics.BodyTypeChanged(this);
    }

    /// <summary>A continuous force, applied during the next physics step.</summary>
    public void AddForce(Vector2 f) => force += f;

    public void AddImpulse(Vector2 i) => impulse += i;

    public void AddTorque(float t) => torque += t;

    public Vector2 position => new(transform.Position.X, transform.Position.Y);

    public void MovePosition(Vector2 p) => transform.Position = new Vector3(p, transform.Position.Z);
}
