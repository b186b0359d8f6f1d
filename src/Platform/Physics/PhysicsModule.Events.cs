/*
 * Turns Jitter2's arbiter callbacks and its own zone overlap tests into events for scene objects.
 * OnArbiterBegin and OnArbiterEnd count the arbiters of each shape pair in _pairs, and
 * UpdateContactPairs retires pairs that stopped touching. DetectZones compares this step's
 * overlaps with _zonePairs. Both routes queue into _events, and game handlers run later, when
 * DispatchEvents empties the queue. A contact is reported once, when it begins, and a zone pair on
 * entering and leaving; nothing is queued while a touch merely lasts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SirenCity.Platform;

// Contacts and zones: the touching pairs found in a step, and their enter, stay and exit events sent to the objects.
internal sealed partial class PhysicsModule
{
    /// <summary>A pair of shapes touching (through one or more Jitter2 arbiters, e.g. several triangles of a mesh).</summary>
    sealed class ContactPair
    {
        public ShapeState First = null!, Second = null!;
        /// <summary>
        /// Arbiters now open between the two shapes; zero means they are apart, though the pair may
        /// live on through the grace steps.
        /// </summary>
        public int Arbiters;
        /// <summary>
        /// Set by UpdateContactPairs once the pair is seen touching, and kept until the pair is
        /// dropped, so further arbiters raise no new event.
        /// </summary>
        public bool Active;
        /// <summary>
        /// An event holding this pair is queued but not delivered. Until then the pair must not
        /// return to the pool, or reuse would overwrite the data the event reads.
        /// </summary>
        public bool Pending;
        public int MissingSteps;
        // What the contact looked like when it began; normals push Second away from First.
        public readonly ContactPoint[] Points = new ContactPoint[4];
        /// <summary>
        /// How many entries of Points are valid, 0 to 4; the rest may be left from an earlier
        /// contact.
        /// </summary>
        public int PointCount;
        public Vector3 SecondRelativeToFirst;
    }

    sealed class ZonePair
    {
        public ShapeState Zone = null!, Other = null!;
        /// <summary>
        /// The value of _zoneStamp when the overlap was last confirmed; an older value means the
        /// shapes have parted.
        /// </summary>
        public long Stamp;
    }

    enum EventKind { Contact, ZoneEnter, ZoneExit }

    /// <summary>
    /// Contact events fill Pair; the two zone kinds fill Zone and Other.
    /// </summary>
    readonly record struct PhysicsEvent(EventKind Kind, ContactPair? Pair, ShapeState? Zone, ShapeState? Other);

    /// <summary>A pair whose arbiters all ended stays counted this many steps, so a shape sliding from one
    /// triangle to the next, or a wheel-less bump, does not begin a new contact.</summary>
    const int ContactGraceSteps = 2;

    readonly Dictionary<long, ContactPair> _pairs = new();
    readonly Dictionary<long, ZonePair> _zonePairs = new();
    readonly List<PhysicsEvent> _events = new();
    /// <summary>
    /// Keys picked while walking a dictionary and removed afterwards. UpdateContactPairs,
    /// ForgetPairs and DetectZones share it, and each clears it before use.
    /// </summary>
    readonly List<long> _keyScratch = new();
    readonly List<IDynamicTreeProxy> _treeHits = new();
    readonly Stack<ContactPair> _pairPool = new();
    long _zoneStamp;

    /// <summary>
    /// The smaller id goes in the high half, so the order of the shapes does not matter: (7, 3) and
    /// (3, 7) both give 3 × 2³² + 7. The cast to uint keeps a negative low id from spilling sign
    /// bits into the high half.
    /// </summary>
    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void SubscribeContacts(RigidBody rb)
    {
        // Both bodies hear of an arbiter; the first one handles it.
        rb.BeginCollide += a => { if (a.Body1 == rb) OnArbiterBegin(a); };
        rb.EndCollide += a => { if (a.Body1 == rb) OnArbiterEnd(a); };
    }

    void OnArbiterBegin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        // Arbiters of shapes not registered in _byShapeId are ignored.
        if (!_byShapeId.TryGetValue(data.Key.Key1, out var first) || !_byShapeId.TryGetValue(data.Key.Key2, out var second)) return;
        long key = PairKey(first.Id, second.Id);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            // A pooled pair still carries its last contact, so its state is reset here;
            // RecordContact resets the points.
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.First = first;
            pair.Second = second;
            pair.Arbiters = 0;
            pair.Active = pair.Pending = false;
            pair.MissingSteps = 0;
            _pairs[key] = pair;
        }
        pair.Arbiters++;
        // A box landing on two triangles begins two arbiters: the first queues the event, the
        // second just raises the count to 2.
        if (pair.Active || pair.Pending) return;
        pair.Pending = true;
        // A pair already in the dictionary may hold its shapes the other way round. They must
        // follow this arbiter's order, because RecordContact measures from Body1 to Body2.
        pair.First = first;
        pair.Second = second;
        RecordContact(pair, ref data, arbiter.Body1, arbiter.Body2);
        _events.Add(new PhysicsEvent(EventKind.Contact, pair, null, null));
    }

    /// <summary>
    /// Lowers the count and leaves the pair in place; UpdateContactPairs decides when it is really
    /// over. The guard keeps the count from dropping below zero.
    /// </summary>
    void OnArbiterEnd(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_byShapeId.TryGetValue(data.Key.Key1, out var first) || !_byShapeId.TryGetValue(data.Key.Key2, out var second)) return;
        if (_pairs.TryGetValue(PairKey(first.Id, second.Id), out var pair) && pair.Arbiters > 0) pair.Arbiters--;
    }

    static void RecordContact(ContactPair pair, ref ContactData data, RigidBody b1, RigidBody b2)
    {
        pair.PointCount = 0;
        // Each bit of the mask marks one of four contact slots in use; the used ones are packed to
        // the front of Points.
        uint used = data.UsageMask & ContactData.MaskContactAll;
        var p1 = b1.Position.ToN();
        var p2 = b2.Position.ToN();
        for (int i = 0; i < 4; i++)
        {
            if ((used & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref data, i);
            var onFirst = p1 + c.RelativePosition1.ToN();
            var onSecond = p2 + c.RelativePosition2.ToN();
            var n = c.Normal.ToN();
            // Stores the midpoint and the signed gap along the normal. With the first shape's
            // point at height 0, the second's at −0.02 and the normal up, the point lies at −0.01
            // and the gap is −0.02, so overlap is negative.
            pair.Points[pair.PointCount++] = new ContactPoint((onFirst + onSecond) * 0.5f, n, Vector3.Dot(onSecond - onFirst, n));
        }
        // With no usable slot, the midpoint between the bodies stands in, so a relative velocity
        // can still be given.
        var at = pair.PointCount > 0 ? pair.Points[0].Point : (p1 + p2) * 0.5f;
        pair.SecondRelativeToFirst = PointVelocity(b2, at) - PointVelocity(b1, at);
    }

    static ref ContactData.Contact ContactAt(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>
    /// Linear velocity plus the part from spinning about the centre of mass; a static body counts
    /// as still.
    /// </summary>
    static Vector3 PointVelocity(RigidBody rb, Vector3 point)
    {
        if (rb.MotionType == MotionType.Static) return Vector3.Zero;
        return rb.Velocity.ToN() + Vector3.Cross(rb.AngularVelocity.ToN(), point - rb.Position.ToN());
    }

    /// <summary>
    /// Ages the pairs once per call. With a grace of 2, a pair without arbiters survives the first
    /// call and is dropped at the second; if an arbiter returns in between, the pair is still
    /// Active and no new contact is announced.
    /// </summary>
    void UpdateContactPairs()
    {
        _keyScratch.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Arbiters > 0)
            {
                pair.Active = true;
                pair.MissingSteps = 0;
            }
            else if (++pair.MissingSteps >= ContactGraceSteps)
            {
                _keyScratch.Add(key);
            }
        }
        foreach (var key in _keyScratch)
        {
            var pair = _pairs[key];
            _pairs.Remove(key);
            // A pair still waiting in the event queue is left for DeliverContact to return to the
            // pool.
            if (!pair.Pending) _pairPool.Push(pair);
        }
    }

    /// <summary>A shape left the simulation: its contacts are forgotten, its zones are left (unless it was destroyed).</summary>
    void ForgetPairs(ShapeState ss)
    {
        _keyScratch.Clear();
        foreach (var (key, pair) in _pairs)
            if (pair.First == ss || pair.Second == ss) _keyScratch.Add(key);
        // These pairs are not pooled here; one with a queued event goes to the pool after its
        // delivery.
        foreach (var key in _keyScratch) _pairs.Remove(key);

        _keyScratch.Clear();
        foreach (var (key, zp) in _zonePairs)
            if (zp.Zone == ss || zp.Other == ss) _keyScratch.Add(key);
        foreach (var key in _keyScratch)
        {
            var zp = _zonePairs[key];
            _zonePairs.Remove(key);
            QueueExit(zp);
        }
    }

    void QueueExit(ZonePair zp)
    {
        // A destroyed shape sends no exit (its owner is going away); a shape switched off does leave the zone.
        if (zp.Zone.Shape.WasDestroyed || zp.Other.Shape.WasDestroyed) return;
        _events.Add(new PhysicsEvent(EventKind.ZoneExit, null, zp.Zone, zp.Other));
    }

    /// <summary>Zones are found here, not by the solver: every pair with at least one body, kinematic included.</summary>
    void DetectZones()
    {
        // A new stamp for this pass. Pairs found overlapping receive it, and those left with an
        // older one are treated as exits at the end.
        _zoneStamp++;
        if (_zones.Count == 0 && _zonePairs.Count == 0) return;
        var tree = _jw.DynamicTree;
        for (int z = 0; z < _zones.Count; z++)
        {
            var zone = _zones[z];
            var zoneCarrier = zone.Carrier;
            // A zone without a carrier is skipped, so its pairs keep their old stamp and leave
            // below.
            if (zoneCarrier == null) continue;
            for (int p = 0; p < zone.Parts.Count; p++)
            {
                var part = zone.Parts[p];
                var box = part.WorldBoundingBox;
                _treeHits.Clear();
                // The tree gives candidates by bounding box; the cheap filters below run before
                // the exact overlap test.
                tree.Query(_treeHits, box);
                for (int h = 0; h < _treeHits.Count; h++)
                {
                    if (_treeHits[h] is not RigidBodyShape otherPart || otherPart is not IShapePart tagged) continue;
                    var other = tagged.Owner;
                    if (other == zone || other.IsZone) continue;
                    // Two shapes without a body make no pair, nor do two shapes of the same body.
                    if (zone.Owner == null && other.Owner == null) continue;
                    if (zone.Owner != null && zone.Owner == other.Owner) continue;
                    if (!_world.LayerTable.Collides(zone.Layer, other.Layer)) continue;
                    long key = PairKey(zone.Id, other.Id);
                    // Shapes can have several parts. Once one part has confirmed the pair in this
                    // pass, the others need no test and cannot cause a second enter.
                    if (_zonePairs.TryGetValue(key, out var zp) && zp.Stamp == _zoneStamp) continue;
                    var otherCarrier = other.Carrier;
                    if (otherCarrier == null) continue;
                    var oa = zoneCarrier.Orientation;
                    var ob = otherCarrier.Orientation;
                    var pa = zoneCarrier.Position;
                    var pb = otherCarrier.Position;
                    if (!NarrowPhase.Overlap(part, otherPart, oa, ob, pa, pb)) continue;
                    // A known pair is still inside: renewing its stamp is enough, and no event is
                    // sent.
                    if (zp != null)
                    {
                        zp.Stamp = _zoneStamp;
                        continue;
                    }
                    zp = new ZonePair { Zone = zone, Other = other, Stamp = _zoneStamp };
                    _zonePairs[key] = zp;
                    _events.Add(new PhysicsEvent(EventKind.ZoneEnter, null, zone, other));
                }
            }
        }
        _keyScratch.Clear();
        foreach (var (key, zp) in _zonePairs)
            if (zp.Stamp != _zoneStamp) _keyScratch.Add(key);
        foreach (var key in _keyScratch)
        {
            var zp = _zonePairs[key];
            _zonePairs.Remove(key);
            QueueExit(zp);
        }
    }

    public void DispatchEvents()
    {
        if (_disposed) return;
        // The count is read again on each turn, so events that a handler causes, such as an exit
        // from a shape it switches off, are delivered in this same pass before the list is
        // cleared.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case EventKind.Contact:
                    DeliverContact(e.Pair!);
                    break;
                case EventKind.ZoneEnter:
                case EventKind.ZoneExit:
                    DeliverZone(e.Zone!, e.Other!, e.Kind == EventKind.ZoneEnter);
                    break;
            }
        }
        _events.Clear();
    }

    /// <summary>
    /// Tells both sides, each about the other. An enter is dropped if either shape has since been
    /// destroyed, while an exit still reaches the survivor.
    /// </summary>
    void DeliverZone(ShapeState zone, ShapeState other, bool enter)
    {
        var zs = zone.Shape;
        var os = other.Shape;
        if (enter && (zs.WasDestroyed || os.WasDestroyed)) return;
        if (!zs.WasDestroyed) SendZoneTo(zs, zone.Owner, os, enter);
        if (!os.WasDestroyed) SendZoneTo(os, other.Owner, zs, enter);
    }

    /// <summary>
    /// The shape's own object hears first, then its body's object if that is a different one, so a
    /// zone on a child also reaches the parent that carries the body. The world is checked again
    /// before the second send because the first handler may have moved or removed objects.
    /// </summary>
    void SendZoneTo(CollisionShape shape, BodyState? owner, CollisionShape otherShape, bool enter)
    {
        var obj = shape.Object;
        if (obj.World != _world) return;
        _world.SendZone(obj, otherShape, enter);
        var bodyObj = owner?.Body.Object;
        if (bodyObj != null && bodyObj != obj && bodyObj.World == _world) _world.SendZone(bodyObj, otherShape, enter);
    }

    void DeliverContact(ContactPair pair)
    {
        // True when the pair was dropped from _pairs while its event waited, or another pair has
        // taken its key. This delivery is then its last use, and it goes to the pool at the end.
        bool pooled = !_pairs.TryGetValue(PairKey(pair.First.Id, pair.Second.Id), out var live) || live != pair;
        pair.Pending = false;
        var a = pair.First;
        var b = pair.Second;
        if (!a.Shape.WasDestroyed && !b.Shape.WasDestroyed)
        {
            // Both contacts are built before either is sent, so a handler for the first side
            // cannot alter what the second is told.
            var forA = MakeContact(a, b, pair, false);
            var forB = MakeContact(b, a, pair, true);
            SendContactTo(a, forA);
            SendContactTo(b, forB);
        }
        if (pooled) _pairPool.Push(pair);
    }

    static Contact MakeContact(ShapeState self, ShapeState other, ContactPair pair, bool selfIsSecond)
    {
        var otherBody = other.Owner?.Body;
        // The other side is named by its body's object when it has one, otherwise by the shape's
        // own; OtherLayer comes from that same object.
        var otherObj = otherBody?.Object ?? other.Shape.Object;
        var c = new Contact
        {
            Other = otherObj,
            OtherShape = other.Shape,
            ThisShape = self.Shape,
            OtherLayer = otherObj.Layer,
            OtherBody = otherBody,
            RelativeVelocity = selfIsSecond ? -pair.SecondRelativeToFirst : pair.SecondRelativeToFirst,
        };
        for (int i = 0; i < pair.PointCount; i++)
        {
            var p = pair.Points[i];
            // Stored normals push the second shape away from the first; each side hears "away from the other".
            c.Points.Add(selfIsSecond ? p : p with { Normal = -p.Normal });
        }
        return c;
    }

    /// <summary>
    /// Follows the same route as SendZoneTo: the shape's object, then the body's object if it
    /// differs, both receiving the same contact.
    /// </summary>
    void SendContactTo(ShapeState self, Contact contact)
    {
        var obj = self.Shape.Object;
        if (obj.World != _world) return;
        _world.SendContact(obj, contact);
        var bodyObj = self.Owner?.Body.Object;
        if (bodyObj != null && bodyObj != obj && bodyObj.World == _world) _world.SendContact(bodyObj, contact);
    }
}
