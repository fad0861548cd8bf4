/*
 * Checks the player's lives, which are stored as a fractional count with a time stamp and refill
 * as time passes. Reading adds the refill since the stamp without writing it back; using, adding
 * or refilling lives stores the new count with a new stamp. A table of cases drives the main test:
 * it sets the stored count, runs some Steps on the simulated clocks and compares one Reading of
 * the public values. The other tests cover refused calls, the stamp, and the saved record when it
 * is sound, invalid or unreadable.
 */
using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Stamp = Rattlejar.App.Save.TrustedTime.TimeStamp;

namespace Rattlejar.Tests.Economy;

public sealed class PlayerLivesTests : IDisposable
{
    private readonly WalletHost _h = new();

    public void Dispose() => _h.Dispose();

    private FakeDevice Device => _h.Device;

    /// <summary>What the lives read as, rounded to microseconds and micro-lives.</summary>
    public readonly record struct Reading(
        double Progress, int NumLives, bool HaveLife, bool HaveMaxLives, bool IsRecharging, int NumBonusLives,
        double SecondsToNextLife, double SecondsToFullLives, double Stored, bool Infinite);

    /// <summary>
    /// Gathers the values in one record, so that a single comparison shows all that differ. The
    /// rounding is needed because the refill is computed in doubles, and record equality would fail
    /// on the last digits. Stored is the count last written, while Progress also holds the refill
    /// since then; a gap between them shows that reading stored nothing.
    /// </summary>
    private static Reading Read() => new(
        Math.Round(PlayerLives.GetLifeProgress(), 6), PlayerLives.NumLives, PlayerLives.HaveLife, PlayerLives.HaveMaxLives,
        PlayerLives.IsRecharging, PlayerLives.NumBonusLives, Math.Round(PlayerLives.TimeToNextLife.TotalSeconds, 6),
        Math.Round(PlayerLives.TimeToFullLives.TotalSeconds, 6), Math.Round(PlayerLives.State.lifeProgress, 6),
        PlayerLives.HaveInfiniteLives);

    /// <summary>What a case may do between setting the stored lives and reading them.</summary>
    public sealed class Steps
    {
        /// <summary>
        /// The steps act on the clocks of the test that owns them, and on the shared lives state.
        /// Each step returns the same object, so a case reads as a chain in the order things
        /// happen.
        /// </summary>
        private readonly PlayerLivesTests _t;
        internal Steps(PlayerLivesTests t) => _t = t;

        /// <summary>Time passes: the boot clock, the device clock and the engine's wall clock move on together.</summary>
        public Steps Pass(double seconds) { _t._h.Save.Pass(TimeSpan.FromSeconds(seconds)); return this; }

        /// <summary>The player sets the device clock by <paramref name="seconds"/>; the boot clock is not affected.</summary>
        public Steps SetClock(double seconds) { _t.Device.Now += TimeSpan.FromSeconds(seconds); return this; }

        /// <summary>
        /// The device restarts after <paramref name="offSeconds"/> with its boot clock at <paramref name="uptime"/>, and
        /// the game starts again: the saved lives are loaded into a new process.
        /// </summary>
        public Steps Reboot(long uptime, double offSeconds)
        {
            var saver = new PlayerLives.ProgressSaver();
            // The text is taken before the restart and loaded after the clocks have moved, so the
            // saved stamp belongs to the old boot and is judged against the new clocks.
            var saved = saver.GetData();
            _t._h.Save.Restart();
            _t.Device.Reboot(uptime, TimeSpan.FromSeconds(offSeconds));
            saver.LoadData(saved);
            return this;
        }

        /// <summary>The boot clock jumps to <paramref name="uptime"/> while the game is closed, and the game starts again.</summary>
        public Steps Relaunch(long uptime)
        {
            var saver = new PlayerLives.ProgressSaver();
            var saved = saver.GetData();
            _t._h.Save.Restart();
            // Only the boot clock is set here. At 1450 it stands above the stamp's 1000, so 1450 -
            // 1000 = 450 seconds count, which is half a life, although the device clock had moved
            // on by 3600 seconds. At 100, as after Reboot, it stands below the stamp, and the span
            // of the device clock is used instead.
            _t.Device.BootSeconds = uptime;
            saver.LoadData(saved);
            return this;
        }

