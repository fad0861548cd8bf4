using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A special that masks up to <see cref="numToSwap"/> random toys so that they connect as <see cref="overrideFlavour"/>
/// (and count as that kind wherever a cleared toy's id matters), in a diagonal sweep from the bottom left to the top
/// right. After <see cref="delayBeforeSwaps"/> it picks among the live toys not already of that kind (neither by their
/// own id nor by a mask), shuffles them, keeps the first <see cref="numToSwap"/> and orders them by x + y; then it
/// masks them one after another, <see cref="timeBetweenSwaps"/> apart (also after the last one), skipping a toy that
/// left play meanwhile without skipping its wait. A masked toy keeps its own look under the mask; the mask is one of
/// its accessories, so it goes back to its pool, and the id with it, when the toy is recycled (a toy masked again wears
/// only the newest mask). Waits are wall-clock delays.
/// </summary>
public sealed class SpecialPowerupAddKumoMask : SpecialPowerup
{
    /// <summary>The pool group of the masks.</summary>
    public const string MASK_POOL_GROUP = "Game";

    /// <summary>How many toys are masked (all candidates when there are fewer).</summary>
    public int numToSwap = 8;

    /// <summary>Seconds before the sweep, and after each toy.</summary>
    public float delayBeforeSwaps = 0.3f, timeBetweenSwaps = 0.15f;

    /// <summary>The id masked toys connect by; toys already of it are never chosen.</summary>
    public string overrideFlavour = "";

    /// <summary>The pooled mask put on each toy's eyes.</summary>
    public Template? maskTemplate;

    /// <summary>Sound names, one chosen at random for each mask (at least one).</summary>
    public string[] swapSounds = Array.Empty<string>();

    /// <summary>The toys the running sweep chose, in their order.</summary>
    public readonly List<Toy> chosen = new();

    private Func<Toy, bool>? _filter;
    private Action<Toy>? _mask;

    protected override void OnActivated()
    {
        base.OnActivated();
        RunAsync();
    }

    private async void RunAsync()
    {
        try
        {
            if (delayBeforeSwaps > 0f) await TimeSpan.FromSeconds(delayBeforeSwaps);
            if (GameManager.Instance?.toyContainer is not { } container) return;
            SpecialEffects.ChooseTargets(container.allToys, _filter ??= IsCandidate, Math.Max(0, numToSwap), chosen);
            SpecialEffects.SortDiagonal(chosen);
            var step = Math.Max(0f, timeBetweenSwaps);
            for (var i = 0; i < chosen.Count; i++)
            {
                var toy = chosen[i];
                // A toy cleared meanwhile is passed over, but its turn is still waited.
                if (toy.IsInPlay) (_mask ??= MaskToy)(toy);
                if (step > 0f) await TimeSpan.FromSeconds(step);
            }
        }
        catch (Exception e) { Log.Exception(e); }
        finally { EndPowerupAction(); }
    }

    private bool IsCandidate(Toy t) =>
        !string.Equals(t.startId, overrideFlavour, StringComparison.Ordinal) && !string.Equals(t.OverrideMatchId, overrideFlavour, StringComparison.Ordinal);

    /// <summary>The toy connects as <see cref="overrideFlavour"/> from now on and wears the mask over its eyes.</summary>
    public void MaskToy(Toy toy)
    {
        toy.OverrideMatchId = overrideFlavour;
        if (maskTemplate is not null)
        {
            TakeOffMasks(toy);
            var eyes = toy.eyeSprite is not null ? toy.eyeSprite.Transform : toy.Transform;
            var mask = ObjectPoolController.GetOrCreatePoolForObject(maskTemplate, "", MASK_POOL_GROUP, 1)
                .Spawn(eyes.Position, eyes.Rotation, toy.Transform);
            mask.GameObject.SetActive(true);
            mask.Transform.LocalScale = Vector3.One;
            var follower = mask.GetComponent<MaskAccessory>();
            if (follower is not null) follower.eyes = toy.eyeSprite;
            toy.AddAccessory(mask);
        }
        SpecialPowerupSwapper.PlayRandom(swapSounds);
    }

    /// <summary>A toy masked again (by another mask special) wears only its newest mask: the older one goes back to
    /// its pool.</summary>
    private static void TakeOffMasks(Toy toy)
    {
        var worn = toy.Accessories;
        for (var i = worn.Count - 1; i >= 0; i--)
        {
            var a = worn[i];
            if (!a.Exists() || a.GetComponent<MaskAccessory>() is null) continue;
            toy.RemoveAccessory(a);
            if (a.WasSpawnedFromPool && a.IsActiveAndEnabled) a.DespawnToPool();
        }
    }
}
