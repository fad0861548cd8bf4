namespace Rattlejar.Engine;

/// <summary>The engine's bookkeeping of live components: per-callback lists, pending starts and pending destroys.</summary>
internal static class ObjectRegistry
{
    internal static readonly CallbackList UpdateList = new(CallbackKind.Update);
    internal static readonly CallbackList FixedList = new(CallbackKind.FixedUpdate);
    internal static readonly CallbackList LateList = new(CallbackKind.LateUpdate);
    internal static readonly CallbackList FocusList = new(CallbackKind.AppFocus);
    internal static readonly CallbackList PauseList = new(CallbackKind.AppPause);
    internal static readonly CallbackList QuitList = new(CallbackKind.AppQuit);

    private static readonly List<Component> StartQueue = new();
    private static readonly List<EngineObject> PendingDestroy = new();
    private static readonly List<(EngineObject obj, float remaining)> TimedDestroy = new();
    private static readonly List<GameObject> Constructed = new();

    /// <summary>True while the engine runs a frame; destroys outside a frame take effect at once.</summary>
    internal static bool InFrame;

    internal static void Reset()
    {
        UpdateList.Clear(); FixedList.Clear(); LateList.Clear();
        FocusList.Clear(); PauseList.Clear(); QuitList.Clear();
        StartQueue.Clear(); PendingDestroy.Clear(); TimedDestroy.Clear(); Constructed.Clear();
        Lifecycle.WakeSuspended = 0;
        InFrame = false;
    }

    internal static void OnCreated(GameObject go)
    {
        var scene = SceneManager.SceneForNewObjects();
        go.SceneRef = scene;
        scene.AddRoot(go);
        go.ActiveInHierarchyFlag = go.ActiveSelfFlag && scene.IsLoadedForObjects;
        if (Lifecycle.WakeSuspended > 0) Constructed.Add(go);
    }

    /// <summary>Runs a builder with waking held back, then wakes the roots it made (or the one given).</summary>
    internal static T Construct<T>(Func<T> build, Action<T>? beforeWake = null)
    {
        var mark = Constructed.Count;
        Lifecycle.WakeSuspended++;
        T result;
        try
        {
            result = build();
            // Placing the copy (parent, pose) is part of the build: nothing may wake before it is in place.
            beforeWake?.Invoke(result);
        }
        finally { Lifecycle.WakeSuspended--; }
        if (Lifecycle.WakeSuspended == 0)
        {
            // Wake each topmost object made during the build; its children wake with it, parents first.
            var made = new HashSet<GameObject>();
            for (var i = mark; i < Constructed.Count; i++) made.Add(Constructed[i]);
            for (var i = mark; i < Constructed.Count; i++)
            {
                var go = Constructed[i];
                if (go.DestroyedFlag) continue;
                var parent = go.Transform.Parent;
                if (parent is not null && made.Contains(parent.GameObject)) continue;
                Lifecycle.HierarchyChanged(go);
            }
            Constructed.RemoveRange(mark, Constructed.Count - mark);
        }
        return result;
    }

    internal static void Register(Component c)
    {
        var m = c.Mask;
        if ((m & CallbackMask.Update) != 0) UpdateList.Add(c);
        if ((m & CallbackMask.FixedUpdate) != 0) FixedList.Add(c);
        if ((m & CallbackMask.LateUpdate) != 0) LateList.Add(c);
        if ((m & CallbackMask.AppFocus) != 0) FocusList.Add(c);
        if ((m & CallbackMask.AppPause) != 0) PauseList.Add(c);
        if ((m & CallbackMask.AppQuit) != 0) QuitList.Add(c);
        if (!c.Started && !c.StartQueued) { c.StartQueued = true; StartQueue.Add(c); }
    }

    internal static void Unregister(Component c)
    {
        UpdateList.Remove(c); FixedList.Remove(c); LateList.Remove(c);
        FocusList.Remove(c); PauseList.Remove(c); QuitList.Remove(c);
    }

    /// <summary>Start for every component enabled before this phase began (later ones start next frame).</summary>
    internal static void RunStarts()
    {
        var n = StartQueue.Count;
        if (n == 0) return;
        for (var i = 0; i < n; i++)
        {
            var c = StartQueue[i];
            c.StartQueued = false;
            if (c.Started || !c.EnabledCalled || c.DestroyedFlag) continue;
            c.Started = true;
            Lifecycle.Guard(c, static x => x.CallStart());
        }
        StartQueue.RemoveRange(0, n);
    }

