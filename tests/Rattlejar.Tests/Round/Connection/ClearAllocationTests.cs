using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.Round;

/// <summary>
/// A clear, from its completion until it has played out (the ripple, each toy's burst or flight, the placeholders and
/// toy bodies parked and taken up again, the preview's dots and label, the toys back in their pools, the group back
/// to the clearer), once the board's toys and effects have been through a few clears. Fixed boards, the same toys
/// and the same coin balance each time (the coin slot's number texts are made once per balance shown); the round's
/// sound and vibration hooks are silent, and the clear's score is left out (the score counter's rolling text is a
/// new string per frame). The frames after the start allocate nothing; the start itself makes about 128 bytes (a
/// clear made 100-700 KB before its waits, bodies and effects were reused).
/// </summary>
public sealed class ClearAllocationTests
{
    private sealed class Done : ObjectClearer.IMatchListener
    {
        public int Completed;
        public ObjectClearer.MatchResults Last;
        public void OnMatchCompleted(ObjectClearer.MatchCompletion completion, ObjectClearer.MatchResults results) { Completed++; Last = results; }
        public void OnMatchFailed(ObjectClearer.MatchCompletion completion, Exception error) => throw error;
    }

    // A chain of six clears its last toy 3.1 s after the start (ripple steps 0.1, 0.2, 0.4, 0.8, 1.6 s); its flight or
    // burst and the preview's label end within a second after that.
    private const int Frames = 300;

    private static ConnectionBoard QuietBoard()
    {
        var b = new ConnectionBoard();
        RoundServices.PlaySfxDelayed = static (_, _) => { };
        RoundServices.PrepareImpact = static _ => { };
        RoundServices.DoImpact = static _ => { };
        RoundServices.UnprepareImpact = static _ => { };
        return b;
    }

    private const int Coins = 100;

    /// <summary>Puts a row of six toys of one kind, groups them as a grown connection, then completes the group and
    /// steps until it has played out; returns the bytes allocated by the completion's start and in the frames after.</summary>
    private static (long start, long frames) ClearRow(ConnectionBoard b, Done done, Action? extra = null, int count = 6)
    {
        Inventory.Global.SetItemQuantity("coins", Coins);
        var row = b.Row(ConnectionBoard.A, count, -4.25f, -2f);
        b.Host.Step(1);
        var group = b.Clearer.CreateMatch();
        foreach (var t in row) Assert.True(b.Clearer.TryAddToGroup(group, t, false, null));
        b.Clearer.UpdateClearPreview(group, true, true, true);
        b.Gm.uiController!.feverMeter!.Empty();
        b.Host.Step(2);
        b.Rh.Log.Clear();
        var completed = done.Completed;
        var before = GC.GetAllocatedBytesForCurrentThread();
        b.Clearer.CompleteMatch(group, true, null, false, false, true, false, Vector2.Zero, done);
        var started = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < Frames; f++)
        {
            b.Host.Step(1);
            extra?.Invoke();
        }
        var end = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(completed + 1, done.Completed);
        Assert.Equal(count, done.Last.numToysCleared);
        Assert.All(row, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.All(row, t => Assert.Null(t.Placeholder));
        // Every member from the fourth on gifts a coin.
        Assert.Equal(Coins + count - 3, Inventory.Global.GetQuantity("coins"));
        return (started - before, end - started);
    }

    [Fact]
    public void A_clear_of_six_toys_once_warm_allocates_nothing_after_its_start_and_the_probe_sees_an_allocation()
    {
        using var b = QuietBoard();
        var done = new Done();
        // Each clear takes the next six free copies of its kind: eight clears take every copy play started with
        // (three quarters of the rattler's target, besides those on the board) at least once.
        for (var i = 0; i < 8; i++) ClearRow(b, done);
        for (var i = 0; i < 2; i++)
        {
            var (start, frames) = ClearRow(b, done);
            Assert.True(frames == 0 && start <= 256, $"a clear of six toys allocated {start} bytes at its start and {frames} in its frames");
        }

        // The same clear with one small allocation a frame is seen.
        var control = ClearRow(b, done, () => GC.KeepAlive(new int[4]));
        Assert.True(control.frames >= Frames * 32, "the probe does not see allocations: " + control.frames);
    }

