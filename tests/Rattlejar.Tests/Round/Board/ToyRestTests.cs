using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>A toy with nothing to do each frame rests off the Update walk; whatever gives it work wakes it, and what it
/// shows is what it showed when it ran every frame.</summary>
public sealed class ToyRestTests
{
    private static RoundHost Settled()
    {
        var rh = new RoundHost();
        rh.StartRoundPlaying();
        Assert.True(rh.SettleBoard());
        rh.Host.Step(2);
        return rh;
    }

    private static bool OnWalk(Component c)
    {
        var list = ObjectRegistry.UpdateList;
        for (var i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return true;
        return false;
    }

    [Fact]
    public void A_settled_toy_rests_and_wakes_for_a_connection_for_eyes_and_for_a_pulse()
    {
        using var rh = Settled();
        var toys = rh.Container.allToys;
        Assert.All(toys, t => Assert.True(t.Resting));
        var toy = toys[0];
        Assert.False(OnWalk(toy));

        // In a connection: the glow and the swelling show from the next frame, for as long as it lasts.
        toy.SetInClearGroup(true);
        Assert.False(toy.Resting);
        rh.Host.Step(1);
        Assert.True(OnWalk(toy));
        Assert.True(toy.connectedGlow!.Enabled);
        Assert.NotEqual(Vector3.One, toy.spriteBumper.Transform.LocalScale);
        rh.Host.Step(30);
        Assert.False(toy.Resting);
        toy.SetInClearGroup(false);
        rh.Host.Step(2);
        Assert.True(toy.Resting);
        Assert.False(toy.connectedGlow.Enabled);
        Assert.Equal(Vector3.One, toy.spriteBumper.Transform.LocalScale);

        // Worried eyes last one frame (the frame rule puts the idle eyes back), matched eyes their while.
        toy.SetEyeState(Toy.EyeState.LowTime);
        Assert.Same(toy.lowTimeEyes, toy.eyeSprite.Sprite);
        rh.Host.Step(1);
        Assert.Same(toy.idleEyes, toy.eyeSprite.Sprite);
        toy.OnMatchedFriend();
        rh.Host.Step(1);
        Assert.Same(toy.matchedEyes, toy.eyeSprite.Sprite);
        Assert.False(toy.Resting);
        rh.Host.StepSeconds(toy.maxMatchEyeTime + 0.1f);
        Assert.Same(toy.idleEyes, toy.eyeSprite.Sprite);
        Assert.True(toy.Resting);

        // A pulse (the end-of-round clear's mark) swells it once and it rests again.
        var other = toys[1];
        other.Animator.SetTrigger(Toy.TOY_PULSE_PARAM);
        rh.Host.Step(6);
        Assert.True(other.spriteBumper.Transform.LocalScale.X > 1.05f);
        rh.Host.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, other.spriteBumper.Transform.LocalScale);
        Assert.True(other.Resting);
    }

    [Fact]
    public void Resting_toys_get_their_dead_eyes_when_the_time_runs_out()
    {
        using var rh = Settled();
        var toys = new List<Toy>(rh.Container.allToys);
        Assert.All(toys, t => Assert.True(t.Resting));
        var round = rh.Gm.CurrentRound!;
        round.ElapsedTime = round.RoundData.time;

        rh.Host.Step(1);

        Assert.All(toys, t =>
        {
            Assert.Equal(Toy.EyeState.Dead, t.CurrentEyeState);
            Assert.Same(t.deadEyes, t.eyeSprite.Sprite);
            Assert.False(t.Resting);
        });
    }

    [Fact]
    public void A_resting_toy_moved_beyond_the_rim_fades_as_it_would_on_the_walk()
    {
        using var rh = Settled();
        var container = rh.Container;
        var toy = container.allToys[0];
        Assert.True(toy.Resting);
        var part = toy.bodySprites[2];
        var inside = part.Color.a;
        var centre = container.Transform.Position.XY();

        toy.Transform.Position = new Vector3(centre + new Vector2(0f, container.containerRadius + 0.45f), toy.Transform.Position.Z);
        rh.Host.Step(1);

        Assert.True(toy.Resting);
        var beyond = Vector2.Distance(toy.Position, centre) - container.containerRadius;
        var expected = Math.Clamp(1f - beyond / Toy.MASK_FADE_DISTANCE, 0f, 1f);
        Assert.InRange(expected, 0.2f, 0.8f);
        Assert.Equal(inside * expected, part.Color.a, 1e-4f);
    }
}
