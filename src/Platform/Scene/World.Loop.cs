namespace SirenCity.Platform;

// The frame loop: one frame's hooks in the engine's order, then destroys and the pending scene load.
public sealed partial class World
{
    /// <summary>Runs one frame of <paramref name="realSeconds"/> real time, in the engine's fixed order.</summary>
    public void Step(double realSeconds)
    {
        var before = _current;
        _current = this;
        try { StepHere(realSeconds); }
        finally { _current = before; }
    }

    void StepHere(double realSeconds)
    {
        // 1. time
        float real = (float)Math.Max(0.0, realSeconds);
        float clamped = MathF.Min(real, Clock.maximumDeltaTime);
        Clock.unscaledDeltaTime = real;
        Clock.FrameDelta = clamped * Clock.timeScale;
        Clock.time += Clock.FrameDelta;
        Clock.unscaledTime += real;
        Clock.frameCount++;
        Clock.smoothDeltaTime = Clock.frameCount == 1 ? Clock.FrameDelta : Clock.smoothDeltaTime + (Clock.FrameDelta - Clock.smoothDeltaTime) * 0.2f;

        // 2. onBegin for components that have not had it
        RunPendingBegin();

        // 3. input, then the UI's pointer and hot keys
        Input.Sample();
        Ui?.Update();

        // 4. fixed steps
        _fixedAccumulator += Clock.FrameDelta;
        double fixedDt = Clock.fixedDeltaTime;
        while (_fixedAccumulator >= fixedDt - 1e-9)
        {
            _fixedAccumulator -= fixedDt;
            Clock.fixedTime += fixedDt;
            Clock.InPhysicsStep = true;
            try
            {
                RunList(_physicsStep, HookMask.PhysicsStep);
                Physics?.Step((float)fixedDt);
                Physics?.DispatchEvents();
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;

        // 5. onFrame
        RunList(_frame, HookMask.Frame);

        // 6. schedules, then sequences
        Scheduler.Update();
        Sequences.Update();

        // 7. onLateFrame
        RunList(_lateFrame, HookMask.LateFrame);
        Audio?.Update();

        // 8. rendering, then the overlay pass
        Physics?.Interpolate((float)(_fixedAccumulator / fixedDt));
        var renderer = Renderer ?? NullRenderer.Instance;
        renderer.RenderCameras(this);
        Visibility.Update(this);
        var overlay = renderer.BeginOverlay();
        RunOverlay(overlay);
        renderer.EndOverlay(this);

        // 9. end of frame
        Sequences.EndOfFrame();
        RunDestroys();
        if (_listsDirty) CompactLists();
        SceneManager.RunPendingLoad(this);
    }

    /// <summary>
    /// Draws the world as it stands without running a frame: no time passes and no hook but the overlay's runs (a
    /// paused replay still shows its picture and its controls).
    /// </summary>
    public void Redraw()
    {
        var renderer = Renderer ?? NullRenderer.Instance;
        renderer.RenderCameras(this);
        var overlay = renderer.BeginOverlay();
        RunOverlay(overlay);
        renderer.EndOverlay(this);
    }

    /// <summary>Runs frames of a fixed length; for tests and the headless host.</summary>
    public void Run(int frames, double frameSeconds)
    {
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>Runs frames of a fixed length until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(double seconds, double frameSeconds = 1.0 / 60.0)
    {
        int frames = (int)Math.Round(seconds / frameSeconds);
        Run(frames, frameSeconds);
    }

    /// <summary>Tells components that the window gained or lost focus.</summary>
    public void NotifyAppFocus(bool focused)
    {
        int count = _appFocus.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _appFocus[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.onAppFocus(focused); }
            catch (Exception e) { ReportException(e, c, "onAppFocus"); }
        }
    }

    void RunPendingBegin()
    {
        if (_pendingBegin.Count == 0) return;
        // Components made by onBegin itself get theirs in the same pass.
        for (int i = 0; i < _pendingBegin.Count; i++)
        {
            var c = _pendingBegin[i];
            if (c.WasDestroyed || c.Begun || c.BeginParked) continue;
            if (!c.IsActiveAndEnabled)
            {
                // PERF: an inactive component waits off the list (a big city holds tens of thousands of hidden
                // ones) and comes back where its creation order places it when it is activated.
                if (!c.Activated) c.BeginParked = true;
                continue;
            }
            c.Begun = true;
            if ((c.Hooks & HookMask.Begin) != 0) Call(c, HookMask.Begin);
        }
        _pendingBegin.RemoveAll(static c => c.WasDestroyed || c.Begun || c.BeginParked);
    }

    void RunList(List<Component> list, HookMask hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            // PERF: one flag test per component; inactive and unstarted components cost nothing more.
            if (!c.Begun || !c.IsActiveAndEnabled) continue;
            Call(c, hook);
        }
    }

    void RunOverlay(Overlay overlay)
    {
        int count = _overlay.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _overlay[i];
            if (!c.Begun || !c.IsActiveAndEnabled) continue;
            try { c.onOverlay(overlay); }
            catch (Exception e) { ReportException(e, c, "onOverlay"); }
        }
    }

