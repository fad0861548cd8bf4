using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// A balloon left on the board by a special: tapped (or fired by its special, <see cref="Clear"/>) it bursts and clears
/// every live board object inside <see cref="touchingTrigger"/> at once as one bonus match blasted away from the
/// balloon, taking toys from the connection the player is growing. A burst that touches nothing clears nothing. The
/// burst animation ends in <see cref="OnClearCompleted"/>, which destroys the balloon and raises
/// <see cref="ClearComplete"/>. A second tap or <see cref="Clear"/> while bursting is ignored.
/// </summary>
public sealed class ClearTouchingOnTap : Component, ITapCleareable, IPointerClickHandler
{
    /// <summary>The animation trigger of the burst.</summary>
    public const string CLEAR_KEY = "clear";

    public Animator? animator;

    /// <summary>The volume whose contents the burst clears.</summary>
    public Trigger2D? touchingTrigger;

    /// <summary>Played when the balloon appears (a sound name; empty for none).</summary>
    public string spawnClip = "";

    /// <summary>One of these plays at random when it bursts.</summary>
    public string[] explodeClips = Array.Empty<string>();

    /// <summary>It has been set off; false whenever it becomes enabled.</summary>
    public bool isFiring;

    public event Action? ClearComplete;

    event Action ITapCleareable.ClearComplete { add => ClearComplete += value; remove => ClearComplete -= value; }

    private readonly List<Collider2D> _inside = new();

    protected override void OnEnable()
    {
        isFiring = false;
        if (!string.IsNullOrEmpty(spawnClip)) RoundServices.PlaySfx(spawnClip);
    }

    public void OnPointerClick(PointerEventData e) => Clear();

    /// <summary>Bursts now, as a tap would; nothing while already bursting.</summary>
    public void Clear()
    {
        if (isFiring) return;
        isFiring = true;
        animator?.SetTrigger(CLEAR_KEY);
        RoundServices.DoImpact("medium");
        GameManager.Instance?.screenShake?.RandomShake();
        if (explodeClips.Length > 0) RoundServices.PlaySfx(explodeClips[GameRandom.Range(0, explodeClips.Length)]);

        var clearer = GameManager.Instance?.objectClearer;
        if (clearer is null || touchingTrigger is null) return;
        var group = clearer.CreateMatch();
        var added = false;
        _inside.Clear();
        foreach (var c in touchingTrigger.AllColliders) _inside.Add(c);
        for (var i = 0; i < _inside.Count; i++)
        {
            var c = _inside[i];
            Log.Info("Balloon touches " + c.GameObject.Name);
            if (!c.TryGetComponentInParentWithInterface<IRattlerObject>(out var obj) || obj is null || !obj.IsAlive) continue;
            if (group.matchGroup.ContainsObject(obj)) continue;
            if (clearer.TryAddToGroup(group, obj, true, null)) added = true;
        }
        _inside.Clear();
        if (added) clearer.CompleteMatch(group, true, null, true, true, true, true, Transform.Position.XY());
        else clearer.CancelMatch(group);
    }

    /// <summary>Animation event at the end of the burst: the balloon goes and its owner hears of it.</summary>
    public void OnClearCompleted()
    {
        if (GameObject.IsAlive) EngineObject.Destroy(GameObject);
        ClearComplete?.Invoke();
    }
}
