using System.Numerics;
using nkast.Aether.Physics2D.Common.Decomposition;
using AAabb = nkast.Aether.Physics2D.Collision.AABB;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ACircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using ASettings = nkast.Aether.Physics2D.Settings;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace Portcullis.Platform;

/// <summary>
/// The 2D physics of one game, over Aether.Physics2D (which nothing outside this folder sees).
/// <para>Each fixed step of 1/50 s: the physics-step hooks; transforms to physics (objects without a moving
/// body always, moving bodies only when code moved their transform); the simulation; physics back to the
/// transforms of moving bodies; then the hooks of the step's collisions and trigger contacts, collected first
/// and dispatched after, so no list is changed while it is walked.</para>
/// <para>Trigger contacts are found here, not by the library: a trigger area overlapping another collider
/// reports when at least one of the two hangs on a dynamic or kinematic body. Scenery never enters a trigger:
/// body-less colliders and static bodies (walls, and blocks frozen in place) never meet one another, so
/// anything that code moves onto a sensor needs a kinematic body. Shapes overlap only when they share some
/// area: touching along an edge or at a corner is not an overlap. Every pair of overlapping colliders gets
/// enter on its first step, stay on every step it overlaps (the first included) and exit on the first step
/// it no longer does, or as soon as one of them is deactivated, disabled or destroyed. Both objects hear of
/// it, each with the other's collider.</para>
/// <para>Queries (what is under a point, what a short ray crosses) work on the shapes' exact world geometry
/// and need no step.</para>
/// </summary>
public sealed class PhysicsWorld
{
    const float Deg2Rad = MathF.PI / 180f;
    const float Rad2Deg = 180f / MathF.PI;
    const float ShapeTolerance = 1e-4f;
    const float Friction = 0.4f;

    readonly Game game;
    readonly AWorld world;
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<ColliderSlot> colliderSlots = new();
    readonly List<BodySlot> bodySlots = new();

    // trigger contacts: sorted by pair key (creation order of the two colliders), never walked in hash order
    List<Pair> pairs = new();
    List<Pair> nextPairs = new();
    readonly List<Pair> queuedExits = new();
    readonly List<TriggerEvent> triggerEvents = new();

    // solid contacts: how many touching library contacts each collider pair has (lookup only)
    readonly Dictionary<long, int> touching = new();
    readonly List<PendingCollision> pendingCollisions = new();
    readonly List<PendingCollision> collisionBuffer = new();

    readonly List<AFixture> candidates = new();
    readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate collectCandidate;
    readonly List<Component> hookBuffer = new();
    double accumulator;

    internal PhysicsWorld(Game game)
    {
        this.game = game;
        world = new AWorld(new AVec(0, -9.81f));
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        collectCandidate = f => { candidates.Add(f); return true; };
    }

    public Vector2 Gravity { get; set; } = new(0, -9.81f);
    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>Fixed steps run so far (for tools and tests).</summary>
    public long StepCount { get; private set; }

    // --- bookkeeping ------------------------------------------------------------------------------------

    internal sealed class BodySlot
    {
        public required Rigidbody Rb;
        public required ABody Body;
        public bool Synced;
        public Vector2 Pos;          // transform values right after the last sync either way
        public float Angle;
        public AVec BodyPos;         // library values right after the last sync either way
        public float BodyRot;
        public bool MassDirty = true;
        public float AppliedMass = -1;
    }

    internal sealed class ColliderSlot
    {
        public required Collider C;
        public ABody? Own;           // static stand-in for a collider that no body carries
        public bool OwnSynced;
        public Vector2 OwnPos;
        public float OwnAngle;
        public ABody? Host;          // the body the fixtures hang on
        public BodySlot? HostSlot;
        public bool Built;
        public bool Trigger;
        public ShapeGeometry Shape;
        public readonly List<AFixture> Fixtures = new();
    }

    readonly record struct Pair(long Key, Collider A, Collider B);

