/*
 * Turns physics contacts and trigger overlaps into hook calls on components. The begin and end
 * callbacks count touching fixtures per collider pair in touching and queue a collision at the
 * first touch. FindTriggerPairs compares the overlaps it finds now with those kept in pairs from
 * its last run and fills triggerEvents with exits, enters and stays. Dispatch then sends the
 * queued collisions and after them the trigger events, so it has to run after FindTriggerPairs,
 * which clears and refills that list. Both rely on pairs staying sorted by key.
 */
using System.Numerics;
using AAabb = nkast.Aether.Physics2D.Collision.AABB;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Portcullis.Platform;

/// <summary>Contacts: collisions the library reports, trigger pairs found here, and their hooks dispatched after the step.</summary>
public sealed partial class PhysicsWorld
{
    // --- contacts ---------------------------------------------------------------------------------------

    bool OnBeginContact(AContact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor || fa.Tag is not ColliderSlot a || fb.Tag is not ColliderSlot b) return true;
        var key = Key(a.C, b.C);
        // A missing pair leaves n at 0, so only the first fixture contact reports. A collider made
        // of two pieces that both land counts 1, then 2, and queues one collision.
        touching.TryGetValue(key, out var n);
        touching[key] = n + 1;
        if (n == 0)
        {
            contact.GetWorldManifold(out _, out var points);
            // A manifold without points falls back to the midpoint between the two body positions.
            var point = contact.Manifold.PointCount > 0 ? points[0] : (fa.Body.Position + fb.Body.Position) * 0.5f;
            // Velocities are read here because the solver has yet to change them; by the time of
            // Dispatch they would show the result of the impact.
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
        // The pair goes only with its last fixture contact; after that a new touch counts from 0
        // and reports again.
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
                // This finds candidates by bounding box only; Overlap below decides on the exact
                // shapes.
                world.QueryAABB(collectCandidate, ref box);
                foreach (var g in candidates)
                {
                    if (g.Tag is not ColliderSlot o || o == s || o.Host == s.Host) continue;
                    // Two shapes that are both static, or have no body slot, never form a pair,
                    // however they overlap.
                    if (!Moves(s) && !Moves(o)) continue;
                    if (!Overlap(f, g)) continue;
                    // Ordering the two gives the same key whichever side's search finds the pair.
                    var (lo, hi) = s.C.Order < o.C.Order ? (s.C, o.C) : (o.C, s.C);
                    nextPairs.Add(new Pair(Key(lo, hi), lo, hi));
                }
            }
        }
        // Sorting puts duplicates side by side and is what the merge walks below and the binary
        // search in ForgetPair depend on.
        nextPairs.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        // one entry per collider pair (several pieces, or two triggers, find the same pair)
        int w = 0;
        // Keys 3, 3, 7 are compacted in place to 3, 7 with w ending at 2, and the leftover tail is
        // cut off.
        for (int i = 0; i < nextPairs.Count; i++)
            if (w == 0 || nextPairs[w - 1].Key != nextPairs[i].Key) nextPairs[w++] = nextPairs[i];
        nextPairs.RemoveRange(w, nextPairs.Count - w);

        triggerEvents.Clear();
        foreach (var p in queuedExits) triggerEvents.Add(new TriggerEvent(TriggerKind.Exit, p));
        queuedExits.Clear();
        int a = 0, b = 0;
        // Walks both sorted lists for keys that are gone. With old keys 2, 5, 9 and new keys 5, 7
        // it emits exits for 2 and 9; 7 is passed over here and gets its enter in the next loop,
        // so exits precede all enters.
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
            // A new pair gets its stay in the same round, right after its enter.
            triggerEvents.Add(new TriggerEvent(TriggerKind.Stay, p));
        }
        (pairs, nextPairs) = (nextPairs, pairs);
    }

    /// <summary>Hangs on a body that can move by itself or be moved (dynamic or kinematic).</summary>
    static bool Moves(ColliderSlot s) => s.HostSlot is { } h && h.Body.BodyType != ABodyType.Static;

    void Dispatch()
    {
        collisionBuffer.Clear();
        // Hooks run from a copy, so a collision queued meanwhile cannot disturb this loop and
        // waits for the next dispatch.
        collisionBuffer.AddRange(pendingCollisions);
        pendingCollisions.Clear();
        foreach (var pc in collisionBuffer)
        {
            if (!pc.A.TakesPart || !pc.B.TakesPart) continue;
            // Each side gets the other's velocity minus its own: if A falls at (0, -5) onto a
            // resting B, A is told (0, 5) and B (0, -5).
            var relA = pc.VelocityB - pc.VelocityA;
            SendCollision(pc.A, pc.B, relA, pc.Point);
            SendCollision(pc.B, pc.A, -relA, pc.Point);
        }

        // the events were collected above; hooks may deactivate, destroy or move anything meanwhile
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var (kind, p) = triggerEvents[i];
            // Exits go out even when a collider no longer takes part, so listeners can close what
            // an enter opened.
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

    /// <summary>
    /// Dropping the pair makes the next search treat it as new: no exit if it is gone, a fresh
    /// enter if it overlaps again. An unknown key changes nothing.
    /// </summary>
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
                // Caught per component, so one failing hook does not keep the others from hearing
                // the event.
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
                // Built for the first listener and shared by the rest, so a collision nobody hears
                // allocates nothing.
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
        // The second entry is null when the body sits on the collider's own object, which would
        // otherwise be called twice.
        return (self.gameObject, rb is not null && rb.gameObject != self.gameObject ? rb.gameObject : null);
    }

    /// <summary>The object's started, enabled components, copied so hooks may add or remove components.</summary>
    List<Component> Hooked(GameObject obj)
    {
        // One buffer serves every call, so a returned list holds only until the next call and must
        // be used up first.
        hookBuffer.Clear();
        if (obj.IsDestroyed || !obj.activeInHierarchy) return hookBuffer;
        foreach (var c in obj.Components)
            if (c.Started && c.isActiveAndEnabled && c is not IEngineComponent) hookBuffer.Add(c);
        return hookBuffer;
    }
}