    /// <summary>Takes lines as characters, as the console and the log file do, and keeps the last "Completing" line
    /// in a buffer of its own.</summary>
    private sealed class CharSink : ILogTextSink
    {
        public readonly char[] Completing = new char[64];
        public int CompletingLength;
        public int Lines;

        public void Write(in LogEntry entry) => Lines++;

        public void Write(LogLevel level, ReadOnlySpan<char> message)
        {
            Lines++;
            if (!message.StartsWith("Completing")) return;
            CompletingLength = Math.Min(message.Length, Completing.Length);
            message[..CompletingLength].CopyTo(Completing);
        }
    }

    /// <summary>Clears of sizes the round has not cleared before (their sizes and scores new to the log lines of the
    /// completion and of the label) allocate nothing, at their start or after, where the log's sinks take characters:
    /// the lines are written from their pieces (each new size and score made a string in the frame of the clear).</summary>
    [Fact]
    public void Clears_of_sizes_and_scores_new_to_the_round_once_warm_allocate_nothing_at_their_start_or_after()
    {
        using var b = QuietBoard();
        var done = new Done();
        for (var i = 0; i < 8; i++) ClearRow(b, done);
        // The test's capture keeps a string per line: the game's sinks are put in its place.
        var sink = new CharSink();
        Engine.Log.RemoveSink(b.Rh.Log);
        Engine.Log.AddSink(sink);
        try
        {
            for (var count = 3; count <= 5; count++)
            {
                var lines = sink.Lines;
                var (start, frames) = ClearRow(b, done, count: count);
                Assert.True(start == 0 && frames == 0, $"a first clear of {count} toys allocated {start} bytes at its start and {frames} in its frames");
                Assert.True(sink.Lines >= lines + 3, "the clear's lines did not reach the sink");
                Assert.Equal("Completing match size: " + count, new string(sink.Completing, 0, sink.CompletingLength));
            }
        }
        finally
        {
            Engine.Log.RemoveSink(sink);
            Engine.Log.AddSink(b.Rh.Log);
        }
    }

    /// <summary>A bomb with four toys around it, set off; returns the bytes from the fuse until the blast's match has
    /// played out and the bomb and toys are back in their pools.</summary>
    private static long Blast(ConnectionBoard b)
    {
        var bomb = b.Spawner.SpawnBomb(Powerup.BombType.Normal, new Vector3(b.Centre + new Vector2(0f, -2f), 0f))!;
        bomb.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
        var near = new List<Toy> { b.Put(ConnectionBoard.A, -1.5f, -2f), b.Put(ConnectionBoard.B, 1.5f, -2f), b.Put(ConnectionBoard.A, 0f, -0.5f), b.Put(ConnectionBoard.B, 0f, -3.5f) };
        b.Host.Step(2);
        b.Gm.uiController!.feverMeter!.Empty();
        b.Rh.Log.Clear();
        Inventory.Global.SetItemQuantity("coins", Coins);
        var before = GC.GetAllocatedBytesForCurrentThread();
        bomb.FirePowerup(0f);
        b.Host.Step(Frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(near, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.False(bomb.GameObject.ActiveSelf);
        return bytes;
    }

    /// <summary>Left in a blast once warm (about 1 KB): the score counter's rolling text (a string for each value it
    /// shows, about 0.9 KB over a blast's roll) and about 180 bytes in the frame of the blast. Its clear group and the
    /// group's records come back from the clearer (they made about 0.7 KB). The guard keeps it there (a blast made
    /// about 12 KB besides new objects, then 2.3 KB).</summary>
    [Fact]
    public void A_bomb_going_off_once_warm_allocates_no_more_than_its_score_counters_text_and_a_little_more()
    {
        using var b = QuietBoard();
        // Each blast takes the next free copies of the two kinds and of the bombs: sixteen blasts take every copy
        // play started with at least once.
        for (var i = 0; i < 16; i++) Blast(b);
        for (var i = 0; i < 2; i++)
        {
            var bytes = Blast(b);
            Assert.True(bytes < 1200, $"a blast allocated {bytes} bytes");
        }
    }
}
