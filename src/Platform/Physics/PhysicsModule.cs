using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace SirenCity.Platform;

/// <summary>
/// The physics engine of one world: a Jitter2 world kept in step with the scene's bodies, shapes and wheels.
/// Made on the first physics component a world sees; the frame loop calls <see cref="Step"/>,
/// <see cref="DispatchEvents"/> and <see cref="Interpolate"/>.
/// </summary>
internal sealed partial class PhysicsModule : IPhysicsModule, IBroadPhaseFilter
{
#pragma warning disable CA2255 // The engine's own module initializer: physics attaches itself to each new world.
    [ModuleInitializer]
    internal static void Install() => World.WorldCreated += OnWorldCreated;
#pragma warning restore CA2255

    static void OnWorldCreated(World world)
    {
        world.ComponentRegistered += c =>
        {
            if (world.Physics != null || !IsPhysicsComponent(c)) return;
            var module = new PhysicsModule(world);
            world.Physics = module;
            module.OnRegistered(c);
        };
    }

    static bool IsPhysicsComponent(Component c) => c is PhysicsBody || c is CollisionShape || c is PhysicsWheel;

    /// <summary>The module of the current world, or null when it has no physics yet.</summary>
    internal static PhysicsModule? Current => World.HasCurrent ? World.Current.Physics as PhysicsModule : null;

    readonly World _world;
    readonly JWorld _jw;
    readonly List<BodyState> _live = new();
    readonly List<ShapeState> _statics = new();
    readonly List<ShapeState> _zones = new();
    readonly List<ShapeState> _dirtyShapes = new();
    readonly List<BodyState> _dirtyBodies = new();
    readonly List<BodyState> _changedBodies = new();
    readonly List<PhysicsWheel> _unownedWheels = new();
    int _nextShapeId = 1;
    bool _disposed;
    long _stepCount;

