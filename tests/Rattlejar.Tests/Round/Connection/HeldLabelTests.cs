using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Round;
using static Rattlejar.Tests.Round.ConnectionBoard;

namespace Rattlejar.Tests.Round;

/// <summary>A held connection refreshes its preview every frame: its count label stays put between refreshes.</summary>
public sealed class HeldLabelTests
{
    [Fact]
    public void A_fully_grown_connection_keeps_one_label_that_follows_the_highest_dot_and_goes_when_it_shrinks()
    {
        using var b = new ConnectionBoard(inPlay: false);
        var group = b.Clearer.CreateMatch();
        foreach (var t in b.Row(A, 3, -1.5f, -2f)) Assert.True(b.Clearer.TryAddToGroup(group, t, false, null));
        b.Clearer.UpdateClearPreview(group, true, true, true);
        var preview = group.connectionPreview!;
        var label = preview.count!;
        Assert.Equal("3", label.countText.Text);

        // Refreshes that change nothing neither respawn the label nor re-sort the world's renderers.
        _ = RenderRegistry.Sorted();
        for (var i = 0; i < 3; i++) b.Clearer.UpdateClearPreview(group, true, true, true);
        Assert.Same(label, preview.count);
        Assert.False(RenderRegistry.Dirty);
        Assert.Equal(1, Out(PreviewTemplates.CountPath));

        // A higher member: the same label counts it and moves onto its dot.
        var top = b.Put(A, 0f, 0f);
        Assert.True(b.Clearer.TryAddToGroup(group, top, false, null));
        b.Clearer.UpdateClearPreview(group, true, true, true);
        Assert.Same(label, preview.count);
        Assert.Equal("4", label.countText.Text);
        Assert.Equal(top.Position, label.Transform.Position.XY());

        // Not fully grown: no label; grown again: one label, on the highest dot.
        b.Clearer.UpdateClearPreview(group, false, true, true);
        Assert.Null(preview.count);
        Assert.Equal(0, Out(PreviewTemplates.CountPath));
        b.Clearer.UpdateClearPreview(group, true, true, true);
        Assert.Equal(top.Position, preview.count!.Transform.Position.XY());
        Assert.Equal(1, Out(PreviewTemplates.CountPath));
        b.Clearer.CancelMatch(group);
        Assert.Equal(0, Out(PreviewTemplates.CountPath));
    }
}