        public Steps Use(int n) { PlayerLives.UseLife(n); return this; }
        public Steps Add(int n) { PlayerLives.AddLives(n); return this; }
        public Steps Refill() { PlayerLives.RefillLives(); return this; }
        public Steps Infinite() { PlayerLives.GiveInfiniteLives(); return this; }
    }

    /// <summary>
    /// The arguments follow the order of Reading. For 2.25 the next life is 0.75 * 900 = 675
    /// seconds away and all five are 2.75 * 900 = 2475 seconds away. Bonus lives are the whole
    /// lives above five, so 7.5 has 2 and 5.5 has none. With infinite lives the count reads 5 and
    /// the bonus 0, even when 7 are stored.
    /// </summary>
    private static Reading R(double progress, int lives, bool haveLife, bool max, bool recharging, int bonus,
        double toNext, double toFull, double stored, bool infinite = false) =>
        new(progress, lives, haveLife, max, recharging, bonus, toNext, toFull, stored, infinite);

    /// <summary>
    /// The lives cases: the stored progress (stamped at the start, on the test device: boot clock 1000 s, UTC
    /// 2026-12-01 12:00), what happens, and what the lives then read as.
    /// </summary>
    private static readonly Dictionary<string, (double stored, Action<Steps> run, Reading expected)> Cases = new()
    {
        ["2.25 just now"] = (2.25, _ => { }, R(2.25, 2, true, false, true, 0, 675, 2475, 2.25)),
        ["4.5 after 600 s refills to the cap"] = (4.5, s => s.Pass(600), R(5, 5, true, true, false, 0, 0, 0, 4.5)),
        ["0.999 is no life yet"] = (0.999, _ => { }, R(0.999, 0, false, false, true, 0, 0.9, 3600.9, 0.999)),
        ["0.999 after a second is a life"] = (0.999, s => s.Pass(1), R(1.000111, 1, true, false, true, 0, 899.9, 3599.9, 0.999)),
        ["half a refill"] = (3, s => s.Pass(450), R(3.5, 3, true, false, true, 0, 450, 1350, 3)),
        ["empty to full in 75 minutes"] = (0, s => s.Pass(4500), R(5, 5, true, true, false, 0, 0, 0, 0)),
        ["full ages without effect"] = (5, s => s.Pass(86_400), R(5, 5, true, true, false, 0, 0, 0, 5)),
        ["a use keeps the fraction"] = (3.4, s => s.Use(1), R(2.4, 2, true, false, true, 0, 540, 2340, 2.4)),
        ["a use folds the refill so far and restamps"] = (3, s => s.Pass(450).Use(1).Pass(450), R(3, 3, true, false, true, 0, 900, 1800, 2.5)),
        ["an add folds the refill so far"] = (1, s => s.Pass(900).Add(1), R(3, 3, true, false, true, 0, 900, 1800, 3)),
        ["a grant above five makes bonus lives"] = (4.5, s => s.Add(3), R(7.5, 7, true, true, false, 2, 0, 0, 7.5)),
        ["bonus lives freeze the refill"] = (4.5, s => s.Add(3).Pass(3600), R(7.5, 7, true, true, false, 2, 0, 0, 7.5)),
        ["one use of bonus lives stays frozen"] = (7.5, s => s.Use(1).Pass(3600), R(6.5, 6, true, true, false, 1, 0, 0, 6.5)),
        ["5.5 is still frozen"] = (7.5, s => s.Use(1).Use(1).Pass(3600), R(5.5, 5, true, true, false, 0, 0, 0, 5.5)),
        ["refill runs again after the third use"] = (7.5, s => s.Use(1).Use(1).Use(1).Pass(225), R(4.75, 4, true, false, true, 0, 225, 225, 4.5)),
        ["refill at 4.9 fills to five"] = (4.9, s => s.Refill(), R(5, 5, true, true, false, 0, 0, 0, 5)),
        ["refill leaves bonus lives alone"] = (6, s => s.Refill(), R(6, 6, true, true, false, 1, 0, 0, 6)),
        ["a refill when time has already filled the lives stores nothing"] = (4.2, s => s.Pass(720).Refill(), R(5, 5, true, true, false, 0, 0, 0, 4.2)),
        ["infinite lives fill to five"] = (2, s => s.Infinite(), R(5, 5, true, true, false, 0, 0, 0, 5, true)),
        ["infinite lives ignore uses"] = (2, s => s.Infinite().Use(1).Use(3), R(5, 5, true, true, false, 0, 0, 0, 5, true)),
        ["infinite lives read five over bonus lives"] = (7, s => s.Infinite(), R(7, 5, true, true, false, 0, 0, 0, 7, true)),
        ["infinite lives ignore a refill"] = (0.5, s => s.Infinite().Use(1).Refill(), R(5, 5, true, true, false, 0, 0, 0, 5, true)),
        ["same boot: the clock set back changes nothing"] = (2, s => s.Pass(900).SetClock(-86_400), R(3, 3, true, false, true, 0, 900, 1800, 2)),
        ["same boot: the clock set forward changes nothing"] = (2, s => s.Pass(900).SetClock(86_400), R(3, 3, true, false, true, 0, 900, 1800, 2)),
        ["after a reboot the device clock counts"] = (2, s => s.Reboot(uptime: 100, offSeconds: 1800), R(4, 4, true, false, true, 0, 900, 900, 2)),
        ["after a reboot the device clock set forward counts"] = (2, s => s.Reboot(100, 60).SetClock(3600), R(5, 5, true, true, false, 0, 0, 0, 2)),
        ["once the new uptime passes the stamp only the boot clock counts"] = (2, s => s.Reboot(100, 3600).Relaunch(1450), R(2.5, 2, true, false, true, 0, 450, 2250, 2)),
        // The device clock set back across a reboot gives a negative span: it counts as none.
        ["after a reboot the clock set back counts as no time"] = (2, s => s.Reboot(100, 0).SetClock(-7200), R(2, 2, true, false, true, 0, 900, 2700, 2)),
        ["after a reboot the clock set back leaves full lives full"] = (5, s => s.Reboot(100, 60).SetClock(-86_400), R(5, 5, true, true, false, 0, 0, 0, 5)),
        ["after a reboot the clock set back leaves no lives at none"] = (0, s => s.Reboot(100, 0).SetClock(-3600), R(0, 0, false, false, true, 0, 900, 4500, 0)),
        ["a use after the clock went back stores what was held"] = (3.5, s => s.Reboot(100, 0).SetClock(-7200).Use(1), R(2.5, 2, true, false, true, 0, 450, 2250, 2.5)),
    };

