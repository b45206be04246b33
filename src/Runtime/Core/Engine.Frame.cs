namespace Tovasko.Runtime;

public sealed partial class Engine
{
    /// Runs one frame of `realSeconds` of real time; the order is the one in the class comment.
    /// `draw` is the host's drawing of the frame (a window's; headless runs have none): it sees
    /// the world after cameras are placed, before destruction and a scene load, so a newly
    /// loaded scene is first drawn after its start hooks ran.
    public void RunFrame(float realSeconds, Action? draw = null)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Engine));
        Time.BeginFrame(realSeconds);

        // By index throughout: a hook may add a game module on first use (a level clock).
        for (var i = 0; i < _modules.Count; i++) _modules[i].Input(this);

        RunStarts();

        while (Time.TakeFixedStep())
        {
            Time.InPhysicsStep = true;
            try
            {
                RunStepHooks();
                // By index: contact hooks run inside the physics module and may add game modules.
                for (var i = 0; i < _modules.Count; i++) _modules[i].PhysicsStep(this, Time.FixedDeltaTime);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
            Routines.ResumeAfterPhysicsStep();
        }

        RunFrameHooks();

        Routines.ResumeFrame();
        DelayedCalls.RunDue();

        for (var i = 0; i < _modules.Count; i++) _modules[i].Animate(this);
        for (var i = 0; i < _modules.Count; i++) _modules[i].LateFrame(this);

        draw?.Invoke();

        EndOfFrame();
        for (var i = 0; i < _modules.Count; i++) _modules[i].EndFrame(this);
    }

    /// Loads a scene before the first frame (the host's start-up), as a load at a frame's end would.
    public void LoadFirstScene(IndexOrName reference)
    {
        LoadNow(Scenes.BuildList.Get(reference));
    }

    void RunStarts()
    {
        if (_unstarted.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_unstarted);
        foreach (var c in _snapshot)
        {
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled || c.IsDestroying) continue;
            c.Started = true;
            try { c.RunStart(); }
            catch (Exception e) { ReportHookFault(c, "Start", e); }
        }
        _unstarted.RemoveAll(c => c.Started || c.IsDestroyed);
    }

    void RunStepHooks()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_stepHooked);
        foreach (var c in _snapshot)
        {
            if (!c.Started || c.IsDestroying || !c.IsActiveAndEnabled) continue;
            try { c.RunPhysicsUpdate(); }
            catch (Exception e) { ReportHookFault(c, "PhysicsUpdate", e); }
        }
    }

    void RunFrameHooks()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_frameHooked);
        foreach (var c in _snapshot)
        {
            if (!c.Started || c.IsDestroying || !c.IsActiveAndEnabled) continue;
            try { c.RunUpdate(); }
            catch (Exception e) { ReportHookFault(c, "Update", e); }
        }
    }

    void EndOfFrame()
    {
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _timedDestroys[i];
            if (obj.IsDestroyed) _timedDestroys.RemoveAt(i);
            else if (Time.TimeSinceStart + 1e-6 >= due)
            {
                _timedDestroys.RemoveAt(i);
                Destroy(obj);
            }
        }

        // Destroy hooks may destroy more; keep going until nothing is left.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps) EndComponent(c);
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                EndObjects(objs);
            }
        }

        if (QuitRequested && !_quitHooksRan) RunQuitHooks();
        if (HasQuit) return;

        if (Scenes.TakePending() is { } entry) LoadNow(entry);
    }

    void LoadNow(SceneEntry entry)
    {
        if (Scenes.Current is { } old) EndObjects([.. old.Roots]);

        var scene = new Scene(entry.Name, entry.Index);
        Scenes.Current = scene;
        Scenes.LoadCount++;
        _building = scene;
        _holdHooks++;
        try
        {
            entry.Source.Build(this);
        }
        catch (Exception e) when (!Options.ThrowHookFaults)
        {
            Scenes.BuildFailure = $"Scene {entry.Index} '{entry.Name}' ({entry.Source.Origin}) failed to build: {e.Message}";
            Log.Error(Scenes.BuildFailure);
        }
        finally
        {
            _holdHooks--;
            _building = null;
        }

        // Creation and enable hooks for the whole scene, before any of its start hooks.
        foreach (var obj in scene.AllObjects().ToList()) RefreshObject(obj);
        if (_heldActivation.Count > 0)
        {
            var held = _heldActivation.ToArray();
            _heldActivation.Clear();
            foreach (var o in held) RefreshActivation(o);
        }
        for (var i = 0; i < _modules.Count; i++) _modules[i].SceneLoaded(this, scene);
    }

    /// Ends objects at once: every disable hook first, then every destroy hook.
    void EndObjects(IReadOnlyList<SceneObject> roots)
    {
        var all = new List<SceneObject>();
        foreach (var root in roots)
            if (!root.IsDestroyed) all.AddRange(root.SelfAndDescendants());
        foreach (var o in all)
        {
            o.IsDestroying = true;
            foreach (var c in o.Components)
            {
                c.IsDestroying = true;
                DisableHook(c);
            }
        }
        // The engine's lists drop the ended components in one pass, so a scene of many objects
        // unloads in time linear in its size.
        var ended = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                if (FinishComponent(c, keepListed: true)) ended.Add(c);
        if (ended.Count > 0)
        {
            _components.RemoveAll(ended.Contains);
            _unstarted.RemoveAll(ended.Contains);
            _frameHooked.RemoveAll(ended.Contains);
            _stepHooked.RemoveAll(ended.Contains);
        }
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            Routines.StopAllOn(o);
        }
        var leaving = new List<SceneObject>();
        foreach (var root in roots)
        {
            if (root.Transform.Parent is { } parent && !parent.SceneObject.IsDestroying)
                root.Transform.SetParentQuietly(null);
            if (root.Scene is not null) leaving.Add(root);
        }
        foreach (var group in leaving.GroupBy(r => r.Scene!)) group.Key.RemoveRoots(group);
    }

    void EndComponent(Component c)
    {
        if (c.IsDestroyed) return;
        DisableHook(c);
        FinishComponent(c);
        c.SceneObjectOrNull?.RemoveComponent(c);
    }

    /// True when the component ended here; `keepListed` leaves dropping it from the engine's
    /// lists to the caller.
    bool FinishComponent(Component c, bool keepListed = false)
    {
        if (c.IsDestroyed) return false;
        if (c.Created)
        {
            try { c.RunOnDestroy(); }
            catch (Exception e) { ReportHookFault(c, "OnDestroy", e); }
        }
        c.IsDestroyed = true;
        Routines.StopAll(c);
        DelayedCalls.CancelAll(c);
        if (keepListed) return true;
        _components.Remove(c);
        _unstarted.Remove(c);
        var hooks = HookTable.Of(c);
        if (hooks.Update) _frameHooked.Remove(c);
        if (hooks.PhysicsUpdate) _stepHooked.Remove(c);
        return true;
    }

    void DisableHook(Component c)
    {
        if (!c.EnableHooked) return;
        c.EnableHooked = false;
        try { c.RunOnDisable(); }
        catch (Exception e) { ReportHookFault(c, "OnDisable", e); }
    }

    // ---- activation: the one place that decides creation, enable and disable hooks

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        RefreshComponent(c);
    }

    void Register(Component c)
    {
        _components.Add(c);
        _unstarted.Add(c);
        var hooks = HookTable.Of(c);
        if (hooks.Update) _frameHooked.Add(c);
        if (hooks.PhysicsUpdate) _stepHooked.Add(c);
    }

    internal void RefreshActivation(SceneObject root)
    {
        if (_holdHooks > 0)
        {
            _heldActivation.Add(root);
            return;
        }
        // Hooks may change the tree or start another walk: each walk keeps a snapshot of its own.
        var objects = _objectSnapshots.Count > 0 ? _objectSnapshots.Pop() : [];
        try
        {
            AddSelfAndDescendants(root, objects);
            foreach (var o in objects) RefreshObject(o);
        }
        finally
        {
            objects.Clear();
            _objectSnapshots.Push(objects);
        }
    }

    static void AddSelfAndDescendants(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) AddSelfAndDescendants(children[i].SceneObject, into);
    }

    void RefreshObject(SceneObject o)
    {
        if (o.IsDestroyed) return;
        if (!o.ActiveInHierarchy) Routines.StopAllOn(o);
        var components = _componentSnapshots.Count > 0 ? _componentSnapshots.Pop() : [];
        try
        {
            components.AddRange(o.Components);
            foreach (var c in components) RefreshComponent(c);
        }
        finally
        {
            components.Clear();
            _componentSnapshots.Push(components);
        }
    }

    internal void RefreshComponent(Component c)
    {
        if (_holdHooks > 0 || c.IsDestroyed) return;
        var obj = c.SceneObject;
        if (obj.IsDestroyed) return;
        var active = obj.ActiveInHierarchy;
        if (active && !c.Created)
        {
            c.Created = true;
            try { c.RunOnCreate(); }
            catch (Exception e) { ReportHookFault(c, "OnCreate", e); }
            active = obj.ActiveInHierarchy && !c.IsDestroyed;
        }
        var on = active && c.Enabled && c.Created && !c.IsDestroyed;
        if (on && !c.EnableHooked && !c.IsDestroying)
        {
            c.EnableHooked = true;
            try { c.RunOnEnable(); }
            catch (Exception e) { ReportHookFault(c, "OnEnable", e); }
        }
        else if (!on && c.EnableHooked)
        {
            DisableHook(c);
        }
        if (!active) Routines.StopAll(c);
    }

    /// Exceptions a hook, routine, delayed call or handler let out, caught and logged by the engine
    /// so the game goes on; soak runs count them.
    public int HookFaults { get; private set; }

    internal void ReportHookFault(Component c, string hook, Exception e)
    {
        HookFaults++;
        var message = $"{c} failed in {hook}: {e.GetType().Name}: {e.Message}";
        Log.Error(message + Environment.NewLine + e.StackTrace);
        if (Options.ThrowHookFaults) throw new HookFaultException(message, e);
    }
}
