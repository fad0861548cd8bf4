using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A special that bursts every toy of one kind (<see cref="idToSwap"/>, by the toy's own id) in turn, nearest the
/// world origin first: each burst shakes the view, blasts the board objects within <see cref="clearRadius"/> of it
/// (other kinds and bombs; toys of its own kind are spared for their own turn) as one bonus match blasted away from
/// it, and leaves a big creature (<see cref="bigMorselTemplate"/>, connecting as <see cref="spawnedObjectMatchId"/>)
/// in its place. The order is taken once, after <see cref="delayBeforeSwaps"/>, so creatures made by the bursts never
/// burst in the same firing; a toy cleared meanwhile is skipped without a wait, the others are
/// <see cref="timeBetweenSwaps"/> apart. Waits are wall-clock delays; blasts still completing go on after the end.
/// </summary>
public sealed class MorselSpecial : SpecialPowerup
{
    /// <summary>The own id of the toys that burst.</summary>
    public string idToSwap = "";

    /// <summary>The big creature left in each burst toy's place.</summary>
    public Template? bigMorselTemplate;

    /// <summary>The id each big creature connects by.</summary>
    public string spawnedObjectMatchId = "";

    /// <summary>Radius of each blast, world units (objects strictly inside it are caught).</summary>
    public float clearRadius = 1.8f;

    /// <summary>Seconds before the first burst, and between two bursts.</summary>
    public float delayBeforeSwaps = 0.3f, timeBetweenSwaps = 0.35f;

    /// <summary>Played at each burst; empty for none.</summary>
    public string burstSfx = "";

    /// <summary>A pooled effect shown at each burst (the game scene's pool group); none for none.</summary>
    public Template? burstEffect;

    /// <summary>One scratch list for every burst of every instance, used only within a burst's first, synchronous part.</summary>
    private static readonly List<IRattlerObject> objToAsplode = new();

    /// <summary>The toys of the running firing, in their bursting order.</summary>
    public readonly List<Toy> order = new();

    /// <summary>The toys burst so far, in order.</summary>
    public readonly List<Toy> burst = new();

    [ProcessReset]
    private static void ResetForNewProcess() => objToAsplode.Clear();

    protected override void OnActivated()
    {
        base.OnActivated();
        DoSwaps();
    }

    /// <summary>The fire-and-forget sequence of bursts.</summary>
    public async void DoSwaps()
    {
        try
        {
            if (delayBeforeSwaps > 0f) await TimeSpan.FromSeconds(delayBeforeSwaps);
            if (GameManager.Instance?.toyContainer is not { } container) return;
            order.Clear();
            var toys = container.allToys;
            for (var i = 0; i < toys.Count; i++)
                if (toys[i].IsInPlay && string.Equals(toys[i].startId, idToSwap, StringComparison.Ordinal)) order.Add(toys[i]);
            SortByDistance(order, Vector2.Zero);
            for (var i = 0; i < order.Count; i++)
            {
                var toy = order[i];
                if (!toy.IsInPlay) continue;
                SwapToy(toy);
                if (timeBetweenSwaps > 0f) await TimeSpan.FromSeconds(timeBetweenSwaps);
            }
        }
        catch (Exception e) { Log.Exception(e); }
        finally { EndPowerupAction(); }
    }

    /// <summary>One burst, fire-and-forget: the toy goes, what is around it is blasted as one bonus match, and the
    /// big creature takes its place.</summary>
    public async void SwapToy(Toy toyToSwap)
    {
        try
        {
            var gm = GameManager.Instance;
            if (gm is null) return;
            var at = toyToSwap.Transform.Position;
            var rotation = toyToSwap.Transform.Rotation;
            gm.screenShake?.RandomShake();
            RoundServices.DoImpact("medium");
            if (!string.IsNullOrEmpty(burstSfx)) RoundServices.PlaySfx(burstSfx);
            if (burstEffect is not null)
                ObjectPoolController.GetOrCreatePoolForObject(burstEffect, "", ObjectClearer.GameScenePoolGroup, 1).Spawn(at, 0f);
            toyToSwap.Delete(0f, true);
            var origin = toyToSwap.Position;

            // The synchronous part: the shared scratch list is used only before the first wait.
            objToAsplode.Clear();
            gm.toyContainer?.GetObjsNearPoint(origin, clearRadius, objToAsplode);
            for (var i = objToAsplode.Count - 1; i >= 0; i--)
                if (objToAsplode[i] is Toy t && string.Equals(t.startId, idToSwap, StringComparison.Ordinal)) objToAsplode.RemoveAt(i);
            SortByDistance(objToAsplode, origin);
            var group = gm.objectClearer?.CreateMatch();
            if (group is not null)
                for (var i = 0; i < objToAsplode.Count; i++) gm.objectClearer!.TryAddToGroup(group, objToAsplode[i], true, null);
            objToAsplode.Clear();

            if (bigMorselTemplate is not null && gm.toySpawner is { } spawner)
            {
                var big = spawner.SpawnToy(bigMorselTemplate, at, rotation);
                if (big is not null) big.OverrideMatchId = spawnedObjectMatchId;
            }
            burst.Add(toyToSwap);
            if (group is not null)
                await SpecialEffects.CompleteAsync(group, SpecialEffects.ClearSwitches.BonusBlast(origin));
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Orders by squared distance from <paramref name="from"/>, nearest first; equal distances keep their order.</summary>
    public static void SortByDistance<T>(List<T> list, Vector2 from) where T : IRattlerObject
    {
        for (var i = 1; i < list.Count; i++)
        {
            var o = list[i];
            var key = Vector2.DistanceSquared(o.Position, from);
            var j = i - 1;
            while (j >= 0 && Vector2.DistanceSquared(list[j].Position, from) > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = o;
        }
    }
}
