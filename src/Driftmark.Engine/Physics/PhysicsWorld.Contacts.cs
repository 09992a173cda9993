/*
 * Turns what the solver and the trigger tests find after a step into enter, stay and exit calls on
 * components. GatherContacts and GatherTriggers compare the pairs found now with those kept from
 * the previous gather in _contactPairs and _triggerPairs, and append the differences to _events.
 * DispatchEvents then empties that queue and makes the calls, so nothing user-written runs while
 * the pair tables are being walked. DropPairs removes a collider from both tables without queuing
 * an exit.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Driftmark.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>Points closer than this count as touching (the solver keeps contacts a little before they meet).</summary>
    internal const float ContactSlop = 0.02f;

    /// <summary>
    /// One touching pair of colliders, kept from step to step so that a later gather can tell a
    /// stay from an enter. Points and ImpulseOnB are rebuilt by each gather, while the relative
    /// velocity keeps its last value for the exit call.
    /// </summary>
    private sealed class ContactPair(Collider a, Collider b)
    {
        /// <summary>
        /// A is the collider on the solver's first body when the pair was created, not the one with
        /// the lower Id, so later contacts may arrive the other way round.
        /// </summary>
        public readonly Collider A = a, B = b;
        public readonly List<(Vector3 Point, Vector3 NormalAToB, float Separation)> Points = new();
        public Vector3 ImpulseOnB;
        public Vector3 RelativeVelocityBMinusA;
        /// <summary>
        /// Seen means a close enough point was found in this gather; Touching means the pair has
        /// already been through an enter.
        /// </summary>
        public bool Seen, Touching;
    }

    private enum EventKind { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerExit }

    private readonly record struct PendingEvent(EventKind Kind, SceneObject Receiver, object Payload);

    private readonly Dictionary<(long, long), ContactPair> _contactPairs = new();
    /// <summary>
    /// Holds the same keys as _contactPairs, in the order the pairs were first met, so that events
    /// are queued in that order. Add to and remove from both together, because GatherContacts looks
    /// up each listed key without checking.
    /// </summary>
    private readonly List<(long, long)> _contactOrder = new();
    private readonly Dictionary<(long, long), (Collider A, Collider B)> _triggerPairs = new();
    private readonly HashSet<(long, long)> _triggerSeen = new();
    private readonly List<(Collider A, Collider B)> _triggerFound = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

    /// <summary>
    /// Puts the lower Id first so both orders give one key: Ids 7 and 3 give (3, 7) either way.
    /// </summary>
    private static (long, long) Key(Collider a, Collider b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);

    /// <summary>
    /// A collider with a host body reports to the body's object, so a compound's calls arrive
    /// there; one without reports to its own object.
    /// </summary>
    private static SceneObject ReceiverOf(Collider c) => c.Host != null ? c.Host.SceneObject : c.SceneObject;

    private void DropPairs(Collider c)
    {
        // A collider that leaves the world ends its contacts without calls, as a destroyed object would.
        _contactOrder.RemoveAll(k =>
        {
            if (k.Item1 != c.Id && k.Item2 != c.Id) return false;
            _contactPairs.Remove(k);
            return true;
        });
        // Keys are collected first so that the dictionary is not changed while it is being
        // enumerated.
        var stale = new List<(long, long)>();
        foreach (var k in _triggerPairs.Keys)
            if (k.Item1 == c.Id || k.Item2 == c.Id) stale.Add(k);
        foreach (var k in stale) _triggerPairs.Remove(k);
    }

    /// <summary>Copies every touching contact out of the solver, grouped by collider pair.</summary>
    private void GatherContacts()
    {
        // Clears the last gather's results but leaves Touching and the relative velocity, which
        // the stay and exit decisions below still need.
        foreach (ContactPair p in _contactPairs.Values)
        {
            p.Seen = false;
            p.Points.Clear();
            p.ImpulseOnB = Vector3.Zero;
        }
        int substeps = Math.Max(1, _world.SubstepCount);
        foreach (ref ContactData cd in _world.RawData.Contacts)
        {
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!Resolve(cd.Key.Key1, out Collider? ca, out JRigidBody? b1) || !Resolve(cd.Key.Key2, out Collider? cb, out JRigidBody? b2)) continue;
            if (b1 == null || b2 == null) continue;
            // Keep "1" on the solver's first body so its relative positions and normal read the right way round.
            if (!b1.Handle.Equals(cd.Body1))
            {
                (b1, b2) = (b2, b1);
                (ca, cb) = (cb, ca);
            }
            // Several solver contacts can belong to one collider pair, for instance when a
            // collider has several shapes; they all add to the same ContactPair.
            var key = Key(ca!, cb!);
            if (!_contactPairs.TryGetValue(key, out ContactPair? pair))
            {
                pair = new ContactPair(ca!, cb!);
                _contactPairs[key] = pair;
                _contactOrder.Add(key);
            }
            // True when this contact's body 1 carries the pair's B, in which case normal and
            // impulse must change sign before they are stored.
            bool flipped = !ReferenceEquals(pair.A, ca);
            JVector pos1 = b1.Position, pos2 = b2.Position;
            for (int k = 0; k < 4; k++)
            {
                // Each of the four contact slots has its own bit in the mask, and slots with a
                // clear bit hold no current contact.
                uint bit = ContactData.MaskContact0 << k;
                if ((cd.UsageMask & bit) == 0) continue;
                ref ContactData.Contact c = ref ContactAt(ref cd, k);
                Vector3 p1 = PhysicsMath.V(pos1 + c.RelativePosition1);
                Vector3 p2 = PhysicsMath.V(pos2 + c.RelativePosition2);
                Vector3 n = PhysicsMath.V(c.Normal); // from body 1 toward body 2
                // Positive is a gap along the normal, negative is penetration. With n pointing up,
                // p1 at height 0 and p2 at 0.01, it is 0.01 and the point is kept; at 0.03 it
                // exceeds ContactSlop and is skipped.
                float separation = Vector3.Dot(p2 - p1, n);
                if (separation > ContactSlop) continue;
                // Normal and friction parts summed, then multiplied by the substep count to cover
                // the whole step: 0.5 with 4 substeps gives 2.
                Vector3 impulseOn2 = (n * c.Impulse + PhysicsMath.V(c.Tangent1) * c.TangentImpulse1 +
                                      PhysicsMath.V(c.Tangent2) * c.TangentImpulse2) * substeps;
                Vector3 point = (p1 + p2) * 0.5f;
                if (flipped)
                {
                    pair.Points.Add((point, -n, separation));
                    pair.ImpulseOnB -= impulseOn2;
                }
                else
                {
                    pair.Points.Add((point, n, separation));
                    pair.ImpulseOnB += impulseOn2;
                }
            }
            // Only ever set here, never cleared, so a later contact of the same pair with no close
            // points cannot undo it.
            if (pair.Points.Count > 0) pair.Seen = true;
        }

        foreach (var key in _contactOrder)
        {
            ContactPair p = _contactPairs[key];
            if (!p.Seen) continue;
            Vector3 at = p.Points[0].Point;
            // The first point stands for the whole pair, however many points it has.
            p.RelativeVelocityBMinusA = PointVelocity(p.B, at) - PointVelocity(p.A, at);
            QueueCollision(p, p.Touching ? EventKind.CollisionStay : EventKind.CollisionEnter);
            p.Touching = true;
        }
        // Removes pairs with no close point this time. One created in this gather whose points
        // were all too far apart was never Touching, so it goes without an exit.
        for (int i = 0; i < _contactOrder.Count; i++)
        {
            var key = _contactOrder[i];
            ContactPair p = _contactPairs[key];
            if (p.Seen) continue;
            if (p.Touching) QueueCollision(p, EventKind.CollisionExit);
            _contactPairs.Remove(key);
            // Stepping back keeps the next key from being skipped: after removing index 2, the old
            // index 3 sits at 2 and is visited next.
            _contactOrder.RemoveAt(i--);
        }
    }

    /// <summary>
    /// Returns a reference into the solver's data, so the contact is read in place and not copied.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>Velocity a side had going into the step, at a world point.</summary>
    private static Vector3 PointVelocity(Collider c, Vector3 point)
    {
        // A collider without a body counts as standing still. Otherwise spin adds to the linear
        // velocity: turning at (0, 2, 0), a point 1 m along x from the body's position gains (0,
        // 0, -2).
        Rigidbody? rb = c.Host;
        if (rb?.Body == null) return Vector3.Zero;
        return rb.StepVelocity + Vector3.Cross(rb.StepAngularVelocity, point - PhysicsMath.V(rb.Body.Position));
    }

    /// <summary>
    /// Each side gets its own Collision, seen from that side, and it is built only if some
    /// component there would receive it.
    /// </summary>
    private void QueueCollision(ContactPair p, EventKind kind)
    {
        SceneObject ra = ReceiverOf(p.A), rb = ReceiverOf(p.B);
        bool exit = kind == EventKind.CollisionExit;
        if (WantsCollision(ra)) _events.Add(new PendingEvent(kind, ra, MakeCollision(p, forA: true, exit)));
        if (WantsCollision(rb)) _events.Add(new PendingEvent(kind, rb, MakeCollision(p, forA: false, exit)));
    }

    private static Collision MakeCollision(ContactPair p, bool forA, bool exit)
    {
        Collider self = forA ? p.A : p.B, other = forA ? p.B : p.A;
        ContactPoint[] points = exit ? Array.Empty<ContactPoint>() : new ContactPoint[p.Points.Count];
        if (!exit)
            for (int i = 0; i < points.Length; i++)
            {
                var (point, nAB, sep) = p.Points[i];
                points[i] = new ContactPoint
                {
                    Point = point,
                    Normal = forA ? -nAB : nAB, // from the other side toward this one
                    ThisCollider = self,
                    OtherCollider = other,
                    Separation = sep,
                };
            }
        // Both values are turned to the receiver's view: velocity is the other side's minus its
        // own, and impulse is the one acting on it. An exit has no points and zero impulse but
        // keeps the last relative velocity.
        Vector3 rel = forA ? p.RelativeVelocityBMinusA : -p.RelativeVelocityBMinusA;
        Vector3 impulse = exit ? Vector3.Zero : forA ? -p.ImpulseOnB : p.ImpulseOnB;
        return new Collision(other, other.Host, rel, impulse, points);
    }

    /// <summary>
    /// Looks at traits only, not at Enabled, which Dispatch checks when the call is due.
    /// </summary>
    private static bool WantsCollision(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return false;
        IReadOnlyList<Component> all = o.Components;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Traits.HasCollision) return true;
        return false;
    }

    private static bool WantsTrigger(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return false;
        IReadOnlyList<Component> all = o.Components;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Traits.HasTrigger) return true;
        return false;
    }

    // ---------------- triggers ----------------

    /// <summary>
    /// Triggers never reach the solver; their overlaps are found here after each step. A pair needs a body on at least
    /// one side and not the same body on both.
    /// </summary>
    private void GatherTriggers()
    {
        // With no trigger left the pass must still run while old pairs remain, or their exits
        // would never be queued.
        if (!_anyTrigger && _triggerPairs.Count == 0) return;
        _triggerSeen.Clear();
        _triggerFound.Clear();
        foreach (Collider t in _colliders)
        {
            if (!t.IsTrigger) continue;
            foreach (RigidBodyShape ts in t.Shapes)
            {
                if (ts.RigidBody == null) continue;
                _candidates.Clear();
                JBoundingBox box = ts.WorldBoundingBox;
                // The tree returns whatever meets the bounding box, which is only a rough answer;
                // Overlaps below decides on the real shapes.
                _world.DynamicTree.Query(_candidates, box);
                foreach (IDynamicTreeProxy proxy in _candidates)
                {
                    if (proxy is not IColliderProxy cp || proxy is not RigidBodyShape os || os.RigidBody == null) continue;
                    Collider o = cp.Owner;
                    if (ReferenceEquals(o, t)) continue;
                    if (t.Host == null && o.Host == null) continue;
                    if (t.Host != null && ReferenceEquals(t.Host, o.Host)) continue;
                    var key = Key(t, o);
                    // Skips pairs already found through another shape or from the other trigger's
                    // side, before the costlier shape test. A pair that MayTouch now refuses stays
                    // unseen, so if it was overlapping it gets an exit below.
                    if (_triggerSeen.Contains(key) || !Physics.MayTouch(t, o)) continue;
                    if (!Overlaps(ts, os)) continue;
                    _triggerSeen.Add(key);
                    _triggerFound.Add(t.Id < o.Id ? (t, o) : (o, t));
                }
            }
        }
        foreach (var (a, b) in _triggerFound)
        {
            var key = Key(a, b);
            if (_triggerPairs.ContainsKey(key)) continue;
            _triggerPairs[key] = (a, b);
            QueueTrigger(a, b, EventKind.TriggerEnter);
        }
        List<(long, long)>? gone = null;
        // Pairs that were known but not found this time end here; removal waits until the loop is
        // over.
        foreach (var (key, pair) in _triggerPairs)
        {
            if (_triggerSeen.Contains(key)) continue;
            (gone ??= new()).Add(key);
            QueueTrigger(pair.A, pair.B, EventKind.TriggerExit);
        }
        if (gone != null)
            foreach (var key in gone) _triggerPairs.Remove(key);
    }

    /// <summary>
    /// Both shapes must be attached to a body; GatherTriggers checks this before calling.
    /// </summary>
    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        JQuaternion qa = a.RigidBody!.Orientation, qb = b.RigidBody!.Orientation;
        JVector pa = a.RigidBody.Position, pb = b.RigidBody.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    /// <summary>
    /// The payload is the other collider, so each receiver is told what it met.
    /// </summary>
    private void QueueTrigger(Collider a, Collider b, EventKind kind)
    {
        SceneObject ra = ReceiverOf(a), rb = ReceiverOf(b);
        if (WantsTrigger(ra)) _events.Add(new PendingEvent(kind, ra, b));
        if (WantsTrigger(rb)) _events.Add(new PendingEvent(kind, rb, a));
    }

    // ---------------- calls ----------------

    /// <summary>
    /// Runs the queued calls once the solver is done with the step, so a call may move, destroy or add anything.
    /// </summary>
    private void DispatchEvents()
    {
        if (_events.Count == 0) return;
        // The batch and the receivers' list are kept for the next step; a call that steps the world again gets its own.
        bool nested = _dispatching;
        _dispatching = true;
        List<PendingEvent> batch = nested ? new List<PendingEvent>() : _batch;
        List<Component> receivers = nested ? new List<Component>() : _receivers;
        // The queue is copied and emptied before any call runs, so events queued by a nested step
        // go into a fresh list and are not delivered twice.
        batch.AddRange(_events);
        _events.Clear();
        try
        {
            Dispatch(batch, receivers);
        }
        finally
        {
            batch.Clear();
            receivers.Clear();
            // Restores the earlier value: a nested run leaves the flag set because the outer one
            // is still using the shared lists.
            _dispatching = nested;
        }
    }

    private readonly List<PendingEvent> _batch = new();
    private readonly List<Component> _receivers = new();
    private bool _dispatching;

    private static void Dispatch(List<PendingEvent> batch, List<Component> receivers)
    {
        foreach (PendingEvent e in batch)
        {
            // Checked again because an earlier call in the same batch may have destroyed or
            // deactivated the receiver.
            if (e.Receiver.IsDestroyed || !e.Receiver.ActiveInHierarchy) continue;
            receivers.Clear();
            // Works on a copy, so a call may add or remove components without breaking the loop.
            receivers.AddRange(e.Receiver.Components);
            foreach (Component c in receivers)
            {
                if (c.IsDestroyed || !c.Enabled) continue;
                try
                {
                    switch (e.Kind)
                    {
                        case EventKind.CollisionEnter: c.OnCollisionEnter((Collision)e.Payload); break;
                        case EventKind.CollisionStay: c.OnCollisionStay((Collision)e.Payload); break;
                        case EventKind.CollisionExit: c.OnCollisionExit((Collision)e.Payload); break;
                        case EventKind.TriggerEnter: c.OnTriggerEnter((Collider)e.Payload); break;
                        case EventKind.TriggerExit: c.OnTriggerExit((Collider)e.Payload); break;
                    }
                }
                catch (Exception ex)
                {
                    // Caught per component, so one failing handler does not keep the others from
                    // their calls.
                    Log.Exception(ex, $"{c.GetType().Name}.{e.Kind} on '{c.Name}'");
                }
            }
        }
    }
}
