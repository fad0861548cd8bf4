using Rattlejar.Engine.Desktop;

namespace Rattlejar.Engine.Tests.Rendering;

/// <summary>The slots the window's batcher reads textures from, several to a draw: a draw run never has a slot it
/// reads taken from under it, and a frame that draws the same textures as the last keeps them where they were.</summary>
public sealed class TextureSlotsTests
{
    private sealed class Tex(string name)
    {
        public override string ToString() => name;
    }

    private static Tex[] Textures(int n) => Enumerable.Range(0, n).Select(i => new Tex("t" + i)).ToArray();

    /// <summary>Plays one frame's draws as the batcher groups them: a new run when the open one has no slot left.
    /// Gives each draw's slot, how many runs, and how many times a slot was given another texture.</summary>
    private static (int[] slots, int runs, int rebinds) Frame(TextureSlots<Tex> slots, IReadOnlyList<Tex> draws)
    {
        var got = new int[draws.Count];
        var runs = 1;
        var rebinds = 0;
        slots.BeginRun();
        var inRun = new Dictionary<int, Tex>();
        for (var i = 0; i < draws.Count; i++)
        {
            var upcoming = draws.Skip(i + 1).ToArray();
            var held = Enumerable.Range(0, slots.Count).Select(k => slots[k]).ToArray();
            var s = slots.Take(draws[i], upcoming);
            if (s < 0)
            {
                slots.BeginRun();
                inRun.Clear();
                runs++;
                s = slots.Take(draws[i], upcoming);
            }
            Assert.True(s >= 0, "a new run always has a slot");
            got[i] = s;
            rebinds += Enumerable.Range(0, slots.Count).Count(k => !ReferenceEquals(held[k], slots[k]));
            if (s == slots.NoSlot) continue;
            // What the run's earlier draws read from this slot is still there.
            if (inRun.TryGetValue(s, out var before)) Assert.Same(before, draws[i]);
            inRun[s] = draws[i];
            Assert.Same(draws[i], slots[s]);
        }
        return (got, runs, rebinds);
    }

    [Fact]
    public void A_frame_like_the_last_keeps_every_texture_in_its_slot_and_draws_in_one_run()
    {
        var t = Textures(8);
        var slots = new TextureSlots<Tex>(8);
        // The round's order: backdrop, board, toys, board again, toys again, then the interface and its text.
        var frame = new[] { t[0], t[1], t[2], t[1], t[2], t[3], t[4], t[5], t[6], t[7], t[4], t[6], t[7], t[6] };
        var (first, runs, _) = Frame(slots, frame);
        Assert.Equal(1, runs);
        for (var k = 0; k < 5; k++)
        {
            var (again, r, rebinds) = Frame(slots, frame);
            Assert.Equal(first, again);
            Assert.Equal(1, r);
            Assert.Equal(0, rebinds);
        }
    }

    [Fact]
    public void A_texture_past_the_slots_starts_a_run_and_frames_of_one_too_many_rebind_few_slots()
    {
        var t = Textures(9);
        var slots = new TextureSlots<Tex>(8);
        var (got, runs, _) = Frame(slots, t);
        Assert.Equal(2, runs);
        // Nothing later reads t0..t7 and t0 was read longest ago: t8 takes its slot, in a run of its own.
        Assert.Equal(got[0], got[8]);
        for (var k = 0; k < 4; k++)
        {
            // Giving up the slot the frame reads last (not the one read longest ago, which comes back first) keeps
            // the others bound: two rebinds a frame, not nine.
            var (_, again, rebinds) = Frame(slots, t);
            Assert.Equal(2, again);
            Assert.Equal(2, rebinds);
        }
    }

    [Fact]
    public void The_texture_of_no_slot_never_holds_one_and_a_freed_slot_is_taken_first()
    {
        var t = Textures(3);
        var white = new Tex("white");
        var slots = new TextureSlots<Tex>(2, white);
        var (got, runs, _) = Frame(slots, new[] { t[0], white, t[1], white });
        Assert.Equal(new[] { 0, slots.NoSlot, 1, slots.NoSlot }, got);
        Assert.Equal(1, runs);

        slots.Free(0);
        slots.BeginRun();
        Assert.Equal(0, slots.Take(t[2]));
        Assert.Equal(1, slots.Take(t[1]));
        Assert.Equal(-1, slots.Take(t[0]));
    }

    [Fact]
    public void One_slot_makes_each_change_of_texture_a_run_of_its_own()
    {
        var t = Textures(2);
        var slots = new TextureSlots<Tex>(1);
        var (got, runs, _) = Frame(slots, new[] { t[0], t[0], t[1], t[0] });
        Assert.Equal(new[] { 0, 0, 0, 0 }, got);
        Assert.Equal(3, runs);
    }
}
