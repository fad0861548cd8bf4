/*
 * Checks the small nudges that a Bumper gives a toy's sprite, and the fan button that stirs the
 * pile. The bumper tests mostly run on a host without the game loaded and either step frames or
 * call Compose with a chosen time, so the offsets can be worked out by hand. The burst and fan
 * tests need a real round, and those that measure toys let the board settle first so that leftover
 * falling does not blur the result. Fan presses go straight to the button's handlers, except in
 * the last test, which sends them through the pointer.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.Round;

public sealed class BumpAndFanTests
{
    /// <summary>
    /// The bumper sits on a child object, so its local position is purely the bump's offset and
    /// zero means at rest. The rotation goes on the parent, which turns the frame that the offset
    /// is expressed in.
    /// </summary>
    private static Bumper MakeBumper(Vector3 at, float rotation = 0f)
    {
        var go = new GameObject("Bumped");
        go.Transform.Position = at;
        go.Transform.Rotation = rotation;
        var child = new GameObject("Sprite", go.Transform);
        return child.AddComponent<Bumper>();
    }

    /// <summary>
    /// Within the radius of 4 the offset is distance / 4 times the maximum of 1: a bumper 1 away
    /// moves 0.25, and one on the rim moves the full 1. Past the rim there is no bump, nor almost
    /// on the point itself, as at 0.02. The bumper lies on the X axis, so all of the offset must be
    /// in X.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0.02f, false, 0f)]
    [InlineData(1f, true, 0.25f)]
    [InlineData(2f, true, 0.5f)]
    [InlineData(4f, true, 1f)]
    [InlineData(4.01f, false, 0f)]
    public void A_bump_from_a_point_grows_with_the_distance_up_to_the_rim(float distance, bool bumps, float length)
    {
        using var rh = new RoundHost(loadGame: false);
        var bumper = MakeBumper(new Vector3(distance, 0f, 0f));
        Assert.Equal(bumps, bumper.GetBumpOffsetFromPoint(Vector3.Zero, 4f, 1f, out var offset));
        Assert.Equal(length, offset.X, 4);
        Assert.Equal(0f, offset.Y, 4);
        // A negative maximum pulls toward the point.
        if (bumps) Assert.True(bumper.GetBumpOffsetFromPoint(Vector3.Zero, 4f, -1f, out var pull) && pull.X < 0f);
    }

    [Fact]
    public void A_bumper_at_rest_leaves_the_frame_walk_and_a_bump_or_a_clear_brings_it_back()
    {
        using var rh = new RoundHost(loadGame: false);
        var bumper = MakeBumper(Vector3.Zero);
        rh.Host.Step(2);
        // A negative index means that the bumper is not in the list of objects updated each frame.
        Assert.True(bumper.ListIndex[(int)CallbackKind.Update] < 0, "a bumper at rest stays on the walk");

        // A timed bump, composed frame by frame from the walk, moves the child and fades back to rest.
        bumper.AddBump(new Vector3(1f, 0f, 0f), 0.5f, Easing.Ease.Linear);
        // A linear bump starts at its full length of 1 and shrinks to nothing over 0.5 seconds, so
        // after one frame it is still above half. The 0.6 seconds below take it past its end.
        rh.Host.Step(1);
        Assert.True(bumper.Transform.LocalPosition.X > 0.5f);
        rh.Host.StepSeconds(0.6f);
        Assert.Equal(Vector3.Zero, bumper.Transform.LocalPosition);
        Assert.Empty(bumper.bumps);
        rh.Host.Step(1);
        Assert.True(bumper.ListIndex[(int)CallbackKind.Update] < 0);

        // Moved by someone else and cleared: put back at rest by the next frame.
        bumper.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        // Clear has to put the bumper back on the walk even with no bump left. Otherwise nothing
        // would run to undo the position set above.
        bumper.Clear();
        rh.Host.Step(1);
        Assert.Equal(Vector3.Zero, bumper.Transform.LocalPosition);
    }

    [Fact]
    public void Bumps_add_up_in_the_sprite_frame_fade_with_their_ease_and_leave_no_trace()
    {
        using var rh = new RoundHost(loadGame: false);
        rh.Host.Step(1);
        var bumper = MakeBumper(Vector3.Zero, 90f);
        rh.Host.Step(1);
        // Without a duration a bump stays at full length until it is stopped.
        var held = bumper.AddBump(new Vector3(1f, 0f, 0f));
        var timed = bumper.AddBump(new Vector3(0f, 1f, 0f), 0.5f, Easing.Ease.Linear);
        // Composing by hand picks the exact time: 0.25 of 0.5 seconds leaves half of the timed
        // bump. The world sum (1, 0.5) seen from a frame turned by 90 degrees is (0.5, -1).
        bumper.Compose(0.25f);
        // World (1, 0) held and half of world (0, 1), turned into a frame rotated by 90 degrees.
        Assert.Equal(0.5f, bumper.Transform.LocalPosition.X, 3);
        Assert.Equal(-1f, bumper.Transform.LocalPosition.Y, 3);
        // The timed bump has now used up its 0.5 seconds and is dropped, leaving the held one:
        // world (1, 0), which is (0, -1) here.
        bumper.Compose(0.25f);
        Assert.Equal(0f, bumper.Transform.LocalPosition.X, 3);
        Assert.Single(bumper.bumps);
        held.Stop();
        // Stopping a bump twice must do no harm. The record leaves the list at the next Compose.
        held.Stop();
        bumper.Compose(0.1f);
        Assert.Equal(Vector3.Zero, bumper.Transform.LocalPosition);
        // The timed record is handed out again once its bump is over, so a reference kept after
        // that may belong to another bump.
        Assert.Empty(bumper.bumps);
        // Records are recycled.
        Assert.Same(timed, Bumper.GetBump());
    }

    [Fact]
    public void A_burst_nudges_the_living_neighbours_around_it()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        rh.SettleBoard();
        var burst = rh.Container.allToys[10];
        var radius = burst._exploder!.radius;
        // The margins here and below leave out toys close to the rim, where a tiny shift could
        // decide whether they are bumped.
        var near = rh.Container.allToys.Where(t => t != burst && Vector2.Distance(t.Position, burst.Position) < radius - 0.1f).ToList();
        Assert.NotEmpty(near);
        var far = rh.Container.allToys.Where(t => Vector2.Distance(t.Position, burst.Position) > radius + 1f).ToList();
        var before = near.Select(t => t.Bumper.Transform.Position).ToList();
        // The bumps are added within this call, which is why they can be counted before a frame is
        // stepped.
        burst.Delete(0f, true);
        Assert.All(near, t => Assert.Single(t.Bumper.bumps));
        Assert.All(far, t => Assert.Empty(t.Bumper.bumps));
        rh.Host.Step(3);
        for (var i = 0; i < near.Count; i++)
        {
            // A positive dot product means that the sprite moved along the line from the burst to
            // the toy, that is, away from it.
            var away = Vector2.Dot(near[i].Bumper.Transform.Position.XY() - before[i].XY(), near[i].Position - burst.Position);
            Assert.True(away > 0f, near[i].Name + " was not nudged away");
        }
        rh.Host.Step(60);
        Assert.All(near, t => Assert.Empty(t.Bumper.bumps));
        Assert.All(near, t => Assert.Equal(Vector3.Zero, t.Bumper.Transform.LocalPosition));
    }

    [Fact]
    public void A_tap_runs_the_fan_two_seconds_of_game_time_and_a_special_stops_it()
    {
        using var rh = new RoundHost();
        var button = GameObject.FindObjectOfType<FanButton>()!;
        rh.Gm.StartGame(RoundHost.PlainRound());
        // The round has been started but is not in play yet, so this press must be ignored.
        button.OnPointerDown(new PointerEventData());
        Assert.False(button.IsFanOn);
        rh.Host.StepUntil(() => GameManager.IsInGame);

        var loops = new List<string>();
        RoundServices.StartLoop = n => loops.Add("+" + n);
        RoundServices.StopLoop = n => loops.Add("-" + n);
        button.OnPointerDown(new PointerEventData());
        button.OnPointerUp(new PointerEventData());
        Assert.True(button.IsFanOn);
        rh.Gm.Pause();
        // Longer than the fan's 2 seconds, yet it stays on, because its time does not run while
        // the game is paused.
        rh.Host.StepSeconds(5f);
        Assert.True(button.IsFanOn);
        rh.Gm.UnPause();
        rh.Host.StepSeconds(1.5f);
        Assert.True(button.IsFanOn);
        // 1.5 + 0.6 = 2.1 seconds of play since the tap, just past the limit.
        rh.Host.StepSeconds(0.6f);
        Assert.False(button.IsFanOn);
        Assert.Equal(new[] { "+useFan", "-useFan" }, loops);

        // Held, it runs until a special starts.
        button.OnPointerDown(new PointerEventData());
        rh.Host.StepSeconds(3f);
        Assert.True(button.IsFanOn);
        // Set by hand to stand for a firing special. It stops a fan that is still held and refuses
        // new presses while it lasts.
        rh.Gm.toyPowerups!.Phase = SpecialPowerupController.SpecialPhase.Action;
        rh.Host.Step(1);
        Assert.False(button.IsFanOn);
        button.OnPointerDown(new PointerEventData());
        Assert.False(button.IsFanOn);
    }

    [Fact]
    public void The_fan_swirls_the_toys_anticlockwise_while_held()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        rh.SettleBoard();
        var button = GameObject.FindObjectOfType<FanButton>()!;
        var centre = rh.Container.Transform.Position.XY();
        // Adds up each toy's turning about the jar's centre: positive when the pile as a whole
        // goes anticlockwise, near zero when the toys merely jostle.
        float Spin() => rh.Container.allToys.Sum(t => Cross(t.Position - centre, t.RigidBody.Velocity));
        var before = rh.Container.allToys.Select(t => t.Position).ToList();
        button.OnPointerDown(new PointerEventData());
        rh.Host.StepSeconds(1f);
        Assert.True(Spin() > 5f, "the toys are not turning anticlockwise: " + Spin());
        // Pairs positions by index, which holds because no toy is cleared or added while the fan
        // blows.
        var moved = rh.Container.allToys.Select((t, i) => Vector2.Distance(t.Position, before[i])).Average();
        Assert.True(moved > 0.5f, "the pile hardly moved");
        // Toys may press half a unit past the radius while the fan blows. Once settled they must
        // all be inside it, with no slack.
        Assert.All(rh.Container.allToys, t => Assert.True(Vector2.Distance(t.Position, centre) < rh.Container.containerRadius + 0.5f));
        button.OnPointerUp(new PointerEventData());
        Assert.True(rh.SettleBoard(), "the pile did not settle after the fan");
        Assert.Equal(24, rh.Container.NumToys);
        Assert.All(rh.Container.allToys, t => Assert.True(Vector2.Distance(t.Position, centre) < rh.Container.containerRadius, t.Name + " was blown out"));
    }

    /// <summary>
    /// For an arm (1, 0) and a velocity (0, 2) this gives 1 * 2 - 0 * 0 = 2, so anticlockwise is
    /// positive.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Fact]
    public void A_press_on_the_fan_button_through_the_pointer_starts_it()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        var button = GameObject.FindObjectOfType<FanButton>()!;
        // Goes through the host's pointer at the button's place in the world, so finding the
        // button under the finger is tested too.
        rh.Host.PointerDownWorld(button.Transform.Position.XY());
        rh.Host.Step(1);
        Assert.True(button.IsFanOn);
        rh.Host.PointerUpWorld(button.Transform.Position.XY());
        rh.Host.Step(1);
        // Released after one frame, the fan still runs out its 2 seconds.
        Assert.True(button.IsFanOn);
        rh.Host.StepSeconds(2.1f);
        Assert.False(button.IsFanOn);
    }
}
