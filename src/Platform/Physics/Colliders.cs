using System.Numerics;

namespace Portcullis.Platform;

/// <summary>
/// A 2D collision shape on an object: a tap target, a solid for bodies, or a trigger area. Shapes follow
/// their object's transform (position, z angle, scale); moving the object moves the shape before the
/// next physics step.
/// </summary>
public abstract class Collider : Component, IEngineComponent
{
    public Vector2 offset;
    public bool isTrigger;

    void IEngineComponent.Attached() => Game.Physics.ColliderAdded(this);
    void IEngineComponent.Detached() => Game.Physics.ColliderRemoved(this);

    /// <summary>The body this collider moves with: its own object's, or the nearest parent's.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>True when the collider takes part (enabled and its object active).</summary>
    public bool IsLive => isActiveAndEnabled;

    /// <summary>Does the shape contain the world point?</summary>
    public bool OverlapPoint(Vector2 world)
    {
        var local = transform.InverseTransformPoint(new Vector3(world, 0));
        return ContainsLocal(new Vector2(local.X, local.Y) - offset);
    }

    protected abstract bool ContainsLocal(Vector2 p);

    /// <summary>The shape's outline in world space (for outlines, hit tests and the physics bridge).</summary>
    public abstract Vector2[] WorldOutline();

    protected Vector2 ToWorld(Vector2 local)
    {
        var w = transform.TransformPoint(new Vector3(local + offset, 0));
        return new Vector2(w.X, w.Y);
    }
}

public sealed class BoxCollider : Collider
{
    public Vector2 size = Vector2.One;

    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= size.X / 2f && MathF.Abs(p.Y) <= size.Y / 2f;

    public override Vector2[] WorldOutline()
    {
        float x = size.X / 2f, y = size.Y / 2f;
        return [ToWorld(new(-x, -y)), ToWorld(new(x, -y)), ToWorld(new(x, y)), ToWorld(new(-x, y))];
    }
}

public sealed class CircleCollider : Collider
{
    public float radius = 0.5f;

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= radius * radius;

    /// <summary>The radius in world units (the larger scale axis, as circles stay round).</summary>
    public float WorldRadius
    {
        get
        {
            var s = transform.LossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Vector2[] WorldOutline()
    {
        const int n = 24;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            pts[i] = ToWorld(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return pts;
    }
}

public sealed class PolygonCollider : Collider
{
    public List<Vector2> points = new();

    protected override bool ContainsLocal(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public override Vector2[] WorldOutline() => points.Select(ToWorld).ToArray();
}

/// <summary>What a collision reports: the other collider and body, and how fast they met.</summary>
public sealed class Collision
{
    public required Collider collider { get; init; }
    public Collider otherCollider { get; init; } = null!;
    public Rigidbody? rigidbody { get; init; }
    public GameObject gameObject => collider.gameObject;
    public Vector2 relativeVelocity { get; init; }
    public Vector2 contactPoint { get; init; }
}
