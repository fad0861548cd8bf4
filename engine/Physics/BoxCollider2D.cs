using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// A box of <see cref="Size"/> around the object (shifted by <see cref="Collider2D.Offset"/>). A positive
/// <see cref="EdgeRadius"/> pushes every edge out by that much and rounds the corners with it, so the full extent is
/// Size + 2 × EdgeRadius.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Below this an edge radius is treated as none.</summary>
    private const float MinEdgeRadius = 1e-4f;

    private Vector2 _size = Vector2.One;
    private float _edgeRadius;

    /// <summary>Width and height in the object's local units (default 1 × 1).</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f) || float.IsInfinity(value.X) || float.IsInfinity(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), $"Size of the box collider on '{Name}' must not be negative, got {value}");
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    /// <summary>Rounding of the edges in local units (default 0: sharp corners).</summary>
    public float EdgeRadius
    {
        get => _edgeRadius;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"Edge radius of the box collider on '{Name}' must be 0 or more, got {value}");
            if (_edgeRadius == value) return;
            _edgeRadius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShape(ShapeBuilder builder)
    {
        if (_edgeRadius >= MinEdgeRadius) builder.AddRoundedBox(Offset, _size, _edgeRadius);
        else builder.AddBox(Offset, _size);
    }
}
