/*
 * Turns the solver's contacts and the overlaps of trigger volumes into calls on listeners.
 * ReportContacts merges solver contacts into one ContactPair for two colliders and reports begin,
 * stay and end; ReportTriggers finds overlaps with tree queries and keeps TriggerPairs, which have
 * no stay. Both mark a pair with stepIndex when they see it and end the pairs left unmarked, so
 * stepIndex must advance between steps or endings go unnoticed. Ended pairs return to a pool for
 * reuse.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Motoville.Engine.Core;
using Motoville.Engine.Physics.Internal;

namespace Motoville.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Keyed by PairKey of the two collider ids. Entries are added with the ids in solver order and
    /// removed with A before B, so PairKey must give the same key for either order.
    /// </summary>
    private readonly Dictionary<long, ContactPair> contactPairs = new();
    private readonly Stack<ContactPair> contactPool = new();
    private readonly List<ContactPair> contactScratch = new();
    private readonly Dictionary<long, TriggerPair> triggerPairs = new();
    private readonly Stack<TriggerPair> triggerPool = new();
    private readonly List<TriggerPair> triggerScratch = new();
    private readonly List<IDynamicTreeProxy> treeHits = new();
    /// <summary>
    /// Grows to at least double when too small and is kept between steps: 300 contacts replace the
    /// 256 entries with 512.
    /// </summary>
    private ContactOrder[] contactOrder = new ContactOrder[256];

    /// <summary>The trigger colliders in collider order; a town has thousands of colliders and only a few triggers.</summary>
    private readonly List<Collider> triggers = new();
    /// <summary>
    /// Must be set whenever the set of trigger colliders changes, because a new trigger is not
    /// tested until the list is rebuilt.
    /// </summary>
    private bool triggersDirty = true;

    private enum ContactPhase { Begin, Stay, End }

    private void ReportContacts()
    {
        var contacts = Solver.RawData.Contacts;
        // The low four bits mark contact points that are intact now, the next four those that were
        // intact while solving. Testing both keeps a contact that was made, solved and broken
        // within one step.
        const uint touched = ContactData.MaskContactAll | (ContactData.MaskContactAll << 4);
        // In shape order, so points, summed impulses and the order listeners hear of pairs repeat from run to run.
        if (contactOrder.Length < contacts.Length) contactOrder = new ContactOrder[Math.Max(contacts.Length, contactOrder.Length * 2)];
        int touching = 0;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            if ((cd.UsageMask & touched) != 0) contactOrder[touching++] = new ContactOrder(cd.Key, i);
        }
        contactOrder.AsSpan(0, touching).Sort();
        for (int o = 0; o < touching; o++)
        {
            ref ContactData cd = ref contacts[contactOrder[o].Index];
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (!c1.InWorld || !c2.InWorld || ReferenceEquals(c1, c2)) continue;
            long key = PairKey(c1.Id, c2.Id);
            if (!contactPairs.TryGetValue(key, out var pair))
            {
                pair = contactPool.Count > 0 ? contactPool.Pop() : new ContactPair();
                // A is the collider with the lower id, whichever way round the solver holds the
                // two. A later contact of the same pair may come in the other order, hence c1IsA
                // below.
                bool firstIsA = c1.Id < c2.Id;
                pair.A = firstIsA ? c1 : c2;
                pair.B = firstIsA ? c2 : c1;
                pair.Begun = false;
                contactPairs.Add(key, pair);
            }
            // Runs at the pair's first contact in this step only. Two colliders can share several
            // solver contacts, for example a box on three mesh triangles; the views are reset once
            // and then gather the points and impulses of all three.
            if (pair.LastSeenStep != stepIndex)
            {
                pair.LastSeenStep = stepIndex;
                pair.ForA.Reset(pair.A, pair.B);
                pair.ForB.Reset(pair.B, pair.A);
                pair.Filled = false;
            }
            // Body1 of the solver's contact belongs to c1.
            bool c1IsA = ReferenceEquals(c1, pair.A);
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            var impulse = Vector3.Zero;
            AddContactPoint(ref cd.Contact0, ContactData.MaskContact0, ref cd, pair, c1, c2, c1IsA, ref impulse);
            AddContactPoint(ref cd.Contact1, ContactData.MaskContact1, ref cd, pair, c1, c2, c1IsA, ref impulse);
            AddContactPoint(ref cd.Contact2, ContactData.MaskContact2, ref cd, pair, c1, c2, c1IsA, ref impulse);
            AddContactPoint(ref cd.Contact3, ContactData.MaskContact3, ref cd, pair, c1, c2, c1IsA, ref impulse);
            // The solver's normal points from c1 toward c2, so c1 is pushed along -normal.
            var onA = c1IsA ? -impulse : impulse;
            // If c1 rests on c2, the solver's normal is (0, -1, 0); an impulse of 10 sums to (0,
            // -10, 0), and with c1 as A the view for A receives (0, 10, 0), an upward push. B
            // receives the opposite.
            pair.ForA.Impulse += onA;
            pair.ForB.Impulse -= onA;
            // Relative velocity is taken once per step, at the pair's first point, and includes
            // spin: a body turning at 2 rad/s about Y moves at 2 m/s at a point 1 m out along X.
            if (!pair.Filled && pair.ForA.ContactCount > 0)
            {
                pair.Filled = true;
                var p = pair.ForA.GetContact(0).Point;
                var v1 = Conv.V(b1.Velocity) + Vector3.Cross(Conv.V(b1.AngularVelocity), p - Conv.V(b1.Position));
                var v2 = Conv.V(b2.Velocity) + Vector3.Cross(Conv.V(b2.AngularVelocity), p - Conv.V(b2.Position));
                // Velocity of the other side relative to the receiver.
                var relForA = c1IsA ? v2 - v1 : v1 - v2;
                pair.ForA.RelativeVelocity = relForA;
                pair.ForB.RelativeVelocity = -relForA;
            }
        }

        // The walk uses a copy, so entries can leave the dictionary while listeners are being
        // called.
        contactScratch.Clear();
        foreach (var kv in contactPairs) contactScratch.Add(kv.Value);
        for (int i = 0; i < contactScratch.Count; i++)
        {
            var pair = contactScratch[i];
            if (pair.LastSeenStep == stepIndex)
            {
                var phase = pair.Begun ? ContactPhase.Stay : ContactPhase.Begin;
                pair.Begun = true;
                DispatchContact(pair.A, pair.ForA, phase);
                DispatchContact(pair.B, pair.ForB, phase);
            }
            else
            {
                // The key is built from A and B, so the removal has to come before they are
                // cleared.
                contactPairs.Remove(PairKey(pair.A.Id, pair.B.Id));
                if (pair.Begun)
                {
                    // No contact was seen this step, so the views still hold data from the last
                    // touching step; they are reset so that listeners do not get it as current.
                    pair.ForA.Reset(pair.A, pair.B);
                    pair.ForB.Reset(pair.B, pair.A);
                    DispatchContact(pair.A, pair.ForA, ContactPhase.End);
                    DispatchContact(pair.B, pair.ForB, ContactPhase.End);
                }
                // Dropping the references keeps the pool from holding on to colliders that are
                // gone.
                pair.A = null!;
                pair.B = null!;
                contactPool.Push(pair);
            }
        }
    }

    /// <summary>
    /// Adds one of the contact's up to four points to both views, with the same midpoint and
    /// opposite normals, and adds its push along the normal to impulse. Friction is not part of
    /// that sum.
    /// </summary>
    private static void AddContactPoint(ref ContactData.Contact c, uint mask, ref ContactData cd, ContactPair pair,
        Collider c1, Collider c2, bool c1IsA, ref Vector3 impulse)
    {
        if ((cd.UsageMask & (mask | (mask << 4))) == 0) return;
        var n = Conv.V(c.Normal);
        var point = Conv.V(cd.Body1.Data.Position) + Conv.V(c.RelativePosition1);
        var point2 = Conv.V(cd.Body2.Data.Position) + Conv.V(c.RelativePosition2);
        // Positive when the surfaces overlap: with n = (0, -1, 0), c1's point at y = -0.02 and
        // c2's at y = 0, this gives -0.02 * -1 = 0.02.
        float separation = Vector3.Dot(point - point2, n);
        impulse += n * c.Impulse;
        var nForA = c1IsA ? -n : n;
        pair.ForA.AddPoint(new ContactPoint { Point = 0.5f * (point + point2), Normal = nForA, Separation = separation, ThisCollider = pair.A, OtherCollider = pair.B });
        pair.ForB.AddPoint(new ContactPoint { Point = 0.5f * (point + point2), Normal = -nForA, Separation = separation, ThisCollider = pair.B, OtherCollider = pair.A });
    }

    /// <summary>
    /// Tells the collider's own object first and then the body's object if that is a different one,
    /// so a body hears of its child colliders and no object is told twice. An earlier listener may
    /// have destroyed the collider, hence the first check.
    /// </summary>
    private void DispatchContact(Collider self, Collision collision, ContactPhase phase)
    {
        if (self.IsDestroyed) return;
        var go = self.GameObject;
        DispatchContactTo(go, collision, phase);
        var body = self.Body;
        if (body is not null && !ReferenceEquals(body.GameObject, go)) DispatchContactTo(body.GameObject, collision, phase);
    }

    private void DispatchContactTo(GameObject go, Collision collision, ContactPhase phase)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        // Count and the enabled state are read anew on each pass, as a listener may add, remove or
        // disable components.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ICollisionListener listener || comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            // An exception is logged for its listener, and the remaining ones are still called.
            try
            {
                switch (phase)
                {
                    case ContactPhase.Begin: listener.OnContactBegin(collision); break;
                    case ContactPhase.Stay: listener.OnContactStay(collision); break;
                    default: listener.OnContactEnd(collision); break;
                }
            }
            catch (Exception e)
            {
                Context.Log.Exception(e, $"{b.GetType().Name}.OnContact{phase} on '{go.Name}'");
            }
        }
    }

    // ---- Triggers: overlap tests after each step ----

    private void ReportTriggers()
    {
        var tree = Solver.DynamicTree;
        if (triggersDirty)
        {
            triggersDirty = false;
            triggers.Clear();
            for (int i = 0; i < colliders.Count; i++)
                if (colliders[i].IsTrigger) triggers.Add(colliders[i]);
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            // The list may be older than the collider's present state, so both conditions are
            // tested again.
            if (!trigger.IsTrigger || !trigger.InWorld) continue;
            for (int s = 0; s < trigger.Shapes.Count; s++)
            {
                var shape = trigger.Shapes[s];
                var box = shape.WorldBoundingBox;
                treeHits.Clear();
                var sink = new ProxySink(treeHits);
                // The box query gives only candidates; the exact test comes last, after the
                // cheaper filters. A known pair that a filter rejects is not marked, so it ends in
                // this step even if the shapes still overlap.
                tree.Query(ref sink, in box);
                for (int h = 0; h < treeHits.Count; h++)
                {
                    if (treeHits[h] is not RigidBodyShape otherShape) continue;
                    var other = ShapeOwner.Of(otherShape);
                    if (other is null || ReferenceEquals(other, trigger) || !other.InWorld) continue;
                    if (!trigger.Moves && !other.Moves) continue;
                    if (other.Body is not null && ReferenceEquals(other.Body, trigger.Body)) continue;
                    long key = PairKey(trigger.Id, other.Id);
                    // Once one pair of shapes has overlapped, the colliders' other shapes need no
                    // further test in this step.
                    if (triggerPairs.TryGetValue(key, out var known) && known.LastSeenStep == stepIndex) continue;
                    if (!PairAllowed(trigger, other)) continue;
                    if (!Overlaps(shape, otherShape)) continue;
                    if (known is null)
                    {
                        known = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
                        known.Trigger = trigger;
                        known.Other = other;
                        known.LastSeenStep = -1;
                        triggerPairs.Add(key, known);
                    }
                    known.LastSeenStep = stepIndex;
                }
            }
        }

        triggerScratch.Clear();
        foreach (var kv in triggerPairs) triggerScratch.Add(kv.Value);
        for (int i = 0; i < triggerScratch.Count; i++)
        {
            var pair = triggerScratch[i];
            // An overlap lasting from step 10 to step 12 sends begin at 10, nothing at 11 and 12,
            // and end at 13.
            bool seenNow = pair.LastSeenStep == stepIndex;
            if (seenNow && !pair.Entered)
            {
                pair.Entered = true;
                DispatchTrigger(pair.Trigger, pair.Other, true);
                DispatchTrigger(pair.Other, pair.Trigger, true);
            }
            else if (!seenNow)
            {
                triggerPairs.Remove(PairKey(pair.Trigger.Id, pair.Other.Id));
                if (pair.Entered)
                {
                    DispatchTrigger(pair.Trigger, pair.Other, false);
                    DispatchTrigger(pair.Other, pair.Trigger, false);
                }
                // Has to be cleared here, because taking a pair from the pool does not reset it
                // and the next overlap would then send no begin.
                pair.Entered = false;
                pair.Trigger = null!;
                pair.Other = null!;
                triggerPool.Push(pair);
            }
        }
    }

    /// <summary>
    /// Tests the exact shapes at their bodies' current poses. A shape without a body has no pose to
    /// test and counts as not overlapping.
    /// </summary>
    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba is null || bb is null) return false;
        ref var da = ref ba.Data;
        ref var db = ref bb.Data;
        var oa = da.Orientation;
        var ob = db.Orientation;
        var pa = da.Position;
        var pb = db.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>
    /// Follows the same route as DispatchContact: the collider's object, then its body's object if
    /// that is another one.
    /// </summary>
    private void DispatchTrigger(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed) return;
        var go = self.GameObject;
        DispatchTriggerTo(go, other, enter);
        var body = self.Body;
        if (body is not null && !ReferenceEquals(body.GameObject, go)) DispatchTriggerTo(body.GameObject, other, enter);
    }

    private void DispatchTriggerTo(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerListener listener || comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                if (enter) listener.OnTriggerBegin(other);
                else listener.OnTriggerEnd(other);
            }
            catch (Exception e)
            {
                Context.Log.Exception(e, $"{b.GetType().Name}.OnTrigger{(enter ? "Begin" : "End")} on '{go.Name}'");
            }
        }
    }
}
