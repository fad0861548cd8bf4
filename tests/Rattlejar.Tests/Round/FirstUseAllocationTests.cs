using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.Round;

/// <summary>
/// What a round readies as it starts, so the first of each thing in play makes nothing new: the first drawn frames of
/// a held connection (its label's face and glyph measures at its size), a toy's first clear (the placeholder it
/// keeps its space with, made and parked at the start) and a free copy's first spawn (its body, built and parked).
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

    [Fact]
    public void Every_toy_of_a_started_round_has_its_placeholder_ready_and_its_first_clear_takes_it_up()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        Assert.True(rh.SettleBoard());
        // Ready already: preparing again makes nothing (and says so), for the toys on the board and the free copies.
        Assert.All(rh.Container.allToys, t => Assert.False(t.PreparePlaceholder(), $"{t.Name} had no placeholder ready"));
        // The free copies' own bodies wait built and parked out of the world, for their first spawn to take up.
        var free = 0;
        foreach (var id in rh.Gm.CurrentRound!.RoundData.toys)
            foreach (var copy in ObjectPoolController.GetOrCreatePoolForObject(Templates.Find(ToyData.GetToyInfo(id)!.gameToy)!, "", ToySpawner.POOL_GROUP_KEY, 1).FreeObjects)
            {
                var body = copy.GetComponent<Toy>()!.RigidBody;
                Assert.True(body.ParkedBody is not null && body.Body is null, $"{copy.Name}'s body is not parked");
                free++;
            }
        Assert.True(free >= 5 * 8, "too few free copies: " + free);
        var match = new List<Toy>();
        rh.Container.FindBiggestMatch(match, "");
        Assert.True(match.Count >= 3);
        var before = Bodies();
        rh.Host.PointerDownWorld(match[0].Position);
        rh.Host.Step(60);
        rh.Host.PointerUpWorld(match[0].Position);
        // While the clear plays out each cleared toy holds its space with a placeholder, from its ripple step until
        // the clear has played out (the last toy's step is the clear's end, in one frame): none was made for it.
        var held = new HashSet<Toy>();
        for (var f = 0; f < 360; f++)
        {
            rh.Host.Step(1);
            foreach (var t in match)
                if (t.Placeholder is { } p && p.GameObject.ActiveSelf) held.Add(t);
        }
        Assert.True(held.Count >= match.Count - 1, $"{held.Count} of {match.Count} cleared toys held a placeholder");
        Assert.All(match, t => Assert.Null(t.Placeholder));
        Assert.Empty(NewPlaceholders(before));
    }

    [Fact]
    public void A_started_rounds_first_connections_held_cleared_and_refilled_make_no_lean_records_or_placeholder_bodies()
    {
        // The first connections of a started round, held while they grow (every member leans the others again at
        // each growth), released, cleared and refilled from the pools: no lean record and no placeholder object
        // is made in play.
        using var rh = new RoundHost(7);
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        var bodies = Bodies().Count;
        var records = Bumper.RecordsMade;
        var bumps = 0;
        for (var turn = 0; turn < 4; turn++)
        {
            Assert.True(rh.SettleBoard());
            var match = new List<Toy>();
            rh.Container.FindBiggestMatch(match, "");
            if (match.Count < 3) continue;
            rh.Host.PointerDownWorld(match[0].Position);
            rh.Host.Step(90);
            bumps = Math.Max(bumps, rh.Gm.turnController!.previewBumps.Count);
            rh.Host.PointerUpWorld(match[0].Position);
            rh.Host.Step(360);
        }
        Assert.True(bumps > 0, "no connection leaned its neighbours");
        Assert.Equal(bodies, Bodies().Count);
        Assert.Equal(records, Bumper.RecordsMade);
    }

    /// <summary>Every body's object in the loaded scenes, active or not (a placeholder is a body of its own).</summary>
    private static HashSet<GameObject> Bodies()
    {
        var all = new HashSet<GameObject>();
        foreach (var rb in GameObject.FindObjectsOfType<Rigidbody2D>(true)) all.Add(rb.GameObject);
        return all;
    }

    private static List<string> NewPlaceholders(HashSet<GameObject> before)
    {
        var made = new List<string>();
        foreach (var go in Bodies())
            if (!before.Contains(go) && go.Name.EndsWith("_placeholder", StringComparison.Ordinal)) made.Add(go.Name);
        return made;
    }
}
