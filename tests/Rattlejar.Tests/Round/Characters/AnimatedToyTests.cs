/*
 * Checks how a character view made from its template turns calls such as showing, hitting or
 * killing into animator parameters, and how its rig turns those into eyes and pose as the host
 * steps frames. Parameters can be read straight after a call; the shown eyes and the pose are read
 * only after stepping. Three tests build a lone view through MakeView, while the last starts a
 * real round and tests the special meter and the character on it.
 */
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

public sealed class AnimatedToyTests
{
    private static AnimatedToy MakeView() =>
        Templates.Find(RoundTemplates.AnimatedToyPath)!.Instantiate().GetComponent<AnimatedToy>()!;

    [Fact]
    public void Showing_a_character_loads_its_parts_and_the_same_id_keeps_the_state()
    {
        using var rh = new RoundHost(loadGame: false);
        var view = MakeView();
        view.ShowToy("Deepshaft_ShaftoLevitate");
        Assert.Equal("Deepshaft_ShaftoLevitate", view.ToyID);
        Assert.Same(ToyData.GetSprite("Deepshaft_ShaftoLevitate/body"), view.skeletonView.body.Sprite);
        view.SetDead();
        view.SetWorried(true);
        view.ShowToy("Deepshaft_ShaftoLevitate");
        // A repeated id must not reset the view, so both parameters set above survive the second
        // ShowToy.
        Assert.True(view.animator.GetBool(AnimatedToy.IS_DEAD_PARAM));
        Assert.True(view.animator.GetBool(AnimatedToy.LOW_TIME_PARAM));
        rh.Host.Step(2);
        // Both parameters are on here, so this also fixes their precedence: dead eyes win over
        // worried ones.
        Assert.Equal(ToyEyes.Dead, view.skeletonView.ShownEyes);
        Assert.Same(ToyData.GetEyeSprite("Deepshaft_ShaftoLevitate", ToyEyes.Dead), view.skeletonView.eyes.Sprite);

        // Disabled and enabled again, the same id is applied afresh.
        view.Enabled = false;
        // Disabling empties the id, so the same string counts as a change afterwards and both
        // parameters come back off.
        Assert.Equal("", view.ToyID);
        view.Enabled = true;
        view.ShowToy("Deepshaft_ShaftoLevitate");
        Assert.False(view.animator.GetBool(AnimatedToy.IS_DEAD_PARAM));
        Assert.False(view.animator.GetBool(AnimatedToy.LOW_TIME_PARAM));

        // An unknown id leaves the view as it was.
        view.ShowToy("Nope_Nobody");
        Assert.Equal("Deepshaft_ShaftoLevitate", view.ToyID);
        Assert.True(rh.Log.Has(LogLevel.Error, "No info found for toy: Nope_Nobody"));
    }

    [Fact]
    public void The_rig_follows_its_four_parameters()
    {
        using var rh = new RoundHost(loadGame: false);
        var view = MakeView();
        view.ShowToy("Neonrun_Barton");
        var rig = view.skeletonView;
        rh.Host.Step(2);
        Assert.Equal(ToyEyes.Idle, rig.ShownEyes);
        view.ShowHappyFromMatch();
        rh.Host.Step(6);
        Assert.Equal(ToyEyes.Match, rig.ShownEyes);
        Assert.True(rig.pose.LocalPosition.Y > 0.02f, "a matched figure hops");
        // No call ends the match reaction; it has to run out by itself within this time.
        rh.Host.StepSeconds(0.7f);
        Assert.Equal(ToyEyes.Idle, rig.ShownEyes);
        view.ShowBigExcite();
        rh.Host.StepSeconds(0.5f);
        Assert.Equal(ToyEyes.Match, rig.ShownEyes);
        // Gives the big reaction time to end, so that the worried eyes are not read in the middle
        // of it.
        rh.Host.StepSeconds(1f);
        view.SetWorried(true);
        rh.Host.Step(2);
        Assert.Equal(ToyEyes.Worried, rig.ShownEyes);
        view.SetDead();
        rh.Host.StepSeconds(0.7f);
        Assert.Equal(ToyEyes.Dead, rig.ShownEyes);
        Assert.True(rig.pose.LocalRotation < -10f, "a dead figure slumps");
    }

    [Fact]
    public void A_hit_is_worried_for_a_moment_of_wall_clock_time_even_while_paused()
    {
        using var rh = new RoundHost(loadGame: false);
        var view = MakeView();
        view.ShowToy("Neonrun_Barton");
        view.SetWorried(true);
        view.ShowHit();
        Assert.True(view.animator.GetBool(AnimatedToy.LOW_TIME_PARAM));
        // Scaled time now stands still, so only a wait on unscaled time can end the hit. It must
        // still hold after 0.7 s and be over after 0.9 s, and its end also turns off the worry set
        // before it.
        Time.TimeScale = 0f;
        rh.Host.StepSeconds(0.7f);
        Assert.True(view.animator.GetBool(AnimatedToy.LOW_TIME_PARAM));
        rh.Host.StepSeconds(0.2f);
        Assert.False(view.animator.GetBool(AnimatedToy.LOW_TIME_PARAM));
    }

    [Fact]
    public void The_meter_shows_the_round_player_and_fills_by_fractions_halves_to_even()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        var meter = rh.Gm.uiController!.specialMeter!;
        Assert.Equal("Neonrun_Barton", meter.playerToy!.ToyID);
        // A full meter is 18. A quarter gives 4.5, which rounds to the even 4, and three quarters
        // give 13.5, which rounds to 14. Fractions beyond the ends are clamped, so 2 gives 18 and
        // -1 gives 0.
        Assert.Equal(new[] { 4, 9, 14, 18, 0 }, new[] { 0.25f, 0.5f, 0.75f, 2f, -1f }.Select(f => { meter.FillMeter(f); return meter.Count; }));
        meter.FillMeter(1f);
        Assert.True(meter.IsFull);
        // Incrementing a full meter must leave it at 18.
        meter.IncrementMeter();
        Assert.Equal(18, meter.Count);
        meter.ClearMeter();
        Assert.False(meter.IsFull);
    }
}
