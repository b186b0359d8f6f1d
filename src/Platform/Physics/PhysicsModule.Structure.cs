/*
 * Keeps the Jitter2 world in step with the scene by working through lists of dirty shapes and
 * bodies. SyncStructure drains both: SyncShape finds the body that owns a shape and either leaves
 * the attaching to that body or builds a static body of its own, and SyncBody then creates,
 * updates or parks the rigid body with its members. Parts enter through AddPart and leave through
 * Detach, which keep the part lists and the id map in agreement. A rigid body's position is its
 * centre of mass, so part offsets are taken relative to BodyState.Com, which must be current
 * before parts are attached.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBox = Jitter2.Collision.Shapes.BoxShape;
using JCapsule = Jitter2.Collision.Shapes.CapsuleShape;
using JSphere = Jitter2.Collision.Shapes.SphereShape;

namespace SirenCity.Platform;

// Structure: the scene's bodies, shapes, zones and wheels made, rebuilt and removed in the Jitter2 world.
internal sealed partial class PhysicsModule
{
    /// <summary>
    /// Working copies of the dirty lists, so that marks made during a sync do not change the list
    /// being enumerated.
    /// </summary>
    readonly List<ShapeState> _shapeBatch = new();
    readonly List<BodyState> _bodyBatch = new();
    /// <summary>
    /// Scratch for one SyncBody call, filled and emptied there.
    /// </summary>
    readonly List<ShapeGeometry> _geometry = new();
    /// <summary>
    /// Finds the shape from a part's Jitter2 id; a mesh shape has one entry per triangle.
    /// </summary>
    readonly Dictionary<ulong, ShapeState> _byShapeId = new();
    readonly Dictionary<MeshKey, TriangleMesh> _meshCache = new();
    /// <summary>
    /// Grows to the largest mesh seen and is reused, so only the first vertexCount entries are
    /// meaningful.
    /// </summary>
    JVector[] _vertexScratch = Array.Empty<JVector>();

    /// <summary>
    /// Everything baked into a static mesh's vertices. Position and rotation are absent because the
    /// static body carries them, so equal meshes in different places share one entry.
    /// </summary>
    readonly record struct MeshKey(Mesh Mesh, int Version, Vector3 Scale, Vector3 Center);

    /// <summary>Brings the Jitter2 world in line with the scene's bodies and shapes. Cheap when nothing changed.</summary>
    internal void SyncStructure()
    {
        // Syncing can mark more work: a shape that changes body marks both the old and the new
        // one. Shapes go first so their bodies can be handled in the same round. The limit of 8
        // rounds stops marks that keep renewing themselves from hanging the call; what is left
        // waits for the next one.
        for (int round = 0; round < 8 && (_dirtyShapes.Count > 0 || _dirtyBodies.Count > 0); round++)
        {
            _shapeBatch.Clear();
            _shapeBatch.AddRange(_dirtyShapes);
            _dirtyShapes.Clear();
            foreach (var ss in _shapeBatch)
            {
                ss.Dirty = false;
                SyncShape(ss);
            }
            _bodyBatch.Clear();
            _bodyBatch.AddRange(_dirtyBodies);
            _dirtyBodies.Clear();
            foreach (var bs in _bodyBatch)
            {
                bs.Dirty = false;
                SyncBody(bs);
            }
        }
        if (_unownedWheels.Count > 0) ResolveWheels();
    }

    /// <summary>
    /// Walks from the object itself up to the root, so the nearest body with a state wins. A
    /// disabled body still counts as owner; null means the shape is scenery.
    /// </summary>
    static BodyState? ResolveOwner(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody { WasDestroyed: false, State: { } bs }) return bs;
        }
        return null;
    }

    void SyncShape(ShapeState ss)
    {
        var shape = ss.Shape;
        if (shape.WasDestroyed || shape.Object.World != _world)
        {
            RemoveShape(ss);
            return;
        }
        var owner = ResolveOwner(shape.Object);
        if (owner != ss.Owner)
        {
            // Has to precede the change of Owner, because Detach reaches the old rigid body
            // through ss.Owner.
            Detach(ss);
            if (ss.Owner != null)
            {
                ss.Owner.Members.Remove(ss);
                ss.Owner.MarkDirty();
            }
            ss.Owner = owner;
            owner?.Members.Add(ss);
            ss.NeedsRebuild = true;
        }
        if (owner != null)
        {
            // The body attaches its members.
            owner.MarkDirty();
            // NeedsRebuild stays set on this path; SyncBody reads and clears it when it goes
            // through its members.
            return;
        }
        bool want = shape.IsActiveAndEnabled;
        // ss.IsZone is the value from when the shape was attached. A differing current value
        // forces a detach, since membership of the zone list is settled on attaching.
        if (ss.Attached && (!want || ss.NeedsRebuild || ss.IsZone != shape.IsZone)) Detach(ss);
        if (want && !ss.Attached) Guarded(ss, null);
        ss.NeedsRebuild = false;
    }

    void RemoveShape(ShapeState ss)
    {
        Detach(ss);
        if (ss.Owner != null)
        {
            ss.Owner.Members.Remove(ss);
            ss.Owner.MarkDirty();
            ss.Owner = null;
        }
        // The shape may already point to a newer state, which must not be cleared.
        if (ss.Shape.State == ss) ss.Shape.State = null;
    }

    void SyncBody(BodyState bs)
    {
        var body = bs.Body;
        if (body.WasDestroyed || body.Object.World != _world)
        {
            RemoveBody(bs);
            return;
        }
        // PERF: a parked body (kinematic, touching nothing) is out of the step; it comes back where its transform is.
        if (!body.IsActiveAndEnabled || (body.IsKinematic && !body.DetectCollisions))
        {
            if (bs.J != null) DeactivateBody(bs);
            return;
        }
        bool created = false;
        if (bs.J == null)
        {
            CreateJitterBody(bs);
            created = true;
        }
        var rb = bs.J!;

        // Solid geometry in the body's frame, for the centre of mass and the inertia.
        _geometry.Clear();
        var frame = body.Transform;
        foreach (var m in bs.Members)
        {
            if (m.Shape.IsActiveAndEnabled && !m.Shape.IsZone && m.Shape is not MeshShape)
                _geometry.Add(ShapeGeometry.Measure(m.Shape, frame));
        }
        // An explicit centre wins over the measured one. Zones, inactive shapes and meshes are not
        // in the geometry, so a body with only those gets its own origin.
        var com = body.CenterOfMassIsSet ? body.CenterOfMassField : VolumeCenter(_geometry);
        // A new body counts as changed even if the centre is equal, because it was placed using
        // whatever Com held before.
        bool comChanged = created || com != bs.Com;
        if (comChanged)
        {
            bs.Com = com;
            // Once simulated, the stored pose is used rather than the transform, so a new centre
            // does not move the object.
            var pos = bs.HasPose ? bs.CurrentPosition : frame.Position;
            var rot = bs.HasPose ? bs.CurrentRotation : frame.Rotation;
            rb.Position = bs.ComPosition(pos, rot).ToJ();
        }

        bool collide = body.DetectCollisions;
        foreach (var m in bs.Members)
        {
            bool want = collide && m.Shape.IsActiveAndEnabled;
            // Detach leaves Members alone, so calling it inside this enumeration is allowed.
            if (m.Attached && (!want || m.NeedsRebuild || m.IsZone != m.Shape.IsZone)) Detach(m);
            if (want && !m.Attached) Guarded(m, bs);
            else if (m.Attached && comChanged) MoveParts(bs, m);
            m.NeedsRebuild = false;
        }

        // Mass comes from the measured geometry, not from the attached parts, so switching
        // DetectCollisions off changes neither the centre nor the inertia.
        var inertia = MassProperties.Compute(_geometry, com, body.Mass);
        rb.SetMassInertia(new JSymmetricMatrix(inertia.Xx, inertia.Xy, inertia.Xz, inertia.Yy, inertia.Yz, inertia.Zz), body.Mass);
        _geometry.Clear();
        // Last: placing the body wakes it, so a sleep asked for before it existed goes after.
        if (created && body.SleepRequest < 0)
        {
            rb.SetActivationState(false);
            body.SleepRequest = 0;
        }
    }

    /// <summary>
    /// Mean position weighted by volume: volume 1 at x = 0 and volume 3 at x = 4 give 12 / 4 = 3.
    /// With next to no volume it returns zero instead of dividing.
    /// </summary>
    static Vector3 VolumeCenter(List<ShapeGeometry> shapes)
    {
        float volume = 0f;
        Vector3 sum = Vector3.Zero;
        foreach (var g in shapes)
        {
            volume += g.Volume;
            sum += g.LocalPosition * g.Volume;
        }
        return volume > 1e-9f ? sum / volume : Vector3.Zero;
    }

    void CreateJitterBody(BodyState bs)
    {
        var body = bs.Body;
        var rb = _jw.CreateRigidBody();
        rb.Tag = bs;
        bs.J = rb;
        SubscribeContacts(rb);
        var t = body.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        // All three poses start equal, taken from the transform.
        bs.CurrentPosition = bs.PreviousPosition = bs.WrittenPosition = pos;
        bs.CurrentRotation = bs.PreviousRotation = bs.WrittenRotation = rot;
        bs.HasPose = true;
        rb.Orientation = rot.ToJ();
        rb.Position = bs.ComPosition(pos, rot).ToJ();
        bs.AppliedKinematic = !body.IsKinematic; // forces the first settings pass to set the motion type
        ApplySettings(bs, Time.fixedDeltaTime);
        if (!body.IsKinematic)
        {
            rb.Velocity = body.Velocity.ToJ();
            rb.AngularVelocity = body.AngularVelocity.ToJ();
        }
        // Position in _live, kept so that RemoveLive can drop the entry without searching.
        bs.LiveIndex = _live.Count;
        _live.Add(bs);
    }

    /// <summary>
    /// Takes the body out of the simulation but keeps its Members and Wheels, so SyncBody can
    /// create it again later. Also works when there is no rigid body.
    /// </summary>
    void DeactivateBody(BodyState bs)
    {
        // Comes before bs.J is cleared, as Detach takes the parts off through it.
        foreach (var m in bs.Members) Detach(m);
        if (bs.J != null)
        {
            _jw.Remove(bs.J);
            bs.J = null;
        }
        RemoveLive(bs);
        foreach (var w in bs.Wheels) w.ClearContact();
        // A body switched off and on again starts at rest.
        bs.Body.SetSimulatedVelocity(Vector3.Zero, Vector3.Zero);
        // Makes the next creation read the pose from the transform.
        bs.HasPose = false;
    }

    /// <summary>
    /// For good, unlike DeactivateBody: members and wheels are released as well, so that they can
    /// find another owner.
    /// </summary>
    void RemoveBody(BodyState bs)
    {
        DeactivateBody(bs);
        foreach (var m in bs.Members)
        {
            m.Owner = null;
            m.MarkUnresolved();
        }
        bs.Members.Clear();
        foreach (var w in bs.Wheels)
        {
            w.Owner = null;
            // Wheels still registered go back to the waiting list, where ResolveWheels looks for a
            // body further up.
            if (w.Registered) _unownedWheels.Add(w);
        }
        bs.Wheels.Clear();
        if (bs.Body.State == bs) bs.Body.State = null;
    }

    /// <summary>
    /// Constant-time removal that does not keep order: with four entries, removing index 1 moves
    /// entry 3 into slot 1 and sets its index to 1. The removed entry's own index is set to -1
    /// last, because when it is the final entry the line before has just written to it.
    /// </summary>
    void RemoveLive(BodyState bs)
    {
        int i = bs.LiveIndex;
        if (i < 0) return;
        int last = _live.Count - 1;
        _live[i] = _live[last];
        _live[i].LiveIndex = i;
        _live.RemoveAt(last);
        bs.LiveIndex = -1;
    }

    void ResolveWheels()
    {
        // Goes backwards so that RemoveAt does not make the loop skip an entry. A wheel without an
        // owner stays and is tried again on the next sync.
        for (int i = _unownedWheels.Count - 1; i >= 0; i--)
        {
            var w = _unownedWheels[i];
            if (w.WasDestroyed || !w.Registered)
            {
                _unownedWheels.RemoveAt(i);
                continue;
            }
            var owner = ResolveOwner(w.Object);
            if (owner == null) continue;
            w.Owner = owner;
            owner.Wheels.Add(w);
            _unownedWheels.RemoveAt(i);
        }
    }

    // ---------------------------------------------------------------- parts

    /// <summary>Builds a shape's parts; a shape Jitter2 refuses (too large, not finite) is left out with a log line, never a crash.</summary>
    void Guarded(ShapeState ss, BodyState? owner)
    {
        try
        {
            if (owner == null) BuildStatic(ss);
            else AttachToBody(owner, ss);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"Collision shape on '{ss.Shape.Object.Name}' left out: {e.Message}");
            if (ss.StaticBody != null)
            {
                _jw.Remove(ss.StaticBody);
                ss.StaticBody = null;
            }
            else if (owner?.J is { } rb)
            {
                foreach (var p in ss.Parts)
                    if (p.RigidBody == rb) rb.RemoveShape(p, MassInertiaUpdateMode.Preserve);
            }
            foreach (var p in ss.Parts) _byShapeId.Remove(p.ShapeId);
            ss.Parts.Clear();
            ss.Attached = false;
            RemoveZone(ss);
        }
    }

    void BuildStatic(ShapeState ss)
    {
        var shape = ss.Shape;
        var t = shape.Transform;
        var rb = _jw.CreateRigidBody();
        rb.MotionType = MotionType.Static;
        // Jitter2 takes the larger friction of a pair: scenery at 0 lets each body's own friction decide.
        rb.Friction = 0f;
        rb.Tag = ss;
        // Stored before anything can throw, so that Guarded can find the body and remove it.
        ss.StaticBody = rb;
        ss.IsZone = shape.IsZone;
        ss.Layer = shape.Object.Layer;
        if (!IsFinite(t.Position) || !IsFinite(t.Rotation) || !IsFinite(t.LossyScale))
            throw new ArgumentException("its pose or scale is not a number");
        if (shape is MeshShape meshShape)
        {
            rb.Position = t.Position.ToJ();
            rb.Orientation = t.Rotation.ToJ();
            var mesh = meshShape.Mesh;
            if (mesh != null)
            {
                // Scale and centre are baked into the vertices, while the body carries position
                // and rotation. A null mesh or a refused one still leaves the shape attached, only
                // without parts.
                var tm = CachedTriangleMesh(mesh, Abs(t.LossyScale), shape.Center);
                if (tm != null) AddTriangles(ss, rb, tm);
            }
        }
        else
        {
            // Measured without a frame, the pose goes straight to the static body, so the part
            // itself needs no offset.
            var g = ShapeGeometry.Measure(shape, null);
            if (!IsFinite(g.LocalPosition) || !IsFinite(g.Dimensions)) throw new ArgumentException("its size or place is not a number");
            rb.Position = g.LocalPosition.ToJ();
            rb.Orientation = g.LocalRotation.ToJ();
            var part = new PrimitivePart(ss, Primitive(g), JVector.Zero, JMatrix.Identity);
            AddPart(ss, rb, part);
        }
        SubscribeContacts(rb);
        ss.PlacedPosition = t.Position;
        ss.PlacedRotation = t.Rotation;
        ss.Attached = true;
        ss.StaticIndex = _statics.Count;
        _statics.Add(ss);
        if (ss.IsZone) AddZone(ss);
    }

    /// <summary>
    /// Requires an existing rigid body and a current bs.Com.
    /// </summary>
    void AttachToBody(BodyState bs, ShapeState ss)
    {
        var shape = ss.Shape;
        var rb = bs.J!;
        ss.IsZone = shape.IsZone;
        ss.Layer = shape.Object.Layer;
        var frame = bs.Body.Transform;
        if (!IsFinite(shape.Transform.Position) || !IsFinite(shape.Transform.LossyScale))
            throw new ArgumentException("its pose or scale is not a number");
        if (shape is MeshShape meshShape)
        {
            // The vertices already hold the whole placement relative to the body, so no local pose
            // is left over.
            ss.LocalPosition = Vector3.Zero;
            ss.LocalRotation = Quaternion.Identity;
            var mesh = meshShape.Mesh;
            if (mesh != null)
            {
                var tm = BodyTriangleMesh(mesh, shape, frame, bs.Com);
                if (tm != null) AddTriangles(ss, rb, tm);
            }
        }
        else
        {
            var g = ShapeGeometry.Measure(shape, frame);
            if (!IsFinite(g.LocalPosition) || !IsFinite(g.Dimensions)) throw new ArgumentException("its size or place is not a number");
            ss.LocalPosition = g.LocalPosition;
            ss.LocalRotation = g.LocalRotation;
            // Offsets count from the centre of mass: a box at y = 1 on a body whose centre is at y
            // = 0.25 sits at 0.75.
            var part = new PrimitivePart(ss, Primitive(g), (g.LocalPosition - bs.Com).ToJ(), g.LocalRotation.ToJMatrix());
            AddPart(ss, rb, part);
        }
        ss.Attached = true;
        if (ss.IsZone) AddZone(ss);
    }

    /// <summary>The centre of mass moved: shift the parts so they stay where they were on the object.</summary>
    void MoveParts(BodyState bs, ShapeState ss)
    {
        // A mesh has the old centre baked into its vertices and must be rebuilt; primitives only
        // need a new offset.
        if (ss.Shape is MeshShape)
        {
            Detach(ss);
            AttachToBody(bs, ss);
            return;
        }
        foreach (var p in ss.Parts)
            if (p is PrimitivePart pp) pp.Translation = (ss.LocalPosition - bs.Com).ToJ();
    }

    void AddPart(ShapeState ss, RigidBody rb, RigidBodyShape part)
    {
        // Preserve keeps Jitter2 from recomputing the mass, which SyncBody sets itself. The part
        // is recorded only after it was accepted, so a refused one never enters the list or the
        // map.
        rb.AddShape(part, MassInertiaUpdateMode.Preserve);
        ss.Parts.Add(part);
        _byShapeId[part.ShapeId] = ss;
    }

    void AddTriangles(ShapeState ss, RigidBody rb, TriangleMesh tm)
    {
        int count = tm.Indices.Length;
        // One part per triangle, all sharing the same TriangleMesh and the same ShapeState.
        for (int i = 0; i < count; i++) AddPart(ss, rb, new TrianglePart(ss, tm, i));
    }

    void Detach(ShapeState ss)
    {
        // Makes repeated calls harmless and spares callers the check.
        if (!ss.Attached) return;
        if (ss.StaticBody != null)
        {
            // Removing the static body takes its parts along; only a shared rigid body has to give
            // them up one by one.
            _jw.Remove(ss.StaticBody);
            ss.StaticBody = null;
            RemoveStatic(ss);
        }
        else if (ss.Owner?.J is { } rb)
        {
            foreach (var p in ss.Parts) rb.RemoveShape(p, MassInertiaUpdateMode.Preserve);
        }
        foreach (var p in ss.Parts) _byShapeId.Remove(p.ShapeId);
        ss.Parts.Clear();
        ss.Attached = false;
        RemoveZone(ss);
        ForgetPairs(ss);
    }

    /// <summary>
    /// Swaps the last entry into the gap, as RemoveLive does, so the order of _statics is not kept.
    /// </summary>
    void RemoveStatic(ShapeState ss)
    {
        int i = ss.StaticIndex;
        if (i < 0) return;
        int last = _statics.Count - 1;
        _statics[i] = _statics[last];
        _statics[i].StaticIndex = i;
        _statics.RemoveAt(last);
        ss.StaticIndex = -1;
    }

    void AddZone(ShapeState ss)
    {
        // A shape already listed keeps its slot, so it cannot be entered twice.
        if (ss.ZoneIndex >= 0) return;
        ss.ZoneIndex = _zones.Count;
        _zones.Add(ss);
    }

    void RemoveZone(ShapeState ss)
    {
        int i = ss.ZoneIndex;
        if (i < 0) return;
        int last = _zones.Count - 1;
        _zones[i] = _zones[last];
        _zones[i].ZoneIndex = i;
        _zones.RemoveAt(last);
        ss.ZoneIndex = -1;
    }

    /// <summary>
    /// The capsule takes the length between its two end caps, not the full height: radius 0.5 and
    /// height 2 give 1. A height below the diameter gives 0, which leaves a sphere.
    /// </summary>
    static RigidBodyShape Primitive(in ShapeGeometry g) => g.Kind switch
    {
        ShapeKind.Box => new JBox(g.Dimensions.ToJ()),
        ShapeKind.Sphere => new JSphere(g.Dimensions.X),
        _ => new JCapsule(g.Dimensions.X, MathF.Max(0f, g.Dimensions.Y - 2f * g.Dimensions.X)),
    };

    TriangleMesh? CachedTriangleMesh(Mesh mesh, Vector3 scale, Vector3 center)
    {
        // A changed Version yields a different key, so an edited mesh is not served from its old
        // entry.
        var key = new MeshKey(mesh, mesh.Version, scale, center);
        if (_meshCache.TryGetValue(key, out var tm)) return tm;
        int n = mesh.Vertices.Length;
        if (_vertexScratch.Length < n) _vertexScratch = new JVector[n];
        // The centre is scaled along with the vertex: 1 with centre 0.5 and scale 2 becomes 3.
        for (int i = 0; i < n; i++) _vertexScratch[i] = ((mesh.Vertices[i] + center) * scale).ToJ();
        tm = MakeTriangleMesh(mesh, n);
        // Failures are not cached, so a mesh that was refused is checked again on the next build.
        if (tm != null) _meshCache[key] = tm;
        return tm;
    }

    /// <summary>
    /// Not cached, as the result depends on the shape's pose relative to the body and on the centre
    /// of mass.
    /// </summary>
    TriangleMesh? BodyTriangleMesh(Mesh mesh, CollisionShape shape, Transform frame, Vector3 com)
    {
        var t = shape.Transform;
        var inv = Quaternion.Inverse(frame.Rotation);
        var origin = frame.Position;
        int n = mesh.Vertices.Length;
        if (_vertexScratch.Length < n) _vertexScratch = new JVector[n];
        for (int i = 0; i < n; i++)
            _vertexScratch[i] = (Vector3.Transform(t.TransformPoint(mesh.Vertices[i] + shape.Center) - origin, inv) - com).ToJ();
        return MakeTriangleMesh(mesh, n);
    }

    /// <summary>
    /// Reads the vertices its caller has just put into _vertexScratch. Null means no collision
    /// geometry, and callers then add no triangles.
    /// </summary>
    TriangleMesh? MakeTriangleMesh(Mesh mesh, int vertexCount)
    {
        if (mesh.Indices.Length < 3 || vertexCount == 0) return null;
        // Drops an incomplete last triangle: 11 indices become 9.
        int indexCount = mesh.Indices.Length - mesh.Indices.Length % 3;
        for (int i = 0; i < indexCount; i++)
        {
            // As an unsigned number a negative index becomes very large, so one comparison covers
            // both ends of the range.
            if ((uint)mesh.Indices[i] >= (uint)vertexCount)
            {
                Log.Warning($"Mesh '{mesh.Name}' has an index out of range; its collision shape is left empty.");
                return null;
            }
        }
        try
        {
            return new TriangleMesh(new ReadOnlySpan<JVector>(_vertexScratch, 0, vertexCount), new ReadOnlySpan<int>(mesh.Indices, 0, indexCount), true);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"Mesh '{mesh.Name}' cannot be used for collisions: {e.Message}");
            return null;
        }
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
