using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A special that smashes one area of the rattler (<see cref="clearer"/>) one or more times with its own animation:
/// each <see cref="Smash"/> shakes the view, leaves a flash (<see cref="SmashFlash"/>, pooled) and catches the live
/// board objects now inside the area into the special's one clear group, shown growing; <see cref="OnClearCompleted"/>
/// clears the catch as one bonus match blasted away from the world origin, then ends the special. An object missed at
/// one smash (by <see cref="clearChance"/>) can be caught at the next; one already caught is not tried again.
/// </summary>
public class SmashClaerPowerup : SpecialPowerup
{
    /// <summary>The pool group the flashes live in.</summary>
    public const string FlashPoolGroup = "Game";

    /// <summary>The smash area.</summary>
    public Trigger2D? clearer;

    /// <summary>The chance, 0 to 1, for each touched object to be caught at a smash.</summary>
    public float clearChance = 1f;

    /// <summary>The template of the flash left at each smash.</summary>
    public Template? smashTemplate;

    /// <summary>The special's one clear group, made when it becomes active.</summary>
    public ClearGroup? clearGroup;

    /// <summary>Played at each smash (through the round's sound hook); empty for none.</summary>
    public string smashSfx = "";

    // The colliders inside the area are copied before the catch: taking a toy from play changes the trigger's set.
    private readonly List<Collider2D> _inside = new();
    private bool _completing;

    /// <summary>Its smashes come from its animation, which starts all over when the copy is active again, and its
    /// clear's flow ends in its end: the engine keeps its copy for the next fire.</summary>
    protected internal override bool KeepsCopyForReuse => true;

    protected override void OnActivated()
    {
        base.OnActivated();
        _completing = false;
        _inside.Clear();
        clearGroup = SpecialEffects.CreateGroup();
    }

    protected override void OnDeactivated() { }

    /// <summary>Animation event: one smash of the area.</summary>
    public void Smash()
    {
        GameManager.Instance?.screenShake?.RandomShake();
        if (!string.IsNullOrEmpty(smashSfx)) RoundServices.PlaySfx(smashSfx);
        if (clearer is null) return;
        if (smashTemplate is not null)
            ObjectPoolController.GetOrCreatePoolForObject(smashTemplate, "", FlashPoolGroup, 1)
                .Spawn(new Vector3(clearer.Transform.Position.XY(), 0f), 0f, null);
        var group = clearGroup;
        if (group is null || _completing) return;
        _inside.Clear();
        foreach (var c in clearer.AllColliders) _inside.Add(c);
        for (var i = 0; i < _inside.Count; i++)
        {
            if (!_inside[i].TryGetComponentInParentWithInterface<IRattlerObject>(out var obj) || obj is null || !obj.IsAlive) continue;
            if (group.matchGroup.ContainsObject(obj)) continue;
            if (GameRandom.Value < clearChance) SpecialEffects.TryCatch(group, obj);
        }
        _inside.Clear();
    }

    /// <summary>Animation event: clears the catch as one bonus match blasted from the world origin, then ends.</summary>
    public async void OnClearCompleted()
    {
        try
        {
            if (_completing) return;
            _completing = true;
            if (clearGroup is { } group) await SpecialEffects.CompleteAsync(group, SpecialEffects.ClearSwitches.BonusBlast(Vector2.Zero));
        }
        catch (Exception e) { Log.Exception(e); }
        finally { EndPowerupAction(); }
    }
}
