using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>
/// The round's first connection, and one reaching more toys than any before it, grow nothing: the live groups' list
/// and the count of toys beyond a connection's depth have room from the round's start (in the window both grew in the
/// middle of play, the second whenever a held connection reached a new peak).
/// </summary>
public sealed class ConnectionReachAllocationTests
{
    [Fact]
    public void The_first_connection_and_its_toys_beyond_reach_allocate_nothing()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        Assert.True(rh.SettleBoard());
        var clearer = rh.Gm.objectClearer!;
        var match = new List<Toy>(64);
        rh.Container.FindBiggestMatch(match, "");
        Assert.True(match.Count >= GameTurnController.MinToysInClearGroup, "the settled board must hold a group");
        Assert.Empty(clearer.clearGroups);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var group = clearer.CreateMatch();
        // Depth 0: the root alone joins, and every toy it would reach counts as beyond the depth.
        var (_, beyond) = rh.Container.UpdateClearGroup(match[0], group, 0);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(beyond >= match.Count - 1, $"{beyond} toys beyond the depth, the group holds {match.Count}");
        Assert.Equal(0, bytes);
    }
}
