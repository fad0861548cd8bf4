using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A special that turns every toy connecting as <see cref="toyIdToAdd"/> into round time: after
/// <see cref="delayBeforeSwaps"/> it takes those toys (in the rattler's order) out of play at once and sends one every
/// <see cref="timeBetweenSwaps"/> seconds to the round's stopwatch, where each adds exactly one second and bumps the
/// clock. Without <see cref="replacementTemplate"/> the toy itself flies (its placeholder keeps its space until the
/// end); with it the toy bursts in place and a copy of the template pops up and flies instead. Then the placeholders
/// go, the rattler is refilled and the special ends; flights still on their way add their seconds when they land.
/// <para>A second that lands once the round has left play (after time-up) is not added: the round is over and its
/// clock has said so. Seconds that lift the clock out of its last ten seconds calm its low-time looks (the red
/// digits, the running flash and pulse, the worried character by the meter).</para>
/// Waits are wall-clock delays; the flights are tweens of game time (they hold while the round is paused).
/// </summary>
public sealed class AddSecundosToClock : SpecialPowerup
{
    /// <summary>Seconds each toy is worth.</summary>
    public const float SECONDS_PER_TOY = 1f;

    /// <summary>Seconds of the replacement's pop-up and of its flight.</summary>
    public const float POP_TIME = 0.4f, FLIGHT_TIME = 0.6f;

    /// <summary>The id (the one toys connect by) of the toys turned into time.</summary>
    public string toyIdToAdd = "";

    /// <summary>Seconds before the first toy goes, and between two toys.</summary>
    public float delayBeforeSwaps = 0.3f, timeBetweenSwaps = 0.12f;

    /// <summary>When set, each toy bursts in place and a copy of this flies to the clock instead.</summary>
    public Template? replacementTemplate;

    /// <summary>The toys of the running firing, in the rattler's order.</summary>
    public readonly List<Toy> snapshot = new();

    /// <summary>Seconds this special has added to the clock so far (for its sound and the tests).</summary>
    public int SecondsAdded { get; private set; }

    /// <summary>Played as each second lands; empty for none.</summary>
    public string tickSfx = "";

    /// <summary>Played as each toy sets off; empty for none.</summary>
    public string sendSfx = "";

    private Action? _arrive;

    protected override void OnActivated()
    {
        base.OnActivated();
        AddSeconds();
    }

    /// <summary>The fire-and-forget sequence.</summary>
    public async void AddSeconds()
    {
        try
        {
            if (delayBeforeSwaps > 0f) await TimeSpan.FromSeconds(delayBeforeSwaps);
            if (GameManager.Instance?.toyContainer is not { } container) return;
            snapshot.Clear();
            var toys = container.allToys;
            for (var i = 0; i < toys.Count; i++)
                if (Toy.CanConnect(toys[i], toyIdToAdd)) snapshot.Add(toys[i]);
            var n = snapshot.Count;
            var step = Math.Max(0f, timeBetweenSwaps);
            for (var i = 0; i < n; i++)
            {
                if (replacementTemplate is not null) AddSecundoWithSwap(snapshot[i], i * step);
                else AddSecundo(snapshot[i], i * step);
            }
            if (n > 0 && step > 0f) await TimeSpan.FromSeconds(n * step);
            for (var i = 0; i < n; i++) snapshot[i].OnMatchComplete();
            GameManager.Instance?.toySpawner?.FillContainer();
        }
        catch (Exception e) { Log.Exception(e); }
        finally { EndPowerupAction(); }
    }

    /// <summary>The toy itself flies: out of play at once, and after <paramref name="delay"/> it plays its clear and
    /// flies to the stopwatch, adding its second on arrival.</summary>
    public async void AddSecundo(Toy toyToSwap, float delay)
    {
        try
        {
            // A toy already out of play: the delete logs why, and the toy is neither moved nor counted.
            var wasAlive = toyToSwap.IsInPlay;
            toyToSwap.Delete(delay, false);
            if (!wasAlive) return;
            if (delay > 0f) await TimeSpan.FromSeconds(delay);
            if (!string.IsNullOrEmpty(sendSfx)) RoundServices.PlaySfx(sendSfx);
            toyToSwap.ClearToDestination(Toy.ClearDest.Stopwatch, _arrive ??= AddSecondToStopWatch, false, Vector2.Zero, true);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>A copy of the replacement flies: the toy bursts in place after <paramref name="delay"/>, and a copy
    /// pops up where it stood and flies to the stopwatch, adding its second on arrival.</summary>
    public async void AddSecundoWithSwap(Toy toyToSwap, float delay)
    {
        try
        {
            var at = toyToSwap.Transform.Position;
            var rotation = toyToSwap.Transform.Rotation;
            var wasAlive = toyToSwap.IsInPlay;
            toyToSwap.Delete(delay, true);
            if (!wasAlive) return;
            if (delay > 0f) await TimeSpan.FromSeconds(delay);
            if (replacementTemplate is null) return;
            if (!string.IsNullOrEmpty(sendSfx)) RoundServices.PlaySfx(sendSfx);
            var copy = replacementTemplate.Instantiate();
            copy.Transform.SetPositionAndRotation(at, rotation);
            var t = copy.Transform;
            Tweens.Scale(t, Vector3.One, POP_TIME).SetEase(Easing.Ease.EaseOutBack);
            var clock = GameManager.Instance?.uiController?.stopwatch?.Transform;
            var to = clock is not null && clock.IsAlive ? new Vector3(GameUIController.WorldPointOf(clock).XY(), at.Z) : at;
            var arrive = _arrive ??= AddSecondToStopWatch;
            Tweens.Move(t, to, FLIGHT_TIME).SetEase(Easing.Ease.EaseInCirc).OnComplete(() =>
            {
                arrive();
                EngineObject.Destroy(copy);
            });
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>The arrival of a flight: one second more on the round clock, and the clock bumps.</summary>
    public void AddSecondToStopWatch()
    {
        var gm = GameManager.Instance;
        var round = gm?.CurrentRound;
        if (gm is null || round is null) return;
        if (gm.Phase != GameManager.RoundPhase.InGame)
        {
            Log.Info("A second reached the clock after the round left play: not added");
            return;
        }
        var stopwatch = gm.uiController?.stopwatch;
        var before = round.RemainingTime;
        round.AddTime(SECONDS_PER_TOY);
        SecondsAdded++;
        stopwatch?.Bump();
        if (!string.IsNullOrEmpty(tickSfx)) RoundServices.PlaySfx(tickSfx);
        if (stopwatch is not null) stopwatch.OnTimeAdded(before, round.RemainingTime);
    }
}
