namespace Rattlejar.Engine;

/// <summary>
/// Surface properties shared by reference between colliders. Changing a value reaches every collider that uses the
/// material at once, including contacts already in progress. Friction mixes as the square root of the product of the
/// two surfaces' values; bounciness takes the larger of the two.
/// </summary>
public sealed class PhysicsMaterial2D
{
    /// <summary>Used by colliders without a material of their own.</summary>
    public const float DefaultFriction = 0.4f;
    public const float DefaultBounciness = 0f;

    private float _friction = DefaultFriction;
    private float _bounciness = DefaultBounciness;

    public PhysicsMaterial2D(string name = "PhysicsMaterial2D") => Name = name;

    public PhysicsMaterial2D(string name, float friction, float bounciness) : this(name)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; set; }

    /// <summary>Coulomb friction coefficient, 0 or more (0: ice).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"Friction of '{Name}' must be 0 or more, got {value}");
            if (_friction == value) return;
            _friction = value;
            Physics2D.MaterialChanged(this);
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (fully elastic); values above 1 add energy and are refused.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!(value >= 0f && value <= 1f))
                throw new ArgumentOutOfRangeException(nameof(value), $"Bounciness of '{Name}' must be between 0 and 1, got {value}");
            if (_bounciness == value) return;
            _bounciness = value;
            Physics2D.MaterialChanged(this);
        }
    }

    public override string ToString() => $"{Name} (friction {_friction}, bounciness {_bounciness})";
}
