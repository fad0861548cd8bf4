namespace Rattlejar.Engine;

/// <summary>A rectangular mask: everything below its object is clipped to its rect (the screen box around it when
/// rotated), and presses outside the rect miss what is below it. Its own graphic is not clipped.</summary>
public sealed class RectMask : Component
{
    /// <summary>The rect in screen pixels.</summary>
    public Rect ScreenRect() => Transform is RectTransform rt ? RectTransformUtility.ScreenRect(rt) : default;
}
