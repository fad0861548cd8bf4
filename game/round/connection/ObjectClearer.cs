using Rattlejar.App.UI;
using Rattlejar.Economy;

namespace Rattlejar.Round;

/// <summary>
/// The registry of live clear groups (<c>GameManager.objectClearer</c>) and the only place where groups are made,
/// joined, previewed, cancelled and completed. Completing a group clears its members in a ripple outward from the
/// root (a member at depth d after Σ <see cref="clearRippleTime"/> × <see cref="clearRipplePower"/>^(j−1), j = 1…d,
/// wall-clock seconds), credits the currencies of its nodes, scores it, refills the rattler, may leave a bomb, and
/// reports how many toys and bombs it cleared. Main thread only; completions may overlap.
/// </summary>
public sealed class ObjectClearer : Component
{
    /// <summary>What a completion cleared: the toys (alive members that are not bombs) and the bombs it set off.</summary>
    public readonly struct MatchResults
    {
        public readonly int numToysCleared;
        public readonly int numPowerupsTriggered;

        public MatchResults(int numToysCleared, int numPowerupsTriggered)
        {
            this.numToysCleared = numToysCleared;
            this.numPowerupsTriggered = numPowerupsTriggered;
        }
    }

    public const int MIN_TOYS_TO_START_CURRENCY_GIFT = 4;
    public const int MIN_TOYS_TO_START_PREMIUM_CURRENCY_GIFT = 18;
    // The bomb-size ladder: a connection of at least this many toys leaves that bomb (read through
    // GetBombTypeForConnectionFoSize, which both the preview and the completion use).
    public const int MIN_TOYS_TO_CREATE_BOMB = 7;
    public const int MIN_TOYS_TO_CREATE_SCORE_BOMB = 11;
    public const int MIN_TOYS_TO_CREATE_TIMER_BOMB = 15;
    public const int MIN_TOYS_TO_CREATE_MONEY_BOMB = 19;

    /// <summary>Pooled once per group as its preview.</summary>
    public Template? previewConnectionTemplate;

    /// <summary>Growth and clear sounds.</summary>
    public ConnectionSounds? connectionSounds;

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

    /// <summary>A new empty live group: one that has finished before, once there is one, else a new one.</summary>
    public ClearGroup CreateMatch()
    {
        ClearGroup group;
        if (_spareGroups.Count > 0)
        {
            group = _spareGroups.Pop();
            group.IsSpare = false;
            // Emptied again: a completion wrongly started on it after it was handed back may have touched it.
            group.ResetForReuse();
        }
        else
        {
            group = new ClearGroup(new ObjMatchTree());
            group.Reserve(_reservedMembers);
        }
        clearGroups.Add(group);
        return group;
    }

    // Members a group and a completion have room for from the start (ReserveGroups); 0 until the round readies them.
    private int _reservedMembers;

    /// <summary>
    /// Readies at least <paramref name="groups"/> spare groups and as many spare completions, each with room for
    /// <paramref name="members"/> members, and gives every group and completion made later the same room: a sweep's
    /// groups, and the completions of its catches, may take far more members than the connections before them, and a
    /// reused group or completion then grew its lists in the frames of that catch. The round asks as play starts.
    /// </summary>
    public void ReserveGroups(int groups, int members)
    {
        _reservedMembers = Math.Max(_reservedMembers, members);
        // The live groups' list too: the round's first connection grew it from nothing.
        clearGroups.EnsureCapacity(groups);
        foreach (var spare in _spareGroups) spare.Reserve(_reservedMembers);
        while (_spareGroups.Count < groups)
        {
            var g = new ClearGroup(new ObjMatchTree());
            g.Reserve(_reservedMembers);
            g.IsSpare = true;
            _spareGroups.Push(g);
        }
        foreach (var spare in _spareCompletions) spare.Reserve(_reservedMembers);
        while (_spareCompletions.Count < groups)
        {
            var c = new MatchCompletion(this);
            c.Reserve(_reservedMembers);
            _spareCompletions.Push(c);
        }
    }

    // Groups that have finished (played out or cancelled), for the next CreateMatch.
    private readonly Stack<ClearGroup> _spareGroups = new();

    // The live groups are found by reference: the list's own search would make its comparer at the process's first
    // clear, in the middle of play.
    private int IndexOfLive(ClearGroup group)
    {
        for (var i = 0; i < clearGroups.Count; i++)
            if (ReferenceEquals(clearGroups[i], group)) return i;
        return -1;
    }

