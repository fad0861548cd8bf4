using Rattlejar.App.Save;
using Rattlejar.LiveOps;

namespace Rattlejar.Round;

/// <summary>
/// The player's turns on the rattler (<c>GameManager.turnController</c>). It owns the connection being built: it
/// roots a clear group on the pressed toy, lets it grow one ring per <see cref="MatchDepthDelay"/> seconds of game
/// time, keeps its preview current, leans the other toys' sprites toward it, and on release completes it as a match
/// (three toys or more) or sets off a tapped bomb. It also answers which toy the spawner spawns next. Main thread only.
/// </summary>
public sealed class GameTurnController : Component, ObjectClearer.IMatchListener
{
    /// <summary>Smallest connection that clears.</summary>
    public static int MinToysInClearGroup { get; set; } = DefaultMinToysInClearGroup;

    /// <summary>Seconds of game time per ring of growth.</summary>
    public static float MatchDepthDelay { get; set; } = DefaultMatchDepthDelay;

    private const int DefaultMinToysInClearGroup = 3;
    private const float DefaultMatchDepthDelay = 0.05f;

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        MinToysInClearGroup = DefaultMinToysInClearGroup;
        MatchDepthDelay = DefaultMatchDepthDelay;
    }

    /// <summary>Radius of the lean given to toys that cannot join (world units).</summary>
    public float previewBumpRadius = 5f;

    /// <summary>Largest lean, at that radius; negative pulls toward the connection.</summary>
    public float previewBumpDistance = -1f;

    /// <summary>The leans applied by the last growth step, in the order they were made.</summary>
    public readonly List<Bumper.Bump> previewBumps = new();

    /// <summary>Where each toy of the rattler's list stands (its sprite child, world), read once per growth step.</summary>
    private Vector3[] _leanFrom = Array.Empty<Vector3>();

    /// <summary>The toy under the finger roots a connection that holds, or can grow to hold, at least <see cref="MinToysInClearGroup"/> toys.</summary>
    public bool IsTouchingMatchableGroup { get; set; }

    /// <summary>The connection being built, or none.</summary>
    public ClearGroup? curClearGroup;

    /// <summary>Game time (seconds, scaled) at which <see cref="curClearGroup"/> was made.</summary>
    public float connectionStartTime;

    /// <summary>Nodes of the current connection's tree; 0 without one.</summary>
    public int CurrentMatchCount => curClearGroup?.matchGroup.Count ?? 0;

    private static ObjectClearer Clearer =>
        GameManager.Instance?.objectClearer ?? throw new InvalidOperationException("Turns need the object clearer");

    private static ToyContainer Container =>
        GameManager.Instance?.toyContainer ?? throw new InvalidOperationException("Turns need the rattler");

    /// <summary>The engine's game time: scaled by the time scale, so it stands still while paused.</summary>
    private static float Now => (float)Time.GameTime;

    /// <summary>The finger has landed on a new object: a free toy roots a new connection; a bomb or a toy already in a
    /// clear group (the player's own connection included) drops the current one.</summary>
    public void StartPreviewFromObj(IRattlerObject startObj)
    {
        if (startObj is Toy toy && !Clearer.IsObjectInAMatch(toy))
        {
            UpdateClearRoot(toy);
            if (curClearGroup is not null)
            {
                EndToyBumps();
                UpdateClearGroup(toy);
            }
            return;
        }
        ClearPreview();
    }

    /// <summary>The finger is still on the same object: grow and refresh.</summary>
    public void UpdatePreviewFromObj(IRattlerObject startObj)
    {
        if (startObj is not Toy toy || curClearGroup is null) return;
        EndToyBumps();
        UpdateClearGroup(toy);
    }

    /// <summary>Cancels the connection being built, if any.</summary>
    public void ClearPreview()
    {
        if (curClearGroup is not null) Clearer.CancelMatch(curClearGroup);
        curClearGroup = null;
        IsTouchingMatchableGroup = false;
    }

    /// <summary>A new empty connection rooted on the toy, started now.</summary>
    public void UpdateClearRoot(Toy newRoot)
    {
        ClearPreview();
        var clearer = Clearer;
        curClearGroup = clearer.CreateMatch();
        clearer.TryAddToGroup(curClearGroup, newRoot, false, null);
        connectionStartTime = Now;
    }

    /// <summary>
    /// One growth step: every ring the clock allows joins, the preview is refreshed, and the other toys lean toward
    /// the connection. Allocates nothing once the buffers have grown.
    /// </summary>
    public void UpdateClearGroup(Toy fromToy)
    {
        var group = curClearGroup;
        if (group is null) return;
        var limit = MatchDepthDelay < 0.01f ? 100 : (int)((Now - connectionStartTime) / MatchDepthDelay);
        var tree = group.matchGroup;
        var depthBefore = tree.Depth;
        var (_, numOutOfDepth) = Container.UpdateClearGroup(fromToy, group, limit);
        var clearer = Clearer;
        if (tree.Depth > depthBefore) clearer.connectionSounds?.PlayCreationSound(tree.Depth);
        var count = tree.Count;
        IsTouchingMatchableGroup = count + numOutOfDepth >= MinToysInClearGroup;
        clearer.UpdateClearPreview(group, numOutOfDepth == 0, count >= MinToysInClearGroup, true);
        var nodes = tree.nodes;
        if (nodes.Count == 0) return;
        // Every member leans the same toys again, and a lean moves no sprite: where they stand is read once.
        var toys = Container.allToys;
        ReadLeanPositions(toys);
        for (var i = 0; i < nodes.Count; i++) AddToyBumps(nodes[i].obj, toys);
    }

    /// <summary>Every toy that cannot connect to <paramref name="fromToy"/> leans toward it (within <see cref="previewBumpRadius"/>).</summary>
    public void AddToyBumps(IRattlerObject fromToy)
    {
        var toys = Container.allToys;
        ReadLeanPositions(toys);
        AddToyBumps(fromToy, toys);
    }

    private void ReadLeanPositions(List<Toy> toys)
    {
        if (_leanFrom.Length < toys.Count) _leanFrom = new Vector3[Math.Max(toys.Count, 2 * _leanFrom.Length)];
        for (var i = 0; i < toys.Count; i++) _leanFrom[i] = toys[i].spriteBumper is { } b ? b.Transform.Position : default;
    }

    /// <summary>The leans toward one member, with the toys' places as read by <see cref="ReadLeanPositions"/>.</summary>
    private void AddToyBumps(IRattlerObject fromToy, List<Toy> toys)
    {
        var from = fromToy as Toy;
        var origin = new Vector3(fromToy.Position, 0f);
        for (var i = 0; i < toys.Count; i++)
        {
            var toy = toys[i];
            if (ReferenceEquals(toy, fromToy)) continue;
            if (from is not null && Toy.CanConnect(toy, from)) continue;
            if (!Bumper.OffsetFromPoint(_leanFrom[i], origin, previewBumpRadius, previewBumpDistance, out var offset)) continue;
            previewBumps.Add(toy.spriteBumper.AddBump(offset));
        }
    }

    /// <summary>Readies room and records for <paramref name="count"/> leans at once (every member of a growing
    /// connection leans its neighbours again at each growth), so a first big connection makes none.</summary>
    public void ReserveBumps(int count, int toys = 0)
    {
        previewBumps.EnsureCapacity(count);
        Bumper.ReserveSpares(count);
        if (_leanFrom.Length < toys) _leanFrom = new Vector3[toys];
    }

    /// <summary>Lifts every lean.</summary>
    public void EndToyBumps()
    {
        for (var i = 0; i < previewBumps.Count; i++) previewBumps[i].Stop();
        previewBumps.Clear();
    }

    /// <summary>
    /// Finishes the turn on release (fire and forget): one last growth step, then a toy's connection of at least
    /// <see cref="MinToysInClearGroup"/> is completed (a smaller one cancelled), and a bomb still under the finger goes off.
    /// </summary>
    public void DoTurnFromObj(IRattlerObject obj)
    {
        try
        {
            UpdatePreviewFromObj(obj);
            EndToyBumps();
            var gm = GameManager.Instance;
            if (obj is Toy toy)
            {
                if (curClearGroup is null) return;
                var matchCount = CurrentMatchCount;
                if (matchCount < MinToysInClearGroup)
                {
                    ClearPreview();
                    return;
                }
                gm?.uiController?.specialMeter?.HandleMatch(toy.OverrideMatchId);
                var group = curClearGroup;
                curClearGroup = null;
                // The match counts once it has played out (OnMatchCompleted).
                Clearer.CompleteMatch(group, true, null, false, true, true, false, Vector2.Zero, this, matchCount);
            }
            else if (obj is Powerup bomb && !Clearer.IsObjectInAMatch(bomb))
            {
                bomb.FirePowerup(0f);
                if (gm?.CurrentRound is { IsFTUERound: false }) gm.toySpawner?.FillContainer();
                ClearPreview();
            }
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>A connection the player cleared has played out: its size goes to the scores and missions.</summary>
    void ObjectClearer.IMatchListener.OnMatchCompleted(ObjectClearer.MatchCompletion completion, ObjectClearer.MatchResults results)
    {
        PlayerScores.SubmitMatch(completion.userValue);
        MissionControl.OnMatchMade(completion.userValue);
    }

    void ObjectClearer.IMatchListener.OnMatchFailed(ObjectClearer.MatchCompletion completion, Exception error) => Log.Exception(error);

    /// <summary>
    /// In the tutorial round the player's toy with probability 0.3, otherwise a uniformly random kind of the round.
    /// An empty toy list throws "Can't get random element from empty collection".
    /// </summary>
    public string GetNextToyToSpawn()
    {
        var round = GameManager.Instance?.CurrentRound ?? throw new InvalidOperationException("No round to spawn toys for");
        if (round.IsFTUERound && GameRandom.Value < 0.3f) return round.RoundData.playerToyId;
        return round.RoundData.toys.RandomIListElement();
    }
}
