using Rattlejar.Powers;

namespace Rattlejar.Tests.Powers;

public sealed class CannonRestTests
{
    /// <summary>
    /// The cannon's shots wait switched off until the first leaves the muzzle (0.4 s in): a settled board stays asleep
    /// until then, on a new copy and on the kept one alike (a shot sitting at the muzzle in a physics step touched the
    /// toys there, and the whole pile woke for the rest of the fire). Once the first shot is off, it catches.
    /// </summary>
    [Fact]
    public void A_settled_board_sleeps_until_the_first_shot_leaves_the_cannon_and_the_shot_then_catches()
    {
        using var r = new SpecialRound(player: "Grave_Vurt");
        for (var fire = 0; fire < 2; fire++)
        {
            Assert.True(r.Rh.SettleBoard());
            r.Engine.DoPowerupAction("Grave_Vurt");
            var frames = 0;
            SpecialVurtCannon? s = null;
            while ((s is null || s.lifetime < 0.36f) && frames++ < 240)
            {
                r.Host.Step(1);
                s ??= r.Engine.GetComponentInChildren<SpecialVurtCannon>();
                var awake = r.Rh.Container.allToys.Count(t => t.RigidBody.IsAwake);
                Assert.True(awake == 0, $"fire {fire}, frame {frames}: {awake} toys awake before the first shot");
                if (s is not null) Assert.All(s.clearers, c => Assert.False(c.GameObject.ActiveSelf));
            }
            Assert.NotNull(s);
            Assert.True(r.Host.StepUntil(() => s!.clearGroups[0] is { matchGroup.Count: > 0 }, 60), "the first shot caught nothing");
            Assert.True(r.Host.StepUntil(() => s!.IsOver, 400));
            Assert.True(r.Host.StepUntil(() => !r.Engine.IsFiringPowerup, 400));
        }
    }
}
