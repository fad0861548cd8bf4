namespace Rattlejar.Powers;

/// <summary>
/// A special that floats a balloon (<see cref="balloon"/>, a <see cref="ClearTouchingOnTap"/> on a child) over the
/// rattler on two sine movers with a random phase; the player taps it to burst it and clear what it touches, which
/// ends the special. When its life limit (<see cref="SpecialPowerup.maxLifetime"/>) comes first the balloon bursts by
/// itself. A balloon is burst once.
/// </summary>
public sealed class SpecialMakeBalloon : SpecialPowerup
{
    /// <summary>The balloon, or none once it has burst.</summary>
    public ClearTouchingOnTap? balloon;

    public OscillatePosition? xOscillator, yOscillator;

    private Action? _onComplete;

    protected override void Awake()
    {
        if (xOscillator is not null) xOscillator.offset = GameRandom.Value;
        if (yOscillator is not null) yOscillator.offset = GameRandom.Value;
        _onComplete = OnBalloonComplete;
        if (balloon is not null) balloon.ClearComplete += _onComplete;
    }

    private void OnBalloonComplete()
    {
        balloon = null;
        EndPowerupAction();
    }

    /// <summary>Bursts a balloon still unburst, then ends. The bursting balloon is let go of the special's object so its
    /// burst plays out; it removes itself at the burst's end.</summary>
    public override void EndPowerupAction()
    {
        if (balloon is { } b)
        {
            balloon = null;
            b.ClearComplete -= _onComplete!;
            b.Clear();
            if (b.GameObject.IsAlive) b.Transform.SetParent(null, true);
        }
        base.EndPowerupAction();
    }
}
