using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>The parts that only read the round clock wait on it off the frame walk: the HUD's clock until the next
/// second, the player's character until the last seconds (or a bump, or the ready bob), the special engine's late step
/// until a kept copy ends. Each shows, in every frame, what it would have shown read every frame.</summary>
public sealed class ClockWaitTests
{
    private static bool Held(Component c) => ObjectRegistry.UpdateList.IsHeld(c);

    /// <summary>The remaining time a part walked every frame reads in the frame just stepped: the clock before the
    /// frame's tick when the part comes before the round's manager on the Update walk, after it otherwise.</summary>
    private static float ReadBy(Component part, RoundHost rh, float before) =>
        part.ListIndex[(int)CallbackKind.Update] < rh.Gm.ListIndex[(int)CallbackKind.Update] ? before : rh.Gm.CurrentRound!.RemainingTime;

    [Fact]
    public void The_running_clock_wakes_the_stopwatch_in_the_frame_each_second_drops_and_a_set_clock_at_once()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 60f));
        rh.Host.Step(2);
        var watch = rh.Gm.uiController!.stopwatch!;
        var round = rh.Gm.CurrentRound!;
        var held = 0;
        // Three seconds of frames, each checked against the second an every-frame reader shows.
        for (var i = 0; i < 180; i++)
        {
            var before = round.RemainingTime;
            rh.Host.Step(1);
            Assert.Equal(((int)MathF.Ceiling(ReadBy(watch, rh, before))).ToString(), watch.timerText!.Text);
            if (Held(watch)) held++;
        }
        Assert.InRange(held, 170, 180);

        // Set from outside (a scripted session, a last chance): shown from the next frame, up or down.
        round.ElapsedTime = round.RoundData.time - 30.5f;
        Assert.False(Held(watch));
        rh.Host.Step(1);
        Assert.Equal("31", watch.timerText!.Text);
        round.ElapsedTime = round.RoundData.time - 45.2f;
        rh.Host.Step(1);
        Assert.Equal("46", watch.timerText.Text);

        // Run out: "0" and the alarm once, then it waits for the clock to be set again.
        round.ElapsedTime = round.RoundData.time - 0.05f;
        for (var i = 0; i < 10 && !watch.hasDoneTimeUp; i++) rh.Host.Step(1);
        Assert.True(watch.hasDoneTimeUp);
        Assert.Equal("0", watch.timerText.Text);
    }

    [Fact]
    public void The_player_character_rests_until_a_bump_or_the_last_seconds_and_is_worried_in_the_frame_they_begin()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 60f));
        rh.Host.Step(2);
        var player = rh.Gm.uiController!.specialMeter!.playerToy!;
        var toy = player.toy!;
        Assert.True(Held(player));

        // A bump plays out in full and the character rests again at its own size.
        var scale = player.Transform.LocalScale;
        player.Bump();
        Assert.False(Held(player));
        rh.Host.Step(5);
        Assert.NotEqual(scale, player.Transform.LocalScale);
        rh.Host.StepSeconds(PlayerToy.BUMP_TIME + 0.05f);
        Assert.Equal(scale, player.Transform.LocalScale);
        Assert.True(Held(player));

        // The clock running down into the last five seconds: worried in the first frame under five.
        var round = rh.Gm.CurrentRound!;
        round.ElapsedTime = round.RoundData.time - 5.2f;
        rh.Host.Step(1);
        Assert.True(Held(player));
        Assert.False(toy.animator.GetBool(AnimatedToy.LOW_TIME_PARAM));
        var worriedAt = -1;
        for (var i = 0; i < 30 && worriedAt < 0; i++)
        {
            var before = round.RemainingTime;
            rh.Host.Step(1);
            var worried = toy.animator.GetBool(AnimatedToy.LOW_TIME_PARAM);
            Assert.Equal(ReadBy(player, rh, before) < PlayerToy.LOW_TIME, worried);
            if (worried) worriedAt = i;
        }
        Assert.InRange(worriedAt, 10, 14);
        Assert.False(Held(player));
    }

    [Fact]
    public void The_special_engine_is_off_the_late_walk_while_no_kept_copy_waits_to_be_parked()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        rh.Host.Step(2);
        var engine = rh.Gm.toyPowerups!;
        Assert.True(ObjectRegistry.LateList.IsHeld(engine));
    }
}
