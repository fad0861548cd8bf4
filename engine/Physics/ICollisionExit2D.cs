namespace Rattlejar.Engine;

/// <summary>
/// Told when two solid colliders stop touching: they moved apart, or one of them was disabled, deactivated or
/// destroyed. The record carries no contact point (there is none any more). Delivered after the simulation step.
/// </summary>
public interface ICollisionExit2D
{
    void OnCollisionExit2D(Collision2D collision);
}
