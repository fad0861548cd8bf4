/*
 * Wraps one private List<T> behind IList<T>, so bounds checks, growth and equality are List<T>'s
 * own, and IList<T> helpers such as Shuffle and FindBestMatchIndex accept it directly.
 */
using System.Collections;

namespace Rattlejar.Toolshed;

/// <summary>A list setting whose entries an editor drawer can reorder; it forwards the whole list contract to <c>_list</c>.</summary>
[Serializable]
public sealed class ReorderableList<T> : IList<T>
{
    private List<T> _list = new();

    public T this[int index] { get => _list[index]; set => _list[index] = value; }
    public int Count => _list.Count;
    public bool IsReadOnly => false;
    public void Add(T item) => _list.Add(item);
    public void Clear() => _list.Clear();
    public bool Contains(T item) => _list.Contains(item);
    public void CopyTo(T[] array, int arrayIndex) => _list.CopyTo(array, arrayIndex);
    public int IndexOf(T item) => _list.IndexOf(item);
    public void Insert(int index, T item) => _list.Insert(index, item);
    public bool Remove(T item) => _list.Remove(item);
    public void RemoveAt(int index) => _list.RemoveAt(index);
    /// <summary>
    /// A foreach over the concrete type binds here and walks with List&lt;T&gt;'s struct
    /// enumerator, without allocating; the two interface versions below box it. Adding or inserting
    /// during a walk makes its next step throw.
    /// </summary>
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
