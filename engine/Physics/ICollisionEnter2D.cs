namespace Rattlejar.Engine;

/// <summary>
/// Told when a solid (non-trigger) collider of this object starts touching another solid collider. Delivered after the
/// simulation step to every component of the collider's object that implements it, enabled or not; inactive or
/// destroyed objects are not told.
/// </summary>
public interface ICollisionEnter2D
{
    void OnCollisionEnter2D(Collision2D collision);
}