    private bool RemoveLive(ClearGroup group)
    {
        var i = IndexOfLive(group);
        if (i < 0) return false;
        clearGroups.RemoveAt(i);
        return true;
    }

    private void KeepForReuse(ClearGroup? group)
    {
        if (group is null || group.IsSpare || IndexOfLive(group) >= 0) return;
        group.ResetForReuse();
        group.IsSpare = true;
        _spareGroups.Push(group);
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

    /// <summary>Drops a group without clearing it: its members are released, it is no longer live and its preview goes back to its pool.</summary>
    public void CancelMatch(ClearGroup group)
    {
        group.ClearNodes();
        var wasLive = RemoveLive(group);
        if (!wasLive) Log.Error("Cancelling a group that was already removed");
        ReleasePreview(group);
        if (wasLive && !group.IsLocked) KeepForReuse(group);
    }

    /// <summary>Shows the group's preview (spawned on the first call), coloured by the bomb its size would leave when <paramref name="previewPowerupType"/>.</summary>
    public void UpdateClearPreview(ClearGroup group, bool isMatchFullyGrown, bool isMatchValid, bool previewPowerupType)
    {
        if (group.connectionPreview is null)
        {
            if (previewConnectionTemplate is null)
            {
                Log.Error("The object clearer has no preview template");
                return;
            }
            var pool = ObjectPoolController.GetOrCreatePoolForObject(previewConnectionTemplate, "", GameScenePoolGroup, 1);
            group.connectionPreview = pool.Spawn<PreviewConnection>(Vector3.Zero, 0f);
            if (group.connectionPreview is null)
            {
                Log.Error("The preview template has no PreviewConnection");
                return;
            }
        }
        var bombType = previewPowerupType ? GetBombTypeForConnectionFoSize(group.matchGroup.Count) : Powerup.BombType.None;
        group.connectionPreview.SetNodes(group.connectionNodes, isMatchFullyGrown, isMatchValid, bombType);
    }

    /// <summary>The pool group of everything the round spawns for its connections.</summary>
    public const string GameScenePoolGroup = "Game";

    /// <summary>The bomb a connection of that size would leave.</summary>
    public static Powerup.BombType GetBombTypeForConnectionFoSize(int connectionSize) => connectionSize switch
    {
        >= MIN_TOYS_TO_CREATE_MONEY_BOMB => Powerup.BombType.Money,
        >= MIN_TOYS_TO_CREATE_TIMER_BOMB => Powerup.BombType.Time,
        >= MIN_TOYS_TO_CREATE_SCORE_BOMB => Powerup.BombType.Score,
        >= MIN_TOYS_TO_CREATE_BOMB => Powerup.BombType.Normal,
        _ => Powerup.BombType.None,
    };

    /// <summary>Seconds after the start of a completion at which a member at <paramref name="depth"/> clears.</summary>
    public float GetClearDelay(int depth)
    {
        var delay = 0f;
        var step = clearRippleTime;
        for (var j = 1; j <= depth; j++)
        {
            delay += step;
            step *= clearRipplePower;
        }
        return delay;
    }

    /// <summary>
    /// Clears a group: every member in a ripple outward from the root, one currency per gifting node credited to the
    /// round and the wallet, the score handed to the preview's count label, the rattler refilled, and (when allowed) a
    /// bomb left where the root was once the last node's delay and <see cref="finalCompleteDelay"/> have passed.
    /// The completion finishes after the delay of the last node in node order, which is not always the deepest.
    /// The awaitable form, for flows that wait for it; the round's own clears use <see cref="CompleteMatch(ClearGroup, bool, LocTerm?, bool, bool, bool, bool, Vector2, IMatchListener?, int, Vector2)"/>,
    /// which makes nothing new.
    /// </summary>
    public Task<MatchResults> CompleteMatchAsync(ClearGroup group, bool allowBombCreation, LocTerm? overrideClearMessage,
        bool isBonusMatch, bool doScoreMatch, bool allowFillSpecialMeter, bool wasExplosion, Vector2 explosionSource)
    {
        var awaiting = new AwaitingListener();
        CompleteMatch(group, allowBombCreation, overrideClearMessage, isBonusMatch, doScoreMatch, allowFillSpecialMeter,
            wasExplosion, explosionSource, awaiting);
        return awaiting.Done.Task;
    }

    /// <summary>The completion without waiting for it; a failure is logged.</summary>
    public void CompleteMatch(ClearGroup group, bool allowBombCreation, LocTerm? overrideClearMessage,
        bool isBonusMatch, bool doScoreMatch, bool allowFillSpecialMeter, bool wasExplosion, Vector2 explosionSource) =>
        CompleteMatch(group, allowBombCreation, overrideClearMessage, isBonusMatch, doScoreMatch, allowFillSpecialMeter,
            wasExplosion, explosionSource, null);

    /// <summary>
    /// The completion, telling <paramref name="listener"/> (when given) what it cleared once it has finished, together
    /// with <paramref name="userValue"/> and <paramref name="userPoint"/>, which the listener wants back. Its state is
    /// a reused <see cref="MatchCompletion"/> and its waits are wall-clock callbacks, so once a few completions have
    /// run, completing makes nothing new. A failure goes to the listener, or is logged when there is none.
    /// </summary>
    public void CompleteMatch(ClearGroup group, bool allowBombCreation, LocTerm? overrideClearMessage,
        bool isBonusMatch, bool doScoreMatch, bool allowFillSpecialMeter, bool wasExplosion, Vector2 explosionSource,
        IMatchListener? listener, int userValue = 0, Vector2 userPoint = default)
    {
        MatchCompletion c;
        if (_spareCompletions.Count > 0) c = _spareCompletions.Pop();
        else
        {
            c = new MatchCompletion(this);
            c.Reserve(_reservedMembers);
        }
        c.listener = listener;
        c.userValue = userValue;
        c.userPoint = userPoint;
        try { BeginCompletion(c, group, allowBombCreation, overrideClearMessage, isBonusMatch, doScoreMatch, allowFillSpecialMeter, wasExplosion, explosionSource); }
        catch (Exception e) { Fail(c, e); }
    }

    // The part of a completion before its wait.
    private void BeginCompletion(MatchCompletion c, ClearGroup group, bool allowBombCreation, LocTerm? overrideClearMessage,
        bool isBonusMatch, bool doScoreMatch, bool allowFillSpecialMeter, bool wasExplosion, Vector2 explosionSource)
    {
        WriteCompletingLine(group.matchGroup.Count);
        // Only the completion that took the group out of the live list hands it back when it has played out.
        if (RemoveLive(group)) c.group = group;
        else Log.Error("Clearing a group that was already removed");
        UpdateClearPreview(group, true, true, allowBombCreation);
        var nodes = group.connectionNodes;
        if (nodes.Count == 0)
        {
            Log.Warning("Cleared empty match group");
            // Nothing will play out on an empty preview: it and its label go back to their pools now.
            ReleasePreview(group);
            Finish(c, new MatchResults(0, 0));
            return;
        }
        group.IsLocked = true;
        c.allowBombCreation = allowBombCreation;
        c.spawnPos = nodes[0].matchNode.obj.Position;
        var gm = GameManager.Instance;
        var round = gm?.CurrentRound;
        var delays = c.delays;
        var cleared = c.cleared;
        var numToysCleared = 0;
        var numPowerupsTriggered = 0;
        for (var k = 0; k < nodes.Count; k++)
        {
            var node = nodes[k];
            var depth = node.matchNode.Depth;
            var delay = GetClearDelay(depth);
            delays.Add(delay);
            if (node.currencyType != CurrencyType.None) round?.AddCurrency(node.currencyType, 1);
            var obj = node.matchNode.obj;
            if (!obj.IsAlive) continue;
            cleared.Add(obj);
            if (obj is Powerup bomb)
            {
                bomb.FirePowerup(delay);
                numPowerupsTriggered++;
            }
            else
            {
                obj.MatchClear(delay, allowFillSpecialMeter, wasExplosion, explosionSource);
                connectionSounds?.PlayDestructionSound(depth, delay);
                numToysCleared++;
            }
        }
        c.numToysCleared = numToysCleared;
        c.numPowerupsTriggered = numPowerupsTriggered;
        var score = doScoreMatch ? GameRound.GetScoreEarnedForConnectionOfSize(numToysCleared) : 0;
        if (isBonusMatch) gm?.StartBonusScoring();
        group.connectionPreview?.Matched(score, isBonusMatch, delays, overrideClearMessage);
        group.connectionPreview = null;
        if (round is { IsFTUERound: false }) gm!.toySpawner?.FillContainer();
        if (numToysCleared >= 7) RoundServices.PrepareImpact("heavy");

        var wait = delays[^1] + finalCompleteDelay;
        if (wait > 0f) WallClock.After(wait, c.finish);
        else EndCompletion(c);
    }

    // The part of a completion after its wait: the placeholders go, a bomb may be left, the listener is told.
    private void EndCompletion(MatchCompletion c)
    {
        try
        {
            var cleared = c.cleared;
            for (var i = 0; i < cleared.Count; i++)
                if (cleared[i] is Toy toy) toy.OnMatchComplete();
            var numToysCleared = c.numToysCleared;
            if (c.allowBombCreation)
            {
                var type = GetBombTypeForConnectionFoSize(numToysCleared);
                if (type != Powerup.BombType.None) SpawnPowerup(c.spawnPos, type);
            }
        }
        catch (Exception e)
        {
            Fail(c, e);
            return;
        }
        Finish(c, new MatchResults(c.numToysCleared, c.numPowerupsTriggered));
    }

    private void Finish(MatchCompletion c, MatchResults results)
    {
        var listener = c.listener;
        try { listener?.OnMatchCompleted(c, results); }
        catch (Exception e) { Log.Exception(e); }
        KeepForReuse(c.group);
        Release(c);
    }

    private void Fail(MatchCompletion c, Exception e)
    {
        var listener = c.listener;
        if (listener is null) Log.Exception(e);
        else
        {
            try { listener.OnMatchFailed(c, e); }
            catch (Exception inner) { Log.Exception(inner); }
        }
        Release(c);
    }

    private void Release(MatchCompletion c)
    {
        c.delays.Clear();
        c.cleared.Clear();
        c.group = null;
        c.listener = null;
        c.userValue = 0;
        c.userPoint = default;
        c.numToysCleared = c.numPowerupsTriggered = 0;
        _spareCompletions.Push(c);
    }

    // Finished completions, reused by the next.
    private readonly Stack<MatchCompletion> _spareCompletions = new();

    /// <summary>Logs "Completing match size: N" (written from the pieces: no string).</summary>
    private static void WriteCompletingLine(int size)
    {
        var line = new LogLine(stackalloc char[LogLine.StackSize]);
        line.Add("Completing match size: ");
        line.Add(size);
        line.WriteInfo();
    }

    /// <summary>Told when a completion has finished (after its last node's delay).</summary>
    public interface IMatchListener
    {
        /// <summary>The completion has finished with <paramref name="results"/>; <paramref name="completion"/> carries
        /// the user values given at its start and is reused once this returns.</summary>
        void OnMatchCompleted(MatchCompletion completion, MatchResults results);

        /// <summary>The completion failed with <paramref name="error"/>.</summary>
        void OnMatchFailed(MatchCompletion completion, Exception error);
    }

    /// <summary>One completion in progress: what it has cleared, its members' delays and what its listener wants
    /// back. Reused by the next completion once it has finished.</summary>
    public sealed class MatchCompletion
    {
        internal readonly List<float> delays = new();
        internal readonly List<IRattlerObject> cleared = new();
        internal readonly Action finish;
        internal IMatchListener? listener;
        internal ClearGroup? group;
        internal bool allowBombCreation;
        internal Vector2 spawnPos;
        internal int numToysCleared, numPowerupsTriggered;

        /// <summary>The values the listener gave at the start.</summary>
        public int userValue;
        public Vector2 userPoint;

        internal MatchCompletion(ObjectClearer owner) => finish = () => owner.EndCompletion(this);

        internal void Reserve(int members)
        {
            delays.EnsureCapacity(members);
            cleared.EnsureCapacity(members);
        }
    }

    // The awaitable form's listener: its task ends with the completion.
    private sealed class AwaitingListener : IMatchListener
    {
        public readonly TaskCompletionSource<MatchResults> Done = new();

        public void OnMatchCompleted(MatchCompletion completion, MatchResults results) => Done.TrySetResult(results);

        public void OnMatchFailed(MatchCompletion completion, Exception error) => Done.TrySetException(error);
    }

    /// <summary>Leaves a bomb of the type at the point.</summary>
    public void SpawnPowerup(Vector2 spawnPos, Powerup.BombType bombType)
    {
        RoundServices.DoImpact("heavy");
        RoundServices.UnprepareImpact("heavy");
        GameManager.Instance?.toySpawner?.SpawnBomb(bombType, new Vector3(spawnPos, 0f));
    }

    private static void ReleasePreview(ClearGroup group)
    {
        var preview = group.connectionPreview;
        group.connectionPreview = null;
        if (preview is null || !preview.IsAlive) return;
        preview.ClearNodes();
        preview.Despawn();
    }
}
