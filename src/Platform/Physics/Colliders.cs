using System.Numerics;

namespace Portcullis.Platform;

/// <summary>
/// A 2D collision shape on an object: a tap target, a solid for bodies, or a trigger area. Shapes follow
/// their object's transform (position, z angle, scale); moving the object moves the shape before the
/// next physics step. A collider without a rigid body in its parent chain is static.
/// </summary>
public abstract class Collider : Component, IEngineComponent
{
    public Vector2 offset;
    public bool isTrigger;

    internal PhysicsWorld.ColliderSlot? Slot;

    void IEngineComponent.Attached() => Game.Physics.ColliderAdded(this);
    void IEngineComponent.Detached() => Game.Physics.ColliderRemoved(this);

    /// <summary>The body this collider moves with: its own object's, or the nearest parent's.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>True when the collider takes part (enabled and its object active).</summary>
    public bool IsLive => isActiveAndEnabled;

    /// <summary>Live, and not carried by a body that is switched off: what queries and contacts see.</summary>
    internal bool TakesPart
    {
        get
        {
            if (!IsLive) return false;
            var rb = attachedRigidbody;
            return rb is null || rb.IsSimulatedNow;
        }
    }

    /// <summary>Does the shape contain the world point?</summary>
    /// <remarks>Worked out on the stack: the window asks it of every collider under the pointer each frame.</remarks>
    public bool OverlapPoint(Vector2 world)
    {
        if (this is CircleCollider circle)
        {
            var r = circle.WorldRadius;
            return Vector2.DistanceSquared(world, ToWorld(Vector2.Zero)) <= r * r;
        }
        int n = CornerCount;
        if (n < 3) return false;
        if (n > 64) return WorldShape().Contains(world);
        Span<Vector2> corners = stackalloc Vector2[n];
        for (int i = 0; i < n; i++) corners[i] = ToWorld(Corner(i));
        return ShapeGeometry.Contains(corners, world);
    }

    /// <summary>The shape in world space, exact for rotated and scaled objects.</summary>
    internal abstract ShapeGeometry WorldShape();

    /// <summary>The shape relative to <paramref name="frame"/>'s position and z angle (its body's frame).</summary>
    internal ShapeGeometry FrameShape(Transform frame)
    {
        if (frame == transform && NoTilt(transform))
        {
            // own object: only the scale matters, so a moving body keeps identical fixtures
            var s = transform.LossyScale;
            return LocalScaled(new Vector2(s.X, s.Y));
        }
        var origin = frame.Position;
        var angle = -frame.EulerAngles.Z * MathF.PI / 180f;
        return WorldShape().Map(p => Rotate(p - new Vector2(origin.X, origin.Y), angle));
    }

    /// <summary>The shape in the object's axes, scaled by <paramref name="scale"/>.</summary>
    internal abstract ShapeGeometry LocalScaled(Vector2 scale);

    /// <summary>Corners of a polygon shape in the object's axes before the offset (none for a circle).</summary>
    internal virtual int CornerCount => 0;
    internal virtual Vector2 Corner(int index) => Vector2.Zero;

