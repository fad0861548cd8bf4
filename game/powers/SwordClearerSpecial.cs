using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A special whose sword strikes the rattler as its animation says (<see cref="DoSwordHit"/>): each strike shakes the
/// view and blasts every live board object, toy or bomb, strictly within <see cref="clearRadius"/> of the blade's tip
/// (<see cref="swordHitAnchor"/>) as a bonus match of its own, with match score and bombs by size, the toys thrown away
/// from the hit point and caught bombs going off. It ends by its life limit (<see cref="SpecialPowerup.maxLifetime"/>).
/// </summary>
public sealed class SwordClearerSpecial : SpecialPowerup
{
    /// <summary>Where the sword strikes (moved by the animation).</summary>
    public Transform? swordHitAnchor;

    /// <summary>World units around the tip that a strike takes.</summary>
    public float clearRadius = 1f;

    /// <summary>Played at each strike (through the round's sound hook); empty for none.</summary>
    public string hitSfx = "";

    // One list for every sword: strikes run one at a time on the main thread.
    private static readonly List<IRattlerObject> objToAsplode = new();

    /// <summary>Its strikes come from its animation, which starts all over when the copy is active again, and it ends
    /// by its life limit: the engine keeps its copy for the next fire.</summary>
    protected internal override bool KeepsCopyForReuse => true;

    /// <summary>Animation event: one strike.</summary>
    public void DoSwordHit()
    {
        GameManager.Instance?.screenShake?.RandomShake();
        if (!string.IsNullOrEmpty(hitSfx)) RoundServices.PlaySfx(hitSfx);
        objToAsplode.Clear();
        if (swordHitAnchor is null || GameManager.Instance?.toyContainer is not { } container) return;
        var origin = swordHitAnchor.Position.XY();
        container.GetObjsNearPoint(origin, clearRadius, objToAsplode);
        SortByDistance(objToAsplode, origin);
        var group = SpecialEffects.CreateGroup();
        if (group is null) return;
        for (var i = 0; i < objToAsplode.Count; i++) SpecialEffects.TryCatch(group, objToAsplode[i], false);
        objToAsplode.Clear();
        SpecialEffects.Complete(group, SpecialEffects.ClearSwitches.BonusBlast(origin));
    }

    private static void SortByDistance(List<IRattlerObject> list, Vector2 origin)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var o = list[i];
            var key = Vector2.DistanceSquared(o.Position, origin);
            var j = i - 1;
            while (j >= 0 && Vector2.DistanceSquared(list[j].Position, origin) > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = o;
        }
    }
}
