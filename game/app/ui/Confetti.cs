namespace Rattlejar.App.UI;

/// <summary>
/// A confetti burst whose colour a user may set for one use (<see cref="OverrideColor"/>): when the effect goes back to
/// its pool (its object is disabled) the particles' start colour returns to <see cref="confettiColor"/>.
/// </summary>
public sealed class Confetti : Component
{
    public ParticleSystem? particles;

    /// <summary>The burst's own start colour (one colour, two, a gradient or two).</summary>
    public MinMaxGradient confettiColor = Color.White;

    protected override void Awake()
    {
        particles ??= GetComponent<ParticleSystem>();
        if (particles is not null) confettiColor = particles.StartColor;
    }

    /// <summary>Colours this use of the burst.</summary>
    public void OverrideColor(MinMaxGradient color)
    {
        if (particles is not null) particles.StartColor = color;
    }

    protected override void OnDisable()
    {
        if (particles is not null) particles.StartColor = confettiColor;
    }
}
