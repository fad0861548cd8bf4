using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A trigger component that gathers the live board objects entering <see cref="clearTrigger"/> into one clear group
/// (each entry caught with <see cref="clearChance"/>), shown as a growing valid connection with the colour of the bomb
/// it would leave, and completes the group once (<see cref="CompleteMatches"/>, at the latest when the component is
/// disabled) as a bonus match with bombs and match score, no meter fill and no blast. A group gathered when the round is
/// no longer in play is cancelled instead, so its objects are not held in a group that never clears. A new group is made
/// each time the component becomes enabled.
/// </summary>
public sealed class ClearToysThatTouch : Component
{
    /// <summary>The chance, 0 to 1, that an object entering the trigger joins the group.</summary>
    public float clearChance = 1f;

    public Trigger2D? clearTrigger;

    /// <summary>The group being collected.</summary>
    public ClearGroup? clearGroup;

    /// <summary>The group has been completed (or completion was attempted).</summary>
    public bool hasMatched;

    protected override void Awake() => clearTrigger?.TriggerEntered.AddListener(OnClearerEntered);

    protected override void OnEnable()
    {
        hasMatched = false;
        clearGroup = SpecialEffects.CreateGroup();
    }

    protected override void OnDisable() => CompleteMatches();

    /// <summary>A collider entered the trigger: its board object may join the group.</summary>
    public void OnClearerEntered(Collider2D collider)
    {
        if (hasMatched || clearGroup is not { } group) return;
        if (!collider.TryGetComponentInParentWithInterface<IRattlerObject>(out var obj) || obj is null || !obj.IsAlive) return;
        if (group.matchGroup.ContainsObject(obj)) return;
        if (GameRandom.Value < clearChance) SpecialEffects.TryCatch(group, obj);
    }

    /// <summary>Completes the group once; outside play it is cancelled.</summary>
    public void CompleteMatches()
    {
        if (hasMatched) return;
        hasMatched = true;
        if (clearGroup is not { } group) return;
        if (GameManager.IsInGame) SpecialEffects.Complete(group, SpecialEffects.ClearSwitches.BonusSweep);
        else GameManager.Instance?.objectClearer?.CancelMatch(group);
    }
}
