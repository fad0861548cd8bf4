using Rattlejar.Economy;

namespace Rattlejar.Round;

/// <summary>
/// One set of board objects being built to clear together (a connection, a blast, a special's sweep): its tree, one
/// connection node per member with the currency that member will gift, its preview and its lock. Groups are made,
/// joined, cancelled and completed through <see cref="ObjectClearer"/>, which keeps a group that has finished
/// (completed and played out, or cancelled) for its next <see cref="ObjectClearer.CreateMatch"/>: whoever held it lets
/// it go then.
/// </summary>
public sealed class ClearGroup
{
    /// <summary>A member's tree node and the currency completing the group gifts for it (<see cref="CurrencyType.None"/>: nothing).</summary>
    public readonly struct ConnectionNode
    {
        public readonly ObjMatchTree.Node matchNode;
        public readonly CurrencyType currencyType;

        public ConnectionNode(ObjMatchTree.Node matchNode, CurrencyType currencyType)
        {
            this.matchNode = matchNode;
            this.currencyType = currencyType;
        }
    }

    /// <summary>The character whose special makes every node of a connection gift a random currency while it fires.</summary>
    public const string CURRENCY_SPECIAL_TOY = "Deepshaft_ShaftoLevitate";

    public readonly ObjMatchTree matchGroup;

    /// <summary>One entry per tree node, in tree node order; rebuilt after every change of the tree made through the group.</summary>
    public readonly List<ConnectionNode> connectionNodes = new();

    /// <summary>The pooled preview, made by the first <see cref="ObjectClearer.UpdateClearPreview"/>; none before.</summary>
    public PreviewConnection? connectionPreview;

    public ClearGroup(ObjMatchTree matchGroup) => this.matchGroup = matchGroup;

    /// <summary>Room for <paramref name="members"/> members in the group's lists and its tree's.</summary>
    internal void Reserve(int members)
    {
        matchGroup.Reserve(members);
        connectionNodes.EnsureCapacity(members);
    }

    /// <summary>Set when completion starts; a locked group refuses new members.</summary>
    public bool IsLocked { get; set; }

    public void SetRoot(IRattlerObject root)
    {
        matchGroup.SetRoot(root);
        root.SetInClearGroup(true);
        UpdateConnectionNodes();
    }

    public void AddNode(IRattlerObject node, ObjMatchTree.Node? parent)
    {
        if (IsLocked) Log.Error("Tried to add an obj to a locked group");
        matchGroup.AddNode(node, parent);
        node.SetInClearGroup(true);
        UpdateConnectionNodes();
    }

    public void DeleteNode(int nodeIdx)
    {
        if (IsLocked) Log.Error("Tried to remove an obj from a locked group");
        if ((uint)nodeIdx >= (uint)matchGroup.Count) throw new ArgumentOutOfRangeException(nameof(nodeIdx));
        matchGroup.nodes[nodeIdx].obj.SetInClearGroup(false);
        matchGroup.DeleteNode(nodeIdx);
        UpdateConnectionNodes();
    }

    /// <summary>Empties the group for its next use without touching its members (they may be back in play in
    /// another group by now): tree, nodes, preview and lock as a new group has them.</summary>
    internal void ResetForReuse()
    {
        matchGroup.Clear();
        connectionNodes.Clear();
        connectionPreview = null;
        IsLocked = false;
    }

    /// <summary>Kept by the clearer for its next group.</summary>
    internal bool IsSpare { get; set; }

    /// <summary>Releases every member and empties the tree (the connection nodes are left as they were).</summary>
    public void ClearNodes()
    {
        var nodes = matchGroup.nodes;
        for (var i = 0; i < nodes.Count; i++) nodes[i].obj.SetInClearGroup(false);
        matchGroup.Clear();
    }

    /// <summary>Rebuilds the connection nodes from the tree; random currencies are drawn afresh.</summary>
    public void UpdateConnectionNodes()
    {
        connectionNodes.Clear();
        var firing = GameManager.Instance?.toyPowerups?.FiringToy ?? "";
        var nodes = matchGroup.nodes;
        for (var k = 0; k < nodes.Count; k++)
        {
            var i = k + 1;
            CurrencyType currency;
            if (firing == CURRENCY_SPECIAL_TOY)
            {
                var v = GameRandom.Value;
                currency = v < 1f / 6f ? CurrencyType.Coins : v < 1f / 3f ? CurrencyType.Gems : v < 0.5f ? CurrencyType.Socks
                    : v < 2f / 3f ? CurrencyType.Apples : v < 5f / 6f ? CurrencyType.Donuts : CurrencyType.Flowers;
            }
            else if (i >= ObjectClearer.MIN_TOYS_TO_START_PREMIUM_CURRENCY_GIFT)
            {
                var v = GameRandom.Value;
                currency = v < 0.2f ? CurrencyType.Gems : v < 0.4f ? CurrencyType.Socks : v < 0.6f ? CurrencyType.Apples
                    : v < 0.8f ? CurrencyType.Donuts : CurrencyType.Flowers;
            }
            else if (i >= ObjectClearer.MIN_TOYS_TO_START_CURRENCY_GIFT) currency = CurrencyType.Coins;
            else currency = CurrencyType.None;
            connectionNodes.Add(new ConnectionNode(nodes[k], currency));
        }
    }
}
