/*
 * Follows the count label of a connection preview through refreshes, shrinking, clearing and
 * reuse. A group is built on a still board and UpdateClearPreview is called by hand, as a held
 * connection would do each frame. The label's pool is then inspected to see whether a copy was
 * kept, returned or taken again. Because copies are reused, whatever a clear switched on must be
 * off when the next connection takes the label.
 */
using System.Numerics;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Toolshed;
using static Rattlejar.Tests.Round.ConnectionBoard;

namespace Rattlejar.Tests.Round;

/// <summary>The count label of a preview refreshed again and again, and a pooled label taken again after a clear.</summary>
public sealed class PreviewLabelTests
{
    /// <summary>
    /// Finds the pool by the label's template, so that tests can count copies in use through
    /// SpawnedObjects and idle ones through FreeCount.
    /// </summary>
    private static ObjectPool CountPool() =>
        ObjectPoolController.GetOrCreatePoolForObject(Templates.Find(PreviewTemplates.CountPath)!, "", "Game", 1);

    private static ClearGroup Group(ConnectionBoard b, IEnumerable<Toy> toys)
    {
        var group = b.Clearer.CreateMatch();
        foreach (var t in toys) Assert.True(b.Clearer.TryAddToGroup(group, t, false, null));
        return group;
    }

    [Fact]
    public void A_grown_preview_keeps_its_label_on_its_highest_dot_recounted_at_each_refresh_and_drops_it_when_not_grown()
    {
        using var b = new ConnectionBoard(inPlay: false);
        var group = Group(b, b.Row(A, 3, -1f, -2f));
        b.Clearer.UpdateClearPreview(group, true, true, true);
        var preview = group.connectionPreview!;
        var label = preview.count!;
        Assert.Equal("3", label.countText.Text);

        // Placed above the row at y = -2, which makes it the highest dot and forces the label to
        // move.
        var high = b.Put(A, 0.5f, 1.5f);
        Assert.True(b.Clearer.TryAddToGroup(group, high, false, null));
        b.Clearer.UpdateClearPreview(group, true, true, true);
        Assert.Same(label, preview.count);
        Assert.Equal("4", label.countText.Text);
        Assert.Equal(high.Position, label.Transform.Position.XY());
        // A single spawned copy shows that the label was moved, not replaced by a second one.
        Assert.Single(CountPool().SpawnedObjects);

        // Not fully grown: no label; grown again: a label again, on the highest dot.
        b.Clearer.UpdateClearPreview(group, false, true, true);
        Assert.Null(preview.count);
        Assert.Empty(CountPool().SpawnedObjects);
        b.Clearer.UpdateClearPreview(group, true, true, true);
        Assert.Equal("4", preview.count!.countText.Text);
        Assert.Equal(high.Position, preview.count.Transform.Position.XY());
        b.Clearer.CancelMatch(group);
        Assert.Empty(CountPool().SpawnedObjects);
    }

    [Fact]
    public void A_label_that_cleared_with_praise_shows_the_count_alone_when_a_held_connection_takes_it_again()
    {
        using var b = new ConnectionBoard(inPlay: false);
        var toys = new List<Toy>();
        // Ten toys in rows of seven make a connection long enough for the praise text to appear
        // when it clears.
        for (var i = 0; i < 10; i++) toys.Add(b.Put(A, -3f + (i % 7), -2.5f + i / 7 * 1.1f));
        var group = Group(b, toys);
        b.Clearer.UpdateClearPreview(group, true, true, true);
        var label = group.connectionPreview!.count!;
        _ = b.Clearer.CompleteMatchAsync(group, false, null, false, true, true, false, Vector2.Zero);
        Assert.True(label.msgText!.GameObject.ActiveSelf);
        // The label goes inactive when its animation ends and it returns to the pool; 300 frames
        // is the limit on the wait.
        Assert.True(b.Host.StepUntil(() => !label.GameObject.ActiveSelf, 300));

        // The only free label is the one that praised; a new connection's label is that copy, without the praise.
        Assert.Equal(1, CountPool().FreeCount);
        var next = Group(b, b.Row(B, 3, -1f, 2f));
        b.Clearer.UpdateClearPreview(next, true, true, true);
        Assert.Same(label, next.connectionPreview!.count);
        // The praise text and particles belong to the reused copy, so they would still show here
        // if taking it again did not reset them.
        Assert.False(label.msgText.GameObject.ActiveSelf);
        Assert.False(label.goodParticles!.GameObject.ActiveSelf);
        Assert.Equal("3", label.countText.Text);
    }
}
