namespace Rattlejar.Engine;

/// <summary>
/// Drives Awake/OnEnable/OnDisable transitions. Every state change (component enabled flag, object activation,
/// re-parenting) refreshes the affected components at once; a refresh compares what a component should be with
/// what it has been told and makes up the difference, so nested changes from inside callbacks stay consistent.
/// </summary>
internal static class Lifecycle
{
    /// <summary>While above 0 (inside a template or scene build) no object wakes; the builder's roots wake afterwards.</summary>
    internal static int WakeSuspended;

    private static readonly Stack<List<Transform>> ScratchPool = Lists<Transform>();
    private static readonly Stack<List<Component>> ComponentPool = Lists<Component>();

    /// <summary>Scratch lists for walks nested this deep (an object's tree, and callbacks that change other trees
    /// while it is walked) are made up front: a walk first nested deeper in play would make its lists then.</summary>
    private const int ScratchDepth = 16, ScratchRoom = 16;

    private static Stack<List<T>> Lists<T>()
    {
        var s = new Stack<List<T>>(ScratchDepth);
        for (var i = 0; i < ScratchDepth; i++) s.Push(new List<T>(ScratchRoom));
        return s;
    }

    internal static void Refresh(Component c)
    {
        if (WakeSuspended > 0 || c is Transform) return;
        var go = c.GameObject;
        if (!c.Awoken)
        {
            if (!go.ActiveInHierarchyFlag || c.DestroyedFlag || c.Dying) return;
            c.Awoken = true;
            Guard(c, static x => x.CallAwake());
        }
        var shouldBeEnabled = c.Enabled && go.ActiveInHierarchyFlag && !c.DestroyedFlag && !c.Dying && c.Awoken;
        if (shouldBeEnabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            ObjectRegistry.Register(c);
            Guard(c, static x => x.CallOnEnable());
        }
        else if (!shouldBeEnabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            ObjectRegistry.Unregister(c);
            if (!go.ActiveInHierarchyFlag || c.DestroyedFlag || c.Dying) Coroutines.StopAll(c);
            Guard(c, static x => x.CallOnDisable());
        }
        else if (!go.ActiveInHierarchyFlag && c.Routines is { Count: > 0 })
        {
            // A disabled component keeps its routines only while its object stays active.
            Coroutines.StopAll(c);
        }
    }

    /// <summary>Recomputes active-in-hierarchy for the subtree, then refreshes its components (parents first).</summary>
    internal static void HierarchyChanged(GameObject go)
    {
        UpdateActiveFlags(go);
        RefreshTree(go);
    }

    internal static void UpdateActiveFlags(GameObject go)
    {
        var parent = go.Transform.Parent;
        var parentActive = parent is null ? go.SceneRef?.IsLoadedForObjects ?? true : parent.GameObject.ActiveInHierarchyFlag;
        SetFlags(go, parentActive);
    }

    private static void SetFlags(GameObject go, bool parentActive)
    {
        go.ActiveInHierarchyFlag = parentActive && go.ActiveSelfFlag && !go.DestroyedFlag && !go.Dying;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) SetFlags(t.GetChild(i).GameObject, go.ActiveInHierarchyFlag);
    }

    internal static void RefreshTree(GameObject go)
    {
        if (WakeSuspended > 0) return;
        // A callback may add or destroy components of this object (a destroy outside a frame is immediate);
        // walk a snapshot so none is skipped. Destroyed ones refresh as no-ops.
        var comps = ComponentPool.Count > 0 ? ComponentPool.Pop() : new List<Component>();
        comps.AddRange(go.Components);
        for (var i = 0; i < comps.Count; i++) Refresh(comps[i]);
        comps.Clear();
        ComponentPool.Push(comps);

        var t = go.Transform;
        if (t.ChildCount == 0) return;
        var snapshot = ScratchPool.Count > 0 ? ScratchPool.Pop() : new List<Transform>();
        snapshot.AddRange(t.ChildList);
        for (var i = 0; i < snapshot.Count; i++)
        {
            var child = snapshot[i];
            // A callback may have moved or destroyed the child; only walk it while it still hangs here.
            if (child.Parent == t && !child.GameObject.DestroyedFlag) RefreshTree(child.GameObject);
        }
        snapshot.Clear();
        ScratchPool.Push(snapshot);
    }

    internal static void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e); }
    }
}
