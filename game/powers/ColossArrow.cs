using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// An arrow left on the board by a special: tapped (or fired by its special, <see cref="Clear"/>) it flies along its
/// animation, its <see cref="clearer"/> gathering what the flight touches; where it lands (<see cref="DidLand"/>) the
/// gathering clears as one bonus match, and at the animation's end (<see cref="CompleteClear"/>) the arrow goes and
/// raises <see cref="ClearComplete"/>. A tap while it flies is ignored. Standing, it points through the rattler's
/// centre so its flight crosses the jar.
/// </summary>
public sealed class ColossArrow : Component, ITapCleareable, IPointerClickHandler
{
    /// <summary>The animation trigger of the flight.</summary>
    public const string CLEAR_ANIM_KEY = "clear";

    public ClearToysThatTouch? clearer;

    public Animator? animator;

    public bool isClearing;

    /// <summary>Played when the arrow is loosed (a sound name; empty for none).</summary>
    public string fireSfx = "";

    public event Action? ClearComplete;

    event Action ITapCleareable.ClearComplete { add => ClearComplete += value; remove => ClearComplete -= value; }

    private bool _fired;

    protected override void Start()
    {
        if (GameManager.Instance?.toyContainer is not { } container) return;
        var to = container.Transform.Position.XY() - Transform.Position.XY();
        if (to.LengthSquared() > 1e-4f) Transform.Rotation = MathF.Atan2(to.Y, to.X) * Mathf.Rad2Deg;
    }

    public void OnPointerClick(PointerEventData e) => Clear();

    /// <summary>Looses the arrow, as a tap would; nothing while it flies or once it has flown.</summary>
    public void Clear()
    {
        // Once landed the flight is over: a late call (its special ending) must not start another.
        if (isClearing || _fired) return;
        isClearing = true;
        _fired = true;
        animator?.SetTrigger(CLEAR_ANIM_KEY);
        if (!string.IsNullOrEmpty(fireSfx)) RoundServices.PlaySfx(fireSfx);
    }

    /// <summary>Animation event where the arrow lands: what it touched clears.</summary>
    public void DidLand()
    {
        isClearing = false;
        clearer?.CompleteMatches();
        RoundServices.DoImpact("medium");
        GameManager.Instance?.screenShake?.RandomShake();
    }

    /// <summary>Animation event at the end of the flight: the arrow goes and its owner hears of it.</summary>
    public void CompleteClear()
    {
        if (GameObject.IsAlive) EngineObject.Destroy(GameObject);
        ClearComplete?.Invoke();
    }
}
