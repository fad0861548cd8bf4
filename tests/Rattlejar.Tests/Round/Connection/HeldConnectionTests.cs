/*
 * Holds a finger on a row of toys in a board that is in play, and checks what becomes of the
 * growing connection when time or input stops. A time scale of 0 merely freezes it, while the
 * other stops end the touch within a frame: a connection that is long enough is completed, a
 * shorter one cancelled. Points arrive later, when the count label's animation has run.
 */
using Rattlejar.Engine;
using Rattlejar.Round;
using static Rattlejar.Tests.Round.ConnectionBoard;

namespace Rattlejar.Tests.Round;

/// <summary>A held connection when the round stops around it: time scale 0, app pause, focus loss, time-up.</summary>
public sealed class HeldConnectionTests
{
    [Fact]
    public void With_the_time_scale_at_zero_the_held_connection_stops_growing_and_grows_on_after()
    {
        using var b = new ConnectionBoard();
        var row = b.Row(A, 6, -4.2f, -2f);
        b.Press(row[0]);
        b.Host.Step(5);
        Assert.Equal(2, b.Count);
        // Growth counts scaled time: these 60 frames add nothing, and the 4 after them carry on
        // from the first 5.
        Time.TimeScale = 0f;
        b.Host.Step(60);
        Assert.Equal(2, b.Count);
        Assert.NotNull(b.Input.CurrentTouch);
        Time.TimeScale = 1f;
        b.Host.Step(4);
        Assert.Equal(3, b.Count);
    }

    public enum Stop { AppPause, FocusLoss, DisabledHandler, TimeUp }

    /// <summary>
    /// The frames held set the length reached: 8 make a valid connection, 5 one that is too small.
    /// </summary>
    [Theory]
    [InlineData(Stop.AppPause, 8, true)]
    [InlineData(Stop.AppPause, 5, false)]
    [InlineData(Stop.FocusLoss, 8, true)]
    [InlineData(Stop.FocusLoss, 5, false)]
    [InlineData(Stop.DisabledHandler, 8, true)]
    [InlineData(Stop.TimeUp, 8, true)]
    [InlineData(Stop.TimeUp, 5, false)]
    public void Stopping_completes_a_valid_held_connection_and_cancels_a_smaller_one(Stop stop, int framesHeld, bool clears)
    {
        using var b = new ConnectionBoard();
        var row = b.Row(A, 5, -3.4f, -2f);
        b.Press(row[0]);
        b.Host.Step(framesHeld);
        switch (stop)
        {
            case Stop.AppPause: b.Host.SetPause(true); break;
            case Stop.FocusLoss: b.Host.SetFocus(false); break;
            case Stop.DisabledHandler: b.Input.Enabled = false; break;
            // Moves the clock to the round's full length, so that the next frame finds the time
            // used up.
            case Stop.TimeUp: b.Gm.CurrentRound!.ElapsedTime = b.Gm.CurrentRound.RoundData.time; break;
        }
        b.Host.Step(1);
        Assert.Null(b.Input.CurrentTouch);
        Assert.Empty(b.Clearer.clearGroups);
        Assert.Equal(clears, !row[0].IsInPlay);
        Assert.True(row[4].IsInPlay);
        Assert.Equal(stop == Stop.AppPause, b.Gm.IsPaused);
        if (stop == Stop.AppPause)
        {
            // The ripple runs on the wall clock through the pause; the label's animation waits for play.
            b.Host.StepSeconds(3f);
            Assert.Equal(0, b.Gm.CurrentRound!.Score);
            b.Gm.UnPause();
        }
        // The score is paid at the end of the label's animation, so the wait must outlast
        // END_TIME.
        b.Host.StepSeconds(ConnectionCount.END_TIME + 0.5f);
        Assert.Equal(clears ? 300 : 0, b.Gm.CurrentRound!.Score);
    }
}
