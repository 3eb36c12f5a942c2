/*
 * Turns the solver's contacts and the trigger overlaps found here into enter, stay and exit
 * notifications for components. After the solve, Step calls UpdateTriggers, UpdateContacts and
 * then DispatchEvents. The two update passes stamp the pairs they find with the current
 * generation, and CollectPairEvents compares stamps to queue events and retire pairs not seen.
 * DispatchEvents sorts the queue and delivers it to handlers on the collider's object and its
 * body's object. Pairs are pooled, so a retired one must stay out of the pool until no queued
 * event refers to it.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, ContactPair> contactPairs = new();
    private readonly Dictionary<long, ContactPair> triggerPairs = new();
    /// <summary>
    /// GetPair takes from here before allocating, and resets what the previous use left behind.
    /// </summary>
    private readonly Stack<ContactPair> pairPool = new();
    private readonly List<PairEvent> events = new();
    /// <summary>
    /// Scratch keys shared by CollectPairEvents and DropPairsOf, which gather them first so that no
    /// dictionary changes while it is enumerated.
    /// </summary>
    private readonly List<long> removals = new();
    /// <summary>
    /// Retired pairs that queued events may still point to; DispatchEvents moves them to the pool
    /// once the queue is empty.
    /// </summary>
    private readonly List<ContactPair> released = new();
    private readonly List<ICollisionHandler> collisionHandlers = new();
    private readonly List<ITriggerHandler> triggerHandlers = new();
    /// <summary>
    /// Keyed by shape ids in the manifold's own order, so a sum keeps the sign that acts on body 2.
    /// Step clears it before the solve.
    /// </summary>
    private readonly Dictionary<(ulong, ulong), Vector3> substepImpulses = new();
    /// <summary>
    /// Advanced by the trigger pass and again by the contact pass. Sharing it works because each
    /// pass collects its own dictionary before the counter moves on.
    /// </summary>
    private int generation;
    private bool dispatching;

    /// <summary>
    /// Order matters: sorting and delivery treat every value from TriggerEnter up as a trigger
    /// event.
    /// </summary>
    private enum PairEventKind : byte
    {
        CollisionEnter,
        CollisionStay,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    private readonly record struct PairEvent(ContactPair Pair, PairEventKind Kind);

    /// <summary>Two colliders that touch (or overlap, for triggers), the lower id first, with one reusable record per side.</summary>
    private sealed class ContactPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public int Generation;
        public bool Touching;
        public bool Awake;
        public bool Dead;
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
    }

    /// <summary>
    /// Packs both ids into one key: ids 3 and 7 give 3 * 2^32 + 7 = 12884901895. Callers pass the
    /// lower id first, otherwise one pair would get two keys. The uint cast keeps sign bits of the
    /// second id out of the upper half.
    /// </summary>
    private static long PairKey(Collider a, Collider b) => ((long)a.id << 32) | (uint)b.id;

    /// <summary>
    /// A new pair starts with Touching false, which is what makes CollectPairEvents report an
    /// enter. The caller must stamp Generation, or the pair is retired in the same pass.
    /// </summary>
    private ContactPair GetPair(Dictionary<long, ContactPair> pairs, Collider a, Collider b)
    {
        long key = PairKey(a, b);
        if (pairs.TryGetValue(key, out var pair)) return pair;
        pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        pair.A = a;
        pair.B = b;
        pair.Generation = 0;
        pair.Touching = false;
        pair.Awake = false;
        pair.Dead = false;
        pair.ForA.Collider = a;
        pair.ForA.Other = b;
        pair.ForB.Collider = b;
        pair.ForB.Other = a;
        pairs[key] = pair;
        return pair;
    }

    private void UpdateContacts()
    {
        generation++;
        foreach (ref var c in world.RawData.ActiveContacts) Accumulate(ref c, awake: true);
        // Sleeping contacts are stamped too, so bodies that fall asleep while touching do not
        // cause an exit; they only stop getting stay events.
        foreach (ref var c in world.RawData.InactiveContacts) Accumulate(ref c, awake: false);
        CollectPairEvents(contactPairs, PairEventKind.CollisionEnter, PairEventKind.CollisionStay, PairEventKind.CollisionExit);
    }

    /// <summary>Adds one Jitter contact manifold to its collider pair: points, and the impulses read after the solve.</summary>
    private void Accumulate(ref ContactData c, bool awake)
    {
        // With no contact point in use the pair is left unstamped, so a manifold that merely
        // lingers ends the touch.
        if ((c.UsageMask & ContactData.MaskContactAll) == 0) return;
        if (!shapeOwners.TryGetValue(c.Key.Key1, out var c1) || !shapeOwners.TryGetValue(c.Key.Key2, out var c2)) return;
        bool swap = c1.id > c2.id;
        var pair = swap ? GetPair(contactPairs, c2, c1) : GetPair(contactPairs, c1, c2);
        pair.Generation = generation;
        pair.Awake = awake;

        // Jitter's normal points from body 1 to body 2, and the impulses act on body 2 along it.
        ref var b1 = ref c.Body1.Data;
        ref var b2 = ref c.Body2.Data;
        // After a swap A is the collider of body 2, so the records change sides as well; on1 and
        // on2 follow Jitter's body order from here on.
        var on2 = swap ? pair.ForA : pair.ForB;
        var on1 = swap ? pair.ForB : pair.ForA;
        Vector3 impulse2 = Vector3.Zero;
        int count = 0;
        AddPoint(ref c.Contact0, ContactData.MaskContact0, ref c, ref b1, ref b2, on1, on2, ref impulse2, ref count);
        AddPoint(ref c.Contact1, ContactData.MaskContact1, ref c, ref b1, ref b2, on1, on2, ref impulse2, ref count);
        AddPoint(ref c.Contact2, ContactData.MaskContact2, ref c, ref b1, ref b2, on1, on2, ref impulse2, ref count);
        AddPoint(ref c.Contact3, ContactData.MaskContact3, ref c, ref b1, ref b2, on1, on2, ref impulse2, ref count);
        // Points fill the arrays from index 0 for each manifold, so only the first count entries
        // are current; later ones may be left from an earlier step.
        on1.ContactCount = on2.ContactCount = count;
        // Cut into several solver passes, Jitter keeps only the last pass's impulse: the sum over the step stands in.
        if (world.SubstepCount > 1 && substepImpulses.TryGetValue((c.Key.Key1, c.Key.Key2), out var stepImpulse)) impulse2 = stepImpulse;
        on2.Impulse = impulse2;
        on1.Impulse = -impulse2;
        Vector3 v1 = b1.Velocity.ToN(), v2 = b2.Velocity.ToN();
        // Other minus self, from the linear velocities after the solve; spin at the contact point
        // is not included.
        on1.RelativeVelocity = v2 - v1;
        on2.RelativeVelocity = v1 - v2;
    }

    /// <summary>After each solver pass of a step cut into several: adds each touching pair's impulse of that pass to its sum for the step.</summary>
    private void SumContactImpulses()
    {
        // With four passes of 0.5 each the sum is 2, where the manifold alone would show the last
        // 0.5.
        foreach (ref var c in world.RawData.ActiveContacts)
        {
            if ((c.UsageMask & ContactData.MaskContactAll) == 0) continue;
            Vector3 pass = PointImpulse(ref c.Contact0, ContactData.MaskContact0, c.UsageMask)
                + PointImpulse(ref c.Contact1, ContactData.MaskContact1, c.UsageMask)
                + PointImpulse(ref c.Contact2, ContactData.MaskContact2, c.UsageMask)
                + PointImpulse(ref c.Contact3, ContactData.MaskContact3, c.UsageMask);
            var key = (c.Key.Key1, c.Key.Key2);
            substepImpulses[key] = substepImpulses.TryGetValue(key, out var sum) ? sum + pass : pass;
        }
    }

    private static Vector3 PointImpulse(ref ContactData.Contact k, uint mask, uint usage)
        => (usage & mask) == 0 ? Vector3.Zero : k.Normal.ToN() * k.Impulse + k.Tangent1.ToN() * k.TangentImpulse1 + k.Tangent2.ToN() * k.TangentImpulse2;

    /// <summary>
    /// Appends one point to both records if its mask bit is set. Used points are packed: with only
    /// contacts 0 and 2 in use they land at indexes 0 and 1. Each record's normal points towards
    /// its own collider.
    /// </summary>
    private static void AddPoint(ref ContactData.Contact k, uint mask, ref ContactData c, ref RigidBodyData b1, ref RigidBodyData b2,
        Collision on1, Collision on2, ref Vector3 impulse2, ref int count)
    {
        if ((c.UsageMask & mask) == 0) return;
        Vector3 n = k.Normal.ToN();
        Vector3 p1 = (b1.Position + k.RelativePosition1).ToN();
        Vector3 p2 = (b2.Position + k.RelativePosition2).ToN();
        // Negative when the shapes penetrate: with n = (0, 1, 0), p1 at height 0.02 and p2 at 0,
        // the separation is -0.02 and the reported point lies midway, at 0.01.
        float separation = Vector3.Dot(p2 - p1, n);
        Vector3 point = (p1 + p2) * 0.5f;
        on2.points[count] = new ContactPoint(point, n, separation);
        on1.points[count] = new ContactPoint(point, -n, separation);
        count++;
        impulse2 += n * k.Impulse + k.Tangent1.ToN() * k.TangentImpulse1 + k.Tangent2.ToN() * k.TangentImpulse2;
    }

    private void UpdateTriggers()
    {
        generation++;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (!trigger.IsActiveAndEnabled) continue;
            Bounds tb = trigger.Bounds;
            var ts = trigger.GetLocalShape();
            var tPos = trigger.Transform.Position.ToJ();
            var tRot = trigger.Transform.Rotation.ToJ();
            bool triggerStatic = trigger.IsStatic;
            for (int j = 0; j < colliders.Count; j++)
            {
                var other = colliders[j];
                if (other == trigger || !other.IsActiveAndEnabled) continue;
                // Two triggers meet once, from the one with the lower id.
                if (other.IsTrigger && other.id < trigger.id) continue;
                // Colliders of one body do not trigger each other; those without an owner are
                // still tested.
                if (other.owner != null && other.owner == trigger.owner) continue;
                if (triggerStatic && other.IsStatic) continue;
                // The cheap bounds test spares most distant pairs the exact shape test below.
                if (!tb.Intersects(other.Bounds)) continue;
                var os = other.GetLocalShape();
                var oPos = other.Transform.Position.ToJ();
                var oRot = other.Transform.Rotation.ToJ();
                if (!NarrowPhase.Overlap(ts, os, tRot, oRot, tPos, oPos)) continue;
                var pair = trigger.id < other.id ? GetPair(triggerPairs, trigger, other) : GetPair(triggerPairs, other, trigger);
                pair.Generation = generation;
            }
        }
        CollectPairEvents(triggerPairs, PairEventKind.TriggerEnter, null, PairEventKind.TriggerExit);
    }

    /// <summary>
    /// Compares stamps with the current generation. A pair touching awake for three steps and then
    /// parting yields enter, stay, stay, exit. Triggers pass null for stay and so get only enter
    /// and exit.
    /// </summary>
    private void CollectPairEvents(Dictionary<long, ContactPair> pairs, PairEventKind enter, PairEventKind? stay, PairEventKind exit)
    {
        removals.Clear();
        foreach (var (key, pair) in pairs)
        {
            if (pair.Generation == generation)
            {
                if (!pair.Touching)
                {
                    pair.Touching = true;
                    events.Add(new PairEvent(pair, enter));
                }
                else if (stay.HasValue && pair.Awake)
                {
                    events.Add(new PairEvent(pair, stay.Value));
                }
            }
            else
            {
                if (pair.Touching)
                {
                    // An exit record must not show the points and impulse of the last touch.
                    pair.ForA.ContactCount = pair.ForB.ContactCount = 0;
                    pair.ForA.Impulse = pair.ForB.Impulse = Vector3.Zero;
                    events.Add(new PairEvent(pair, exit));
                }
                removals.Add(key);
            }
        }
        foreach (long key in removals)
        {
            var pair = pairs[key];
            pairs.Remove(key);
            pair.Dead = true;
            released.Add(pair);
        }
    }

    /// <summary>Forgets every pair of a collider that left or changed; no exit notification is sent for them.</summary>
    private void DropPairsOf(Collider c)
    {
        DropPairsOf(c, contactPairs);
        DropPairsOf(c, triggerPairs);
    }

    /// <summary>
    /// If the collider still touches something at the next step, a fresh pair is made and reports
    /// enter again.
    /// </summary>
    private void DropPairsOf(Collider c, Dictionary<long, ContactPair> pairs)
    {
        removals.Clear();
        foreach (var (key, pair) in pairs)
        {
            if (pair.A == c || pair.B == c) removals.Add(key);
        }
        foreach (long key in removals)
        {
            var pair = pairs[key];
            pairs.Remove(key);
            pair.Dead = true;
            // During dispatch, queued events may still hold this pair; pooling it now could let it
            // be reset and reused under them. Dead makes the loop skip its remaining enter or
            // stay.
            if (dispatching) released.Add(pair);
            else pairPool.Push(pair);
        }
        removals.Clear();
    }

    private void DispatchEvents()
    {
        if (events.Count > 0)
        {
            // Jitter's contact order may differ between runs; the pair's collider ids do not.
            events.Sort(static (x, y) =>
            {
                // Collisions go before triggers, then by the ids of A and B. A pair has at most
                // one event per step, so no ties are left to the unstable sort.
                int kx = x.Kind >= PairEventKind.TriggerEnter ? 1 : 0, ky = y.Kind >= PairEventKind.TriggerEnter ? 1 : 0;
                if (kx != ky) return kx.CompareTo(ky);
                int c = x.Pair.A.id.CompareTo(y.Pair.A.id);
                return c != 0 ? c : x.Pair.B.id.CompareTo(y.Pair.B.id);
            });
            dispatching = true;
            try
            {
                for (int i = 0; i < events.Count; i++)
                {
                    var e = events[i];
                    // An exit is sent even for a pair that has just ended; a pair dropped by a handler is skipped.
                    if (e.Pair.Dead && e.Kind != PairEventKind.CollisionExit && e.Kind != PairEventKind.TriggerExit) continue;
                    Deliver(e.Pair.A, e.Pair.ForA, e.Pair.B, e.Kind);
                    Deliver(e.Pair.B, e.Pair.ForB, e.Pair.A, e.Kind);
                }
            }
            finally
            {
                dispatching = false;
                events.Clear();
            }
        }
        for (int i = 0; i < released.Count; i++) pairPool.Push(released[i]);
        released.Clear();
    }

    private void Deliver(Collider self, Collision record, Collider other, PairEventKind kind)
    {
        // Checked for each side, because a handler called for the first side may have removed
        // either collider.
        if (self.IsGone || other.IsGone) return;
        var obj = self.SceneObject;
        DeliverTo(obj, record, other, kind);
        // When the collider sits on a different object than its body, the body's object is
        // notified too, with the same record.
        var bodyObj = self.owner?.Component?.SceneObject;
        if (bodyObj != null && bodyObj != obj) DeliverTo(bodyObj, record, other, kind);
    }

    /// <summary>
    /// Collision handlers receive the pooled record itself, whose contents change in later steps,
    /// so a handler should copy what it wants to keep. Trigger handlers get only the other
    /// collider.
    /// </summary>
    private void DeliverTo(SceneObject obj, Collision record, Collider other, PairEventKind kind)
    {
        if (obj.IsGone) return;
        if (kind >= PairEventKind.TriggerEnter)
        {
            triggerHandlers.Clear();
            obj.GetComponents(triggerHandlers);
            for (int i = 0; i < triggerHandlers.Count; i++)
            {
                var h = triggerHandlers[i];
                // Tested just before each call, so a handler disabled by an earlier one is
                // skipped.
                if (h is not Component comp || !comp.IsActiveAndEnabled) continue;
                try
                {
                    if (kind == PairEventKind.TriggerEnter) h.OnTriggerEnter(other);
                    else h.OnTriggerExit(other);
                }
                catch (Exception e)
                {
                    // Catching per handler lets the remaining handlers and events go on after one
                    // throws.
                    engine.LogFault(e, obj);
                }
            }
            return;
        }
        collisionHandlers.Clear();
        obj.GetComponents(collisionHandlers);
        for (int i = 0; i < collisionHandlers.Count; i++)
        {
            var h = collisionHandlers[i];
            if (h is not Component comp || !comp.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PairEventKind.CollisionEnter: h.OnCollisionEnter(record); break;
                    case PairEventKind.CollisionStay: h.OnCollisionStay(record); break;
                    default: h.OnCollisionExit(record); break;
                }
            }
            catch (Exception e)
            {
                engine.LogFault(e, obj);
            }
        }
    }
}
