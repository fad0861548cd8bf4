namespace Rattlejar.Powers;

/// <summary>
/// The full meter's glow: while active its renderers breathe between a soft and a bright alpha, on game time (it
/// stands still while paused). Allocates nothing per frame.
/// </summary>
public sealed class MeterGlowPulse : Component
{
    public Renderer[] renderers = Array.Empty<Renderer>();

    /// <summary>Breaths per second, and the alpha range.</summary>
    public float rate = 1.6f, minAlpha = 0.5f, maxAlpha = 1f;

    private float _time;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        var a = minAlpha + (maxAlpha - minAlpha) * (0.5f + 0.5f * MathF.Sin(_time * rate * 2f * MathF.PI));
        for (var i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (r is null) continue;
            var c = r.Color;
            if (c.a != a) r.Color = c.WithAlpha(a);
        }
    }
}
