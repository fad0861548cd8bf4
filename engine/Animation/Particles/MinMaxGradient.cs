namespace Rattlejar.Engine;

/// <summary>
/// A colour setting that is one colour, a random pick between two colours, a gradient, or a random pick between two
/// gradients. <see cref="Evaluate"/> takes the time on the gradients and the blend (0..1) between the two ends.
/// </summary>
public readonly struct MinMaxGradient
{
    public enum Kind { Color = 0, TwoColors = 1, Gradient = 2, TwoGradients = 3 }

    public MinMaxGradient(Color color) : this(Kind.Color, color, color, null, null) { }

    public MinMaxGradient(Color min, Color max) : this(Kind.TwoColors, min, max, null, null) { }

    public MinMaxGradient(Gradient gradient) : this(Kind.Gradient, Engine.Color.White, Engine.Color.White, null, gradient) { }

    public MinMaxGradient(Gradient min, Gradient max) : this(Kind.TwoGradients, Engine.Color.White, Engine.Color.White, min, max) { }

    private MinMaxGradient(Kind mode, Color min, Color max, Gradient? gradientMin, Gradient? gradientMax)
    {
        Mode = mode; ColorMin = min; ColorMax = max; GradientMin = gradientMin; GradientMax = gradientMax;
    }

    public Kind Mode { get; }
    public Color ColorMin { get; }
    /// <summary>The colour of a one-colour setting.</summary>
    public Color ColorMax { get; }
    public Gradient? GradientMin { get; }
    public Gradient? GradientMax { get; }

    public Color Evaluate(float time, float blend = 0f)
    {
        switch (Mode)
        {
            case Kind.TwoColors: return Engine.Color.LerpUnclamped(ColorMin, ColorMax, blend);
            case Kind.Gradient: return GradientMax?.Evaluate(time) ?? Engine.Color.White;
            case Kind.TwoGradients:
            {
                var a = GradientMin?.Evaluate(time) ?? Engine.Color.White;
                var b = GradientMax?.Evaluate(time) ?? Engine.Color.White;
                return Engine.Color.LerpUnclamped(a, b, blend);
            }
            default: return ColorMax;
        }
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);
}
