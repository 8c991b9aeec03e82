using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>An unordered pair of colliders; A has the lower id.</summary>
internal readonly struct PairKey : IEquatable<PairKey>
{
    public readonly Collider A;
    public readonly Collider B;

    /// <summary>
    /// Sorting by id makes (7, 3) and (3, 7) one key, so a pair is found again whichever way round
    /// it is reported.
    /// </summary>
    public PairKey(Collider x, Collider y)
    {
        if (x.Id <= y.Id) { A = x; B = y; } else { A = y; B = x; }
    }

    /// <summary>
    /// Ids 3 and 7, in either order, give 3 * 2^32 + 7 = 12884901895. The cast to uint keeps the
    /// second id from spilling sign bits into the upper half. The ignored-pair set stores these
    /// numbers, so it holds no reference to a collider.
    /// </summary>
    public static long Pack(Collider x, Collider y) =>
        x.Id <= y.Id ? ((long)x.Id << 32) | (uint)y.Id : ((long)y.Id << 32) | (uint)x.Id;

    public bool Equals(PairKey other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
    public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
    /// <summary>
    /// Equality goes by reference and the hash by id; they agree as long as a collider's id does
    /// not change while a set or dictionary holds it.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(A.Id, B.Id);
}

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// DeliverEvents names the three trigger kinds and sends the rest down the collision branch,
    /// which needs a ContactPair; a new kind must be given its own case there.
    /// </summary>
    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private readonly struct PhysicsEvent(EventKind kind, Collider a, Collider b, ContactPair? pair)
    {
        public readonly EventKind Kind = kind;
        public readonly Collider A = a;
        public readonly Collider B = b;
        /// <summary>
        /// Null for trigger events, set for collision events.
        /// </summary>
        public readonly ContactPair? Pair = pair;
    }

    /// <summary>A touching solid pair and the two views of it that its call-ins receive.</summary>
    private sealed class ContactPair
    {
        /// <summary>
        /// Both views are refilled in place on each step that records a contact, so a handler that
        /// keeps one sees it change later.
        /// </summary>
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
        /// <summary>
        /// The value of _stamp when a contact of this pair was last recorded; equal to the current
        /// one means touching now.
        /// </summary>
        public int Stamp;
        /// <summary>
        /// True until the enter event is queued; later steps then queue a stay.
        /// </summary>
        public bool IsNew;
        /// <summary>
        /// Set along with the exit event; it tells DeliverEvents to put the pair back in the pool.
        /// </summary>
        public bool Ended;
    }

    /// <summary>
    /// One contact as Jitter reported it: A and B stand in Jitter's order, and FindContactPairs
    /// sorts them by id later.
    /// </summary>
    private struct ContactRecord
    {
        public Collider A, B;
        public Vector3 PointA, PointB, Normal, RelativeVelocity;
        public float Penetration;
    }

    /// <summary>
    /// This set and the next trade places each step, so last step's pairs are kept without copying.
    /// </summary>
    private HashSet<PairKey> _triggerNow = new(64);
    private HashSet<PairKey> _triggerPrev = new(64);
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly Dictionary<PairKey, ContactPair> _contacts = new(64);
    private readonly Stack<ContactPair> _pairPool = new(64);
    private readonly List<PairKey> _endedKeys = new(64);
    private readonly List<PhysicsEvent> _events = new(128);
    private ContactRecord[] _recordBuffer = new ContactRecord[64];
    private int _recordCount;
    private int _stamp;

    /// <summary>Only pairs with a simulated, awake body reach the narrow phase; a gap larger than this is not a touch.</summary>
    private const float TouchSlack = 0.02f;

    /// <summary>
    /// Sizes the pair sets, the event list and the pool of contact reports for a scene's worst moment, so
    /// that a level that starts with many bodies landing at once allocates nothing while it settles.
    /// </summary>
    public void Reserve(int contactPairs, int triggerPairs)
    {
        contactPairs = Math.Max(0, contactPairs);
        triggerPairs = Math.Max(0, triggerPairs);
        _contacts.EnsureCapacity(contactPairs);
        _endedKeys.Capacity = Math.Max(_endedKeys.Capacity, contactPairs);
        _triggerNow.EnsureCapacity(triggerPairs);
        _triggerPrev.EnsureCapacity(triggerPairs);
        // Trigger pairs count twice because all the old ones may exit in the step in which as many
        // new ones enter. Reserve(100, 20) makes room for 140 events and 400 contact records.
        _events.Capacity = Math.Max(_events.Capacity, contactPairs + 2 * triggerPairs);
        // Each pair may report several contact points.
        if (_recordBuffer.Length < contactPairs * 4) Array.Resize(ref _recordBuffer, contactPairs * 4);
        // Pairs in use count toward the total: with 10 pooled, 30 touching and 100 asked for, 60
        // are made.
        for (int n = _pairPool.Count + _contacts.Count; n < contactPairs; n++) _pairPool.Push(new ContactPair());
    }

    /// <summary>
    /// Kinematic bodies count as movable too, since the test only asks whether a rigid body is
    /// bound.
    /// </summary>
    private static bool IsMovable(Collider c) => c.BoundRigidbody != null || c.IsMover;

    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _mayPair;
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _onOverlap;

    /// <summary>
    /// The broad phase's own filter, asked when a shape joins or moves past its margin: it keeps only pairs
    /// that can ever report, so a packed crowd of kinematic mobs is not tens of thousands of pairs walked
    /// every step. Whatever it drops must be asked again when its answer may change: a body turned
    /// simulated, a layer or exclusion changed (<see cref="RefreshPairs(RigidBody)"/>), the layer table.
    /// </summary>
    private bool MayPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ReferenceEquals(ba, bb)) return false;
        var a = ColliderOf(sa);
        var b = ColliderOf(sb);
        if (a == null || b == null) return true;
        if (a.IsTrigger || b.IsTrigger)
        {
            if (!IsMovable(a) && !IsMovable(b)) return false;
        }
        // Solids touch in Jitter only when one of them is simulated.
        else if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
        return !Ignores(a, b);
    }

    /// <summary>Makes the broad phase ask its filter again for every shape of a body.</summary>
    internal void RefreshPairs(RigidBody body)
    {
        if (_jitter == null) return;
        foreach (var shape in body.Shapes) _jitter.DynamicTree.Update(shape);
    }

    internal void RefreshPairs(Collider c)
    {
        if (_jitter != null && c.Registered && c.Shape is { } shape) _jitter.DynamicTree.Update(shape);
    }

    internal void RefreshPairs(SceneObject o)
    {
        if (_jitter == null) return;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c) RefreshPairs(c);
    }

    /// <summary>
    /// Trigger overlaps after the step. A trigger whose shape is awake in the broad phase takes its
    /// candidates from the broad phase's pairs, which hold every pair near an awake shape; one asleep (a
    /// door, a pickup at rest) asks the tree, because pairs of two sleeping shapes are dropped there.
    /// </summary>
    private void FindTriggerPairs()
    {
        (_triggerPrev, _triggerNow) = (_triggerNow, _triggerPrev);
        _triggerNow.Clear();
        if (_triggers.Count > 0)
        {
            var tree = _j.DynamicTree;
            tree.EnumerateOverlaps(_onOverlap, false);
            for (int i = 0; i < _triggers.Count; i++)
            {
                var t = _triggers[i];
                var tShape = t.Shape!;
                if (tree.IsActive(tShape)) continue;
                var box = tShape.WorldBoundingBox;
                _candidates.Clear();
                tree.Query(_candidates, in box);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    var other = ColliderOf(_candidates[k]);
                    if (other == null || ReferenceEquals(other, t) || ReferenceEquals(other.Body, t.Body)) continue;
                    // Both triggers: the one with the lower id tests the pair.
                    if (other.IsTrigger && other.Id < t.Id) continue;
                    TestTrigger(t, other);
                }
            }
        }
        foreach (var key in _triggerNow)
            _events.Add(new PhysicsEvent(_triggerPrev.Contains(key) ? EventKind.TriggerStay : EventKind.TriggerEnter, key.A, key.B, null));
        foreach (var key in _triggerPrev)
            if (!_triggerNow.Contains(key)) _events.Add(new PhysicsEvent(EventKind.TriggerExit, key.A, key.B, null));
    }

    /// <summary>A broad-phase pair whose boxes overlap now: tested here when its trigger is awake.</summary>
    private void OnOverlap(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = ColliderOf(proxyA);
        var b = ColliderOf(proxyB);
        if (a == null || b == null || (!a.IsTrigger && !b.IsTrigger)) return;
        // The tester is the trigger; of two triggers the one with the lower id, as in the tree's walk.
        bool aTests = a.IsTrigger && (!b.IsTrigger || a.Id < b.Id);
        var t = aTests ? a : b;
        var other = aTests ? b : a;
        if (ReferenceEquals(other.Body, t.Body) || !_j.DynamicTree.IsActive(t.Shape!)) return;
        TestTrigger(t, other);
    }

    private void TestTrigger(Collider t, Collider other)
    {
        // Two static colliders never report, as with any engine of this kind: a level's door
        // trigger would otherwise "touch" the floor for ever.
        if (!IsMovable(t) && !IsMovable(other)) return;
        if (Ignores(t, other)) return;
        if (Overlaps(t, other)) _triggerNow.Add(new PairKey(t, other));
    }

    /// <summary>
    /// The exact shape test behind the box query. Any offset from the body is part of the shape
    /// itself, so the body's pose is enough; both colliders must be registered, or Shape and Body
    /// are null.
    /// </summary>
    private static bool Overlaps(Collider a, Collider b)
    {
        RigidBodyShape sa = a.Shape!, sb = b.Shape!;
        JQuaternion oa = a.Body!.Orientation, ob = b.Body!.Orientation;
        JVector pa = a.Body.Position, pb = b.Body.Position;
        return NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb);
    }

    /// <summary>Called by Jitter for each contact it finds (single-threaded stepping).</summary>
    private bool RecordContact(RigidBodyShape shapeA, RigidBodyShape shapeB, in JVector pointA, in JVector pointB, in JVector normal, float penetration)
    {
        var a = ColliderOf(shapeA);
        var b = ColliderOf(shapeB);
        // True lets Jitter keep the contact, false discards it; a shape without a collider still
        // collides but raises no event.
        if (a == null || b == null) return true;
        if (a.IsTrigger || b.IsTrigger || Ignores(a, b)) return false;
        // Negative penetration is a gap: at -0.05 the solver still gets the contact, but no touch
        // is reported.
        if (penetration < -TouchSlack) return true;
        if (_recordCount == _recordBuffer.Length) Array.Resize(ref _recordBuffer, _recordCount * 2);
        ref var r = ref _recordBuffer[_recordCount++];
        r.A = a;
        r.B = b;
        r.PointA = pointA;
        r.PointB = pointB;
        r.Normal = normal;
        r.Penetration = penetration;
        // Linear velocities only, A's minus B's; spin is not included.
        r.RelativeVelocity = (Vector3)shapeA.RigidBody.Velocity - (Vector3)shapeB.RigidBody.Velocity;
        return true;
    }

    /// <summary>Registers the contact of two capsules or balls as Jitter would; false leaves the pair to Jitter's test.</summary>
    private bool TryRoundContact(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        // Jitter orders a pair by shape id; the contact keeps that order.
        if (shapeB.ShapeId < shapeA.ShapeId) (shapeA, shapeB) = (shapeB, shapeA);
        if (!RoundContact.Core(shapeA, out var fromA, out var toA, out float radiusA)) return false;
        if (!RoundContact.Core(shapeB, out var fromB, out var toB, out float radiusB)) return false;
        if (!RoundContact.Between(fromA, toA, radiusA, fromB, toB, radiusB, out var pointA, out var pointB, out var normal, out float penetration))
            return false;
        // Apart: no contact, as the general test reports none.
        if (penetration <= 0f) return true;
        JVector pa = pointA, pb = pointB, n = normal;
        if (RecordContact(shapeA, shapeB, pa, pb, n, penetration))
            _j.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, in pa, in pb, in n);
        return true;
    }

    private void FindContactPairs()
    {
        // A new stamp makes every stored pair count as not yet seen, without a loop to reset them.
        _stamp++;
        for (int i = 0; i < _recordCount; i++)
        {
            ref var r = ref _recordBuffer[i];
            var key = new PairKey(r.A, r.B);
            if (!_contacts.TryGetValue(key, out var pair))
            {
                // A pooled pair still carries the flags of its last use. Stamp 0 differs from the
                // current stamp, so the views get prepared below.
                pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
                pair.IsNew = true;
                pair.Ended = false;
                pair.Stamp = 0;
                _contacts[key] = pair;
            }
            // If Jitter reported ids 7 and 3, key.A is collider 3, so the normal and the velocity
            // must be turned round to match the key.
            bool swapped = !ReferenceEquals(key.A, r.A);
            // Jitter's normal pushes shape B along it, so it points from A toward B.
            var towardB = swapped ? -r.Normal : r.Normal;
            var relA = swapped ? -r.RelativeVelocity : r.RelativeVelocity;
            // The first record of a pair in this step clears the old contacts; four records thus
            // give one Prepare and four contact points.
            if (pair.Stamp != _stamp)
            {
                pair.Stamp = _stamp;
                Prepare(pair.ForA, key.A, key.B, relA);
                Prepare(pair.ForB, key.B, key.A, -relA);
            }
            var point = (r.PointA + r.PointB) * 0.5f;
            // Each view's normal points toward the collider that receives it. Separation is the
            // negated depth, so 0.01 deep becomes -0.01.
            pair.ForA.AddContact(new ContactPoint(point, -towardB, -r.Penetration, key.A, key.B));
            pair.ForB.AddContact(new ContactPoint(point, towardB, -r.Penetration, key.B, key.A));
        }

        _endedKeys.Clear();
        foreach (var (key, pair) in _contacts)
        {
            if (pair.Stamp == _stamp)
            {
                _events.Add(new PhysicsEvent(pair.IsNew ? EventKind.CollisionEnter : EventKind.CollisionStay, key.A, key.B, pair));
                pair.IsNew = false;
                continue;
            }
            // Jitter skips sleeping pairs: a pair where no awake simulated body took part is still touching.
            if (key.A.Registered && key.B.Registered && !AwakeDynamic(key.A) && !AwakeDynamic(key.B)) continue;
            // Reached when an awake simulated body took part without a contact, or a collider has
            // left the world. The views are not prepared again, so the exit handler sees the
            // contacts of the last recorded touch.
            pair.Ended = true;
            _endedKeys.Add(key);
            _events.Add(new PhysicsEvent(EventKind.CollisionExit, key.A, key.B, pair));
        }
        // Removal waits until the walk over the dictionary is over.
        foreach (var key in _endedKeys) _contacts.Remove(key);
    }

    /// <summary>
    /// Kinematic bodies answer false here, as do colliders without a body.
    /// </summary>
    private static bool AwakeDynamic(Collider c)
    {
        var rb = c.BoundRigidbody;
        return rb != null && !rb.IsKinematic && rb.Body != null && rb.Body.IsActive;
    }

    private static void Prepare(Collision view, Collider self, Collider other, Vector3 relativeVelocity)
    {
        view.ThisCollider = self;
        view.Collider = other;
        view.RelativeVelocity = relativeVelocity;
        view.ClearContacts();
    }

    /// <summary>
    /// Flags are left as they are; FindContactPairs resets them when it takes the pair out again.
    /// </summary>
    private void ReturnPair(ContactPair pair)
    {
        pair.ForA.ClearContacts();
        pair.ForB.ClearContacts();
        _pairPool.Push(pair);
    }

    private void DeliverEvents()
    {
        // Call-ins may switch colliders off or spawn new ones; those changes only touch the lists of the
        // next step, because this walk reads the events gathered above.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    SendTrigger(e.Kind, e.A, e.B);
                    SendTrigger(e.Kind, e.B, e.A);
                    break;
                default:
                    SendCollision(e.Kind, e.A, e.Pair!.ForA);
                    SendCollision(e.Kind, e.B, e.Pair!.ForB);
                    break;
            }
        }
        // Ended pairs go back in a second walk, because ReturnPair empties the views that both
        // sides' handlers read.
        for (int i = 0; i < _events.Count; i++)
            if (_events[i].Pair is { Ended: true } ended) ReturnPair(ended);
        _events.Clear();
    }

    /// <summary>
    /// A script beside the rigid body also hears of colliders on child objects; when both sit on
    /// one object it is called once.
    /// </summary>
    private static void SendTrigger(EventKind kind, Collider self, Collider other)
    {
        SendTriggerTo(kind, self.SceneObject, other);
        var rbObject = self.BoundRigidbody?.SceneObject;
        if (rbObject != null && !ReferenceEquals(rbObject, self.SceneObject)) SendTriggerTo(kind, rbObject, other);
    }

    private static void SendTriggerTo(EventKind kind, SceneObject target, Collider other)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            // Disabled components are passed over for every kind of event, exits included.
            if (list[i] is not ITriggerHandler h || !list[i].IsActiveAndEnabled) continue;
            try
            {
                if (kind == EventKind.TriggerEnter) h.OnTriggerEnter(other);
                else if (kind == EventKind.TriggerStay) h.OnTriggerStay(other);
                else h.OnTriggerExit(other);
            }
            catch (Exception ex) { Log.Error($"{kind} of {list[i]} threw: {ex.Message}"); Log.Exception(ex); }
        }
    }

    /// <summary>
    /// The collider's object and the body's object receive the same view, so ThisCollider tells a
    /// body with several colliders which one was hit.
    /// </summary>
    private static void SendCollision(EventKind kind, Collider self, Collision view)
    {
        SendCollisionTo(kind, self.SceneObject, view);
        var rbObject = self.BoundRigidbody?.SceneObject;
        if (rbObject != null && !ReferenceEquals(rbObject, self.SceneObject)) SendCollisionTo(kind, rbObject, view);
    }

    /// <summary>
    /// The try block surrounds one handler at a time, so an exception in one does not keep the
    /// others from their call.
    /// </summary>
    private static void SendCollisionTo(EventKind kind, SceneObject target, Collision view)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ICollisionHandler h || !list[i].IsActiveAndEnabled) continue;
            try
            {
                if (kind == EventKind.CollisionEnter) h.OnCollisionEnter(view);
                else if (kind == EventKind.CollisionStay) h.OnCollisionStay(view);
                else h.OnCollisionExit(view);
            }
            catch (Exception ex) { Log.Error($"{kind} of {list[i]} threw: {ex.Message}"); Log.Exception(ex); }
        }
    }

    /// <summary>Jitter's filters, kept off the public type.</summary>
    private sealed class Filters(PhysicsWorld owner) : INarrowPhaseFilter, IBroadPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            owner.RecordContact(shapeA, shapeB, pointA, pointB, normal, penetration);

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Jitter asks this for every overlapping pair every step, before it drops the pairs that can
            // never touch (no simulated body, or both asleep); a crowd of kinematic mobs is mostly such
            // pairs, so they leave here before the collider look-ups.
            if (proxyA is RigidBodyShape { RigidBody: { } ba } && proxyB is RigidBodyShape { RigidBody: { } bb })
            {
                if (!ba.IsActive && !bb.IsActive) return false;
                if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            }
            var a = owner.ColliderOf(proxyA);
            var b = owner.ColliderOf(proxyB);
            if (a == null || b == null) return true;
            if (a.IsTrigger || b.IsTrigger || (owner._ignoredPairs.Count > 0 && owner._ignoredPairs.Contains(PairKey.Pack(a, b)))) return false;
            // Two round shapes get their contact here and skip Jitter's general test.
            return !(proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb && owner.TryRoundContact(sa, sb));
        }
    }
}