    /// <summary>
    /// Would <see cref="FrameShape"/> give <paramref name="built"/> again? Worked out corner by corner, as the
    /// physics asks it of every collider on every step and must not allocate for it.
    /// </summary>
    internal bool FrameShapeIs(Transform frame, in ShapeGeometry built, float tolerance)
    {
        bool own = frame == transform && NoTilt(transform);
        var ls = transform.LossyScale;
        var scale = new Vector2(ls.X, ls.Y);
        var o3 = own ? default : frame.Position;
        var origin = new Vector2(o3.X, o3.Y);
        var angle = own ? 0f : -frame.EulerAngles.Z * MathF.PI / 180f;
        if (this is CircleCollider circle)
        {
            if (!built.IsCircle) return false;
            var centre = own ? offset * scale : Rotate(ToWorld(Vector2.Zero) - origin, angle);
            var r = own ? circle.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) : circle.WorldRadius;
            return ShapeGeometry.Near(centre, built.Center, tolerance) && MathF.Abs(r - built.Radius) <= tolerance;
        }
        if (built.IsCircle || built.Points!.Length != CornerCount) return false;
        for (int i = 0; i < built.Points.Length; i++)
        {
            var p = own ? (Corner(i) + offset) * scale : Rotate(ToWorld(Corner(i)) - origin, angle);
            if (!ShapeGeometry.Near(p, built.Points[i], tolerance)) return false;
        }
        return true;
    }

    /// <summary>The shape's outline in world space (for outlines, hit tests and the physics bridge).</summary>
    public abstract Vector2[] WorldOutline();

    protected Vector2 ToWorld(Vector2 local)
    {
        var w = transform.TransformPoint(new Vector3(local + offset, 0));
        return new Vector2(w.X, w.Y);
    }

    static bool NoTilt(Transform t)
    {
        var e = t.EulerAngles;
        return e.X == 0 && e.Y == 0;
    }

    internal static Vector2 Rotate(Vector2 p, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }
}

public sealed class BoxCollider : Collider
{
    public Vector2 size = Vector2.One;

    internal override ShapeGeometry WorldShape() => ShapeGeometry.Polygon(WorldOutline());

    internal override int CornerCount => 4;

    internal override Vector2 Corner(int index)
    {
        float x = size.X / 2f, y = size.Y / 2f;
        return index switch { 0 => new(-x, -y), 1 => new(x, -y), 2 => new(x, y), _ => new(-x, y) };
    }

    internal override ShapeGeometry LocalScaled(Vector2 scale)
    {
        float x = size.X / 2f, y = size.Y / 2f;
        return ShapeGeometry.Polygon([(new Vector2(-x, -y) + offset) * scale, (new Vector2(x, -y) + offset) * scale,
            (new Vector2(x, y) + offset) * scale, (new Vector2(-x, y) + offset) * scale]);
    }

    public override Vector2[] WorldOutline()
    {
        float x = size.X / 2f, y = size.Y / 2f;
        return [ToWorld(new(-x, -y)), ToWorld(new(x, -y)), ToWorld(new(x, y)), ToWorld(new(-x, y))];
    }
}

public sealed class CircleCollider : Collider
{
    public float radius = 0.5f;

    /// <summary>The radius in world units (the larger scale axis, as circles stay round).</summary>
    public float WorldRadius
    {
        get
        {
            var s = transform.LossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    internal override ShapeGeometry WorldShape() => ShapeGeometry.Circle(ToWorld(Vector2.Zero), WorldRadius);

    internal override ShapeGeometry LocalScaled(Vector2 scale) =>
        ShapeGeometry.Circle(offset * scale, radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));

    public override Vector2[] WorldOutline()
    {
        const int n = 24;
        var pts = new Vector2[n];
        var c = ToWorld(Vector2.Zero);
        var r = WorldRadius;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }
}

/// <summary>A polygon in the object's axes; concave outlines are fine (the physics splits them).</summary>
public sealed class PolygonCollider : Collider
{
    public List<Vector2> points = new();

    internal override ShapeGeometry WorldShape() => ShapeGeometry.Polygon(WorldOutline());

    internal override int CornerCount => points.Count;
    internal override Vector2 Corner(int index) => points[index];

    internal override ShapeGeometry LocalScaled(Vector2 scale)
    {
        var pts = new Vector2[points.Count];
        for (int i = 0; i < pts.Length; i++) pts[i] = (points[i] + offset) * scale;
        return ShapeGeometry.Polygon(pts);
    }

