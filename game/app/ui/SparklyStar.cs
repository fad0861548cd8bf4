namespace Rattlejar.App.UI;

/// <summary>
/// A twinkling star: shown for a random while of <see cref="sparkleOnTime"/>, shrunk away for one of
/// <see cref="sparkleOffTime"/>, and so on (game time). Enabled, it starts shown or hidden with even odds.
/// </summary>
public sealed class SparklyStar : Component
{
    public FloatRange sparkleOffTime = new(0.5f, 2f);
    public FloatRange sparkleOnTime = new(0.5f, 2f);
    private bool isShowing;
    private float nextToggle;

    public bool IsShowing => isShowing;

    protected override void OnEnable()
    {
        isShowing = GameRandom.Value < 0.5f;
        Transform.LocalScale = isShowing ? Vector3.One : Vector3.Zero;
        nextToggle = (float)Time.GameTime + (isShowing ? sparkleOnTime : sparkleOffTime).GetRandomPoint();
    }

    protected override void Update()
    {
        var now = (float)Time.GameTime;
        if (now < nextToggle) return;
        if (isShowing)
        {
            Tweens.Scale(Transform, Vector3.Zero, 0.3f).SetEase(Easing.Ease.EaseInBack);
            nextToggle = now + sparkleOffTime.GetRandomPoint();
        }
        else
        {
            Tweens.Scale(Transform, Vector3.One, 0.15f).SetEase(Easing.Ease.EaseOutBack);
            nextToggle = now + sparkleOnTime.GetRandomPoint();
        }
        isShowing = !isShowing;
    }
}
