/*
 * Answers ray casts, sphere casts and sphere overlaps from the Jitter2 dynamic tree, and maps the
 * proxies it returns back to the scene's shapes. Raycast, SphereCast and OverlapSphere check their
 * input, then call BeginQuery, which syncs pending structure changes and stores the filter
 * settings in fields. Accept reads those fields for each candidate. WheelCast sets the same fields
 * itself and does not sync, so it sees the structure as it last stood. InitQueries must run before
 * the first cast, because it fills the filter delegates.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SirenCity.Platform;

// Queries: ray, sphere and wheel casts and overlaps against the shapes of a layer mask.
internal sealed partial class PhysicsModule
{
    /// <summary>Longest query the tree is asked for, in metres.</summary>
    const float MaxQueryDistance = 100000f;

    // One query runs at a time (one thread); the filters read these.
    int _queryMask;
    /// <summary>
    /// Negative switches off the layer-pair test in Accept; 0 is a layer of its own and cannot
    /// serve as "none".
    /// </summary>
    int _queryLayer = -1;
    bool _queryZones;
    BodyState? _queryIgnore;
    DynamicTree.RayCastFilterPre _rayPre = null!;
    DynamicTree.RayCastFilterPost _rayPost = null!;
    DynamicTree.SweepCastFilterPre _sweepPre = null!;
    DynamicTree.SweepCastFilterPost _sweepPost = null!;

    /// <summary>
    /// The delegates are kept in fields so that a cast does not allocate a new one for the method
    /// group.
    /// </summary>
    void InitQueries()
    {
        _rayPre = Accept;
        _sweepPre = Accept;
        // A query starting inside a shape does not see that shape: a probe from inside a car ignores the car.
        _rayPost = static r => r.Lambda > 0f && r.Normal.LengthSquared() > 0f;
        _sweepPost = static r => r.Lambda > 0f;
    }

    bool Accept(IDynamicTreeProxy proxy)
    {
        // Proxies that are not parts made by this module have no ShapeState to report, so they are
        // refused before anything is read from them.
        if (proxy is not IShapePart part) return false;
        var s = part.Owner;
        if (s.IsZone && !_queryZones) return false;
        // One bit per layer: a shape on layer 3 tests bit 8, so mask 8 lets it through and mask 7
        // does not.
        if ((_queryMask & (1 << s.Layer)) == 0) return false;
        // The null test matters: static shapes have a null Owner, so without it a query that
        // ignores nobody would skip all scenery.
        if (_queryIgnore != null && s.Owner == _queryIgnore) return false;
        if (_queryLayer >= 0 && !_world.LayerTable.Collides(_queryLayer, s.Layer)) return false;
        return true;
    }

    void BeginQuery(int mask, BodyState? ignore, int layer)
    {
        // Must come before the tree is read, or shapes changed since the last sync would be missed
        // or found in their old state.
        SyncStructure();
        _queryMask = mask;
        _queryIgnore = ignore;
        _queryLayer = layer;
        _queryZones = _world.PhysicsSettings.QueriesHitZones && ignore == null;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RaycastHit hit)
    {
        hit = default;
        // The comparison is negated so that NaN fails too. An infinite maxDistance passes and is
        // capped below. One sum covers the origin, since a single NaN or infinite component makes
        // it non-finite.
        if (!Normalize(ref direction) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        BeginQuery(mask, null, -1);
        float max = MathF.Min(maxDistance, MaxQueryDistance);
        if (!_jw.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)) return false;
        var ss = StateOf(proxy);
        if (ss == null) return false;
        // The direction has unit length by now, so lambda is the distance in metres as well as the
        // factor along the ray.
        hit = MakeHit(ss, origin + direction * lambda, normal.ToN(), lambda);
        return true;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, out RaycastHit hit)
    {
        hit = default;
        if (!Normalize(ref direction) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        BeginQuery(mask, null, -1);
        float max = MathF.Min(maxDistance, MaxQueryDistance);
        var o = origin.ToJ();
        var d = direction.ToJ();
        if (!_jw.DynamicTree.SweepCastSphere(radius, o, d, max, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        var ss = StateOf(proxy);
        if (ss == null) return false;
        var n = normal.ToN();
        // Report the surface normal, facing back along the cast.
        if (Vector3.Dot(n, direction) > 0f) n = -n;
        // The point is the sweep's contact point; origin + direction * lambda would give the
        // sphere's centre at impact instead.
        hit = MakeHit(ss, pointB.ToN(), n, lambda);
        return true;
    }

    /// <summary>Shapes overlapping a sphere (zones only when <see cref="Physics.QueriesHitZones"/>).</summary>
    internal int OverlapSphere(Vector3 center, float radius, List<CollisionShape> results, int mask)
    {
        if (!(radius > 0f)) return 0;
        BeginQuery(mask, null, -1);
        var c = center.ToJ();
        var box = new JBoundingBox(new JVector(center.X - radius, center.Y - radius, center.Z - radius),
                                   new JVector(center.X + radius, center.Y + radius, center.Z + radius));
        _treeHits.Clear();
        // The box only gathers candidates. With radius 1, something at (0.9, 0.9, 0.9) lies inside
        // the box but about 1.56 from the centre, so the narrow phase below decides.
        _jw.DynamicTree.Query(_treeHits, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        int added = 0;
        for (int i = 0; i < _treeHits.Count; i++)
        {
            // This tree query takes no filter, so Accept is called by hand.
            if (_treeHits[i] is not RigidBodyShape part || !Accept(part)) continue;
            var ss = StateOf(part)!;
            var carrier = ss.Carrier;
            // A mesh has one part per triangle, so its shape can come up many times. Shapes the
            // caller already had in the list are skipped too and not counted in the result.
            if (carrier == null || results.Contains(ss.Shape)) continue;
            var o = carrier.Orientation;
            var p = carrier.Position;
            if (!NarrowPhase.Overlap(sphere, part, identity, o, c, p)) continue;
            results.Add(ss.Shape);
            added++;
        }
        return added;
    }

    /// <summary>The wheel's ray: ignores its own body, zones, and layers its wheel does not collide with.</summary>
    internal bool WheelCast(Vector3 origin, Vector3 direction, float length, BodyState self, int layer, out Vector3 point, out Vector3 normal, out float distance, out ShapeState? hitShape)
    {
        point = normal = Vector3.Zero;
        distance = 0f;
        hitShape = null;
        // All 32 bits set: the mask lets every layer through and the layer-pair test alone
        // decides.
        _queryMask = -1;
        _queryIgnore = self;
        _queryLayer = layer;
        _queryZones = false;
        if (!_jw.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), length, _rayPre, _rayPost, out var proxy, out var n, out var lambda)) return false;
        hitShape = StateOf(proxy);
        if (hitShape == null) return false;
        // The direction is used as given, so this is a length only when the caller passes a unit
        // vector.
        distance = lambda;
        point = origin + direction * lambda;
        normal = n.ToN();
        return true;
    }

    static RaycastHit MakeHit(ShapeState ss, Vector3 point, Vector3 normal, float distance)
    {
        // A zero normal is passed on unchanged, because normalising it would yield NaN.
        if (normal.LengthSquared() > 0f) normal = Vector3.Normalize(normal);
        return new RaycastHit
        {
            Point = point,
            Normal = normal,
            Distance = distance,
            Shape = ss.Shape,
            Object = ss.Shape.Object,
            Body = ss.Owner?.Body,
        };
    }

    static bool Normalize(ref Vector3 v)
    {
        float len = v.Length();
        // Rejects zero, tiny, NaN and infinite lengths, leaving v untouched; the division below is
        // reached only with a usable length.
        if (!(len > 1e-9f) || !float.IsFinite(len)) return false;
        v /= len;
        return true;
    }
}
