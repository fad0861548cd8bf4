using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A special that connects a dozen random toys of any kind one after another from right to left, showing the
/// connection grow behind a flame that jumps from toy to toy, and then clears them together as one bonus match with
/// match score and the bomb its size leaves (no meter fill, no blast). A chosen toy that is no longer alive when its
/// turn comes (the player cleared it) is passed over, so it is neither cleared nor gifts its currency a second time;
/// one held in the player's growing connection is taken into the flame's. With no toy it completes an empty group and
/// ends. Waits are wall-clock delays (they run on while paused).
/// </summary>
public sealed class SpecialFlamethrower : SpecialPowerup
{
    public int numToClear = 12;

    /// <summary>Seconds before the first connection.</summary>
    public float delayBeforeSwaps = 0.6f;

    /// <summary>Seconds between two connected toys (also after the last).</summary>
    public float delayBetweenConnects = 0.1f;

    /// <summary>Seconds between the last connection and the clear.</summary>
    public float delayBeforeClear = 0.2f;

    /// <summary>The flame shown on the toy being connected; none for no flame.</summary>
    public Transform? flame;

    /// <summary>Played as the flame starts (through the round's sound hook); empty for none.</summary>
    public string flameSfx = "";

    /// <summary>The group the flow holds until its clear is done.</summary>
    public ClearGroup? clearGroup;

    private readonly List<Toy> _targets = new();

    /// <summary>Its flow starts all over in <see cref="OnActivated"/> and ends in its end: the engine keeps its copy
    /// for the next fire.</summary>
    protected internal override bool KeepsCopyForReuse => true;

    protected override void OnActivated()
    {
        base.OnActivated();
        // A kept copy lets go of the last fire's group (its clearer has handed it on) and targets.
        clearGroup = null;
        _targets.Clear();
        if (flame is not null) flame.GameObject.SetActive(false);
        RunAsync();
    }

    private async void RunAsync()
    {
        try
        {
            if (delayBeforeSwaps > 0f) await TimeSpan.FromSeconds(delayBeforeSwaps);
            if (GameManager.Instance?.toyContainer is not { } container) return;
            SpecialEffects.ChooseTargets(container.allToys, null, Math.Max(0, numToClear), _targets);
            SortRightToLeft(_targets);
            var group = clearGroup = SpecialEffects.CreateGroup();
            if (group is null) return;
            if (!string.IsNullOrEmpty(flameSfx)) RoundServices.PlaySfx(flameSfx);
            for (var i = 0; i < _targets.Count; i++)
            {
                var toy = _targets[i];
                if (toy.IsInPlay && SpecialEffects.TryCatch(group, toy) && flame.Exists())
                {
                    flame!.GameObject.SetActive(true);
                    flame.Position = new Vector3(toy.Position, 0f);
                }
                if (delayBetweenConnects > 0f) await TimeSpan.FromSeconds(delayBetweenConnects);
            }
            _targets.Clear();
            if (delayBeforeClear > 0f) await TimeSpan.FromSeconds(delayBeforeClear);
            if (flame.Exists()) flame!.GameObject.SetActive(false);
            await SpecialEffects.CompleteAsync(group, SpecialEffects.ClearSwitches.BonusSweep);
        }
        catch (Exception e) { Log.Exception(e); }
        finally { EndPowerupAction(); }
    }

    /// <summary>Orders toys by x of their world position, descending; equal keys keep their order.</summary>
    public static void SortRightToLeft(List<Toy> toys)
    {
        for (var i = 1; i < toys.Count; i++)
        {
            var t = toys[i];
            var key = t.Position.X;
            var j = i - 1;
            while (j >= 0 && toys[j].Position.X < key)
            {
                toys[j + 1] = toys[j];
                j--;
            }
            toys[j + 1] = t;
        }
    }
}
