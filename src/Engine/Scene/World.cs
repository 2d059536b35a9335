using Engine.Loop;

namespace Engine.Scene;

/// <summary>
/// The objects of one frame loop and their lifecycle: components are attached here, receive their created and
/// enabled hooks as they join, and are listed for the frame hooks they take; their first-frame, fixed, per-frame
/// and late hooks run as the loop's own work in the <see cref="FrameStage.FirstFrame"/>,
/// <see cref="FrameStage.FixedUpdate"/>, <see cref="FrameStage.Update"/> and <see cref="FrameStage.LateUpdate"/>
/// stages, and destroys scheduled during a frame are carried out in <see cref="FrameStage.Destroys"/>. Lists of
/// hooks are walked in creation order; components added during a walk join at the next one, destroyed ones are
/// skipped and dropped at the end of the frame. Scene queries walk the loaded scenes in order. The world uses
/// its loop's time, routines and error report; main thread only.
/// </summary>
public sealed class World
{
    private readonly EngineLoop _loop;
    private readonly SceneList _scenes;
    private readonly HookList _update = new();
    private readonly HookList _lateUpdate = new();
    private readonly HookList _fixedUpdate = new();
    private readonly HookList _appEvents = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<object> _destroyQueue = new();

    internal World(EngineLoop loop, SceneList scenes)
    {
        _loop = loop;
        _scenes = scenes;
        loop.SetOwnWork(FrameStage.FirstFrame, RunStarts);
        loop.SetOwnWork(FrameStage.FixedUpdate, () => RunHooks(_fixedUpdate, HookKind.FixedUpdate));
        loop.SetOwnWork(FrameStage.Update, () => RunHooks(_update, HookKind.Update));
        loop.SetOwnWork(FrameStage.LateUpdate, () => RunHooks(_lateUpdate, HookKind.LateUpdate));
        loop.SetOwnWork(FrameStage.Destroys, RunDestroys);
    }

    /// <summary>
    /// Grows whenever the shape of the hierarchy changes (a parent, a sibling order or a root changes); caches of
    /// tree walks compare it to know they are stale. It does not change for active-flag or component changes,
    /// which have their own hooks.
    /// </summary>
    public int HierarchyVersion { get; private set; }

    internal void BumpHierarchy() => HierarchyVersion++;

