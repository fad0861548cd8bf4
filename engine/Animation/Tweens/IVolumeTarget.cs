namespace Rattlejar.Engine;

/// <summary>Something with a volume in [0, 1] that tweens can drive (sound sources implement it).</summary>
public interface IVolumeTarget
{
    float Volume { get; set; }
}
