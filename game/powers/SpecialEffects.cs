using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// The two patterns every special follows, as shared helpers.
/// <para>Staged per-toy sequence: after a first wall-clock delay the special picks its targets among the live toys of
/// the rattler (<see cref="ChooseTargets"/>: a filter, a uniform shuffle and the first N, then an optional diagonal
/// order with <see cref="SortDiagonal"/>), and acts on target i at i × a step time, either all scheduled at once
/// (<see cref="RunScheduledAsync"/>: each toy leaves play at once and its action lands after its delay) or one after the
/// other (<see cref="RunSequentialAsync"/>). Then it finishes and calls <see cref="SpecialPowerup.EndPowerupAction"/>.</para>
/// <para>Clear-group sequence: make a group (<see cref="CreateGroup"/>), add what the special catches
/// (<see cref="TryCatch"/>: taken from other unlocked groups, such as the connection the player is growing, attached
/// to the nearest member, optionally shown growing), and complete it with one of the switch sets of
/// <see cref="ClearSwitches"/>.</para>
/// All waits are wall-clock delays (they go on while paused). Main thread only.
/// </summary>
public static class SpecialEffects
{
    /// <summary>How a special's clear group completes (the switches of <see cref="ObjectClearer.CompleteMatchAsync"/>).</summary>
    public readonly record struct ClearSwitches(bool AllowBombs, bool BonusMatch, bool ScoreMatch, bool FillMeter, bool Explosion, Vector2 ExplosionSource)
    {
        /// <summary>The end-of-round character clear: no bombs, no bonus match, no match score, no meter, no blast.</summary>
        public static ClearSwitches CharacterClear => new(false, false, false, false, false, Vector2.Zero);

        /// <summary>A special's sweep cleared as a bonus match: bombs by size, match score, no meter fill, no blast.</summary>
        public static ClearSwitches BonusSweep => new(true, true, true, false, false, Vector2.Zero);

        /// <summary>As <see cref="BonusSweep"/>, the caught toys blasted away from <paramref name="source"/>.</summary>
        public static ClearSwitches BonusBlast(Vector2 source) => new(true, true, true, false, true, source);
    }

    /// <summary>A new empty clear group of the round, with room for every toy of the rattler (the round's groups are
    /// handed out in turn, and one that held a small connection would grow its lists catch by catch in a sweep); none
    /// outside a game scene.</summary>
    public static ClearGroup? CreateGroup()
    {
        var gm = GameManager.Instance;
        var group = gm?.objectClearer?.CreateMatch();
        if (group is null) return null;
        var room = gm!.toyContainer?.TargetNumToys ?? 0;
        group.matchGroup.nodes.EnsureCapacity(room);
        group.connectionNodes.EnsureCapacity(room);
        return group;
    }

    /// <summary>
    /// Adds a board object to the group, taking it from another group unless that one is already clearing. The first
    /// object becomes the group's root and every later one hangs straight under the root: a completion clears a
    /// member after the ripple delay of its depth, which doubles with each step, so a sweep hung member to nearest
    /// member (a chain across the jar, eight or more steps deep) would keep its last toys in the jar for tens of
    /// seconds; under the root every member clears one ripple step after it. With <paramref name="showGrowing"/> the
    /// group's preview is refreshed (fully grown, valid, with the bomb it would leave). False when the object is dead,
    /// already in the group, or can't be taken.
    /// </summary>
    public static bool TryCatch(ClearGroup group, IRattlerObject obj, bool showGrowing = true)
    {
        var clearer = GameManager.Instance?.objectClearer;
        if (clearer is null || !obj.IsAlive) return false;
        if (!clearer.TryAddToGroup(group, obj, true, group.matchGroup.root)) return false;
        if (showGrowing) clearer.UpdateClearPreview(group, true, true, true);
        return true;
    }

