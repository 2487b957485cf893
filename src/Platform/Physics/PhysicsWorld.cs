using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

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
public sealed partial class PhysicsWorld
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
