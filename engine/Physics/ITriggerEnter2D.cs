namespace Rattlejar.Engine;

/// <summary>
/// Told when another collider starts overlapping a trigger collider of this object, or when a collider of this object
/// starts overlapping another's trigger. Physics events are gathered during a simulation step and delivered after it to
/// every component of the collider's object that implements the interface, enabled or not (a component that should
/// ignore them while disabled checks <see cref="Component.Enabled"/> itself); inactive or destroyed objects are not told.
/// </summary>
public interface ITriggerEnter2D
{
    void OnTriggerEnter2D(Collider2D other);
}