    PhysicsModule(World world)
    {
        _world = world;
        _matrixVersion = world.LayerTable.MatrixVersion;
        _jw = new JWorld
        {
            Gravity = _world.PhysicsSettings.gravity.ToJ(),
            BroadPhaseFilter = this,
        };
        _jw.SubstepCount = Math.Max(1, _world.PhysicsSettings.SubstepCount);
        // Runs replay from their seed: the regular solver's order of contacts differs from process to process
        // (one seed gave two different games across processes on the same machine); the repeatable order costs
        // next to nothing at the game's body counts.
        _jw.SolveMode = Jitter2.SolveMode.Deterministic;
        world.ComponentRegistered += OnRegistered;
        world.ComponentUnregistered += OnUnregistered;
        world.ComponentActiveChanged += OnActiveChanged;
        world.LayerChanged += OnLayerChanged;
        InitQueries();
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount => _stepCount;
    internal JWorld Jitter => _jw;
    internal int LiveBodyCount => _live.Count;
    internal int StaticCount => _statics.Count;

    // ---------------------------------------------------------------- registration

    void OnRegistered(Component c)
    {
        switch (c)
        {
            case PhysicsBody body:
            {
                if (body.State != null) return;
                var bs = new BodyState(this, body);
                body.State = bs;
                bs.MarkDirty();
                // Shapes and wheels below may now belong to this body.
                MarkSubtreeUnresolved(body.Object);
                break;
            }
            case CollisionShape shape:
            {
                if (shape.State != null) return;
                var ss = new ShapeState(this, shape, _nextShapeId++);
                shape.State = ss;
                ss.MarkDirty();
                break;
            }
            case PhysicsWheel wheel:
                if (wheel.Registered) return;
                wheel.Registered = true;
                _unownedWheels.Add(wheel);
                break;
        }
    }

    void OnUnregistered(Component c)
    {
        switch (c)
        {
            case PhysicsBody body when body.State != null:
                body.State.MarkDirty();
                MarkSubtreeUnresolved(body.Object);
                break;
            case CollisionShape shape when shape.State != null:
                shape.State.MarkUnresolved();
                break;
            case PhysicsWheel wheel:
                wheel.Registered = false;
                wheel.Owner?.Wheels.Remove(wheel);
                wheel.Owner = null;
                _unownedWheels.Remove(wheel);
                wheel.ClearContact();
                break;
        }
    }

    void OnActiveChanged(Component c, bool active)
    {
        switch (c)
        {
            case PhysicsBody body when body.State != null:
                body.State.MarkDirty();
                break;
            case CollisionShape shape when shape.State != null:
                shape.State.MarkUnresolved();
                break;
        }
    }

    void OnLayerChanged(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CollisionShape { State: { } ss }) continue;
            ss.Layer = obj.Layer;
            if (ss.Carrier is { } rb) DropFilteredArbiters(rb);
        }
    }

    readonly List<Arbiter> _arbiterScratch = new();
    int _matrixVersion;

    /// <summary>The broad phase only filters new pairs: contacts between layers that no longer collide end now.</summary>
    void DropFilteredArbiters(RigidBody rb)
    {
        _arbiterScratch.Clear();
        foreach (var a in rb.Contacts)
        {
            ref var data = ref a.Handle.Data;
            if (!_byShapeId.TryGetValue(data.Key.Key1, out var s1) || !_byShapeId.TryGetValue(data.Key.Key2, out var s2)) continue;
            if (!_world.LayerTable.Collides(s1.Layer, s2.Layer)) _arbiterScratch.Add(a);
        }
        foreach (var a in _arbiterScratch)
        {
            OnArbiterEnd(a);
            _jw.Remove(a);
        }
        _arbiterScratch.Clear();
    }

    void MarkSubtreeUnresolved(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CollisionShape { State: { } ss }) { ss.MarkUnresolved(); }
            else if (comps[i] is PhysicsWheel w && w.Registered && !_unownedWheels.Contains(w))
            {
                w.Owner?.Wheels.Remove(w);
                w.Owner = null;
                _unownedWheels.Add(w);
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkSubtreeUnresolved(children[i].Object);
    }

    internal void OnShapeDirty(ShapeState ss) => _dirtyShapes.Add(ss);
    internal void OnBodyDirty(BodyState bs) => _dirtyBodies.Add(bs);

    internal void OnBodyChanged(BodyState bs)
    {
        // Settings reach Jitter2 at the next step; a body already listed is not listed twice.
        if ((bs.Changes & BodyChange.Listed) != 0) return;
        bs.Changes |= BodyChange.Listed;
        _changedBodies.Add(bs);
    }

    // ---------------------------------------------------------------- the step

    public void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        _jw.Gravity = _world.PhysicsSettings.gravity.ToJ();
        SyncStructure();
        if (_matrixVersion != _world.LayerTable.MatrixVersion)
        {
            _matrixVersion = _world.LayerTable.MatrixVersion;
            for (int i = 0; i < _live.Count; i++) DropFilteredArbiters(_live[i].J!);
        }
        ApplyBodyChanges(dt);
        SyncPosesBeforeStep(dt);
        SimulateWheels(dt);
        _jw.Step(dt, false);
        _stepCount++;
        ReadPosesAfterStep();
        UpdateContactPairs();
        DetectZones();

        // The last step of the frame leaves interpolated bodies where they will be drawn,
        // so the frame's logic and cameras see what the player sees.
        double remaining = Time.time - Time.fixedTime;
        if (remaining < Time.fixedDeltaTime - 1e-9)
            Interpolate((float)Math.Clamp(remaining / Time.fixedDeltaTime, 0.0, 1.0));
    }

    public void Interpolate(float alpha)
    {
        if (_disposed) return;
        for (int i = 0; i < _live.Count; i++)
        {
            var bs = _live[i];
            if (!bs.Body.Interpolate || bs.AppliedKinematic || !bs.HasPose || bs.IsSleeping) continue;
            // The game moved it since the step: that is a teleport for the next step, not something to smooth over.
            var t = bs.Body.Transform;
            if (t.Position != bs.WrittenPosition || t.Rotation != bs.WrittenRotation) continue;
            var pos = Vector3.Lerp(bs.PreviousPosition, bs.CurrentPosition, alpha);
            var rot = Quaternion.Slerp(bs.PreviousRotation, bs.CurrentRotation, alpha);
            WritePose(bs, pos, rot);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.ComponentRegistered -= OnRegistered;
        _world.ComponentUnregistered -= OnUnregistered;
        _world.ComponentActiveChanged -= OnActiveChanged;
        _world.LayerChanged -= OnLayerChanged;
        _jw.Dispose();
    }

    static void WritePose(BodyState bs, Vector3 pos, Quaternion rot)
    {
        var t = bs.Body.Transform;
        t.SetPositionAndRotation(pos, rot);
        // Read back: the transform's own rounding is what the next teleport check compares with.
        bs.WrittenPosition = t.Position;
        bs.WrittenRotation = t.Rotation;
    }

    // ---------------------------------------------------------------- broad phase

    /// <summary>Pairs of solid shapes on layers that collide; zones are handled apart and never push.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IShapePart a || proxyB is not IShapePart b) return true;
        var sa = a.Owner;
        var sb = b.Owner;
        if (sa.IsZone || sb.IsZone) return false;
        return _world.LayerTable.Collides(sa.Layer, sb.Layer);
    }

    internal static ShapeState? StateOf(IDynamicTreeProxy? proxy) => (proxy as IShapePart)?.Owner;

    internal static ShapeState? StateOf(RigidBodyShape? shape) => (shape as IShapePart)?.Owner;
}
