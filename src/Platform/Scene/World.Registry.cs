namespace SirenCity.Platform;

// The registries: the world's components by type, and the renderers that listen for their visibility.
public sealed partial class World
{
    readonly Dictionary<Type, object> _byType = new();

    /// <summary>Every live component of type <typeparamref name="T"/> (or derived), in creation order. Do not modify.</summary>
    public List<T> All<T>() where T : Component
    {
        if (_byType.TryGetValue(typeof(T), out var list)) return (List<T>)list;
        var fresh = new List<T>();
        foreach (var r in _roots) r.GetComponentsInChildren(fresh, true);
        // Teardown leaves destroyed components on their objects, so a hook running meanwhile can
        // still find them here. Their removal has already run, so once cached they would stay in
        // the list.
        fresh.RemoveAll(static c => c.WasDestroyed);
        _byType[typeof(T)] = fresh;
        return fresh;
    }

    void AddToRegistries(Component c)
    {
        // Only lists already requested are updated: a component of class B derived from A joins
        // both lists if both exist.
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            if (_byType.TryGetValue(t, out var list)) ((System.Collections.IList)list).Add(c);
        if (c is MeshRenderer mr)
        {
            mr.ListensForVisibility = ObjectListensForVisibility(c.Object);
            _renderersChanged++;
        }
        else if ((c.Hooks & (HookMask.Visible | HookMask.Invisible)) != 0)
        {
            // Covers a listener joining after its renderer; the branch above covers a renderer
            // joining after its listener.
            var renderer = c.Object.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.ListensForVisibility = true;
            _renderersChanged++;
        }
    }

    void RemoveFromRegistries(Component c)
    {
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            if (_byType.TryGetValue(t, out var list)) ((System.Collections.IList)list).Remove(c);
        if (c is MeshRenderer) _renderersChanged++;
    }

    // PERF: the renderers someone listens to for visibility, in the order of All<MeshRenderer>(), taken afresh
    // only when a renderer or a listener came or went: a big city holds a hundred thousand renderers and none
    // of its traffic listens.
    readonly List<MeshRenderer> _visibilityListeners = new();
    int _renderersChanged;
    /// <summary>
    /// Differs from the counter's initial 0, so the first call always builds the list.
    /// </summary>
    int _visibilityListenersAt = -1;

    internal List<MeshRenderer> VisibilityListeners()
    {
        if (_visibilityListenersAt == _renderersChanged) return _visibilityListeners;
        // The same list is refilled, so a reference kept by a caller changes with a later call.
        _visibilityListeners.Clear();
        var renderers = All<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].ListensForVisibility) _visibilityListeners.Add(renderers[i]);
        _visibilityListenersAt = _renderersChanged;
        return _visibilityListeners;
    }

    static bool ObjectListensForVisibility(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].Hooks & (HookMask.Visible | HookMask.Invisible)) != 0) return true;
        return false;
    }

    internal void SendVisibility(SceneObject obj, bool visible)
    {
        var comps = obj.Components;
        var flag = visible ? HookMask.Visible : HookMask.Invisible;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // An earlier hook in this loop may have destroyed this component.
            if ((c.Hooks & flag) == 0 || c.WasDestroyed) continue;
            Call(c, flag);
        }
    }
}