    internal void Call(Component c, HookMask hook)
    {
        try
        {
            switch (hook)
            {
                case HookMask.Frame: c.onFrame(); break;
                case HookMask.PhysicsStep: c.onPhysicsStep(); break;
                case HookMask.LateFrame: c.onLateFrame(); break;
                case HookMask.Create: c.onCreate(); break;
                case HookMask.Begin: c.onBegin(); break;
                case HookMask.Activate: c.onActivate(); break;
                case HookMask.Deactivate: c.onDeactivate(); break;
                case HookMask.Destroy: c.onDestroy(); break;
                case HookMask.Visible: c.onVisible(); break;
                case HookMask.Invisible: c.onInvisible(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(e, c, HookName(hook));
        }
    }

    /// <summary>Delivers a contact to every component of an object that listens (physics calls this).</summary>
    internal void SendContact(SceneObject obj, Contact contact)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Hooks & HookMask.Contact) == 0 || !c.IsActiveAndEnabled) continue;
            try { c.onContact(contact); }
            catch (Exception e) { ReportException(e, c, "onContact"); }
        }
    }

    /// <summary>Delivers a zone event to every component of an object that listens (physics calls this).</summary>
    internal void SendZone(SceneObject obj, CollisionShape other, bool enter)
    {
        var comps = obj.Components;
        var flag = enter ? HookMask.ZoneEnter : HookMask.ZoneExit;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Disabled components still hear of zones; components of inactive objects hear nothing.
            if ((c.Hooks & flag) == 0 || c.WasDestroyed || !obj.ActiveInHierarchy) continue;
            try { if (enter) c.onZoneEnter(other); else c.onZoneExit(other); }
            catch (Exception e) { ReportException(e, c, enter ? "onZoneEnter" : "onZoneExit"); }
        }
    }

    static string HookName(HookMask hook) => hook switch
    {
        HookMask.Frame => "onFrame",
        HookMask.PhysicsStep => "onPhysicsStep",
        HookMask.LateFrame => "onLateFrame",
        HookMask.Create => "onCreate",
        HookMask.Begin => "onBegin",
        HookMask.Activate => "onActivate",
        HookMask.Deactivate => "onDeactivate",
        HookMask.Destroy => "onDestroy",
        HookMask.Visible => "onVisible",
        HookMask.Invisible => "onInvisible",
        _ => hook.ToString(),
    };

    void RunDestroys()
    {
        if (_pendingComponentDestroy.Count > 0)
        {
            foreach (var c in _pendingComponentDestroy.ToArray()) DestroyComponentNow(c, true);
            _pendingComponentDestroy.Clear();
        }
        if (_pendingDestroy.Count == 0) return;
        double now = Clock.time;
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var (obj, due) = _pendingDestroy[i];
            if (due >= 0 && now < due) continue;
            _pendingDestroy[i] = (null!, 0);
            DestroyImmediate(obj);
        }
        _pendingDestroy.RemoveAll(static p => p.Obj == null);
    }

    void CompactLists()
    {
        _frame.RemoveAll(static c => c.WasDestroyed);
        _physicsStep.RemoveAll(static c => c.WasDestroyed);
        _lateFrame.RemoveAll(static c => c.WasDestroyed);
        _overlay.RemoveAll(static c => c.WasDestroyed);
        _appFocus.RemoveAll(static c => c.WasDestroyed);
        _listsDirty = false;
    }

    /// <summary>Destroys every object not marked to survive loading (scene loads call this).</summary>
    internal void ClearForLoad()
    {
        foreach (var r in _roots.ToArray())
            if (!r.DontDestroy) DestroyImmediate(r);
        _pendingDestroy.Clear();
    }
}
