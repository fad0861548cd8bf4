using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A special that sweeps one or more trigger volumes (<see cref="clearers"/>) across the rattler with its own animation:
/// each volume gathers the board objects it touches into its own clear group, shown as a growing connection, and the
/// groups are cleared together as bonus matches when the animation says so (<see cref="CompleteMatches"/>, or
/// <see cref="OnClearCompleted"/>, which also ends the special; a child's <see cref="SpecialClearerTrigger"/> relays the
/// same two events). Stealing is on, so an object swept by two volumes ends in the group of the one it entered last,
/// and the connection the player is growing gives up what a volume touches. Groups that are already clearing refuse
/// more objects; a second completion does nothing; an empty group completes and clears nothing.
/// </summary>
public class SpecialPowerupClearer : SpecialPowerup
{
    /// <summary>The chance for each touched object to be caught.</summary>
    public float clearChance = 1f;

    /// <summary>Every trigger volume on the special's object and its active children, depth first, found when the
    /// object is made.</summary>
    public Trigger2D[] clearers = Array.Empty<Trigger2D>();

    /// <summary>One clear group per volume, parallel to <see cref="clearers"/>, made when the special becomes active.</summary>
    public ClearGroup?[] clearGroups = Array.Empty<ClearGroup?>();

    /// <summary>The groups have been completed.</summary>
    public bool hasMatched;

    /// <summary>Played as the volumes start sweeping (through the round's sound hook); empty for none.</summary>
    public string sweepSfx = "";

    protected override void Awake()
    {
        clearers = GameObject.GetComponentsInChildren<Trigger2D>();
        clearGroups = new ClearGroup?[clearers.Length];
        _previewDue = new bool[clearers.Length];
        for (var i = 0; i < clearers.Length; i++)
        {
            var volume = clearers[i];
            volume.TriggerEntered.AddListener(c => OnObjectEntered(volume, c));
        }
    }

    /// <summary>A clearer starts all over in <see cref="OnActivated"/> and its ends come from its animation: the
    /// engine keeps its copy (and its volumes' bodies) for the next fire.</summary>
    protected internal override bool KeepsCopyForReuse => true;

    protected override void OnActivated()
    {
        base.OnActivated();
        hasMatched = false;
        Array.Clear(_previewDue);
        for (var i = 0; i < clearGroups.Length; i++) clearGroups[i] = SpecialEffects.CreateGroup();
        // A volume may hold every collider of the board at once: the toys, the bombs and a refill falling in.
        var room = 2 * (GameManager.Instance?.toyContainer?.TargetNumToys ?? 0) + ColliderRoomOverBoard;
        for (var i = 0; i < clearers.Length; i++) if (clearers[i].IsAlive) clearers[i].ReserveColliders(room);
        if (!string.IsNullOrEmpty(sweepSfx)) RoundServices.PlaySfx(sweepSfx);
    }

    /// <summary>A collider entered volume <paramref name="volume"/>: its board object may join that volume's group.</summary>
    public void OnObjectEntered(Trigger2D volume, Collider2D collider)
    {
        if (hasMatched || !collider.TryGetComponentInParentWithInterface<IRattlerObject>(out var obj) || obj is null || !obj.IsAlive) return;
        if (GameRandom.Value >= clearChance) return;
        var index = Array.IndexOf(clearers, volume);
        if (index < 0) return;
        var group = clearGroups[index];
        if (group is null || group.matchGroup.ContainsObject(obj)) return;
        // The first catch shows the group's preview at once; the catches after it (a volume takes several toys in
        // one physics step) refresh it once, after the step (ShowCaught), rather than once each.
        if (group.connectionPreview is null) SpecialEffects.TryCatch(group, obj);
        else if (SpecialEffects.TryCatch(group, obj, false)) _previewDue[index] = true;
    }

    /// <summary>Colliders a volume may hold beside twice the rattler's toys (the jar's wall pieces, say).</summary>
    private const int ColliderRoomOverBoard = 16;

    // Groups whose preview is behind their members, by volume.
    private bool[] _previewDue = Array.Empty<bool>();

    /// <summary>Shows the groups caught into since their last refresh as grown (fully grown, valid, with the bomb
    /// each would leave), as a catch does.</summary>
    private void ShowCaught()
    {
        var clearer = GameManager.Instance?.objectClearer;
        for (var i = 0; i < _previewDue.Length; i++)
        {
            if (!_previewDue[i]) continue;
            _previewDue[i] = false;
            var group = clearGroups[i];
            if (clearer is not null && group is not null && !group.IsLocked) clearer.UpdateClearPreview(group, true, true, true);
        }
    }

    // The round's physics steps in the game manager's fixed update, before this copy's (made later): its catches show
    // in the step that made them.
    protected override void FixedUpdate() => ShowCaught();

    protected override void OnFrame()
    {
        ShowCaught();
        base.OnFrame();
    }

    /// <summary>Completes every group once (in order, without waiting) as bonus matches with bombs and match score, no
    /// meter fill and no blast. An animation event.</summary>
    public void CompleteMatches()
    {
        if (hasMatched) return;
        hasMatched = true;
        Array.Clear(_previewDue);
        for (var i = 0; i < clearGroups.Length; i++)
        {
            var group = clearGroups[i];
            if (group is not null) SpecialEffects.Complete(group, SpecialEffects.ClearSwitches.BonusSweep);
        }
    }

    /// <summary>Completes the groups and ends the special. An animation event.</summary>
    public void OnClearCompleted()
    {
        CompleteMatches();
        EndPowerupAction();
    }
}
