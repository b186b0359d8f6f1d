using System.Numerics;
using System.Runtime.CompilerServices;

namespace SirenCity.Platform;

/// <summary>
/// The running scene and the frame loop, and everything one run keeps: its clock, input, layers, sound levels,
/// store, scene registry, bindings and settings. The engine's statics (<c>Time.time</c>, <c>Prefs.GetInt</c>)
/// read the world current on the calling thread (<see cref="Current"/>), so two worlds never share a clock.
/// </summary>
public sealed partial class World
{
    // PERF: one per thread, so worlds on test threads never meet; a thread-static read is a few nanoseconds.
    [ThreadStatic] static World? _current;
    // What the statics read on a thread with no world: its own defaults, never another thread's.
    [ThreadStatic] static World? _loose;

    readonly List<SceneObject> _roots = new();
    readonly List<Component> _frame = new();
    readonly List<Component> _physicsStep = new();
    readonly List<Component> _lateFrame = new();
    readonly List<Component> _overlay = new();
    readonly List<Component> _appFocus = new();
    readonly List<Component> _pendingBegin = new();
    readonly List<(SceneObject Obj, double Due)> _pendingDestroy = new();
    readonly List<Component> _pendingComponentDestroy = new();
    readonly List<Component> _scratch = new();
    int _creationCounter;
    bool _listsDirty;
    double _fixedAccumulator;

    World(RunContext run)
    {
        Context = run;
        Scheduler = new Scheduler(this);
        Sequences = new Sequences(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem();
    }

    /// <summary>The world the frame loop runs on this thread.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world: call World.Create first.");
    public static bool HasCurrent => _current != null;

    /// <summary>The world whose state the engine's statics read: the current one, else this thread's world-less defaults.</summary>
    internal static World Here => _current ?? (_loose ??= new World(new RunContext()));

    /// <summary>
    /// A fresh, empty world made current on this thread, carrying <paramref name="run"/> (a default run if none),
    /// with its own clock, input, layers, store and registry. A world made earlier on the thread keeps its state.
    /// </summary>
    public static World Create(RunContext? run = null)
    {
        var w = new World(run ?? new RunContext());
        _current = w;
        WorldCreated?.Invoke(w);
        return w;
    }

    /// <summary>Makes this world current on this thread until the scope is disposed (then the one before is again).</summary>
    public Scope Enter()
    {
        var before = _current;
        _current = this;
        return new Scope(before);
    }

    /// <summary>Puts back the world that was current before <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        readonly World? _before;
        internal Scope(World? before) => _before = before;
        public void Dispose() => _current = _before;
    }

    /// <summary>This world's clock (what <see cref="Time"/> reads while it is current).</summary>
    internal Clock Clock { get; } = new();
    internal InputStates InputStates { get; } = new();
    internal LayerTable LayerTable { get; } = new();
    internal AudioLevels AudioLevels { get; } = new();
    internal SceneRegistry SceneRegistry { get; } = new();
    internal BindingTable BindingTable { get; } = new();
    internal GraphicsSettings GraphicsSettings { get; } = new();
    internal PhysicsSettings PhysicsSettings { get; } = new();
    internal AdNetworkState AdNetworkState { get; } = new();
    internal AppState AppState { get; } = new();
    /// <summary>The file system this world's file work goes through (<see cref="Files"/>); null: the disk.</summary>
    internal IFileSystem? FileSystem { get; set; }
    /// <summary>The run's shared random stream (<see cref="GameRandom.Shared"/>).</summary>
    internal GameRandom Random { get; } = new(0);
    /// <summary>The navigation mesh queries use (<see cref="NavMesh.Active"/>).</summary>
    internal NavMesh? NavMesh { get; set; }

    object?[] _locals = new object?[8];

    ref object? Local<TSlot>()
    {
        int i = LocalIndex<TSlot>.Value;
        if (i >= _locals.Length) Array.Resize(ref _locals, Math.Max(i + 1, _locals.Length * 2));
        return ref _locals[i];
    }

    /// <summary>
    /// The current world's one <typeparamref name="T"/> (a component's <c>Instance</c>): a game static that each
    /// world keeps its own of, null in a new world.
    /// </summary>
    public static T? Instance<T>() where T : class => Unsafe.As<T?>(Here.Local<T>());

    /// <summary>Sets the current world's one <typeparamref name="T"/> (null clears it).</summary>
    public static void SetInstance<T>(T? value) where T : class => Here.Local<T>() = value;

    /// <summary>The current world's record of type <typeparamref name="T"/> (a run's counters), made on first use.</summary>
    public static T Own<T>() where T : class, new()
    {
        ref var slot = ref Here.Local<T>();
        return Unsafe.As<T>(slot ??= new T());
    }

