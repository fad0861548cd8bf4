/*
 * Stands in for a real draw target and turns each draw call into a plain record that tests can
 * inspect. SetClip stores the current clip, and the draw methods stamp it on the calls that
 * follow. DrawFrame runs the render pipeline once into a new instance, so each capture starts
 * empty and without a clip.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.UI;

/// <summary>Records what the UI pass draws, in order, with colours and clips.</summary>
internal sealed class CapturingDrawContext : IDrawContext
{
    /// <summary>
    /// Fields that don't apply to a kind are null or 0: text and glyphs count no triangles, quads
    /// and meshes have no size.
    /// </summary>
    public readonly record struct Call(string Kind, Texture? Texture, string? Text, Color Color, Rect? Clip, Vector2 Position, float Size, int Triangles);

    public readonly List<Call> Calls = new();
    public readonly List<Rect?> Clips = new();
    private Rect? _clip;

    /// <summary>
    /// The bottom-left vertex alone supplies the colour and position, so a gradient across the quad
    /// is not visible here.
    /// </summary>
    public void DrawQuad(Texture? texture, in DrawVertex bl, in DrawVertex tl, in DrawVertex tr, in DrawVertex br) =>
        Calls.Add(new Call("quad", texture, null, bl.Color, _clip, bl.Position, 0, 2));

    public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        // Starts at the largest value so that the first vertex replaces it. The position becomes
        // the lower corner of the bounds. The colour is read from the first vertex, so the mesh
        // must not be empty.
        var min = new Vector2(float.MaxValue);
        foreach (var v in vertices) min = Vector2.Min(min, v.Position);
        Calls.Add(new Call("mesh", texture, null, vertices[0].Color, _clip, min, 0, indices.Length / 3));
    }

    public void DrawText(Font font, string text, float pixelSize, Vector2 topLeft, Color color, float rotationDegrees = 0) =>
        Calls.Add(new Call("text", null, text, color, _clip, topLeft, pixelSize, 0));

    public void DrawGlyph(Font font, string glyph, float pixelSize, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Color color) =>
        Calls.Add(new Call("glyph", null, glyph, color, _clip, bl, pixelSize, 0));

    public void SetClip(Rect? screenRect)
    {
        // Null means no clip, and it is listed in Clips too, so a test can see when a clip was
        // lifted.
        _clip = screenRect;
        Clips.Add(screenRect);
    }

    public static CapturingDrawContext DrawFrame()
    {
        var ctx = new CapturingDrawContext();
        RenderPipeline.Draw(ctx);
        return ctx;
    }
}
