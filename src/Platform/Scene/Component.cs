/*
 * Holds the per-component state and empty hooks that game logic inherits, and passes scheduling,
 * sequences, spawning and destruction on to a world. Attach has to run before members that read
 * Object directly, because Object is null until then; it also records which hooks the concrete
 * type overrides. Instance calls reach the world through Object.World, whereas the static helpers
 * use World.Current. Starting timed work without a world throws, while cancelling it does nothing
 * and IsScheduled returns false.
 */
using System.Numerics;

namespace SirenCity.Platform;

/// <summary>
/// A unit of game logic on a scene object. The engine calls the hooks; only hooks a type overrides are called.
/// </summary>
public abstract class Component
{
    bool _enabled = true;

    public SceneObject Object { get; private set; } = null!;
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public bool WasDestroyed { get; internal set; }

    // Engine bookkeeping.
    internal bool Created;
    internal bool Begun;
    internal bool Activated;
    /// <summary>Waiting for onBegin off the pending list, because it is inactive.</summary>
    internal bool BeginParked;
    internal int CreationOrder;
    internal HookMask Hooks;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // The field is written first, so code that reads Enabled during this call sees the new
            // value. Before Attach, or outside a world, only the flag changes.
            Object?.World?.OnEnabledChanged(this);
        }
    }

    /// <summary>
    /// Enabled is just the component's own switch; this stays false while the object is inactive in
    /// the hierarchy, even if Enabled is true. The null test on Object must come before the reads
    /// through it.
    /// </summary>
    public bool IsActiveAndEnabled => _enabled && !WasDestroyed && Object != null && Object.ActiveInHierarchy && Object.World != null;

    internal void Attach(SceneObject owner)
    {
        Object = owner;
        // GetType() is the concrete subclass, so overrides at any level below Component are
        // counted.
        Hooks = HookTable.Of(GetType());
    }

    /// <summary>
    /// HookTable finds these hooks by name, so renaming one here without changing its table entry
    /// breaks detection for types not yet cached.
    /// </summary>
    public virtual void onCreate() { }
    public virtual void onBegin() { }
    public virtual void onFrame() { }
    public virtual void onPhysicsStep() { }
    public virtual void onLateFrame() { }
    public virtual void onActivate() { }
    public virtual void onDeactivate() { }
    public virtual void onContact(Contact contact) { }
    public virtual void onZoneEnter(CollisionShape other) { }
    public virtual void onZoneExit(CollisionShape other) { }
    public virtual void onVisible() { }
    public virtual void onInvisible() { }
    public virtual void onAppFocus(bool focused) { }
    public virtual void onOverlay(Overlay overlay) { }
    public virtual void onDestroy() { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => Object.GetComponentsInChildren(results, includeInactive);

    // Scheduling by method name, in game time.
    public void scheduleOnce(string method, float delay) => RequireWorld().Scheduler.Add(this, method, delay, -1f);
    /// <summary>
    /// scheduleOnce calls the same Add with a period of -1, so passing -1 here makes an identical
    /// request.
    /// </summary>
    public void scheduleRepeating(string method, float delay, float period) => RequireWorld().Scheduler.Add(this, method, delay, period);
    public void cancelScheduled(string method) => Object.World?.Scheduler.Cancel(this, method);
    public void cancelAllScheduled() => Object.World?.Scheduler.CancelAll(this);
    public bool IsScheduled(string method) => Object.World?.Scheduler.IsScheduled(this, method) ?? false;

    /// <summary>Starts a sequence: its first step runs now, then it resumes after each wait.</summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> steps) => RequireWorld().Sequences.Start(this, steps);
    /// <summary>
    /// A null handle is ignored, so a caller may pass one it never set.
    /// </summary>
    public void StopSequence(SequenceHandle? handle) { if (handle != null) Object.World?.Sequences.Stop(handle); }
    public void StopAllSequences() => Object.World?.Sequences.StopAll(this);

    public static SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Current.Instantiate(prefab, position, rotation, parent);
    public static SceneObject Instantiate(Prefab prefab) => World.Current.Instantiate(prefab);
    public static void Destroy(SceneObject? obj, float delay = 0f) { if (obj != null) World.Current.Destroy(obj, delay); }
    public static void Destroy(Component? c) { if (c != null) World.Current.DestroyComponent(c); }
    public static void DestroyImmediate(SceneObject? obj) { if (obj != null) World.Current.DestroyImmediate(obj); }
    public static void DontDestroyOnLoad(SceneObject obj) => World.Current.DontDestroyOnLoad(obj);

    /// <summary>
    /// Covers both a component not yet attached and one whose object has no world.
    /// </summary>
    World RequireWorld() => Object?.World ?? throw new InvalidOperationException($"{GetType().Name} is not in the world.");

    public override string ToString() => Object == null ? GetType().Name : $"{Object.Name} ({GetType().Name})";
}