    static int _localCount;

    static class LocalIndex<TSlot>
    {
        internal static readonly int Value = Interlocked.Increment(ref _localCount) - 1;
    }

    /// <summary>Engine modules (physics, audio) attach their per-world state here.</summary>
    internal static event Action<World>? WorldCreated;

    /// <summary>The run this world belongs to: launch options, screen and the game's records of the run.</summary>
    public RunContext Context { get; }

    internal Scheduler Scheduler { get; }
    internal Sequences Sequences { get; }

    /// <summary>Exceptions caught in hooks, schedules and sequences; each was logged with its stack.</summary>
    public int Exceptions { get; private set; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    public int ScheduledCount => Scheduler.Count;
    public int SequenceCount => Sequences.Count;

    /// <summary>The physics module's step (set by the physics engine); null: no physics.</summary>
    internal IPhysicsModule? Physics { get; set; }
    /// <summary>The renderer back-end; null: headless (visibility still tracked by <see cref="Visibility"/>).</summary>
    public IRenderBackend? Renderer { get; set; }
    internal IWorldModule? Audio { get; set; }
    internal IWorldModule? Ui { get; set; }

    /// <summary>Called by the loop after input is sampled; the UI module handles pointer and hot keys here.</summary>
    internal void ReportException(Exception e, Component? where, string hook)
    {
        Exceptions++;
        Log.Exception(e, where == null ? hook : $"{where} {hook}");
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Attaches a detached tree built by hand, as <see cref="Instantiate(Prefab)"/> does.</summary>
    public SceneObject Add(SceneObject root, Transform? parent = null)
    {
        if (root.World != null) throw new InvalidOperationException($"'{root.Name}' is already in the world.");
        if (parent != null) root.Transform.SetParent(parent, false);
        if (root.Transform.Parent == null) _roots.Add(root);
        AttachTree(root);
        return root;
    }

    public SceneObject Instantiate(Prefab prefab) => Instantiate(prefab, Vector3.Zero, Quaternion.Identity);

    /// <summary>Builds a fresh copy of a template at a world pose, attached to the world (under a parent if given).</summary>
    public SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = prefab.Build();
        root.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.SetPositionAndRotation(position, rotation);
        if (root.Transform.Parent == null) _roots.Add(root);
        AttachTree(root);
        return root;
    }

    void AttachTree(SceneObject root)
    {
        // Hooks run with their own world current, whichever world the caller had.
        var before = _current;
        _current = this;
        try { AttachTreeHere(root); }
        finally { _current = before; }
    }

    void AttachTreeHere(SceneObject root)
    {
        _scratch.Clear();
        CollectAndMark(root);
        // Activity depends on the parent's, known now that the tree hangs where it will.
        root.RefreshActiveSilently();
        var list = _scratch.ToArray();
        _scratch.Clear();
        foreach (var c in list) Register(c);
        foreach (var c in list) Create(c);
        foreach (var c in list) if (c.IsActiveAndEnabled) Activate(c);
    }

    void CollectAndMark(SceneObject obj)
    {
        obj.World = this;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) _scratch.Add(comps[i]);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectAndMark(children[i].Object);
    }

    void Register(Component c)
    {
        c.CreationOrder = ++_creationCounter;
        var h = c.Hooks;
        if ((h & HookMask.Frame) != 0) _frame.Add(c);
        if ((h & HookMask.PhysicsStep) != 0) _physicsStep.Add(c);
        if ((h & HookMask.LateFrame) != 0) _lateFrame.Add(c);
        if ((h & HookMask.Overlay) != 0) _overlay.Add(c);
        if ((h & HookMask.AppFocus) != 0) _appFocus.Add(c);
        _pendingBegin.Add(c);
        AddToRegistries(c);
        ComponentRegistered?.Invoke(c);
    }

    /// <summary>Engine modules hear of each component as it joins and leaves (shapes, bodies, emitters, widgets).</summary>
    internal event Action<Component>? ComponentRegistered;
    internal event Action<Component>? ComponentUnregistered;
    internal event Action<Component, bool>? ComponentActiveChanged;

    void Create(Component c)
    {
        if (c.Created || c.WasDestroyed) return;
        c.Created = true;
        if ((c.Hooks & HookMask.Create) != 0) Call(c, HookMask.Create);
    }

    void Activate(Component c)
    {
        if (c.Activated) return;
        c.Activated = true;
        if (c.BeginParked) Unpark(c);
        ComponentActiveChanged?.Invoke(c, true);
        if ((c.Hooks & HookMask.Activate) != 0) Call(c, HookMask.Activate);
    }

