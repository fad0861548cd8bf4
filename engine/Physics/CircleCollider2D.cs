namespace Rattlejar.Engine;

/// <summary>A circle around the object (shifted by <see cref="Collider2D.Offset"/>); the radius scales with the larger
/// of the object's two world scale axes.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local units (default 0.5).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"Radius of the circle collider on '{Name}' must be 0 or more, got {value}");
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShape(ShapeBuilder builder) => builder.AddCircle(Offset, _radius);
}
