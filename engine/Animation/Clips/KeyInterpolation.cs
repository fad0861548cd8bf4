namespace Rattlejar.Engine;

/// <summary>How a curve runs from one key to the next (set on the earlier key).</summary>
public enum KeyInterpolation
{
    /// <summary>Straight line to the next key.</summary>
    Linear = 0,
    /// <summary>Holds this key's value until the next key.</summary>
    Step = 1,
    /// <summary>Cubic (Hermite) by this key's out-tangent and the next key's in-tangent.</summary>
    Cubic = 2,
}
