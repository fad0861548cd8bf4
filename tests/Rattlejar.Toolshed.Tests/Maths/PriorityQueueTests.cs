/*
 * Checks a priority queue that also finds its values directly, so they can be removed or given a
 * new priority while queued. Most tests build a queue, disturb its heap and then empty it through
 * a shared helper, because the order in which values leave is what shows that the heap survived.
 * Values are unique within a queue, and the smallest priority leaves first unless a comparer says
 * otherwise.
 */
using Rattlejar.Toolshed.Tests.Support;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed.Tests.Maths;

public class PriorityQueueTests
{
    /// <summary>
    /// Empties the queue it is given, so checks on its count or contents have to come before this
    /// call.
    /// </summary>
    private static List<TValue> Drain<TPriority, TValue>(PriorityQueue<TPriority, TValue> q) where TValue : notnull
    {
        var order = new List<TValue>();
        while (!q.IsEmpty) order.Add(q.DequeueValue());
        return order;
    }

    [Fact]
    public void Values_come_out_in_priority_order_also_after_removals_from_the_middle()
    {
        using var host = ToolshedHost.Create();
        var q = new PriorityQueue<int, string>();
        // Duplicates are dropped because the values are named after their priorities and a
        // repeated value would be refused; it also leaves no ties, so the expected order is
        // unique.
        var priorities = Enumerable.Range(0, 40).Select(_ => GameRandom.Range(0, 1000)).Distinct().ToList();
        foreach (var p in priorities) q.Enqueue(p, "v" + p);
        var removed = priorities.Where((_, i) => i % 3 == 1).ToList();
        foreach (var p in removed) Assert.True(q.Remove("v" + p));
        Assert.False(q.Remove("absent"));

        var expected = priorities.Except(removed).OrderBy(p => p).Select(p => "v" + p).ToList();
        Assert.Equal(expected.Count, q.Count);
        Assert.Equal(expected, Drain(q));
    }

    [Fact]
    public void Changing_a_priority_moves_the_value_either_way()
    {
        var q = new PriorityQueue<float, string>();
        q.Enqueue(1f, "a"); q.Enqueue(2f, "b"); q.Enqueue(3f, "c"); q.Enqueue(4f, "d");
        // Covers the three cases: "a" sinks from 1 to 10, "d" rises from 4 to 0, and "b" keeps its
        // 2, which still counts as found.
        Assert.True(q.TryChangePriority("a", 10f));
        Assert.True(q.TryChangePriority("d", 0f));
        Assert.True(q.TryChangePriority("b", 2f));
        Assert.False(q.TryChangePriority("zzz", 1f));
        Assert.Equal((0f, "d"), q.Peek());
        Assert.Equal("d", q.PeekValue());
        Assert.Equal(new[] { "d", "b", "c", "a" }, Drain(q));
    }

    [Fact]
    public void An_empty_queue_and_a_duplicate_value_are_refused_without_damage()
    {
        var q = new PriorityQueue<int, string>();
        Assert.Equal("Priority queue is empty", Assert.Throws<InvalidOperationException>(() => q.Dequeue()).Message);
        Assert.Equal("Priority queue is empty", Assert.Throws<InvalidOperationException>(() => q.Peek()).Message);

        q.Enqueue(5, "x");
        // A better priority does not replace the queued entry: "x" keeps its 5, as the dequeue
        // below shows.
        Assert.Throws<ArgumentException>(() => q.Enqueue(1, "x"));
        Assert.Single(q);
        Assert.Equal((5, "x"), q.Dequeue());
        Assert.True(q.IsEmpty);
        Assert.Throws<ArgumentNullException>(() => new PriorityQueue<int, string>(null!));
    }

    [Fact]
    public void A_comparer_sets_the_order_and_the_collection_view_works_in_heap_order()
    {
        // The reversed comparer puts the largest priority first, so the value added with the
        // default priority 0 leaves last.
        var q = new PriorityQueue<int, string>(Comparer<int>.Create((a, b) => b.CompareTo(a)));
        q.Enqueue(1, "low"); q.Enqueue(9, "high"); q.Enqueue(5, "mid");
        ICollection<string> c = q;
        c.Add("zero"); // default priority 0
        Assert.False(c.IsReadOnly);
        Assert.True(c.Contains("zero"));

        var copy = new string[6];
        c.CopyTo(copy, 1);
        Assert.Equal("high", copy[1]); // heap order: the root first
        // Both sides are sorted because a heap fixes only the place of its root; the order of the
        // others is not part of the contract.
        Assert.Equal(new[] { "low", "high", "mid", "zero" }.OrderBy(x => x), copy.Skip(1).Take(4).OrderBy(x => x));
        Assert.Equal(copy.Skip(1).Take(4), q.ToArray());

        using var e = q.GetEnumerator();
        e.MoveNext();
        Assert.Throws<NotSupportedException>(() => e.Reset());

        Assert.Equal(new[] { "high", "mid", "low", "zero" }, Drain(q));
        q.Enqueue(1, "again");
        q.Clear();
        Assert.Empty(q);
        Assert.DoesNotContain("again", q);
    }
}
