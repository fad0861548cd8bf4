namespace Rattlejar.App.UI;

/// <summary>
/// A radial burst of stripes drawn as a UI mesh: <see cref="numStripes"/> wedges of <see cref="StripeWidthDegrees"/>,
/// evenly spaced round the centre out to <see cref="radius"/> units, the first at <see cref="offsetDegrees"/>
/// (counter-clockwise from the x axis), all in the graphic's colour. Fewer than one stripe draws nothing.
/// </summary>
public sealed class StarBurst : Graphic
{
    private float stripeWidthDegrees = 12f;
    public int numStripes = 16;
    public float radius = 100f;
    public float offsetDegrees;

    /// <summary>Width of each stripe in degrees; setting it rebuilds the mesh.</summary>
    public float StripeWidthDegrees
    {
        get => stripeWidthDegrees;
        set
        {
            stripeWidthDegrees = value;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(List<DrawVertex> vertices, List<int> indices)
    {
        vertices.Clear();
        indices.Clear();
        var color = Color;
        vertices.Add(new DrawVertex(Vector2.Zero, Vector2.Zero, color));
        var step = 360f / Math.Max(1, numStripes);
        for (var i = 0; i < numStripes; i++)
        {
            var a = (offsetDegrees + i * step) * MathF.PI / 180f;
            var b = a + stripeWidthDegrees * MathF.PI / 180f;
            vertices.Add(new DrawVertex(new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a)), Vector2.Zero, color));
            vertices.Add(new DrawVertex(new Vector2(radius * MathF.Cos(b), radius * MathF.Sin(b)), Vector2.Zero, color));
            indices.Add(0);
            indices.Add(2 * i + 2);
            indices.Add(2 * i + 1);
        }
    }
}