    enum TriggerKind { Enter, Stay, Exit }

    readonly record struct TriggerEvent(TriggerKind Kind, Pair Pair);

    readonly record struct PendingCollision(Collider A, Collider B, Vector2 VelocityA, Vector2 VelocityB, Vector2 Point);

    static long Key(Collider a, Collider b) =>
        a.Order < b.Order ? ((long)a.Order << 32) | (uint)b.Order : ((long)b.Order << 32) | (uint)a.Order;

    static AVec A(Vector2 v) => new(v.X, v.Y);
    static Vector2 V(AVec v) => new(v.X, v.Y);

    static ABodyType ToLibrary(BodyType t) => t switch
    {
        BodyType.Static => ABodyType.Static,
        BodyType.Kinematic => ABodyType.Kinematic,
        _ => ABodyType.Dynamic,
    };

    internal void ColliderAdded(Collider c)
    {
        colliders.Add(c);
        var slot = new ColliderSlot { C = c };
        c.Slot = slot;
        colliderSlots.Add(slot);
    }

    internal void ColliderRemoved(Collider c)
    {
        EndPairsWhere(p => p.A == c || p.B == c);
        colliders.Remove(c);
        if (c.Slot is { } slot)
        {
            DropFixtures(slot);
            RemoveOwn(slot);
            colliderSlots.Remove(slot);
            c.Slot = null;
        }
    }

    internal void BodyAdded(Rigidbody b)
    {
        bodies.Add(b);
        var p = b.transform.Position;
        var body = world.CreateBody(new AVec(p.X, p.Y), b.transform.EulerAngles.Z * Deg2Rad, ToLibrary(b.bodyType));
        var slot = new BodySlot { Rb = b, Body = body };
        b.Slot = slot;
        bodySlots.Add(slot);
    }

    internal void BodyRemoved(Rigidbody b)
    {
        bodies.Remove(b);
        if (b.Slot is not { } slot) return;
        foreach (var cs in colliderSlots)
            if (cs.HostSlot == slot)
            {
                // the library drops them with the body; the colliders rebuild on their next host
                cs.Fixtures.Clear();
                cs.Host = null;
                cs.HostSlot = null;
                cs.Built = false;
            }
        world.Remove(slot.Body);
        bodySlots.Remove(slot);
        b.Slot = null;
    }

    internal void BodyTypeChanged(Rigidbody b)
    {
        if (b.Slot is not { } slot) return;
        var t = ToLibrary(b.bodyType);
        if (slot.Body.BodyType == t) return;
        slot.Body.BodyType = t;
        slot.MassDirty = true;
    }

    internal void ObjectActivated(GameObject o) { }

    /// <summary>Deactivated or destroyed: its trigger contacts end now, reported on the next step.</summary>
    internal void ObjectDeactivated(GameObject o) => EndPairsWhere(p => InTree(p.A, o) || InTree(p.B, o));

    static bool InTree(Collider c, GameObject root)
    {
        for (var t = c.transform; t is not null; t = t.Parent)
            if (t.gameObject == root) return true;
        return false;
    }

    void EndPairsWhere(Predicate<Pair> match)
    {
        if (pairs.Count == 0) return;
        foreach (var p in pairs)
            if (match(p)) queuedExits.Add(p);
        pairs.RemoveAll(match);
    }

    internal void Reset()
    {
        accumulator = 0;
        pairs.Clear();
        queuedExits.Clear();
        pendingCollisions.Clear();
        touching.Clear();
    }

    internal void SceneBuilt() { }

    // --- body state -------------------------------------------------------------------------------------

    internal Vector2 GetVelocity(Rigidbody b) => b.Slot is { } s ? V(s.Body.LinearVelocity) : Vector2.Zero;

    internal void SetVelocity(Rigidbody b, Vector2 v)
    {
        if (b.Slot is not { } s || b.bodyType == BodyType.Static) return;
        s.Body.LinearVelocity = A(v);
        if (v != Vector2.Zero) s.Body.Awake = true;
    }

