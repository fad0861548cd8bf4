using System.Numerics;
using Rattlejar.App.UI;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.UI;

/// <summary>A screen with a popup shown over it is static: its frames and draws allocate nothing, and nothing is laid
/// out or measured again until something changes.</summary>
public class PopupAllocationTests
{
    private static long Run(GameHost game, RecordingDrawContext rec, int frames, long[]? bytesPerFrame = null, Action<int>? perFrame = null)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var mark = before;
        for (var i = 0; i < frames; i++)
        {
            perFrame?.Invoke(i);
            game.Step();
            rec.Clear();
            RenderPipeline.Draw(rec);
            if (bytesPerFrame is null) continue;
            var now = GC.GetAllocatedBytesForCurrentThread();
            bytesPerFrame[i] = now - mark;
            mark = now;
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_shown_popup_over_a_screen_allocates_nothing_per_frame_including_drawing()
    {
        using var game = new GameHost();
        var scene = new PopupScenarioTests.Scene();
        var view = scene.Anchor.Show(false)!;
        var rec = new RecordingDrawContext();
        Run(game, rec, 60); // warm-up: the pop-in, first layouts and draws, lazily made buffers
        Assert.True(view.IsAnimatedIn);
        Assert.True(rec.Triangles > 40 && rec.Texts >= 3, $"{rec.Triangles} triangles, {rec.Texts} texts: the popup must draw");
        var rebuilds = LayoutRebuilder.RebuildCount;

        var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var perFrame = new long[300];
        var allocated = Run(game, rec, 300, perFrame);
        // Where it went, for a failure seen once under heavy load: the frames that allocated and any collections meanwhile.
        var where = string.Join(", ", perFrame.Select((b, i) => (b, i)).Where(f => f.b != 0).Select(f => $"frame {f.i}: {f.b} B"));
        Assert.True(allocated == 0, $"{allocated} B over 300 frames ({where}); collections gen0/1/2 {gcBefore} -> "
            + $"({GC.CollectionCount(0)}, {GC.CollectionCount(1)}, {GC.CollectionCount(2)})");
        Assert.Equal(rebuilds, LayoutRebuilder.RebuildCount);
        Assert.True(view.IsAnimatedIn);

        // Positive control: a popup text that changes every frame is laid out again, which allocates.
        var body = scene.Find(MessagePopupTemplate.BODY).GameObject.GetComponent<LocTextDisplay>()!;
        var changing = Run(game, rec, 30, null, i => body.Text = i % 2 == 0 ? "Changed" : "Changed again");
        Assert.True(changing > 0, "the measurement must see the allocations of a relayout");
    }
}
