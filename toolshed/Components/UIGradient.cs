using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// A mesh effect that multiplies a colour gradient into a UI graphic's vertex colours along a direction
/// (<see cref="angleDegrees"/>, counter-clockwise from +x): the vertex furthest back along it takes the gradient's colour
/// at 0, the furthest forward its colour at 1. Call <see cref="MeshEffect.Refresh"/> after changing the settings.
/// </summary>
public class UIGradient : MeshEffect
{
    public Gradient gradient = new();
    public float angleDegrees;

    private readonly List<float> _axisDists = new();

    public override void ModifyMesh(List<DrawVertex> vertices, List<int> indices)
    {
        if (!IsActiveAndEnabled || Graphic is null || vertices.Count == 0) return;
        var a = angleDegrees * 0.0174533f;
        var cos = MathF.Cos(a);
        var sin = MathF.Sin(a);
        _axisDists.Clear();
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 0; i < vertices.Count; i++)
        {
            var p = vertices[i].Position;
            var d = cos * p.X + sin * p.Y;
            _axisDists.Add(d);
            if (d < min) min = d;
            if (d > max) max = d;
        }
        var span = max - min;
        for (var i = 0; i < vertices.Count; i++)
        {
            var t = span > 0f ? Mathf.Clamp01((_axisDists[i] - min) / span) : 0f;
            var v = vertices[i];
            v.Color *= gradient.Evaluate(t);
            vertices[i] = v;
        }
    }
}
