using System.Numerics;

namespace Portcullis.Platform;

/// <summary>
/// The 2D physics of one game. Queries (what is under a point, what a short ray crosses) work on the
/// colliders' shapes directly; bodies and trigger events are stepped in fixed steps of 1/50 s.
/// </summary>
public sealed class PhysicsWorld
{
    readonly Game game;
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    double accumulator;

    internal PhysicsWorld(Game game) => this.game = game;

    public Vector2 Gravity { get; set; } = new(0, -9.81f);
    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    internal void ColliderAdded(Collider c) => colliders.Add(c);
    internal void ColliderRemoved(Collider c) => colliders.Remove(c);
    internal void BodyAdded(Rigidbody b) => bodies.Add(b);
    internal void BodyRemoved(Rigidbody b) => bodies.Remove(b);
    internal void BodyTypeChanged(Rigidbody b) { }
    internal void ObjectActivated(GameObject o) { }
    internal void ObjectDeactivated(GameObject o) { }
    internal void Reset() => accumulator = 0;
    internal void SceneBuilt() { }

    internal Vector2 GetVelocity(Rigidbody b) => b.pendingVelocity;
    internal void SetVelocity(Rigidbody b, Vector2 v) { }
    internal float GetAngularVelocity(Rigidbody b) => b.pendingAngular;
    internal void SetAngularVelocity(Rigidbody b, float v) { }

    /// <summary>Runs as many fixed steps as the frame's time needs.</summary>
    internal void Advance(float dt)
    {
        accumulator += dt;
        while (accumulator + GameClock.Epsilon >= GameClock.FixedDeltaTime)
        {
            accumulator -= GameClock.FixedDeltaTime;
            game.Objects.RunPhysicsHooks();
        }
    }

    /// <summary>Every live collider containing the world point.</summary>
    public List<Collider> OverlapPointAll(Vector2 world)
    {
        var hits = new List<Collider>();
        foreach (var c in colliders)
            if (c.IsLive && c.OverlapPoint(world)) hits.Add(c);
        return hits;
    }

    public Collider? OverlapPoint(Vector2 world)
    {
        foreach (var c in colliders)
            if (c.IsLive && c.OverlapPoint(world)) return c;
        return null;
    }

    /// <summary>Colliders crossed by a short ray, nearest first (sampled finely; rays here are short).</summary>
    public List<Collider> RaycastAll(Vector2 origin, Vector2 direction, float distance)
    {
        var hits = new List<(Collider c, float d)>();
        if (direction == Vector2.Zero) direction = Vector2.UnitX;
        direction = Vector2.Normalize(direction);
        int steps = Math.Max(1, (int)(distance / 0.01f));
        foreach (var c in colliders)
        {
            if (!c.IsLive) continue;
            for (int i = 0; i <= steps; i++)
            {
                float d = distance * i / steps;
                if (c.OverlapPoint(origin + direction * d)) { hits.Add((c, d)); break; }
            }
        }
        return hits.OrderBy(h => h.d).Select(h => h.c).ToList();
    }
}
