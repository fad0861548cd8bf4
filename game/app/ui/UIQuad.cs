namespace Rattlejar.App.UI;

/// <summary>A free four-cornered UI shape: its rectangle with each corner moved by an offset in units of the
/// rectangle's size, in the graphic's colour.</summary>
public sealed class UIQuad : Graphic
{
    public Vector2 offsetUpperLeft, offsetUpperRight, offsetLowerLeft, offsetLowerRight;

    protected override void OnPopulateMesh(List<DrawVertex> vertices, List<int> indices)
    {
        vertices.Clear();
        indices.Clear();
        var rt = RectTransform;
        var p = rt.Pivot;
        var size = rt.Rect;
        var c = Color;
        Vector2 At(Vector2 corner) => (corner - p) * new Vector2(size.width, size.height);
        vertices.Add(new DrawVertex(At(new Vector2(0, 0) + offsetLowerLeft), Vector2.Zero, c));
        vertices.Add(new DrawVertex(At(new Vector2(0, 1) + offsetUpperLeft), Vector2.Zero, c));
        vertices.Add(new DrawVertex(At(new Vector2(1, 1) + offsetUpperRight), Vector2.Zero, c));
        vertices.Add(new DrawVertex(At(new Vector2(1, 0) + offsetLowerRight), Vector2.Zero, c));
        indices.Add(0); indices.Add(1); indices.Add(2);
        indices.Add(2); indices.Add(3); indices.Add(0);
    }
}