    /// <summary>Calls the list's per-frame callback (Update, FixedUpdate or LateUpdate) on every started, enabled member.</summary>
    internal static void Walk(CallbackList list)
    {
        list.BeginWalk();
        try
        {
            var n = list.Count;
            for (var i = 0; i < n; i++)
            {
                if (list.IsHeld(i)) continue;
                var c = list[i];
                if (c is null || !c.Started || !c.EnabledCalled) continue;
                try
                {
                    switch (list.Kind)
                    {
                        case CallbackKind.Update: c.CallUpdate(); break;
                        case CallbackKind.FixedUpdate: c.CallFixedUpdate(); break;
                        default: c.CallLateUpdate(); break;
                    }
                }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally { list.EndWalk(); }
    }

    /// <summary>Calls the list's app callback (focus, pause or quit) on every enabled member.</summary>
    internal static void WalkApp(CallbackList list, bool flag)
    {
        list.BeginWalk();
        try
        {
            var n = list.Count;
            for (var i = 0; i < n; i++)
            {
                var c = list[i];
                if (c is null || !c.EnabledCalled) continue;
                try
                {
                    switch (list.Kind)
                    {
                        case CallbackKind.AppFocus: c.CallAppFocus(flag); break;
                        case CallbackKind.AppPause: c.CallAppPause(flag); break;
                        default: c.CallAppQuit(); break;
                    }
                }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally { list.EndWalk(); }
    }

    internal static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.DestroyedFlag) return;
        if (delay > 0f) { TimedDestroy.Add((obj, delay)); return; }
        if (!InFrame) { DestroyNow(obj); return; }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        PendingDestroy.Add(obj);
    }

    /// <summary>End-of-frame phase: timed destroys count down in game time, then every pending destroy takes effect.</summary>
    internal static void FlushDestroys(float deltaTime)
    {
        for (var i = TimedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, remaining) = TimedDestroy[i];
            remaining -= deltaTime;
            if (remaining <= 0f || obj.DestroyedFlag)
            {
                TimedDestroy.RemoveAt(i);
                if (!obj.DestroyedFlag && !obj.DestroyPending) { obj.DestroyPending = true; PendingDestroy.Add(obj); }
            }
            else TimedDestroy[i] = (obj, remaining);
        }
        // Destroy callbacks may ask for more destroys; they are taken in the same flush.
        for (var i = 0; i < PendingDestroy.Count; i++) DestroyNow(PendingDestroy[i]);
        PendingDestroy.Clear();
    }

    internal static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.DestroyedFlag) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform t: DestroyGameObject(t.GameObject); break;
            case Component c: DestroyComponent(c); break;
            default:
                // Assets (textures, sprites, atlases, data): no lifecycle, they just stop being alive.
                obj.DestroyedFlag = true;
                obj.CallAssetDestroyed();
                break;
        }
    }

    private static void DestroyComponent(Component c)
    {
        c.Dying = true;
        Lifecycle.Refresh(c);
        Coroutines.StopAll(c);
        if (c.Awoken) Lifecycle.Guard(c, static x => x.CallOnDestroy());
        c.DestroyedFlag = true;
        c.GameObject.Components.Remove(c);
        c.GameObject.ComponentsVersion++;
    }

    private static void DestroyGameObject(GameObject go)
    {
        if (go.DestroyedFlag || go.Dying) return;
        // The whole subtree stops being active at once, then every component is disabled (parents first),
        // then OnDestroy runs for those that woke; only afterwards do the objects read as destroyed.
        var all = new List<GameObject>();
        Gather(go, all);
        foreach (var g in all) { g.Dying = true; g.ActiveInHierarchyFlag = false; }
        foreach (var g in all)
            foreach (var c in g.Components.ToArray())
            {
                c.Dying = true;
                Lifecycle.Refresh(c);
                Coroutines.StopAll(c);
            }
        foreach (var g in all)
            foreach (var c in g.Components.ToArray())
                if (c.Awoken && c is not Transform) Lifecycle.Guard(c, static x => x.CallOnDestroy());
        foreach (var g in all)
        {
            g.DestroyedFlag = true;
            foreach (var c in g.Components) c.DestroyedFlag = true;
        }
        var t = go.Transform;
        if (t.Parent is not null) t.Parent.ChildList.Remove(t);
        else go.SceneRef?.RemoveRoot(go);
    }

    private static void Gather(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i).GameObject, into);
    }
}
