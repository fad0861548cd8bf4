namespace Rattlejar.App.UI;

/// <summary>
/// A screen that slides in and out sideways by tweening its anchored position by one screen width (screen pixels
/// taken as anchored units): forward it enters from the right and leaves to the left, returning the other way round.
/// </summary>
public class AnimatedScreen : Component
{
    public RectTransform? rectT;
    public float animInTime = 0.4f;
    public Easing.Ease animInEase = Easing.Ease.EaseOutBack;
    public float animOutTime = 0.4f;
    public Easing.Ease animOutEase = Easing.Ease.EaseOutBack;

    /// <summary>The running slide, if any.</summary>
    public Tween? curTween;

    private RectTransform Rect => rectT ??= GameObject.RectTransform ?? throw new InvalidOperationException($"AnimatedScreen on '{Name}' needs a rect");

    public void AnimateIn(bool isReturningTo)
    {
        StopTween();
        var w = Screen.Width;
        Rect.AnchoredPosition = new Vector2(isReturningTo ? -w : w, 0f);
        GameObject.SetActive(true);
        curTween = Tweens.MoveAnchored(Rect, Vector2.Zero, animInTime).SetEase(animInEase.ToTweenEase());
    }

    public void AnimateOut(bool isReturningFrom)
    {
        StopTween();
        var w = Screen.Width;
        var tween = Tweens.MoveAnchored(Rect, new Vector2(isReturningFrom ? w : -w, 0f), animOutTime).SetEase(animOutEase.ToTweenEase());
        tween.OnComplete(() =>
        {
            GameObject.SetActive(false);
            if (ReferenceEquals(curTween, tween)) curTween = null;
        });
        curTween = tween;
    }

    /// <summary>Stops a slide still running where it stands (no end value, no completion).</summary>
    private void StopTween()
    {
        if (curTween is { IsActive: true, IsComplete: false }) curTween.Kill();
        curTween = null;
    }
}