    /// <summary>
    /// Only the names are handed to xUnit, and the test looks the case up again; the cases hold
    /// delegates, which xUnit cannot write out as text for its list of tests.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Cases.Keys) data.Add(name);
        return data;
    }

    /// <summary>
    /// One life refills in 900 seconds and the refill stops at five: 3 stored and 450 seconds give
    /// 3.5, and 4.5 after 600 seconds gives 5, not 5.17. At five or above time adds nothing, so 7.5
    /// is still 7.5 an hour later. Once uses bring it to 4.5, time counts from that last use: 225
    /// seconds give 4.75. While time runs on the same boot, moving the device clock has no effect.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Lives_read_as_the_stored_progress_plus_the_refill_on_trusted_time(string name)
    {
        var (stored, run, expected) = Cases[name];
        // Setting the state stamps it with the present time, so the steps that follow measure
        // their time from here.
        PlayerLives.State = new PlayerLives.LifeState(stored);
        run(new Steps(this));
        Assert.Equal(expected, Read());
    }

    [Fact]
    public void Every_change_restamps_the_record_now()
    {
        PlayerLives.State = new PlayerLives.LifeState(3);
        _h.Save.Pass(TimeSpan.FromSeconds(90));
        var now = Stamp.Now;
        // Letting time pass does not touch the stamp; only the changes below may move it.
        Assert.NotEqual(now, PlayerLives.State.timeStamp);

        foreach (var change in new Action[] { () => PlayerLives.UseLife(1), () => PlayerLives.AddLives(1), PlayerLives.RefillLives })
        {
            // Time moves on before each change, so a change that kept the old stamp would be
            // caught.
            _h.Save.Pass(TimeSpan.FromSeconds(30));
            change();
            Assert.Equal(Stamp.Now, PlayerLives.State.timeStamp);
        }
        // The count runs 3 + 120 / 900 - 1 = 2.13, then with 30 seconds more and one added 3.17,
        // and the refill takes it to exactly five.
        Assert.Equal(5.0, PlayerLives.State.lifeProgress);
    }

    [Fact]
    public void Using_more_lives_than_held_is_refused_and_nothing_changes()
    {
        PlayerLives.State = new PlayerLives.LifeState(0.5);
        var stamp = PlayerLives.State.timeStamp;
        // The refill brings 0.5 + 400 / 900 = 0.944, and the check is made on this count, refill
        // included.
        _h.Save.Pass(TimeSpan.FromSeconds(400));          // 0.944...: still short of a life

        var e = Assert.Throws<InvalidOperationException>(() => PlayerLives.UseLife(1));
        Assert.Equal("Tried to use a life when you don't have any", e.Message);
        // The refused use stores neither the refill so far nor a new stamp, so the 400 seconds
        // still count for the later try.
        Assert.Equal((0.5, stamp), (PlayerLives.State.lifeProgress, PlayerLives.State.timeStamp));
        // The line is written even when the use is refused, so it is no proof that a life was
        // spent.
        Assert.True(_h.Log.Has(LogLevel.Info, "USE LIFE"));

        Assert.Throws<InvalidOperationException>(() => PlayerLives.UseLife(3));
        // 400 + 50 seconds add exactly half a life to the 0.5 stored, which shows that the
        // refusals cost no time.
        _h.Save.Pass(TimeSpan.FromSeconds(50));
        PlayerLives.UseLife(1);                          // 1.0 now
        // Compared to nine decimals, as the sum of the refill may miss zero by a rounding error.
        Assert.Equal(0.0, PlayerLives.State.lifeProgress, 9);
    }

    [Fact]
    public void Negative_counts_are_refused_so_a_use_can_never_grant_nor_a_grant_take()
    {
        PlayerLives.State = new PlayerLives.LifeState(2);
        // Taking away -3 would add three lives, so the sign is checked before the count is
        // changed; the stored 2 at the end shows that neither call got through.
        var use = Assert.Throws<ArgumentOutOfRangeException>(() => PlayerLives.UseLife(-3));
        Assert.Equal("Can't use a negative number of lives", use.Message);
        var add = Assert.Throws<ArgumentOutOfRangeException>(() => PlayerLives.AddLives(-3));
        Assert.Equal("Can't add a negative number of lives", add.Message);
        Assert.Equal(2.0, PlayerLives.State.lifeProgress);
    }

    [Fact]
    public void The_record_exists_from_first_use_as_five_lives_stamped_then()
    {
        _h.Save.Pass(TimeSpan.FromSeconds(42));
        // This read creates the record. The clock had already moved 42 seconds, so the stamp of
        // 1042 below shows that it is made on first use and not when the game starts.
        Assert.Equal(5, PlayerLives.NumLives);
        Assert.Equal(
            "{\"lifeProgress\":5,\"haveInfiniteLives\":false,\"timeStamp\":{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T12:00:42.0000000Z\"},\"_secondsSinceBoot\":1042}}",
            new PlayerLives.ProgressSaver().GetData());
    }

    [Fact]
    public void The_saved_record_reads_back_as_it_was_written()
    {
        PlayerLives.State = new PlayerLives.LifeState(3.25);
        _h.Save.Pass(TimeSpan.FromSeconds(60));
        // 3.25 + 60 / 900 = 3.3167, and 4 more give 7.3167. Infinite lives then leave the count as
        // it is, since it is already above five.
        PlayerLives.AddLives(4);                        // 3.25 + 60/900, then + 4
        PlayerLives.GiveInfiniteLives();
        var saver = new PlayerLives.ProgressSaver();
        var text = saver.GetData();
        Assert.Equal(
            "{\"lifeProgress\":7.316666666666666,\"haveInfiniteLives\":true,\"timeStamp\":{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T12:01:00.0000000Z\"},\"_secondsSinceBoot\":1060}}",
            text);

        _h.Save.Restart();
        saver.LoadData(text);
        // The text must be the same to the last digit: the count may not lose precision, and the
        // load may not stamp the record anew.
        Assert.Equal(text, saver.GetData());
        // The count reads 5 while 7.3167 stays stored, so the bonus lives are still in the record
        // under infinite lives.
        Assert.Equal((5, true, 7.316666666666666), (PlayerLives.NumLives, PlayerLives.HaveInfiniteLives, PlayerLives.State.lifeProgress));
        Assert.Equal(0, _h.Log.Count(LogLevel.Warning) + _h.Log.Count(LogLevel.Exception));
    }

    /// <summary>
    /// These texts can be read but break a rule: the count must be a finite number that is not
    /// negative, and the stamp must be set. "NaN" and "Infinity" in quotes do read as numbers and
    /// so reach this check, whereas "many" in the next table does not.
    /// </summary>
    public static TheoryData<string, string> InvalidRecords => new()
    {
        { "negative lives", "{\"lifeProgress\":-0.5,\"haveInfiniteLives\":false,\"timeStamp\":{\"_deviceTimestamp\":{\"timeString\":\"2026-11-30T08:15:00.0000000Z\"},\"_secondsSinceBoot\":420}}" },
        { "not a number", "{\"lifeProgress\":\"NaN\",\"haveInfiniteLives\":false,\"timeStamp\":{\"_deviceTimestamp\":{\"timeString\":\"2026-11-30T08:15:00.0000000Z\"},\"_secondsSinceBoot\":420}}" },
        { "infinite count", "{\"lifeProgress\":\"Infinity\",\"haveInfiniteLives\":false,\"timeStamp\":{\"_deviceTimestamp\":{\"timeString\":\"2026-11-30T08:15:00.0000000Z\"},\"_secondsSinceBoot\":420}}" },
        { "unset stamp", "{\"lifeProgress\":3,\"haveInfiniteLives\":false,\"timeStamp\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":420}}" },
        { "no stamp", "{\"lifeProgress\":3,\"haveInfiniteLives\":true}" },
        { "empty record", "{}" },
    };

    [Theory]
    [MemberData(nameof(InvalidRecords))]
    public void A_record_that_fails_validation_resets_to_five_lives_stamped_now(string why, string text)
    {
        // Moves the clock off the start, so that a stamp of the present time differs from the one
        // made at the start and from those in the texts.
        _h.Save.Pass(TimeSpan.FromSeconds(30));
        new PlayerLives.ProgressSaver().LoadData(text);

        Assert.True(_h.Log.Lines(LogLevel.Warning).SequenceEqual(new[] { "Invalid save data. Resetting" }), why);
        // The whole record is replaced, so the infinite lives of the case without a stamp are lost
        // along with its 3 lives.
        Assert.Equal((5.0, false, Stamp.Now), (PlayerLives.State.lifeProgress, PlayerLives.HaveInfiniteLives, PlayerLives.State.timeStamp));
    }

    /// <summary>
    /// Text that cannot be read into the record ends in the same five lives as a broken rule, but
    /// is logged as an exception instead of a warning. One field of the wrong type is enough, here
    /// the count or the stamp.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"lifeProgress\":\"many\"}")]
    [InlineData("{\"lifeProgress\":3,\"timeStamp\":5}")]
    public void An_unreadable_record_resets_to_five_lives_stamped_now(string text)
    {
        // Holding one life first shows that the five come from the reset and not from the state
        // made on first use.
        PlayerLives.State = new PlayerLives.LifeState(1);
        _h.Save.Pass(TimeSpan.FromSeconds(30));
        new PlayerLives.ProgressSaver().LoadData(text);

        // The failure is reported in the log and does not leave LoadData, so loading can go on to
        // give the player usable lives.
        var e = Assert.Single(_h.Log.Entries, x => x.Level == LogLevel.Exception);
        Assert.Equal("Invalid data string", Assert.IsType<PlayerProgressException>(e.Exception).Message);
        Assert.Equal((5.0, Stamp.Now), (PlayerLives.State.lifeProgress, PlayerLives.State.timeStamp));
    }
}
