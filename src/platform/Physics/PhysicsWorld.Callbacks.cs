/*
 * Turns the state left by a physics step into trigger and collision hooks on behaviours.
 * DetectContacts runs first: it compares the pairs that overlap or touch now with those kept from
 * the previous step, and fills lists of enters and exits plus a shared contact buffer.
 * DeliverCallbacks then walks those lists, gathers the receivers for each side of a pair and calls
 * their hooks. The pair sets live on between steps, while the event lists and contact buffer are
 * refilled by each detection. Sorting by creation order makes the delivery order independent of
 * how the tree or the contact buffer happened to be arranged.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Shellstep.Platform.Core;
using Shellstep.Platform.Frame;

namespace Shellstep.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Two colliders, the one created first as A; the key orders pairs by creation.</summary>
    private struct Pair
    {
        public Collider A;
        public Collider B;
        /// <summary>
        /// Made by KeyOf from both instance ids, so it identifies the pair in the dictionaries and
        /// also sorts it.
        /// </summary>
        public long Key;
        // Collision pairs only: contacts (from A's side) in _contactBuffer, and velocities before the step.
        public int ContactStart;
        public int ContactCount;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
        /// <summary>
        /// Key of the contact the points came from, kept so that a later contact of the same pair
        /// can be compared with it.
        /// </summary>
        public ArbiterKey ShapeKey;
    }

    /// <summary>
    /// Holds whole pairs rather than bare keys, because an exit is reported from the previous
    /// step's entry, when the new set no longer has the pair. The two dictionaries swap roles after
    /// each detection, which reuses their storage.
    /// </summary>
    private Dictionary<long, Pair> _triggerPairs = [];
    private Dictionary<long, Pair> _nextTriggerPairs = [];
    // Solid pairs touching after the last step and after this one, each with the index of its entry
    // in _collisionEnters (or -1 when it was touching before).
    private Dictionary<long, int> _collisionPairs = [];
    private Dictionary<long, int> _nextCollisionPairs = [];
    private readonly List<Pair> _triggerEnters = [];
    private readonly List<Pair> _triggerExits = [];
    private readonly List<Pair> _collisionEnters = [];
    /// <summary>
    /// Contact points of the entering pairs, one run after another; a Pair refers to its run by
    /// start and count, so this must stay untouched until delivery has read it.
    /// </summary>
    private readonly List<ContactPoint> _contactBuffer = [];
    private readonly List<IDynamicTreeProxy> _triggerCandidates = [];
    private readonly List<Behaviour> _receivers = [];
    /// <summary>
    /// One instance refilled for each side of each pair, so its contents hold for a receiver only
    /// during the hook call.
    /// </summary>
    private readonly Collision _collision = new();
    private static readonly Comparison<Pair> PairOrder = (x, y) => x.Key.CompareTo(y.Key);

    /// <summary>
    /// The first id fills the high 32 bits and the second the low 32: ids 3 and 7 give 3 * 2^32 + 7
    /// = 12884901895. The cast to uint stops a negative second id from spreading its sign over the
    /// high half. Callers pass the lower id first, otherwise one pair would have two keys.
    /// </summary>
    private static long KeyOf(Collider a, Collider b) => ((long)a.InstanceId << 32) | (uint)b.InstanceId;

    private static bool ShapeKeyBefore(ArbiterKey x, ArbiterKey y) =>
        x.Key1 != y.Key1 ? x.Key1 < y.Key1 : x.Key2 < y.Key2;

    /// <summary>
    /// Puts the lower InstanceId in A whatever the argument order, so both sides of a meeting lead
    /// to the same key.
    /// </summary>
    private static Pair MakePair(Collider x, Collider y)
    {
        var (a, b) = x.InstanceId < y.InstanceId ? (x, y) : (y, x);
        return new Pair { A = a, B = b, Key = KeyOf(a, b) };
    }

    /// <summary>
    /// Forgets what was touching, without queueing exits. Pairs still in contact at the next
    /// detection are then reported as entering again.
    /// </summary>
    private void ClearPairs()
    {
        _triggerPairs.Clear();
        _nextTriggerPairs.Clear();
        _collisionPairs.Clear();
        _nextCollisionPairs.Clear();
    }

    /// <summary>After the step: which trigger pairs overlap and which solid pairs touch, compared with the last step.</summary>
    private void DetectContacts()
    {
        _triggerEnters.Clear();
        _triggerExits.Clear();
        _collisionEnters.Clear();
        _contactBuffer.Clear();
        DetectTriggers();
        DetectCollisions();
    }

    /// <summary>
    /// Queries the tree with each trigger shape's box, narrows the candidates by cheap tests first
    /// and the exact overlap last, then derives enters and exits by comparing with the previous
    /// set.
    /// </summary>
    private void DetectTriggers()
    {
        var next = _nextTriggerPairs;
        next.Clear();
        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t.body == null) continue;
            foreach (var ts in t.shapes)
            {
                var box = ts.WorldBoundingBox;
                _triggerCandidates.Clear();
                var sink = new ProxySink(_triggerCandidates);
                tree.Query(ref sink, box);
                foreach (var proxy in _triggerCandidates)
                {
                    if (proxy is not IColliderShape os) continue;
                    var o = os.Collider;
                    if (o == t || o.body == t.body || o.body == null) continue;
                    if (t.body.rigidbody == null && o.body.rigidbody == null) continue; // two static colliders never meet
                    // With two triggers, the one with the lower id records the pair: for ids 3 and
                    // 7, the pass for 7 skips 3 and the pass for 3 keeps 7.
                    if (o.isTrigger && o.InstanceId < t.InstanceId) continue;         // found from the other trigger's side
                    if (Physics.LayersIgnore(t.gameObject.layer, o.gameObject.layer)) continue;
                    var pair = MakePair(t, o);
                    // Colliders with several shapes can meet more than once; the first overlap
                    // settles the pair and the remaining exact tests are skipped.
                    if (next.ContainsKey(pair.Key)) continue;
                    if (JBoundingBox.Disjoint(box, proxy.WorldBoundingBox)) continue;
                    if (!Overlaps(ts, (RigidBodyShape)proxy)) continue;
                    next[pair.Key] = pair;
                    // Until the swap below, _triggerPairs still holds the previous step's set, so
                    // a key missing there is a new overlap.
                    if (!_triggerPairs.ContainsKey(pair.Key)) _triggerEnters.Add(pair);
                }
            }
        }
        _triggerCandidates.Clear();
        foreach (var kv in _triggerPairs)
        {
            var p = kv.Value;
            // A collider that left the world (disabled, destroyed) gets no exit, like a pair that never met.
            if (!next.ContainsKey(kv.Key) && p.A.registered && p.B.registered) _triggerExits.Add(p);
        }
        (_triggerPairs, _nextTriggerPairs) = (next, _triggerPairs);
        _triggerEnters.Sort(PairOrder);
        _triggerExits.Sort(PairOrder);
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>
    /// Reads the engine's contact buffer instead of testing shapes itself. Each value in the new
    /// set is an index into _collisionEnters or -1, which lets later contacts of the same pair tell
    /// whether it is entering.
    /// </summary>
    private void DetectCollisions()
    {
        var next = _nextCollisionPairs;
        next.Clear();
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // No contact point is in use in this entry, so the shapes are not counted as touching.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_shapeById.TryGetValue(cd.Key.Key1, out var s1) || !_shapeById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            var c1 = s1.Collider;
            var c2 = s2.Collider;
            if (c1 == c2) continue;
            long key = c1.InstanceId < c2.InstanceId ? KeyOf(c1, c2) : KeyOf(c2, c1);
            // Most pairs touched before as well: one look in each set settles them.
            ref int enterIndex = ref CollectionsMarshal.GetValueRefOrAddDefault(next, key, out bool seen);
            if (seen)
            {
                // Colliders with several shapes touch through several contacts. Jitter2's contact
                // buffer order differs between processes, so an entering pair reports the one with
                // the lowest shape key.
                if (enterIndex < 0 || !ShapeKeyBefore(cd.Key, _collisionEnters[enterIndex].ShapeKey)) continue;
                // The replaced entry's points remain in _contactBuffer, but no pair refers to them
                // any more; the index stays the same.
                _collisionEnters[enterIndex] = Entering(ref cd, c1, c2, s1, s2);
                continue;
            }
            if (_collisionPairs.ContainsKey(key))
            {
                enterIndex = -1;
                continue;
            }
            // Taken before the Add, so it is the new entry's position. The write goes through the
            // ref straight into the dictionary, so nothing may be added to next between obtaining
            // the ref and this point.
            enterIndex = _collisionEnters.Count;
            _collisionEnters.Add(Entering(ref cd, c1, c2, s1, s2));
        }
        (_collisionPairs, _nextCollisionPairs) = (next, _collisionPairs);
        // Must follow the loop, because sorting moves entries and makes the stored indexes stale.
        // The next step looks at the keys alone, so that does no harm.
        _collisionEnters.Sort(PairOrder);
    }

    /// <summary>The pair of a contact that began this step: its points (from A's side) and the velocities before the step.</summary>
    private Pair Entering(ref ContactData cd, Collider c1, Collider c2, IColliderShape s1, IColliderShape s2)
    {
        var pair = MakePair(c1, c2);
        // Contact normals point from body 1 toward body 2; store them from A's side (toward A).
        var aShape = pair.A == c1 ? (RigidBodyShape)s1 : (RigidBodyShape)s2;
        // MakePair orders by creation while the engine has its own body order, so the two can
        // disagree and the normal's direction has to be decided here.
        bool aIsBody1 = aShape.RigidBody.Handle == cd.Body1;
        pair.ContactStart = _contactBuffer.Count;
        AddContacts(ref cd, pair.A, pair.B, aIsBody1);
        // Counted from the buffer's growth, as AddContacts skips unused slots; the result is
        // between 0 and 4.
        pair.ContactCount = _contactBuffer.Count - pair.ContactStart;
        pair.VelocityA = pair.A.body!.VelocityBeforeStep;
        pair.VelocityB = pair.B.body!.VelocityBeforeStep;
        pair.ShapeKey = cd.Key;
        return pair;
    }

    private void AddContacts(ref ContactData cd, Collider a, Collider b, bool aIsBody1)
    {
        var p1 = cd.Body1.Data.Position.ToV();
        var p2 = cd.Body2.Data.Position.ToV();
        AddContact(ref cd.Contact0, cd.UsageMask & ContactData.MaskContact0, p1, p2, a, b, aIsBody1);
        AddContact(ref cd.Contact1, cd.UsageMask & ContactData.MaskContact1, p1, p2, a, b, aIsBody1);
        AddContact(ref cd.Contact2, cd.UsageMask & ContactData.MaskContact2, p1, p2, a, b, aIsBody1);
        AddContact(ref cd.Contact3, cd.UsageMask & ContactData.MaskContact3, p1, p2, a, b, aIsBody1);
    }

    /// <summary>
    /// Adds the midpoint of the two surface points. Separation is measured along the normal from
    /// body 1 to body 2, so it is negative when they penetrate: with normal (0, 1, 0), w1 at height
    /// 0.02 and w2 at 0, the point lies at 0.01 and separation is -0.02. Swapping sides would
    /// negate both vectors, so the value suits A and B alike.
    /// </summary>
    private void AddContact(ref ContactData.Contact ct, uint used, Vector3 p1, Vector3 p2, Collider a, Collider b, bool aIsBody1)
    {
        if (used == 0) return;
        var w1 = p1 + ct.RelativePosition1.ToV();
        var w2 = p2 + ct.RelativePosition2.ToV();
        var n = ct.Normal.ToV();
        _contactBuffer.Add(new ContactPoint
        {
            point = (w1 + w2) * 0.5f,
            normal = aIsBody1 ? -n : n,
            separation = Vector3.Dot(w2 - w1, n),
            thisCollider = a,
            otherCollider = b,
        });
    }

    // ---- delivery ---------------------------------------------------------------------------

    private void DeliverCallbacks()
    {
        if (_triggerEnters.Count == 0 && _triggerExits.Count == 0 && _collisionEnters.Count == 0) return;
        foreach (var p in _triggerEnters)
        {
            SendTrigger(p.A, p.B, exit: false);
            SendTrigger(p.B, p.A, exit: false);
        }
        foreach (var p in _triggerExits)
        {
            SendTrigger(p.A, p.B, exit: true);
            SendTrigger(p.B, p.A, exit: true);
        }
        foreach (var p in _collisionEnters)
        {
            SendCollision(p, fromA: true);
            SendCollision(p, fromA: false);
        }
        // Emptied so that a second call without a new detection delivers nothing twice.
        _triggerEnters.Clear();
        _triggerExits.Clear();
        _collisionEnters.Clear();
    }

    private void SendTrigger(Collider self, Collider other, bool exit)
    {
        if (!CollectReceivers(self, exit ? HookKindPhysics.TriggerExit : HookKindPhysics.TriggerEnter)) return;
        foreach (var b in _receivers)
        {
            // Checked again before each call, since a hook that ran earlier in this loop may have
            // destroyed or deactivated this receiver. The catch is inside the loop so that one
            // failing behaviour does not keep the others from being called.
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) continue;
            try
            {
                if (exit) b.OnTriggerExit(other);
                else b.OnTriggerEnter(other);
            }
            catch (Exception e) { Lifecycle.Report(b, exit ? "OnTriggerExit" : "OnTriggerEnter", e); }
        }
        _receivers.Clear();
    }

    private void SendCollision(in Pair p, bool fromA)
    {
        var self = fromA ? p.A : p.B;
        var other = fromA ? p.B : p.A;
        if (!CollectReceivers(self, HookKindPhysics.CollisionEnter)) return;
        var col = _collision;
        // The velocity is the other side's minus the receiver's own, from before the step, when
        // the impact had not yet changed it. If A falls at (0, -5, 0) onto a resting B, A is given
        // (0, 5, 0) and B (0, -5, 0).
        col.Reset(other, other.body?.rigidbody, fromA ? p.VelocityB - p.VelocityA : p.VelocityA - p.VelocityB);
        for (int i = 0; i < p.ContactCount; i++)
        {
            var cp = _contactBuffer[p.ContactStart + i];
            if (!fromA)
            {
                // The buffer stores points from A's side; for B the normal is reversed to point
                // toward B, and the colliders trade places. Separation needs no change.
                cp.normal = -cp.normal;
                (cp.thisCollider, cp.otherCollider) = (cp.otherCollider, cp.thisCollider);
            }
            col.AddContact(cp);
        }
        foreach (var b in _receivers)
        {
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) continue;
            try { b.OnCollisionEnter(col); }
            catch (Exception e) { Lifecycle.Report(b, "OnCollisionEnter", e); }
        }
        _receivers.Clear();
    }

    private enum HookKindPhysics { TriggerEnter, TriggerExit, CollisionEnter }

    /// <summary>
    /// Behaviours on the collider's object and on its rigid body's object that override the hook.
    /// Disabled behaviours receive it too (the contact belongs to the object, not to one script);
    /// objects that went inactive or were destroyed during delivery get nothing more.
    /// </summary>
    private bool CollectReceivers(Collider self, HookKindPhysics kind)
    {
        // The list is filled completely before any hook runs, so hooks that add or remove
        // components do not disturb the walk over them.
        _receivers.Clear();
        if (self.IsDestroyed) return false;
        var go = self.gameObject;
        Collect(go, kind);
        var rbObject = self.body?.rigidbody?.gameObject;
        // The second object is skipped when it is the collider's own, otherwise its behaviours
        // would be called twice.
        if (rbObject != null && rbObject != go) Collect(rbObject, kind);
        return _receivers.Count > 0;
    }

    private void Collect(GameObject go, HookKindPhysics kind)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Behaviours that have not awoken are left out, so a contact hook does not reach them
            // before that.
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.awoken) continue;
            var h = b.Hooks;
            bool wants = kind switch
            {
                HookKindPhysics.TriggerEnter => h.OnTriggerEnter,
                HookKindPhysics.TriggerExit => h.OnTriggerExit,
                _ => h.OnCollisionEnter,
            };
            if (wants) _receivers.Add(b);
        }
    }
}