    /// <summary>Puts a parked component back among those waiting for onBegin, where its creation order places it.</summary>
    void Unpark(Component c)
    {
        c.BeginParked = false;
        int at = _pendingBegin.Count;
        while (at > 0 && _pendingBegin[at - 1].CreationOrder > c.CreationOrder) at--;
        _pendingBegin.Insert(at, c);
    }

    void Deactivate(Component c)
    {
        if (!c.Activated) return;
        c.Activated = false;
        ComponentActiveChanged?.Invoke(c, false);
        if ((c.Hooks & HookMask.Deactivate) != 0) Call(c, HookMask.Deactivate);
    }

    internal void OnComponentAdded(Component c)
    {
        var before = _current;
        _current = this;
        try
        {
            Register(c);
            Create(c);
            if (c.IsActiveAndEnabled) Activate(c);
        }
        finally { _current = before; }
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.Created) return;
        if (c.IsActiveAndEnabled) Activate(c); else Deactivate(c);
    }

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Created || c.WasDestroyed) continue;
            if (active && c.IsActiveAndEnabled) Activate(c);
            else if (!active) Deactivate(c);
        }
    }

    internal void OnReparented(SceneObject obj, SceneObject? oldParent, SceneObject? newParent)
    {
        if (obj.World != this) return;
        if (oldParent == null && newParent != null) _roots.Remove(obj);
        else if (oldParent != null && newParent == null) _roots.Add(obj);
    }

    internal void NotifyLayerChanged(SceneObject obj) => LayerChanged?.Invoke(obj);
    internal event Action<SceneObject>? LayerChanged;

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    /// <summary>Destroys an object (and its children) at the end of this frame, or after a delay in game seconds.</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj.WasDestroyed) return;
        _pendingDestroy.Add((obj, delay <= 0f ? -1 : Clock.time + delay));
    }

    public void DestroyComponent(Component c) => _pendingComponentDestroy.Add(c);

    /// <summary>Destroys an object and its children now.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.WasDestroyed) return;
        if (obj.World == null)
        {
            // A detached tree: nothing ran, nothing to tell.
            obj.WasDestroyed = true;
            obj.Transform.SetParent(null, false);
            return;
        }
        var before = _current;
        _current = this;
        try { TearDown(obj); }
        finally { _current = before; }
        obj.Transform.SetParent(null, false);
        _roots.Remove(obj);
    }

    void TearDown(SceneObject obj)
    {
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) TearDown(children[i].Object);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) DestroyComponentNow(comps[i], false);
        obj.WasDestroyed = true;
        obj.World = null;
    }

    void DestroyComponentNow(Component c, bool removeFromObject)
    {
        if (c.WasDestroyed) return;
        Deactivate(c);
        if (c.Created && (c.Hooks & HookMask.Destroy) != 0) Call(c, HookMask.Destroy);
        c.WasDestroyed = true;
        RemoveFromRegistries(c);
        ComponentUnregistered?.Invoke(c);
        _listsDirty = true;
        if (removeFromObject) c.Object.RemoveComponent(c);
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj) => obj.Transform.Root.Object.DontDestroy = true;

    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        string first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var r in _roots)
        {
            if (!r.ActiveInHierarchy) continue;
            if (r.Name == first)
            {
                if (slash < 0) return r;
                var t = r.Transform.Find(nameOrPath[(slash + 1)..]);
                if (t != null && t.Object.ActiveInHierarchy) return t.Object;
            }
        }
        if (slash >= 0) return null;
        foreach (var r in _roots)
        {
            var found = FindActive(r, nameOrPath);
            if (found != null) return found;
        }
        return null;
    }

    static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindActive(children[i].Object, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>An object by name, active or not.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name) return r;
            var t = r.Transform.Find(name);
            if (t != null) return t.Object;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var f = FindTag(r, tag);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? FindTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Tag == tag) return obj;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindTag(children[i].Object, tag);
            if (f != null) return f;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in _roots) r.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Ends this world: every object is destroyed now (on quit), and it is no longer current.</summary>
    public void Close()
    {
        var before = _current;
        _current = this;
        try { foreach (var r in _roots.ToArray()) TearDown(r); }
        finally { _current = before == this ? null : before; }
        _roots.Clear();
        Physics?.Dispose();
    }
}

/// <summary>The physics engine as the frame loop sees it.</summary>
internal interface IPhysicsModule : IDisposable
{
    void Step(float dt);
    /// <summary>Contact and zone events of the last step, delivered to components.</summary>
    void DispatchEvents();
    /// <summary>Before rendering: move interpolated bodies' transforms between steps.</summary>
    void Interpolate(float alpha);
}

/// <summary>An engine module with a per-frame update (audio voices, UI pointer handling).</summary>
internal interface IWorldModule
{
    void Update();
}
