using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ACircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using ASettings = nkast.Aether.Physics2D.Settings;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Portcullis.Platform;

/// <summary>Whether two shapes share area, on their exact world geometry (separating axes, on the stack).</summary>
public sealed partial class PhysicsWorld
{
    // deeper than rounding: a wall laid edge to edge with an exit must not count as inside it
    const float OverlapDepth = 1e-3f;

    /// <summary>
    /// Do the two fixtures share area? Worked out on the stack from the convex pieces (at most 8 corners), as
    /// it runs for every candidate pair on every step. The library's own tests add a contact skin, which makes
    /// shapes that merely touch (or lie a little apart) overlap.
    /// </summary>
    static bool Overlap(AFixture f, AFixture g)
    {
        Span<Vector2> pa = stackalloc Vector2[ASettings.MaxPolygonVertices];
        Span<Vector2> pb = stackalloc Vector2[ASettings.MaxPolygonVertices];
        switch (f.Shape, g.Shape)
        {
            case (APolygon a, APolygon b):
                return PolygonsOverlap(pa[..Corners(a, f.Body, pa)], pb[..Corners(b, g.Body, pb)]);
            case (APolygon a, ACircle cb):
                return PolygonCircleOverlap(pa[..Corners(a, f.Body, pa)], Centre(cb, g.Body), cb.Radius);
            case (ACircle ca, APolygon b):
                return PolygonCircleOverlap(pb[..Corners(b, g.Body, pb)], Centre(ca, f.Body), ca.Radius);
            case (ACircle ca, ACircle cb):
                return Vector2.Distance(Centre(ca, f.Body), Centre(cb, g.Body)) < ca.Radius + cb.Radius - OverlapDepth;
            default:
                return false;
        }
    }

    static Vector2 ToWorld(ABody body, AVec local)
    {
        var p = Collider.Rotate(V(local), body.Rotation);
        return p + V(body.Position);
    }

    static int Corners(APolygon shape, ABody body, Span<Vector2> into)
    {
        var v = shape.Vertices;
        int n = Math.Min(v.Count, into.Length);
        for (int i = 0; i < n; i++) into[i] = ToWorld(body, v[i]);
        return n;
    }

    static Vector2 Centre(ACircle shape, ABody body) => ToWorld(body, shape.Position);

    /// <summary>Separating axes: convex polygons overlap when every edge normal of both sees them overlap.</summary>
    static bool PolygonsOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) =>
        a.Length >= 3 && b.Length >= 3 && AxesOverlap(a, a, b) && AxesOverlap(b, a, b);

    static bool AxesOverlap(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0; i < edges.Length; i++)
        {
            var e = edges[(i + 1) % edges.Length] - edges[i];
            if (e == Vector2.Zero) continue;
            var n = Vector2.Normalize(new Vector2(-e.Y, e.X));
            var (minA, maxA) = Project(a, n);
            var (minB, maxB) = Project(b, n);
            if (MathF.Min(maxA, maxB) - MathF.Max(minA, minB) <= OverlapDepth) return false;
        }
        return true;
    }

    static (float, float) Project(ReadOnlySpan<Vector2> pts, Vector2 axis)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var p in pts)
        {
            float d = Vector2.Dot(p, axis);
            lo = MathF.Min(lo, d);
            hi = MathF.Max(hi, d);
        }
        return (lo, hi);
    }

    static bool PolygonCircleOverlap(ReadOnlySpan<Vector2> poly, Vector2 centre, float radius)
    {
        if (poly.Length < 3) return false;
        if (ShapeGeometry.Contains(poly, centre)) return radius > 0;
        float nearest = float.MaxValue;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var ab = poly[(i + 1) % poly.Length] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(centre - a, ab) / len2, 0f, 1f) : 0f;
            nearest = MathF.Min(nearest, Vector2.Distance(centre, a + ab * t));
        }
        return nearest < radius - OverlapDepth;
    }
}