    /// <summary>The first live object with this name, active in the hierarchy, searching the loaded scenes in order.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var scene in _scenes.Loaded)
            foreach (var root in scene.Roots)
            {
                var found = FindIn(root.Transform, name);
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>The first active live object with the tag, loaded scenes in order, depth first; null for an empty tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (string.IsNullOrEmpty(tag)) return null;
        foreach (var scene in _scenes.Loaded)
            foreach (var root in scene.Roots)
            {
                var found = FindTagIn(root.Transform, tag, null);
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>Every active live object with the tag, in <see cref="FindWithTag"/>'s order.</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        if (string.IsNullOrEmpty(tag)) return Array.Empty<SceneObject>();
        var all = new List<SceneObject>();
        foreach (var scene in _scenes.Loaded)
            foreach (var root in scene.Roots)
                FindTagIn(root.Transform, tag, all);
        return all.ToArray();
    }

    /// <summary>
    /// The first component of type T on an active object in the loaded scenes, skipping objects that are
    /// destroyed or already scheduled for destruction; null when there is none.
    /// </summary>
    public T? FindFirstActive<T>() where T : class
    {
        foreach (var scene in _scenes.Loaded)
            foreach (var root in scene.Roots)
            {
                var found = FindComponentIn<T>(root.Transform);
                if (found != null) return found;
            }
        return null;
    }

    public List<T> FindAllActive<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in _scenes.Loaded)
            foreach (var root in scene.Roots)
                list.AddRange(root.GetComponentsInChildren<T>());
        return list;
    }

    internal Component AttachComponent(SceneObject obj, Component c, bool runCreate)
    {
        if (obj.IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{obj.Name}'");
        c.SceneObject = obj;
        obj.ComponentList.Add(c);
        var mask = HookMask.For(c.GetType());
        c.HookMask = mask;
        if ((mask & HookMask.Update) != 0) _update.Add(c);
        if ((mask & HookMask.LateUpdate) != 0) _lateUpdate.Add(c);
        if ((mask & HookMask.FixedUpdate) != 0) _fixedUpdate.Add(c);
        if ((mask & HookMask.AppEvents) != 0) _appEvents.Add(c);
        if ((mask & (HookMask.FirstFrame | HookMask.Update | HookMask.LateUpdate | HookMask.FixedUpdate)) != 0)
            _startQueue.Add(c);
        else
            c.StartedFlag = true;
        if (runCreate) RunCreate(c);
        return c;
    }

    internal void RunCreate(Component c)
    {
        if (c.CreatedFlag || c.DestroyedFlag) return;
        c.CreatedFlag = true;
        try
        {
            c.RunCreate();
        }
        catch (Exception ex)
        {
            _loop.Report(ex);
        }
        SyncEnableHook(c);
    }

    internal void SyncEnableHook(Component c)
    {
        if (!c.CreatedFlag || c.DestroyedFlag) return;
        var want = c.EnabledState && c.SceneObject.ActiveInHierarchy;
        if (want == c.EnableHookSent) return;
        c.EnableHookSent = want;
        try
        {
            if (want) c.RunEnable();
            else c.RunDisable();
        }
        catch (Exception ex)
        {
            _loop.Report(ex);
        }
    }

    internal void ScheduleDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyScheduledSelf) return;
        obj.DestroyScheduledSelf = true;
        _destroyQueue.Add(obj);
    }

    internal void ScheduleDestroy(Component c)
    {
        if (c.DestroyedFlag) return;
        _destroyQueue.Add(c);
    }

    internal void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        DisableTree(obj.Transform);
        DestroyTree(obj.Transform);
        obj.Transform.DetachForDestroy();
        MarkTreeDestroyed(obj.Transform);
    }

    internal void DestroyImmediate(Component c)
    {
        if (c.DestroyedFlag) return;
        if (c.EnableHookSent)
        {
            c.EnableHookSent = false;
            Guard(c, static x => x.RunDisable());
        }
        _loop.Routines.StopAll(c);
        _loop.DelayedCalls.CancelAll(c);
        Guard(c, static x => x.RunDestroyed());
        Guard(c, static x => x.ReleaseHolds());
        c.DestroyedFlag = true;
        c.SceneObject.ComponentList.Remove(c);
        MarkListsDirty();
    }

    /// <summary>Destroys every object of every loaded scene at once (destroy hooks run).</summary>
    internal void DestroyAll()
    {
        foreach (var scene in _scenes.Loaded.Concat(_scenes.Unloading).ToArray())
            foreach (var root in scene.Roots.ToArray())
                DestroyImmediate(root);
    }

    private enum HookKind
    {
        FixedUpdate,
        Update,
        LateUpdate,
    }

    private void RunHooks(HookList list, HookKind kind)
    {
        var items = list.Items;
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = items[i];
            if (!(c.StartedFlag & c.EnableHookSent)) continue;
            try
            {
                switch (kind)
                {
                    case HookKind.FixedUpdate: c.RunFixedUpdate(); break;
                    case HookKind.Update: c.RunUpdate(); break;
                    default: c.RunLateUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                _loop.Report(ex);
            }
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        var n = _startQueue.Count;
        var keep = 0;
        for (var i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            if (c.DestroyedFlag) continue;
            if (!c.CreatedFlag || !c.IsActiveAndEnabled)
            {
                _startQueue[keep++] = c;
                continue;
            }
            c.StartedFlag = true;
            if ((c.HookMask & HookMask.FirstFrame) != 0)
            {
                try
                {
                    c.RunFirstFrame();
                }
                catch (Exception ex)
                {
                    _loop.Report(ex);
                }
            }
        }
        // Components added by first-frame hooks sit after n; keep them for the next frame.
        var added = _startQueue.Count - n;
        for (var i = 0; i < added; i++) _startQueue[keep + i] = _startQueue[n + i];
        _startQueue.RemoveRange(keep + added, _startQueue.Count - keep - added);
    }

    private void RunDestroys()
    {
        // Destroy hooks may schedule more destruction; it is carried out in this same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject obj: DestroyImmediate(obj); break;
                case Component c: DestroyImmediate(c); break;
            }
        }
        _destroyQueue.Clear();
        _update.Compact();
        _lateUpdate.Compact();
        _fixedUpdate.Compact();
        _appEvents.Compact();
    }

    private void DisableTree(Transform t)
    {
        var obj = t.SceneObject;
        _loop.Routines.StopAllOnObject(obj);
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.EnableHookSent || c.DestroyedFlag) continue;
            c.EnableHookSent = false;
            Guard(c, static x => x.RunDisable());
        }
        for (var i = 0; i < t.ChildCount; i++) DisableTree(t.GetChild(i));
    }

    private void DestroyTree(Transform t)
    {
        var comps = t.SceneObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.DestroyedFlag) continue;
            _loop.Routines.StopAll(c);
            _loop.DelayedCalls.CancelAll(c);
            if (c.CreatedFlag) Guard(c, static x => x.RunDestroyed());
        }
        for (var i = 0; i < t.ChildCount; i++) DestroyTree(t.GetChild(i));
    }

    private void MarkTreeDestroyed(Transform t)
    {
        var obj = t.SceneObject;
        foreach (var c in obj.ComponentList)
        {
            if (!c.DestroyedFlag) Guard(c, static x => x.ReleaseHolds());
            c.DestroyedFlag = true;
            c.EnableHookSent = false;
        }
        obj.MarkDestroyed();
        for (var i = 0; i < t.ChildCount; i++) MarkTreeDestroyed(t.GetChild(i));
        MarkListsDirty();
    }

    private void MarkListsDirty()
    {
        _update.MarkDirty();
        _lateUpdate.MarkDirty();
        _fixedUpdate.MarkDirty();
        _appEvents.MarkDirty();
    }

    internal void ForEachAppListener(Action<Component> hook)
    {
        var items = _appEvents.Items;
        var n = _appEvents.Count;
        for (var i = 0; i < n; i++)
        {
            var c = items[i];
            if (c.DestroyedFlag || !c.CreatedFlag) continue;
            try
            {
                hook(c);
            }
            catch (Exception ex)
            {
                _loop.Report(ex);
            }
        }
    }

    private void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            _loop.Report(ex);
        }
    }

    /// <summary>Depth first: the first match, or with <paramref name="all"/> every match collected there (returning null).</summary>
    private static SceneObject? FindTagIn(Transform t, string tag, List<SceneObject>? all)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (string.Equals(obj.Tag, tag, StringComparison.Ordinal))
        {
            if (all == null) return obj;
            all.Add(obj);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindTagIn(t.GetChild(i), tag, all);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(Transform t, string name)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    private T? FindComponentIn<T>(Transform t) where T : class
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed || obj.DestroyScheduledSelf) return null;
        foreach (var c in obj.ComponentList)
            if (c is T match && !c.DestroyedFlag) return match;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindComponentIn<T>(t.GetChild(i));
            if (found != null) return found;
        }
        return null;
    }}
