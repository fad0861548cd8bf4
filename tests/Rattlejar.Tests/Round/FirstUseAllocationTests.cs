using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>
/// What a round readies as it starts, so the first of each thing in play makes nothing new: the first drawn frames of
/// a held connection (its label's face and glyph measures at its size).
/// </summary>
public sealed class FirstUseAllocationTests
{
    private static long DrawBytes(RecordingDrawContext rec, int frames, HeadlessHost? stepping = null, Action? extra = null)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            stepping?.Step(1);
            extra?.Invoke();
            rec.Clear();
            RenderPipeline.Draw(rec);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_first_drawn_frames_of_a_held_connection_allocate_nothing()
    {
        // The board is drawn before the press (the HUD's first layout is its own), then the finger goes down and the
        // connection grows undrawn, as the connection bench holds it: the label's first drawing makes nothing. The
        // first board held warms what a process makes once (the drawing's shared buffers); the next is measured.
        var warmed = false;
        for (var seed = 2; seed < 40; seed++)
        {
            using var rh = new RoundHost(seed);
            rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
            var match = new List<Toy>();
            if (rh.SettleBoard()) rh.Container.FindBiggestMatch(match, "");
            if (match.Count < 5) continue;
            var rec = new RecordingDrawContext();
            DrawBytes(rec, 3, rh.Host);
            rh.Host.PointerDownWorld(match[0].Position);
            rh.Host.Step(60);
            Assert.Equal(match.Count, rh.Gm.turnController!.CurrentMatchCount);
            if (!warmed)
            {
                warmed = true;
                DrawBytes(rec, 30, rh.Host);
                continue;
            }
            var bytes = DrawBytes(rec, 30, rh.Host);
            Assert.True(rec.Texts + rec.Glyphs > 0, "the connection's count label must draw");
            Assert.Equal(0, bytes);
            Assert.True(DrawBytes(rec, 5, rh.Host, () => GC.KeepAlive(new int[4])) >= 5 * 32, "the probe does not see allocations");
            return;
        }
        Assert.Fail("No board with a connection of five");
    }
}
