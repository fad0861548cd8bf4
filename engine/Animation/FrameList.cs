namespace Rattlejar.Engine;

/// <summary>
/// The members of a frame system (animators, timeline players, particle systems). Members may join or leave while the
/// list is being walked: a leaver leaves a hole that is closed after the walk, a joiner waits for the next walk.
/// </summary>
internal sealed class FrameList<T> where T : class
{
    private readonly List<T?> _items = new();
    private int _walking;
    private bool _holes;

    public int Count => _items.Count;

    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (IndexOf(item) >= 0) return;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var i = IndexOf(item);
        if (i < 0) return;
        if (_walking > 0) { _items[i] = null; _holes = true; }
        else _items.RemoveAt(i);
    }

    // Members are found by reference (the list's own search makes its comparer at the first use of the kind).
    private int IndexOf(T item)
    {
        for (var i = 0; i < _items.Count; i++)
            if (ReferenceEquals(_items[i], item)) return i;
        return -1;
    }

    public void Clear() { _items.Clear(); _holes = false; _walking = 0; }

    /// <summary>Makes room for <paramref name="count"/> members, so that many joining later grows nothing.</summary>
    public void Reserve(int count) => _items.EnsureCapacity(count);

    /// <summary>Starts a walk; returns how many members it covers.</summary>
    public int BeginWalk() { _walking++; return _items.Count; }

    public void EndWalk()
    {
        if (--_walking > 0 || !_holes) return;
        _items.RemoveAll(static x => x is null);
        _holes = false;
    }
}