    public override Vector2[] WorldOutline() => points.Select(ToWorld).ToArray();
}

/// <summary>A circle or a simple polygon, in whatever frame it was made in; the queries' exact geometry.</summary>
internal readonly struct ShapeGeometry
{
    public readonly Vector2[]? Points;
    public readonly Vector2 Center;
    public readonly float Radius;

    ShapeGeometry(Vector2[]? points, Vector2 center, float radius)
    {
        Points = points;
        Center = center;
        Radius = radius;
    }

    public static ShapeGeometry Polygon(Vector2[] points) => new(points, default, 0);
    public static ShapeGeometry Circle(Vector2 center, float radius) => new(null, center, radius);

    public bool IsCircle => Points is null;

    public ShapeGeometry Map(Func<Vector2, Vector2> f) =>
        Points is null ? Circle(f(Center), Radius) : Polygon(Array.ConvertAll(Points, p => f(p)));

    internal static bool Near(Vector2 a, Vector2 b, float t) => MathF.Abs(a.X - b.X) <= t && MathF.Abs(a.Y - b.Y) <= t;

    public bool Contains(Vector2 p)
    {
        if (Points is null) return Vector2.DistanceSquared(p, Center) <= Radius * Radius;
        return Contains(Points, p);
    }

    /// <summary>Is <paramref name="p"/> inside the polygon (its edges count as inside)?</summary>
    public static bool Contains(ReadOnlySpan<Vector2> pts, Vector2 p)
    {
        if (pts.Length < 3) return false;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            if (OnSegment(p, a, b)) return true;
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    static bool OnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var ap = p - a;
        float cross = ab.X * ap.Y - ab.Y * ap.X;
        float len2 = ab.LengthSquared();
        if (len2 == 0) return ap.LengthSquared() <= 1e-12f;
        if (cross * cross > 1e-10f * len2) return false;
        float dot = Vector2.Dot(ap, ab);
        return dot >= 0 && dot <= len2;
    }

    /// <summary>
    /// The distance along the ray (unit <paramref name="dir"/>) at which it first touches the shape, within
    /// <paramref name="max"/>; 0 when the origin is inside.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 dir, float max, out float distance)
    {
        distance = 0;
        if (Contains(origin)) return true;
        if (max <= 0) return false;
        if (Points is null)
        {
            // |o + t d - c|^2 = r^2
            var m = origin - Center;
            float b = Vector2.Dot(m, dir);
            float c = m.LengthSquared() - Radius * Radius;
            float disc = b * b - c;
            if (disc < 0) return false;
            float t = -b - MathF.Sqrt(disc);
            if (t < 0 || t > max) return false;
            distance = t;
            return true;
        }
        float best = float.PositiveInfinity;
        var pts = Points;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            if (SegmentHit(origin, dir, pts[j], pts[i], out var t) && t <= max && t < best) best = t;
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        return true;
    }

    static bool SegmentHit(Vector2 o, Vector2 d, Vector2 a, Vector2 b, out float t)
    {
        t = 0;
        var e = b - a;
        float denom = d.X * e.Y - d.Y * e.X;
        var ao = a - o;
        if (MathF.Abs(denom) < 1e-12f)
        {
            // parallel: a collinear edge is reached at its nearer end
            if (MathF.Abs(ao.X * d.Y - ao.Y * d.X) > 1e-6f) return false;
            float ta = Vector2.Dot(a - o, d), tb = Vector2.Dot(b - o, d);
            if (ta < 0 && tb < 0) return false;
            t = MathF.Max(0, MathF.Min(ta, tb));
            return true;
        }
        t = (ao.X * e.Y - ao.Y * e.X) / denom;
        float u = (ao.X * d.Y - ao.Y * d.X) / denom;
        return t >= 0 && u >= 0 && u <= 1;
    }
}

/// <summary>What a collision reports to one side: the other collider and body, and how fast they met.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public required Collider collider { get; init; }

    /// <summary>This side's own collider.</summary>
    public Collider otherCollider { get; init; } = null!;

    /// <summary>The other body (null for a collider without one).</summary>
    public Rigidbody? rigidbody { get; init; }

    /// <summary>The other object.</summary>
    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>The other side's velocity minus this side's at the contact point, just before the impact.</summary>
    public Vector2 relativeVelocity { get; init; }

    public Vector2 contactPoint { get; init; }
}