    internal float GetAngularVelocity(Rigidbody b) => b.Slot is { } s ? s.Body.AngularVelocity * Rad2Deg : 0f;

    internal void SetAngularVelocity(Rigidbody b, float degreesPerSecond)
    {
        if (b.Slot is not { } s || b.bodyType == BodyType.Static) return;
        s.Body.AngularVelocity = degreesPerSecond * Deg2Rad;
        if (degreesPerSecond != 0) s.Body.Awake = true;
    }

    internal float GetMass(Rigidbody b) => b.Slot is { } s ? s.Body.Mass : 0f;

    internal bool IsSleeping(Rigidbody b) => b.Slot is { } s && !s.Body.Awake;

    // --- stepping ---------------------------------------------------------------------------------------

    /// <summary>Runs as many fixed steps as the frame's time needs.</summary>
    internal void Advance(float dt)
    {
        accumulator += dt;
        while (accumulator + GameClock.Epsilon >= GameClock.FixedDeltaTime)
        {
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
            if (!live) continue;
            var t = rb.transform;
            var p3 = t.Position;
            var p = new Vector2(p3.X, p3.Y);
            var a = t.EulerAngles.Z;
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
        s.Built = true;
        s.Trigger = trigger;
        s.Shape = shape;
        if (hostSlot is not null) hostSlot.MassDirty = true;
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
        if (area < 0) v.Reverse();
        if (v.Count <= ASettings.MaxPolygonVertices && v.IsConvex())
        {
            result.Add(v);
            return result;
        }
        foreach (var part in Triangulate.ConvexPartition(v, TriangulationAlgorithm.Earclip, true, 0.001f, false))
        {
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
        if (body.BodyType != ABodyType.Dynamic) return;
        float area = 0;
        foreach (var f in body.FixtureList)
            if (!f.IsSensor) area += f.Shape.MassData.Area;
        float density = rb.mass > 0 && area > 0 ? rb.mass / area : 1f;
        foreach (var f in body.FixtureList)
            if (!f.IsSensor && f.Shape.Density != density) f.Shape.Density = density;
        body.ResetMassData();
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
                    body.LinearVelocity += A(rb.impulse) * (1f / body.Mass);
                    body.Awake = true;
                }
                if (rb.force != Vector2.Zero) body.ApplyForce(A(rb.force));
                if (rb.torque != 0) body.ApplyTorque(rb.torque);
                // full gravity is the library's; any other scale is a force of ours, and 0 is exactly none
                bool own = rb.gravityScale != 1f;
                if (body.IgnoreGravity != own) body.IgnoreGravity = own;
                if (own && rb.gravityScale != 0 && body.Awake) body.ApplyForce(A(Gravity * (rb.gravityScale * body.Mass)));
            }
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
            s.Pos = new Vector2(p3.X, p3.Y);
            s.Angle = t.EulerAngles.Z;
        }
    }

    // --- contacts ---------------------------------------------------------------------------------------

    bool OnBeginContact(AContact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor || fa.Tag is not ColliderSlot a || fb.Tag is not ColliderSlot b) return true;
        var key = Key(a.C, b.C);
        touching.TryGetValue(key, out var n);
        touching[key] = n + 1;
        if (n == 0)
        {
            contact.GetWorldManifold(out _, out var points);
            var point = contact.Manifold.PointCount > 0 ? points[0] : (fa.Body.Position + fb.Body.Position) * 0.5f;
            pendingCollisions.Add(new PendingCollision(a.C, b.C,
                V(fa.Body.GetLinearVelocityFromWorldPoint(point)), V(fb.Body.GetLinearVelocityFromWorldPoint(point)), V(point)));
        }
        return true;
    }

    void OnEndContact(AContact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor || fa.Tag is not ColliderSlot a || fb.Tag is not ColliderSlot b) return;
        var key = Key(a.C, b.C);
        if (!touching.TryGetValue(key, out var n)) return;
        if (n <= 1) touching.Remove(key); else touching[key] = n - 1;
    }

    void FindTriggerPairs()
    {
        nextPairs.Clear();
        foreach (var s in colliderSlots)
        {
            if (!s.Trigger || s.Fixtures.Count == 0) continue;
            foreach (var f in s.Fixtures)
            {
                // the fixture's own box is not refreshed when a body is placed by hand; the tree is
                var xa = f.Body.GetTransform();
                f.Shape.ComputeAABB(out AAabb box, ref xa, 0);
                candidates.Clear();
                world.QueryAABB(collectCandidate, ref box);
                foreach (var g in candidates)
                {
                    if (g.Tag is not ColliderSlot o || o == s || o.Host == s.Host) continue;
                    if (!Moves(s) && !Moves(o)) continue;
                    if (!Overlap(f, g)) continue;
                    var (lo, hi) = s.C.Order < o.C.Order ? (s.C, o.C) : (o.C, s.C);
                    nextPairs.Add(new Pair(Key(lo, hi), lo, hi));
                }
            }
        }
        nextPairs.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        // one entry per collider pair (several pieces, or two triggers, find the same pair)
        int w = 0;
        for (int i = 0; i < nextPairs.Count; i++)
            if (w == 0 || nextPairs[w - 1].Key != nextPairs[i].Key) nextPairs[w++] = nextPairs[i];
        nextPairs.RemoveRange(w, nextPairs.Count - w);

        triggerEvents.Clear();
        foreach (var p in queuedExits) triggerEvents.Add(new TriggerEvent(TriggerKind.Exit, p));
        queuedExits.Clear();
        int a = 0, b = 0;
        while (a < pairs.Count || b < nextPairs.Count)
        {
            if (b >= nextPairs.Count || (a < pairs.Count && pairs[a].Key < nextPairs[b].Key))
                triggerEvents.Add(new TriggerEvent(TriggerKind.Exit, pairs[a++]));
            else if (a >= pairs.Count || nextPairs[b].Key < pairs[a].Key) b++;
            else { a++; b++; }
        }
        a = 0;
        foreach (var p in nextPairs)
        {
            while (a < pairs.Count && pairs[a].Key < p.Key) a++;
            if (a >= pairs.Count || pairs[a].Key != p.Key) triggerEvents.Add(new TriggerEvent(TriggerKind.Enter, p));
            triggerEvents.Add(new TriggerEvent(TriggerKind.Stay, p));
        }
        (pairs, nextPairs) = (nextPairs, pairs);
    }

    /// <summary>Hangs on a body that can move by itself or be moved (dynamic or kinematic).</summary>
    static bool Moves(ColliderSlot s) => s.HostSlot is { } h && h.Body.BodyType != ABodyType.Static;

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

    void Dispatch()
    {
        collisionBuffer.Clear();
        collisionBuffer.AddRange(pendingCollisions);
        pendingCollisions.Clear();
        foreach (var pc in collisionBuffer)
        {
            if (!pc.A.TakesPart || !pc.B.TakesPart) continue;
            var relA = pc.VelocityB - pc.VelocityA;
            SendCollision(pc.A, pc.B, relA, pc.Point);
            SendCollision(pc.B, pc.A, -relA, pc.Point);
        }

        // the events were collected above; hooks may deactivate, destroy or move anything meanwhile
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var (kind, p) = triggerEvents[i];
            if (kind != TriggerKind.Exit && (!p.A.TakesPart || !p.B.TakesPart))
            {
                // one of them left play during this dispatch: no exit ever follows an enter not heard
                if (kind == TriggerKind.Enter) ForgetPair(p.Key);
                continue;
            }
            // the trigger's own object hears first
            var (first, second) = p.A.isTrigger || !p.B.isTrigger ? (p.A, p.B) : (p.B, p.A);
            SendTrigger(kind, first, second);
            SendTrigger(kind, second, first);
        }
        triggerEvents.Clear();
    }

    void ForgetPair(long key)
    {
        int lo = 0, hi = pairs.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long k = pairs[mid].Key;
            if (k == key) { pairs.RemoveAt(mid); return; }
            if (k < key) lo = mid + 1; else hi = mid - 1;
        }
    }

    void SendTrigger(TriggerKind kind, Collider self, Collider other)
    {
        var (own, bodyObject) = ReceiverPair(self);
        for (int r = 0; r < 2; r++)
        {
            var obj = r == 0 ? own : bodyObject;
            if (obj is null) continue;
            foreach (var c in Hooked(obj))
            {
                try
                {
                    switch (kind)
                    {
                        case TriggerKind.Enter: c.CallOnTriggerEnter(other); break;
                        case TriggerKind.Stay: c.CallOnTriggerStay(other); break;
                        default: c.CallOnTriggerExit(other); break;
                    }
                }
                catch (Exception e) { game.Fault(e); }
            }
        }
    }

    void SendCollision(Collider self, Collider other, Vector2 relative, Vector2 point)
    {
        Collision? collision = null;
        var (own, bodyObject) = ReceiverPair(self);
        for (int r = 0; r < 2; r++)
        {
            var obj = r == 0 ? own : bodyObject;
            if (obj is null) continue;
            foreach (var c in Hooked(obj))
            {
                collision ??= new Collision
                {
                    collider = other,
                    otherCollider = self,
                    rigidbody = other.attachedRigidbody,
                    relativeVelocity = relative,
                    contactPoint = point,
                };
                try { c.CallOnCollision(collision); }
                catch (Exception e) { game.Fault(e); }
            }
        }
    }

    /// <summary>The collider's object, and its body's object when the body sits on a parent.</summary>
    static (GameObject?, GameObject?) ReceiverPair(Collider self)
    {
        var rb = self.attachedRigidbody;
        return (self.gameObject, rb is not null && rb.gameObject != self.gameObject ? rb.gameObject : null);
    }

    /// <summary>The object's started, enabled components, copied so hooks may add or remove components.</summary>
    List<Component> Hooked(GameObject obj)
    {
        hookBuffer.Clear();
        if (obj.IsDestroyed || !obj.activeInHierarchy) return hookBuffer;
        foreach (var c in obj.Components)
            if (c.Started && c.isActiveAndEnabled && c is not IEngineComponent) hookBuffer.Add(c);
        return hookBuffer;
    }

    // --- queries ----------------------------------------------------------------------------------------

    /// <summary>Every collider that takes part and contains the world point, in creation order.</summary>
    public List<Collider> OverlapPointAll(Vector2 world)
    {
        var hits = new List<Collider>();
        foreach (var c in colliders)
            if (c.TakesPart && c.OverlapPoint(world)) hits.Add(c);
        return hits;
    }

    public Collider? OverlapPoint(Vector2 world)
    {
        foreach (var c in colliders)
            if (c.TakesPart && c.OverlapPoint(world)) return c;
        return null;
    }

    /// <summary>
    /// Colliders crossed by the ray from <paramref name="origin"/> along <paramref name="direction"/> within
    /// <paramref name="distance"/>, nearest first (those containing the origin at distance 0). A zero
    /// direction or distance asks what lies at the origin.
    /// </summary>
    public List<Collider> RaycastAll(Vector2 origin, Vector2 direction, float distance)
    {
        if (direction == Vector2.Zero || !(distance > 0)) return OverlapPointAll(origin);
        direction = Vector2.Normalize(direction);
        var hits = new List<(Collider c, float d)>();
        foreach (var c in colliders)
            if (c.TakesPart && c.WorldShape().Raycast(origin, direction, distance, out var d)) hits.Add((c, d));
        // stable: equal distances keep creation order
        return hits.OrderBy(h => h.d).Select(h => h.c).ToList();
    }
}
