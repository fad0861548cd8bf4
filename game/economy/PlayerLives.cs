using Rattlejar.App.Save;

namespace Rattlejar.Economy;

/// <summary>
/// The player's lives. A round costs one; lives refill by themselves, one per <see cref="SECONDS_PER_LIFE_REFILL"/>
/// seconds of trusted time, up to <see cref="MAX_LIVES_TO_RECHARGE"/>. More than that come only from grants, and while
/// more than that are stored no refill runs. A purchase can make lives infinite for good.
/// <para>The whole state is one fractional number of lives and the moment it was written (<see cref="LifeState"/>):
/// the refill since then is worked out on every read from the elapsed trusted time, and every change folds the refill
/// so far into the stored number and stamps it again, so refill time is neither lost nor counted twice. Elapsed time
/// that comes out negative (the device clock set back across a restart) counts as none: lives never drop by
/// themselves.</para>
/// Nothing here saves; callers save the record. Main thread only.
/// </summary>
public static class PlayerLives
{
    /// <summary>Lives refill by time up to this count.</summary>
    public const int MAX_LIVES_TO_RECHARGE = 5;

    /// <summary>Seconds of trusted time per refilled life.</summary>
    public const int SECONDS_PER_LIFE_REFILL = 900;

    private static LifeState? _state;

    [ProcessReset]
    private static void ResetStatics() => _state = null;

    /// <summary>The current record: five lives stamped at first use, until the save record's load replaces it.</summary>
    public static LifeState State
    {
        get => _state ??= new LifeState(MAX_LIVES_TO_RECHARGE);
        internal set => _state = value;
    }

    /// <summary>The fractional lives now: the stored value plus the refill since its stamp, at most five; a stored
    /// value above five (bonus lives) as it stands.</summary>
    public static double GetLifeProgress()
    {
        var state = State;
        var progress = state.lifeProgress;
        if (progress > MAX_LIVES_TO_RECHARGE) return progress;
        var (elapsed, _) = TrustedTime.GetMinimumElapsedTimeSince(state.timeStamp);
        var seconds = Math.Max(0.0, elapsed.TotalSeconds);
        return Math.Min(progress + seconds / SECONDS_PER_LIFE_REFILL, MAX_LIVES_TO_RECHARGE);
    }

    /// <summary>The whole lives: five with infinite lives.</summary>
    public static int NumLives => HaveInfiniteLives ? MAX_LIVES_TO_RECHARGE : (int)GetLifeProgress();

    public static bool HaveInfiniteLives => State.haveInfiniteLives;

    /// <summary>A round can be started.</summary>
    public static bool HaveLife => HaveInfiniteLives || GetLifeProgress() >= 1;

    public static bool HaveMaxLives => HaveInfiniteLives || NumLives >= MAX_LIVES_TO_RECHARGE;

    public static bool IsRecharging => !HaveInfiniteLives && NumLives < MAX_LIVES_TO_RECHARGE;

    /// <summary>Whole lives above five.</summary>
    public static int NumBonusLives => Math.Max(0, NumLives - MAX_LIVES_TO_RECHARGE);

    /// <summary>Until the next life refills; zero when lives are full.</summary>
    public static TimeSpan TimeToNextLife
    {
        get
        {
            if (HaveMaxLives) return TimeSpan.Zero;
            var progress = GetLifeProgress();
            if (progress >= MAX_LIVES_TO_RECHARGE) return TimeSpan.Zero;
            var fraction = progress - Math.Floor(progress);
            return TimeSpan.FromSeconds((1 - fraction) * SECONDS_PER_LIFE_REFILL);
        }
    }

    /// <summary>Until all five lives are back; zero when they are.</summary>
    public static TimeSpan TimeToFullLives
    {
        get
        {
            if (HaveMaxLives) return TimeSpan.Zero;
            var missingAfterNext = MAX_LIVES_TO_RECHARGE - 1 - NumLives;
            return TimeToNextLife + TimeSpan.FromSeconds((double)missingAfterNext * SECONDS_PER_LIFE_REFILL);
        }
    }

    /// <summary>
    /// Spends <paramref name="numLivesToUse"/> lives; the refill progress already made stays. With infinite lives only
    /// the log line. Too few lives, or a negative count, throw with nothing changed.
    /// </summary>
    public static void UseLife(int numLivesToUse)
    {
        Log.Info("USE LIFE");
        if (numLivesToUse < 0) throw new ArgumentOutOfRangeException(null, "Can't use a negative number of lives");
        if (HaveInfiniteLives) return;
        var progress = GetLifeProgress();
        if (progress < numLivesToUse) throw new InvalidOperationException("Tried to use a life when you don't have any");
        State.SetLifeProgress(progress - numLivesToUse);
    }

    /// <summary>Grants <paramref name="numLivesToAdd"/> lives (above five they are bonus lives). A negative count throws.</summary>
    public static void AddLives(int numLivesToAdd)
    {
        if (numLivesToAdd < 0) throw new ArgumentOutOfRangeException(null, "Can't add a negative number of lives");
        State.SetLifeProgress(GetLifeProgress() + numLivesToAdd);
    }

    /// <summary>Fills lives to five when four or fewer are held; bonus lives are left alone.</summary>
    public static void RefillLives()
    {
        if (NumLives <= MAX_LIVES_TO_RECHARGE - 1) State.SetLifeProgress(MAX_LIVES_TO_RECHARGE);
    }

    /// <summary>Refills, then makes lives infinite for good.</summary>
    public static void GiveInfiniteLives()
    {
        RefillLives();
        State.haveInfiniteLives = true;
    }

    /// <summary>
    /// The saved lives, as JSON {"lifeProgress": number, "haveInfiniteLives": bool, "timeStamp": {stamp}}.
    /// <see cref="lifeProgress"/>'s whole part is the lives at the stamp and its fraction the refill towards the next.
    /// </summary>
    [Serializable]
    public sealed class LifeState : IPlayerProgressState
    {
        public double lifeProgress;
        public bool haveInfiniteLives;

        /// <summary>When <see cref="lifeProgress"/> was last written.</summary>
        public TrustedTime.TimeStamp timeStamp;

        /// <summary>For reading a saved record.</summary>
        private LifeState() { }

        /// <summary><paramref name="lifeProgress"/> lives stamped now, not infinite.</summary>
        public LifeState(double lifeProgress) => SetLifeProgress(lifeProgress);

        /// <summary>Stores <paramref name="lifeProgress"/> stamped now.</summary>
        public void SetLifeProgress(double lifeProgress)
        {
            this.lifeProgress = lifeProgress;
            timeStamp = TrustedTime.TimeStamp.Now;
        }

        /// <summary>A finite, non-negative count and a stamp with a valid device time.</summary>
        public bool TryValidate() => lifeProgress >= 0 && double.IsFinite(lifeProgress) && timeStamp.IsValid;
    }

    /// <summary>The saver of "lifeState".</summary>
    public sealed class ProgressSaver : PlayerProgressSaver<LifeState>
    {
        public override void Reset() => State = new LifeState(MAX_LIVES_TO_RECHARGE);
        protected override void LoadState(LifeState state) => State = state;
        protected override LifeState GetState() => State;
    }
}
