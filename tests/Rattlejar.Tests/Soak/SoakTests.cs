using Xunit.Abstractions;

namespace Rattlejar.Tests.Soak;

/// <summary>A short soak: the bot plays twenty whole rounds through the real flow (the bench's "soak" plays more).</summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Twenty_rounds_through_the_real_flow_throw_nothing_leak_nothing_and_every_round_is_left_by_input()
    {
        var report = SoakBot.Run(rounds: 20, seed: 4242);

        output.WriteLine($"{report.Rounds} rounds ({string.Join(", ", report.RoundsByType.Select(p => p.Key + " " + p.Value))}) in {report.Frames} frames: " +
                         $"{report.Exceptions} exceptions, {report.ErrorsLogged} errors, {report.StuckRounds} stuck; objects in the hub {report.LiveObjectsFirst} → " +
                         $"{report.LiveObjectsLast}; heap {report.HeapAtRound10:N0} → {report.HeapLast:N0} ({report.HeapGrowthPercent:F1} %); " +
                         $"{report.Presses} presses, {report.BombTaps} bomb taps, {report.SpecialTaps} special taps, {report.FanPresses} fan presses, " +
                         $"{report.Pauses} pauses, {report.WaitsForLives} waits for lives; " + string.Join("; ", report.LiveObjectChanges));
        var problems = string.Join("\n", report.Problems);
        Assert.True(report.Rounds == 20, "the soak stopped early:\n" + problems);
        Assert.True(report.Exceptions == 0 && report.ErrorsLogged == 0, problems);
        Assert.True(report.StuckRounds == 0, problems);
        Assert.True(report.GrowingRoots.Count == 0, "objects pile up in the hub: " + string.Join("; ", report.GrowingRoots));
        Assert.True(report.RoundsWithNewRoots <= 2, "new objects stay in the hub round after round: " + string.Join("; ", report.LiveObjectChanges));
        Assert.True(report.Presses > 500 && report.Pauses > 0 && report.FanPresses > 0, "the bot hardly played");
        Assert.All(new[] { Rattlejar.Round.RoundData.RoundType.Plain, Rattlejar.Round.RoundData.RoundType.Event, Rattlejar.Round.RoundData.RoundType.Daily },
            t => Assert.True(report.RoundsByType.GetValueOrDefault(t) > 0, "no " + t + " round"));
    }

    [Theory]
    [InlineData(new[] { 128, 128, 128, 128 }, false)]
    [InlineData(new[] { 128, 180, 128, 180, 128, 132 }, false)]      // popups that one visit shows and the next doesn't
    [InlineData(new[] { 128, 128, 128, 128, 128, 132 }, false)]      // a look changed at the last visit only
    [InlineData(new[] { 128, 129, 130, 131, 132, 133 }, true)]       // one object more every visit
    [InlineData(new[] { 128, 128, 128, 136, 136, 136 }, true)]       // a pile left once and kept
    [InlineData(new[] { 128, 180, 129, 181, 130, 182 }, true)]       // a leak under a popup that comes and goes
    [InlineData(new[] { 128, 140, 150 }, false)]                     // too few visits to tell
    public void A_root_grows_when_its_least_size_in_the_later_visits_is_above_the_earlier(int[] sizes, bool grows) =>
        Assert.Equal(grows, SoakBot.Grows(sizes, out _, out _));

    [Fact]
    public void Rounds_ending_on_the_last_chances_video_answered_every_way_are_all_left_by_input()
    {
        // Six rounds ending on the offer (a round with a mission of its own is not offered it): the ad door's answers, in turn
        // (completes, skipped, fails, never reports, reports after the give-up), each met at least once.
        var report = SoakBot.Run(rounds: 6, seed: 5, ending: SoakBot.Ending.LastChanceVideo);

        var problems = string.Join("\n", report.Problems);
        output.WriteLine($"{report.Rounds} rounds, {report.LastChances} offers, {report.LastChanceVideos} videos: " + problems);
        Assert.True(report.Rounds == 6, "the soak stopped early:\n" + problems);
        Assert.True(report.StuckRounds == 0, problems);
        Assert.True(report.Exceptions == 0 && report.ErrorsLogged == 0, problems);
        Assert.True(report.LastChanceVideos >= 5, "the door's answers were not all met: " + report.LastChanceVideos + " videos");
    }
}
