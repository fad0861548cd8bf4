namespace Rattlejar.Round;

/// <summary>One sliding line of the final-bonus banner: it slides in from the left and out to the right.</summary>
public sealed class FinalBonusItem : Component
{
    /// <summary>What slides.</summary>
    public Transform? tweener;

    /// <summary>Seconds of one slide.</summary>
    public float tweenTime = 0.25f;

    public Easing.Ease tweenEase = Easing.Ease.EaseOutBack;

    /// <summary>How far the line starts to the left and ends to the right, in its parent's units.</summary>
    public float slideDistance = 20f;

    /// <summary>From <see cref="slideDistance"/> to the left into place; returns at once.</summary>
    public void TweenIn()
    {
        var t = tweener ?? Transform;
        Tweens.Kill(t);
        t.LocalPosition = new Vector3(-slideDistance, 0f, 0f);
        Tweens.MoveLocal(t, Vector3.Zero, tweenTime).SetEase(tweenEase);
    }

    /// <summary>From where it is to <see cref="slideDistance"/> to the right; returns at once.</summary>
    public void TweenOut()
    {
        var t = tweener ?? Transform;
        Tweens.Kill(t);
        Tweens.MoveLocal(t, new Vector3(slideDistance, 0f, 0f), tweenTime).SetEase(tweenEase);
    }
}
