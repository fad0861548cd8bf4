using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>
/// What a round readies as it starts for things first met in the middle of play: the special's character spraying
/// stars at each charge (quicker than the stars live), and the search for the largest group (a hint, a finger).
/// </summary>
public sealed class MidRoundFirstUseAllocationTests
{
    [Fact]
    public void The_first_quick_charges_spray_stars_and_the_first_search_finds_a_group_without_allocating()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        Assert.True(rh.SettleBoard());
        var character = rh.Gm.uiController?.specialMeter?.playerToy;
        Assert.NotNull(character);
        var stars = character!.stars;
        Assert.NotNull(stars);
        var match = new List<Toy>(64);
        character.Bump(); // the call's own first time: one spray

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 7; i++) character.Bump();
        rh.Container.FindBiggestMatch(match, "");
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(Math.Min(8 * character.numStars, stars!.MaxParticles), stars.ParticleCount);
        Assert.True(match.Count >= GameTurnController.MinToysInClearGroup, "the settled board must hold a group");
        Assert.Equal(0, bytes);
    }
}
