namespace Rattlejar.Engine;

/// <summary>Something with a tint that tweens and animation clips can drive (UI graphics implement it).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
