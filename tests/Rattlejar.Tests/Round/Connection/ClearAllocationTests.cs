using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>
/// A clear, from its completion until it has played out (the ripple, each toy's burst or flight, the placeholders and
/// toy bodies parked and taken up again, the preview's dots and label, the toys back in their pools), once the
/// board's toys and effects have been through a few clears. Fixed boards, the same toys each time; the round's sound
/// and vibration hooks are silent, and the score is left out (the score counter's rolling text is a new string per
/// frame). What is left is a few hundred bytes per clear (the completion's start and the gifted pickups' flights);
/// the guard keeps it there (a clear made 100-700 KB before its waits, bodies and effects were reused).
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

    /// <summary>Puts a row of six toys of one kind, groups them as a grown connection, then completes the group and
    /// steps until it has played out; returns the bytes allocated from the completion on.</summary>
    private static long ClearRow(ConnectionBoard b, Done done, Action? extra = null)
    {
        var row = b.Row(ConnectionBoard.A, 6, -4.25f, -2f);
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
        for (var f = 0; f < Frames; f++)
        {
            b.Host.Step(1);
            extra?.Invoke();
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(completed + 1, done.Completed);
        Assert.Equal(6, done.Last.numToysCleared);
        Assert.All(row, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.All(row, t => Assert.Null(t.Placeholder));
        return bytes;
    }

    [Fact]
    public void A_clear_of_six_toys_once_warm_allocates_under_a_kilobyte_and_the_probe_sees_an_allocation()
    {
        using var b = QuietBoard();
        var done = new Done();
        for (var i = 0; i < 4; i++) ClearRow(b, done);
        for (var i = 0; i < 2; i++)
        {
            var bytes = ClearRow(b, done);
            Assert.True(bytes < 1024, $"a clear of six toys allocated {bytes} bytes");
        }

        // The same clear with one small allocation a frame is seen.
        var control = ClearRow(b, done, () => GC.KeepAlive(new int[4]));
        Assert.True(control >= Frames * 32, "the probe does not see allocations: " + control);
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
        var before = GC.GetAllocatedBytesForCurrentThread();
        bomb.FirePowerup(0f);
        b.Host.Step(Frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(near, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.False(bomb.GameObject.ActiveSelf);
        return bytes;
    }

    /// <summary>Left in a blast once warm (about 2.3 KB): its clear group's records (the group, its tree and lists, a
    /// node per member), the score counter's rolling text and the colliders of the toys that flew to the special meter,
    /// built again when they come back. The guard keeps it there (a blast made about 12 KB besides new objects).</summary>
    [Fact]
    public void A_bomb_going_off_once_warm_allocates_under_two_and_a_half_kilobytes()
    {
        using var b = QuietBoard();
        // Each blast takes the next free copies of the two kinds: ten blasts take every copy at least once.
        for (var i = 0; i < 10; i++) Blast(b);
        for (var i = 0; i < 2; i++)
        {
            var bytes = Blast(b);
            Assert.True(bytes < 2560, $"a blast allocated {bytes} bytes");
        }
    }
}
