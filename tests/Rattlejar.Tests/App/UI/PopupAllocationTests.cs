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
    private static long Run(GameHost game, RecordingDrawContext rec, int frames, Action<int>? perFrame = null)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            perFrame?.Invoke(i);
            game.Step();
            rec.Clear();
            RenderPipeline.Draw(rec);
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

        var allocated = Run(game, rec, 300);
        Assert.Equal(0, allocated);
        Assert.Equal(rebuilds, LayoutRebuilder.RebuildCount);
        Assert.True(view.IsAnimatedIn);

        // Positive control: a popup text that changes every frame is laid out again, which allocates.
        var body = scene.Find(MessagePopupTemplate.BODY).GameObject.GetComponent<LocTextDisplay>()!;
        var changing = Run(game, rec, 30, i => body.Text = i % 2 == 0 ? "Changed" : "Changed again");
        Assert.True(changing > 0, "the measurement must see the allocations of a relayout");
    }
}
