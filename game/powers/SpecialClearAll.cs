using Rattlejar.App.Shell;
using Rattlejar.Economy;
using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A special that clears every toy connecting as <see cref="clearToysMatchingID"/>, one after another in the
/// rattler's order: after <see cref="delayBeforeClears"/> every such toy leaves play at once; the i-th is deleted or
/// match-cleared i × <see cref="timeBetweenClears"/> seconds later (no meter fill; a boss toy in a boss round still
/// flies to the boss), scored as 100 points of normal score, and may leave <see cref="replaceWithTemplate"/> and one
/// unit of a random currency of <see cref="addRewardTypes"/> (credited to the round and the wallet, its pickup flying
/// to the round's display) where it stood. After the last one the placeholders go, the rattler is refilled and the
/// special ends. Waits are wall-clock delays.
/// </summary>
public sealed class SpecialClearAll : SpecialPowerup
{
    /// <summary>Every live toy that connects by this id is cleared.</summary>
    public string clearToysMatchingID = "";

    /// <summary>True: the toys burst where they are; false: they clear like matched toys.</summary>
    public bool deleteClearedToys;

    /// <summary>Spawned (pooled in the current scene's group, no parent) where each toy was; none for none.</summary>
    public Template? replaceWithTemplate;

    /// <summary>Each cleared toy gives one unit of a random one of these (none: nothing).</summary>
    public CurrencyType[] addRewardTypes = Array.Empty<CurrencyType>();

    /// <summary>Seconds before the first clear, and between two clears.</summary>
    public float delayBeforeClears = 0.3f, timeBetweenClears = 0.12f;

    /// <summary>Sound names, one chosen at random for each clear (none: silent).</summary>
    public string[] swapSounds = Array.Empty<string>();

    /// <summary>The toys the running flow clears, in their order (kept until the end).</summary>
    public Toy[] targets = Array.Empty<Toy>();

    private readonly List<Toy> _found = new();

    /// <summary>The pool group of the scene shown (the game scene's, when no scene has been named yet).</summary>
    private static string ScenePoolGroup => string.IsNullOrEmpty(AppManager.CurSceneName) ? ObjectClearer.GameScenePoolGroup : AppManager.CurSceneName;

    protected override void OnActivated()
    {
        base.OnActivated();
        RunAsync();
    }

    private async void RunAsync()
    {
        try
        {
            if (delayBeforeClears > 0f) await TimeSpan.FromSeconds(delayBeforeClears);
            var gm = GameManager.Instance;
            if (gm?.toyContainer is not { } container) return;
            _found.Clear();
            var toys = container.allToys;
            for (var i = 0; i < toys.Count; i++)
                if (toys[i].IsInPlay && Toy.CanConnect(toys[i], clearToysMatchingID)) _found.Add(toys[i]);
            targets = _found.ToArray();
            _found.Clear();
            var n = targets.Length;
            var step = Math.Max(0f, timeBetweenClears);
            for (var i = 0; i < n; i++) ClearLater(targets[i], i * step);
            if (n > 0 && step > 0f) await TimeSpan.FromSeconds(n * step);
            for (var i = 0; i < n; i++) targets[i].OnMatchComplete();
            GameManager.Instance?.toySpawner?.FillContainer();
        }
        catch (Exception e) { Log.Exception(e); }
        finally { EndPowerupAction(); }
    }

    private async void ClearLater(Toy toy, float delay)
    {
        try
        {
            var at = toy.Transform.Position;
            var rotation = toy.Transform.Rotation;
            if (deleteClearedToys) toy.Delete(delay, true);
            else toy.MatchClear(delay, false, false, Vector2.Zero);
            if (delay > 0f) await TimeSpan.FromSeconds(delay);
            var gm = GameManager.Instance;
            if (gm is null) return;
            gm.ScoreClearedToy(0, false);
            SpecialPowerupSwapper.PlayRandom(swapSounds);
            if (replaceWithTemplate is not null)
                ObjectPoolController.GetOrCreatePoolForObject(replaceWithTemplate, "", ScenePoolGroup, 1).Spawn(at, rotation);
            if (addRewardTypes.Length > 0)
                gm.currencyRewarder?.RewardCurrencyAt(addRewardTypes[GameRandom.Range(0, addRewardTypes.Length)], at.XY());
        }
        catch (Exception e) { Log.Exception(e); }
    }
}
