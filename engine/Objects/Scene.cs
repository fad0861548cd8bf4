namespace Rattlejar.Engine;

/// <summary>A named set of root objects, loaded additively and unloaded as a whole.</summary>
public sealed class Scene
{
    private static int _nextHandle;
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
        Handle = ++_nextHandle;
    }

    public string Name { get; }
    public int Handle { get; }

    /// <summary>The holder of objects kept across loads (never unloaded).</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>Objects of a scene being built are not active until the build ends.</summary>
    internal bool IsLoadedForObjects => true;

    public int RootCount => Roots.Count;

    public List<GameObject> GetRootGameObjects() => new(Roots);

    /// <summary>Room for <paramref name="more"/> roots beyond those there now (pooled copies that spawn without a
    /// parent, readied as a round loads): their first time out together grows nothing.</summary>
    public void ReserveRoots(int more) => Roots.EnsureCapacity(Roots.Count + Math.Max(more, 0));

    internal void AddRoot(GameObject go) { if (!Roots.Contains(go)) Roots.Add(go); }
    internal void RemoveRoot(GameObject go) => Roots.Remove(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!Roots.Remove(go)) return;
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), go);
    }

    public override string ToString() => Name;
}