    /// <summary>Completes the group and waits for it; zeros when there is no round.</summary>
    public static Task<ObjectClearer.MatchResults> CompleteAsync(ClearGroup group, in ClearSwitches s)
    {
        var clearer = GameManager.Instance?.objectClearer;
        if (clearer is null) return Task.FromResult(new ObjectClearer.MatchResults(0, 0));
        return clearer.CompleteMatchAsync(group, s.AllowBombs, null, s.BonusMatch, s.ScoreMatch, s.FillMeter, s.Explosion, s.ExplosionSource);
    }

    /// <summary>Completes the group without waiting (a failure is logged).</summary>
    public static void Complete(ClearGroup group, in ClearSwitches s) =>
        GameManager.Instance?.objectClearer?.CompleteMatch(group, s.AllowBombs, null, s.BonusMatch, s.ScoreMatch, s.FillMeter, s.Explosion, s.ExplosionSource);

    /// <summary>
    /// Fills <paramref name="into"/> with targets among <paramref name="toys"/> (the rattler's live toys): those the
    /// filter accepts (all when none) and alive; with <paramref name="maxCount"/> at 0 or more, a uniform shuffle
    /// (Fisher–Yates over the copy, the engine's random source) and then the first <paramref name="maxCount"/> (all
    /// when there are fewer). A negative count keeps every accepted toy in its order.
    /// </summary>
    public static void ChooseTargets(IReadOnlyList<Toy> toys, Func<Toy, bool>? filter, int maxCount, List<Toy> into)
    {
        into.Clear();
        for (var i = 0; i < toys.Count; i++)
        {
            var t = toys[i];
            if (t.IsInPlay && (filter is null || filter(t))) into.Add(t);
        }
        if (maxCount < 0) return;
        for (var m = into.Count - 1; m > 0; m--)
        {
            var j = GameRandom.Range(0, m + 1);
            (into[m], into[j]) = (into[j], into[m]);
        }
        if (into.Count > maxCount) into.RemoveRange(maxCount, into.Count - maxCount);
    }

    /// <summary>Orders toys by x + y of their world position, ascending (a diagonal sweep from the bottom left to the
    /// top right); equal keys keep their order.</summary>
    public static void SortDiagonal(List<Toy> toys)
    {
        // Insertion sort: stable, and the lists are a few dozen toys.
        for (var i = 1; i < toys.Count; i++)
        {
            var t = toys[i];
            var key = DiagonalKey(t);
            var j = i - 1;
            while (j >= 0 && DiagonalKey(toys[j]) > key)
            {
                toys[j + 1] = toys[j];
                j--;
            }
            toys[j + 1] = t;
        }
    }

    private static float DiagonalKey(Toy t) => t.Position.X + t.Position.Y;

    /// <summary>
    /// The scheduled form: for each target in order a flow starts at once: it calls <paramref name="takeOut"/> at once
    /// (the toy leaves play) and <paramref name="land"/> i × <paramref name="step"/> seconds later; this then waits
    /// n × step.
    /// </summary>
    public static async Task RunScheduledAsync(IReadOnlyList<Toy> targets, float step, Action<Toy> takeOut, Action<Toy> land)
    {
        var n = targets.Count;
        for (var i = 0; i < n; i++) LandLater(targets[i], i * step, takeOut, land);
        if (n > 0 && step > 0f) await TimeSpan.FromSeconds(n * step);
    }

    private static async void LandLater(Toy toy, float delay, Action<Toy> takeOut, Action<Toy> land)
    {
        try
        {
            takeOut(toy);
            if (delay > 0f) await TimeSpan.FromSeconds(delay);
            land(toy);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>The sequential form: acts on each target still alive in turn and waits <paramref name="step"/>
    /// seconds after each (also after the last); a toy no longer alive is skipped without a wait.</summary>
    public static async Task RunSequentialAsync(IReadOnlyList<Toy> targets, float step, Action<Toy> act)
    {
        for (var i = 0; i < targets.Count; i++)
        {
            var toy = targets[i];
            if (!toy.IsInPlay) continue;
            act(toy);
            if (step > 0f) await TimeSpan.FromSeconds(step);
        }
    }
}
