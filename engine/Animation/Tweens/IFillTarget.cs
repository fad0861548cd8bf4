namespace Rattlejar.Engine;

/// <summary>Something with a fill amount in [0, 1] that tweens can drive (filled UI images implement it).</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}
