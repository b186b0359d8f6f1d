/*
 * Holds a scene node's identity, layer, activity and components, while its Transform holds the
 * links to parent and children. Activity is a pair of flags: the object's own switch, and a cached
 * result that also counts its ancestors. SetActive and reparenting both end in RefreshActive,
 * which updates that cache down the tree and tells the world about changes. Calls to the world are
 * skipped while World is null, so detached trees can be built with the same methods.
 */
namespace SirenCity.Platform;

/// <summary>
/// An object of the scene: name, tag, layer, active flag, transform and components.
/// Made detached (a template part) with <c>new SceneObject(name)</c>; attached to the world by
/// <see cref="World.Add"/> or <see cref="World.Instantiate"/>.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    /// <summary>
    /// Cached as own switch AND the parent's cached value, so a read needs no walk up the tree;
    /// refresh it whenever either input changes.
    /// </summary>
    bool _activeInHierarchy = true;
    int _layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string name { get => Name; set => Name = value; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Transform transform => Transform;

    /// <summary>0..31; see <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast turns negatives into huge numbers, so one comparison rejects both ends: -1
            // becomes 4294967295, and 32 fails too.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            if (_layer == value) return;
            _layer = value;
            World?.NotifyLayerChanged(this);
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool WasDestroyed { get; internal set; }
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The world this object lives in; null while detached (templates) or after destroy.</summary>
    public World? World { get; internal set; }
    /// <summary>
    /// A scene load reads this on root objects, so a root that has it keeps its whole tree.
    /// </summary>
    internal bool DontDestroy { get; set; }
    internal int RootIndex => World?.RootIndexOf(this) ?? 0;
    internal IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        // Checked before anything is touched, so a refused component leaves both objects as they
        // were.
        if (component.Object != null) throw new InvalidOperationException("A component belongs to one object.");
        component.Attach(this);
        _components.Add(component);
        // Told last, when the component is already in the list and GetComponent can find it.
        World?.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Scans in the order of adding and returns the first match. T may be an interface or base
    /// class; destroyed components still in the list are passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].WasDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to the list without clearing it, so a caller that reuses a list must empty it first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].WasDestroyed) results.Add(t);
    }

    /// <summary>
    /// Searches depth first, this object before its children, and stops at the first match. The
    /// hierarchy test applies to attached objects; a detached tree is judged by the own switches of
    /// the descendants.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && World != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!includeInactive && !child._activeSelf) continue;
            var c = child.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Tests the own switch at each level, so an inactive object cuts off its whole branch.
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts at this object, then climbs; the nearest match wins, whether its object is active or
    /// not.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// The child keeps its local pose, so it usually moves: local (1,0,0) under an unturned,
    /// unscaled parent at (5,0,0) lands at (6,0,0).
    /// </summary>
    public SceneObject AddChild(SceneObject child)
    {
        child.Transform.SetParent(Transform, false);
        return child;
    }

    /// <summary>A descendant by name or path; see <see cref="Transform.Find"/>.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Object;

    public SceneObject GetChild(int index) => Transform.GetChild(index).Object;

    public override string ToString() => Name;

    internal void OnMoved() { }

    internal void OnParentChanged(SceneObject? oldParent, SceneObject? newParent)
    {
        // The new parent's world comes first, since a detached child has none of its own yet; the
        // old parent's serves when the child moves to the root.
        var world = newParent?.World ?? oldParent?.World ?? World;
        world?.OnReparented(this, oldParent, newParent);
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent == null || parent.Object._activeInHierarchy);
        // Children depend on this object through the cached value alone, so no change here means
        // none below. Switching on a child of an inactive parent ends here, with no notice sent.
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        // The flag is stored before the notice, so a listener reads the new state; parents are
        // reported before their children.
        World?.OnActiveChanged(this, now);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.RefreshActive();
    }

    /// <summary>Works out activity down the tree without telling anyone (the tree is joining the world).</summary>
    internal void RefreshActiveSilently()
    {
        // Has no early exit, unlike RefreshActive: the whole tree is recomputed from the top down,
        // each parent before its children.
        var parent = Transform.Parent;
        _activeInHierarchy = _activeSelf && (parent == null || parent.Object._activeInHierarchy);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.RefreshActiveSilently();
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);
}
