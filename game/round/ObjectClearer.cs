namespace Rattlejar.Round;

/// <summary>
/// The registry of live clear groups (<c>GameManager.objectClearer</c>) and the only place where groups are made,
/// joined, left and cancelled. Completing a group (its ripple of clears, currencies, score, refill and bomb) and its
/// preview come with the connection itself; this holds what the rattler's growth query needs.
/// </summary>
public sealed class ObjectClearer : Component
{
    public const int MIN_TOYS_TO_START_CURRENCY_GIFT = 4;
    public const int MIN_TOYS_TO_START_PREMIUM_CURRENCY_GIFT = 18;
    public const int MIN_TOYS_TO_CREATE_BOMB = 7;
    public const int MIN_TOYS_TO_CREATE_SCORE_BOMB = 11;
    public const int MIN_TOYS_TO_CREATE_TIMER_BOMB = 15;
    public const int MIN_TOYS_TO_CREATE_MONEY_BOMB = 19;

    /// <summary>First step of the clear ripple, seconds.</summary>
    public float clearRippleTime = 0.1f;

    /// <summary>Factor between successive ripple steps.</summary>
    public float clearRipplePower = 2f;

    /// <summary>Extra wait after the last node's delay before a completion finishes.</summary>
    public float finalCompleteDelay;

    /// <summary>Live groups, in creation order.</summary>
    public readonly List<ClearGroup> clearGroups = new();

    /// <summary>Whether the object is a member of a live group.</summary>
    public bool IsObjectInAMatch(IRattlerObject obj)
    {
        for (var i = 0; i < clearGroups.Count; i++)
            if (clearGroups[i].matchGroup.ContainsObject(obj)) return true;
        return false;
    }

    /// <summary>A new empty live group.</summary>
    public ClearGroup CreateMatch()
    {
        var group = new ClearGroup(new ObjMatchTree());
        clearGroups.Add(group);
        return group;
    }

    /// <summary>
    /// Joins an object to a group (under <paramref name="parent"/>, or its nearest member when none). False when it is
    /// a member already or the group is locked, and when another live group holds it and stealing is off (or that
    /// group is locked); with stealing it leaves the other group first. An empty group takes it as its root.
    /// </summary>
    public bool TryAddToGroup(ClearGroup group, IRattlerObject obj, bool stealMatchFromOtherGroups, ObjMatchTree.Node? parent)
    {
        if (group.matchGroup.ContainsObject(obj) || group.IsLocked) return false;
        for (var i = 0; i < clearGroups.Count; i++)
        {
            var other = clearGroups[i];
            if (other == group || !other.matchGroup.ContainsObject(obj)) continue;
            if (!stealMatchFromOtherGroups || other.IsLocked) return false;
            RemoveObjFromGroup(other, obj);
        }
        if (group.matchGroup.Count == 0) group.SetRoot(obj);
        else group.AddNode(obj, parent);
        return true;
    }

    public void RemoveObjFromGroup(ClearGroup group, IRattlerObject obj)
    {
        var nodes = group.matchGroup.nodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            if (!ReferenceEquals(nodes[i].obj, obj)) continue;
            group.DeleteNode(i);
            return;
        }
        Log.Error("Tried to remove an obj from a clear group that wasn't in it");
    }

    /// <summary>Drops a group without clearing it: its members are released and it is no longer live.</summary>
    public void CancelMatch(ClearGroup group)
    {
        group.ClearNodes();
        if (!clearGroups.Remove(group)) Log.Error("Cancelling a group that was already removed");
    }

    /// <summary>The bomb a connection of that size would leave.</summary>
    public static Powerup.BombType GetBombTypeForConnectionFoSize(int connectionSize) => connectionSize switch
    {
        > 18 => Powerup.BombType.Money,
        >= 15 => Powerup.BombType.Time,
        >= 11 => Powerup.BombType.Score,
        >= 7 => Powerup.BombType.Normal,
        _ => Powerup.BombType.None,
    };
}
