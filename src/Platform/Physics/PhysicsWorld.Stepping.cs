/*
 * Advances the physics in fixed steps and keeps transforms and library bodies in agreement. Each
 * step brings bodies and then collider fixtures up to date, sets mass, applies forces, steps the
 * library world and writes moved bodies back to their transforms; trigger pairs and hooks come
 * last. The order matters, because mass needs the current fixtures and impulses need the current
 * mass. The slots remember the last pose seen on both sides, which is how a move made by code is
 * told from one made by the simulation.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Common.Decomposition;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ASettings = nkast.Aether.Physics2D.Settings;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Portcullis.Platform;

/// <summary>The fixed step: transforms to the simulation and back, shapes built from colliders, mass and forces.</summary>
public sealed partial class PhysicsWorld
{
    // --- stepping ---------------------------------------------------------------------------------------

    /// <summary>Runs as many fixed steps as the frame's time needs.</summary>
    internal void Advance(float dt)
    {
        accumulator += dt;
        // Leftover time carries over to the next frame: with a step of 0.02 s, a frame of 0.05 s
        // runs two steps and keeps 0.01. The epsilon lets a step run when rounding leaves the sum
        // a hair short.
        while (accumulator + GameClock.Epsilon >= GameClock.FixedDeltaTime)
        {
            // Taken off before the hooks run, so a Reset called from one leaves the accumulator at
            // zero, not one step below it.
            accumulator -= GameClock.FixedDeltaTime;
            game.Objects.RunPhysicsHooks();
            Simulate(GameClock.FixedDeltaTime);
        }
    }

    /// <summary>One fixed step after the hooks: sync, simulate, write back, then the contact hooks.</summary>
    internal void Simulate(float dt)
    {
        StepCount++;
        SyncBodies();
        SyncColliders();
        // Must follow SyncColliders, since density comes from the fixtures' area, and precede
        // ApplyForces, which reads body.Mass.
        foreach (var s in bodySlots) ApplyMass(s);
        ApplyForces();
        world.Gravity = A(Gravity);
        world.Step(dt);
        WriteBack();
        FindTriggerPairs();
        Dispatch();
    }

    void SyncBodies()
    {
        foreach (var s in bodySlots)
        {
            var rb = s.Rb;
            var body = s.Body;
            var type = ToLibrary(rb.bodyType);
            if (body.BodyType != type) { body.BodyType = type; s.MassDirty = true; }
            bool live = rb.IsSimulatedNow;
            if (body.Enabled != live) body.Enabled = live;
            if (body.LinearDamping != rb.drag) body.LinearDamping = rb.drag;
            if (body.AngularDamping != rb.angularDrag) body.AngularDamping = rb.angularDrag;
            if (body.FixedRotation != rb.fixedRotation) { body.FixedRotation = rb.fixedRotation; s.MassDirty = true; }
            // The pose is not recorded while the body is off, so a move made meanwhile is noticed
            // once it is live again.
            if (!live) continue;
            var t = rb.transform;
            var p3 = t.Position;
            var p = new Vector2(p3.X, p3.Y);
            var a = t.EulerAngles.Z;
            // Exact comparison works because WriteBack stores the values the transform itself
            // returns.
            if (s.Synced && p == s.Pos && a == s.Angle) continue;
            // moved by code (or first seen): the body jumps there, keeping its velocity
            s.Synced = true;
            s.Pos = p;
            s.Angle = a;
            s.BodyPos = A(p);
            s.BodyRot = a * Deg2Rad;
            body.SetTransform(s.BodyPos, s.BodyRot);
            if (type != ABodyType.Static) body.Awake = true;
        }
    }

    void SyncColliders()
    {
        foreach (var s in colliderSlots)
        {
            var c = s.C;
            var rb = c.attachedRigidbody;
            // A collider whose body is not simulated loses its fixtures; it does not fall back to
            // a static body of its own.
            bool want = c.IsLive && (rb is null || rb.IsSimulatedNow);
            if (!want)
            {
                DropFixtures(s);
                continue;
            }
            ABody host;
            BodySlot? hostSlot;
            Transform frame;
            if (rb is not null && rb.Slot is { } bs)
            {
                RemoveOwn(s);
                host = bs.Body;
                hostSlot = bs;
                frame = rb.transform;
            }
            else
            {
                s.Own ??= world.CreateBody(AVec.Zero, 0, ABodyType.Static);
                SyncOwn(s);
                host = s.Own;
                hostSlot = null;
                frame = c.transform;
            }
            // The shape is taken relative to the frame, so a collider riding on its body keeps its
            // fixtures; a new host, a flipped trigger flag or a changed shape rebuilds them.
            if (s.Built && s.Host == host && s.Trigger == c.isTrigger && c.FrameShapeIs(frame, s.Shape, ShapeTolerance)) continue;
            var shape = c.FrameShape(frame);
            DropFixtures(s);
            Build(s, host, hostSlot, shape, c.isTrigger);
        }
    }

    void SyncOwn(ColliderSlot s)
    {
        var t = s.C.transform;
        var p3 = t.Position;
        var p = new Vector2(p3.X, p3.Y);
        var a = t.EulerAngles.Z;
        if (s.OwnSynced && p == s.OwnPos && a == s.OwnAngle) return;
        s.OwnSynced = true;
        s.OwnPos = p;
        s.OwnAngle = a;
        s.Own!.SetTransform(A(p), a * Deg2Rad);
    }

    void RemoveOwn(ColliderSlot s)
    {
        if (s.Own is null) return;
        if (s.Host == s.Own) DropFixtures(s);
        world.Remove(s.Own);
        s.Own = null;
        s.OwnSynced = false;
    }

    void DropFixtures(ColliderSlot s)
    {
        if (s.Host is not null)
            foreach (var f in s.Fixtures) s.Host.Remove(f);
        // Losing fixtures changes the area that ApplyMass spreads the mass over.
        if (s.HostSlot is not null) s.HostSlot.MassDirty = true;
        s.Fixtures.Clear();
        s.Host = null;
        s.HostSlot = null;
        s.Built = false;
    }

    void Build(ColliderSlot s, ABody host, BodySlot? hostSlot, ShapeGeometry shape, bool trigger)
    {
        s.Host = host;
        s.HostSlot = hostSlot;
        // Set before the shape is tried, so an unusable one is reported once and not again each
        // step until something about it changes.
        s.Built = true;
        s.Trigger = trigger;
        s.Shape = shape;
        if (hostSlot is not null) hostSlot.MassDirty = true;
        // Zero density keeps triggers from adding mass to their body.
        float density = trigger ? 0f : 1f;
        try
        {
            if (shape.IsCircle)
            {
                if (shape.Radius > 0) s.Fixtures.Add(host.CreateCircle(shape.Radius, density, A(shape.Center)));
            }
            else
            {
                foreach (var part in ConvexParts(shape.Points!))
                    s.Fixtures.Add(host.CreatePolygon(part, density));
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            game.Write($"collider of '{s.C.transform.Path}' has a shape the physics cannot use: {e.Message}");
        }
        foreach (var f in s.Fixtures)
        {
            f.IsSensor = trigger;
            f.Friction = Friction;
            f.Tag = s;
        }
    }

    /// <summary>The polygon as convex pieces the library takes (counter-clockwise, at most 8 corners each).</summary>
    static List<AVertices> ConvexParts(Vector2[] pts)
    {
        var result = new List<AVertices>();
        if (pts.Length < 3) return result;
        var v = new AVertices(pts.Length);
        foreach (var p in pts) v.Add(A(p));
        float area = v.GetSignedArea();
        if (MathF.Abs(area) < 1e-8f) return result;
        // A negative signed area means clockwise: (0,0), (1,1), (1,0) gives -0.5 and is reversed.
        if (area < 0) v.Reverse();
        if (v.Count <= ASettings.MaxPolygonVertices && v.IsConvex())
        {
            result.Add(v);
            return result;
        }
        foreach (var part in Triangulate.ConvexPartition(v, TriangulationAlgorithm.Earclip, true, 0.001f, false))
        {
            // Slivers and degenerate pieces are dropped so that one of them does not spoil the
            // whole collider.
            if (part.Count < 3 || MathF.Abs(part.GetSignedArea()) < 1e-8f) continue;
            if (part.GetSignedArea() < 0) part.Reverse();
            result.Add(part);
        }
        return result;
    }

    void ApplyMass(BodySlot s)
    {
        var rb = s.Rb;
        if (!s.MassDirty && s.AppliedMass == rb.mass) return;
        s.MassDirty = false;
        s.AppliedMass = rb.mass;
        var body = s.Body;
        // The dirty flag is already cleared here, which is fine because a later change to dynamic
        // sets it again.
        if (body.BodyType != ABodyType.Dynamic) return;
        float area = 0;
        foreach (var f in body.FixtureList)
            if (!f.IsSensor) area += f.Shape.MassData.Area;
        // Mass 6 over a solid area of 3 gives density 2; mass 0 falls back to density 1, so the
        // area decides.
        float density = rb.mass > 0 && area > 0 ? rb.mass / area : 1f;
        foreach (var f in body.FixtureList)
            if (!f.IsSensor && f.Shape.Density != density) f.Shape.Density = density;
        body.ResetMassData();
        // With no solid area no density can yield the wanted mass, so it is set directly.
        if (rb.mass > 0 && area <= 0) body.Mass = rb.mass;
    }

    void ApplyForces()
    {
        foreach (var s in bodySlots)
        {
            var rb = s.Rb;
            var body = s.Body;
            bool moving = rb.IsSimulatedNow && body.BodyType == ABodyType.Dynamic;
            if (moving)
            {
                if (rb.impulse != Vector2.Zero)
                {
                    // An impulse changes velocity at once by impulse / mass: 6 on a mass of 2 adds
                    // 3 units per second.
                    body.LinearVelocity += A(rb.impulse) * (1f / body.Mass);
                    body.Awake = true;
                }
                if (rb.force != Vector2.Zero) body.ApplyForce(A(rb.force));
                if (rb.torque != 0) body.ApplyTorque(rb.torque);
                // full gravity is the library's; any other scale is a force of ours, and 0 is exactly none
                bool own = rb.gravityScale != 1f;
                if (body.IgnoreGravity != own) body.IgnoreGravity = own;
                // Scale 0.5 on mass 2 under gravity -9.81 gives a force of -9.81. Sleeping bodies
                // are skipped because applying a force would wake them.
                if (own && rb.gravityScale != 0 && body.Awake) body.ApplyForce(A(Gravity * (rb.gravityScale * body.Mass)));
            }
            // Cleared for bodies that cannot move too, so pushes do not pile up and fire when the
            // body becomes dynamic or live.
            rb.impulse = Vector2.Zero;
            rb.force = Vector2.Zero;
            rb.torque = 0;
        }
    }

    void WriteBack()
    {
        foreach (var s in bodySlots)
        {
            var body = s.Body;
            if (!s.Synced || !body.Enabled || body.BodyType == ABodyType.Static) continue;
            var bp = body.Position;
            var br = body.Rotation;
            bool moved = bp != s.BodyPos, turned = br != s.BodyRot;
            // A body at rest leaves its transform unwritten.
            if (!moved && !turned) continue;
            var t = s.Rb.transform;
            if (moved) t.Position = new Vector3(bp.X, bp.Y, t.Position.Z);
            if (turned)
            {
                var e = t.EulerAngles;
                t.EulerAngles = new Vector3(e.X, e.Y, br * Rad2Deg);
            }
            s.BodyPos = bp;
            s.BodyRot = br;
            var p3 = t.Position;
            // Read back from the transform, not copied from the library, since the conversion may
            // round; otherwise the next SyncBodies would take the difference for a move by code.
            s.Pos = new Vector2(p3.X, p3.Y);
            s.Angle = t.EulerAngles.Z;
        }
    }
}
