/*
 * Calls LineRenderer.DrawCustom with a recording draw context and checks the geometry it hands
 * over, not pixels. Capture gathers the vertices and counts the triangles across calls, and View
 * is a fixed mapping, so the expected screen positions can be worked out by hand without a camera.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Rendering;

public class LineRendererTests
{
    /// <summary>Keeps the geometry of every triangle list drawn.</summary>
    private sealed class Capture : IDrawContext
    {
        public readonly List<DrawVertex> Vertices = new();
        public int Triangles;
        public void DrawQuad(Texture? texture, in DrawVertex bl, in DrawVertex tl, in DrawVertex tr, in DrawVertex br) { }
        public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
        {
            Vertices.AddRange(vertices.ToArray());
            Triangles += indices.Length / 3;
            // Indices count from the start of this call's vertices, not from the gathered list, so
            // the check uses the span's length.
            foreach (var i in indices) Assert.InRange(i, 0, vertices.Length - 1);
        }
        public void DrawText(Font font, string text, float pixelSize, Vector2 topLeft, Color color, float rotationDegrees = 0f) { }
        public void SetClip(Rect? screenRect) { }
    }

    /// <summary>
    /// Screen position is 100 + 10 × world on both axes, so world (1, 1) lands on (110, 110).
    /// </summary>
    private static readonly WorldToScreen View = new(Vector2.Zero, 10f, new Vector2(100f, 100f));

    [Fact]
    public void A_local_line_is_a_band_of_its_width_with_round_ends_coloured_from_start_to_end()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Line");
        go.Transform.Position = new Vector3(1f, 1f, 0f);
        go.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var line = go.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        // Point 0 is left at its default, the local origin. Point 1 is scaled to 4 and moved by 1,
        // which gives world x 5.
        line.SetPosition(1, new Vector3(2f, 0f, 0f));
        line.StartWidth = line.EndWidth = 0.5f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        line.CapSegments = 4;
        var ctx = new Capture();
        line.DrawCustom(ctx, View);

        // Two triangles of band and four per end.
        Assert.Equal(2 + 2 * 4, ctx.Triangles);
        // World (1,1) to (5,1), width 0.5 x scale 2 = 1 world unit: screen x 110..150, y 105..115, ends bulging by 5 px.
        Assert.Equal(105f, ctx.Vertices.Min(v => v.Position.X), 3);
        Assert.Equal(155f, ctx.Vertices.Max(v => v.Position.X), 3);
        Assert.Equal(105f, ctx.Vertices.Min(v => v.Position.Y), 3);
        Assert.Equal(115f, ctx.Vertices.Max(v => v.Position.Y), 3);
        // Only the round ends reach this far out: x below 106 belongs to the start's cap and x
        // above 154 to the end's.
        Assert.Equal(Color.Red, ctx.Vertices.First(v => v.Position.X < 106f).Color);
        Assert.Equal(Color.Blue, ctx.Vertices.First(v => v.Position.X > 154f).Color);
    }

    [Fact]
    public void Too_few_points_or_no_width_draw_nothing_and_negative_counts_are_refused()
    {
        using var host = new HeadlessHost();
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        var ctx = new Capture();
        line.PositionCount = 1;
        line.DrawCustom(ctx, View);
        // Enough points this time, so the zero width alone has to stop the drawing.
        line.PositionCount = 3;
        line.StartWidth = line.EndWidth = 0f;
        line.DrawCustom(ctx, View);
        // The count adds up over calls, so one check covers both draws.
        Assert.Equal(0, ctx.Triangles);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }
}
