namespace Rattlejar.Engine;

/// <summary>
/// Told when an overlap with a trigger ends: the colliders moved apart, or one of them was disabled, deactivated or
/// destroyed (then the other collider may no longer be alive; its reference still identifies it). Delivered after the
/// simulation step that noticed it, like <see cref="ITriggerEnter2D"/>.
/// </summary>
public interface ITriggerExit2D
{
    void OnTriggerExit2D(Collider2D other);
}
