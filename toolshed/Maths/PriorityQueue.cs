using System.Collections;

namespace Rattlejar.Toolshed;

/// <summary>
/// A min-heap priority queue (index 0 holds the smallest priority) with lookup by value, so a value's priority can
/// be changed or the value removed in logarithmic time. A value may stand in the queue only once. Enumeration and
/// <see cref="CopyTo"/> give the values in heap order, not sorted.
/// </summary>
public sealed class PriorityQueue<TPriority, TValue> : ICollection<TValue> where TValue : notnull
{
    private readonly List<(TPriority priority, TValue value)> _baseHeap = new();
    private readonly IComparer<TPriority> _comparer;
    private readonly Dictionary<TValue, int> elementPositions = new();

    public PriorityQueue() : this(Comparer<TPriority>.Default) { }

    public PriorityQueue(IComparer<TPriority> comparer)
    {
        _comparer = comparer ?? throw new ArgumentNullException(nameof(comparer));
    }

    public int Count => _baseHeap.Count;

    public bool IsEmpty => _baseHeap.Count == 0;

    public bool IsReadOnly => false;

    /// <summary>Adds the value; a value already in the queue fails with the map's duplicate-key error and changes nothing.</summary>
    public void Enqueue(TPriority priority, TValue value)
    {
        elementPositions.Add(value, _baseHeap.Count);
        _baseHeap.Add((priority, value));
        MoveUp(_baseHeap.Count - 1);
    }

    public (TPriority priority, TValue value) Dequeue()
    {
        if (IsEmpty) throw new InvalidOperationException("Priority queue is empty");
        var top = _baseHeap[0];
        DeleteAt(0);
        return top;
    }

    public TValue DequeueValue() => Dequeue().value;

    public (TPriority priority, TValue value) Peek()
    {
        if (IsEmpty) throw new InvalidOperationException("Priority queue is empty");
        return _baseHeap[0];
    }

    public TValue PeekValue() => Peek().value;

    /// <summary>False when the value is absent; otherwise moves it to its new place.</summary>
    public bool TryChangePriority(TValue value, TPriority toPriority)
    {
        if (!elementPositions.TryGetValue(value, out var pos)) return false;
        var order = _comparer.Compare(toPriority, _baseHeap[pos].priority);
        if (order == 0) return true;
        _baseHeap[pos] = (toPriority, value);
        if (order > 0) MoveDown(pos); else MoveUp(pos);
        return true;
    }

    public bool Remove(TValue value)
    {
        if (!elementPositions.TryGetValue(value, out var pos)) return false;
        DeleteAt(pos);
        return true;
    }

    public bool Contains(TValue value) => elementPositions.ContainsKey(value);

    /// <summary>Enqueues the value with the default priority.</summary>
    public void Add(TValue item) => Enqueue(default!, item);

    public void Clear()
    {
        _baseHeap.Clear();
        elementPositions.Clear();
    }

    /// <summary>The values in heap order.</summary>
    public void CopyTo(TValue[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (arrayIndex < 0 || arrayIndex + _baseHeap.Count > array.Length) throw new ArgumentOutOfRangeException(nameof(arrayIndex));
        for (var i = 0; i < _baseHeap.Count; i++) array[arrayIndex + i] = _baseHeap[i].value;
    }

    /// <summary>The values in heap order; the enumerator cannot be reset.</summary>
    public IEnumerator<TValue> GetEnumerator()
    {
        for (var i = 0; i < _baseHeap.Count; i++) yield return _baseHeap[i].value;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void DeleteAt(int pos)
    {
        if (pos >= _baseHeap.Count) throw new ArgumentOutOfRangeException(null, "pos is out of range of heap");
        if (_baseHeap.Count < 2)
        {
            Clear();
            return;
        }
        elementPositions.Remove(_baseHeap[pos].value);
        var last = _baseHeap.Count - 1;
        if (pos == last)
        {
            _baseHeap.RemoveAt(last);
            return;
        }
        var moved = _baseHeap[last];
        _baseHeap[pos] = moved;
        elementPositions[moved.value] = pos;
        _baseHeap.RemoveAt(last);
        // The moved pair goes whichever way restores the heap order.
        if (pos > 0 && _comparer.Compare(moved.priority, _baseHeap[(pos - 1) / 2].priority) < 0) MoveUp(pos);
        else MoveDown(pos);
    }

    private void MoveUp(int pos)
    {
        while (pos > 0)
        {
            var parent = (pos - 1) / 2;
            if (_comparer.Compare(_baseHeap[parent].priority, _baseHeap[pos].priority) <= 0) return;
            Swap(pos, parent);
            pos = parent;
        }
    }

    private void MoveDown(int pos)
    {
        var n = _baseHeap.Count;
        while (true)
        {
            var left = 2 * pos + 1;
            if (left >= n) return;
            var right = left + 1;
            var smaller = right < n && _comparer.Compare(_baseHeap[right].priority, _baseHeap[left].priority) < 0 ? right : left;
            if (_comparer.Compare(_baseHeap[smaller].priority, _baseHeap[pos].priority) >= 0) return;
            Swap(pos, smaller);
            pos = smaller;
        }
    }

    private void Swap(int i, int j)
    {
        (_baseHeap[i], _baseHeap[j]) = (_baseHeap[j], _baseHeap[i]);
        elementPositions[_baseHeap[i].value] = i;
        elementPositions[_baseHeap[j].value] = j;
    }
}
