namespace Rattlejar.Economy;

/// <summary>A small state machine for an icon with one bool: while it is set, the icon rocks from side to side.</summary>
public sealed class IconWiggler : Component, IAnimatorStateMachine
{
    public float degrees = 8f, period = 0.35f;

    private bool _on;
    private Tween? _tween;

    public void SetBool(string name, bool value)
    {
        if (_on == value) return;
        _on = value;
        Apply();
    }

    public bool GetBool(string name) => _on;

    public string GetCurrentStateName(int layer = 0) => _on ? "Wiggle" : "Idle";

    protected override void OnEnable() => Apply();

    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
        Transform.LocalRotation = 0f;
    }

    private void Apply()
    {
        _tween?.Kill();
        _tween = null;
        Transform.LocalRotation = 0f;
        if (!_on || !IsActiveAndEnabled) return;
        Transform.LocalRotation = -degrees;
        _tween = Tweens.RotateLocal(Transform, degrees, period).SetEase(Easing.Ease.EaseInOutSine).SetLoops(-1, TweenLoopType.Yoyo).SetUnscaledTime();
    }
}
