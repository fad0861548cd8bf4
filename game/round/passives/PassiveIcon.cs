namespace Rattlejar.Round;

/// <summary>
/// The announcement of a passive power at the start of a round (<c>GameManager.passiveIcon</c>): the power's icon pops
/// up over the rattler, holds, and then either bursts where it stands (the bomb powers: a bomb takes a toy's place) or
/// flies down to the special meter (the meter powers). Its fixed animation, on game time, raises
/// <see cref="OnApplyPower"/> at the moment the power should take effect (which completes
/// <see cref="ShowPassiveAsync"/>) and <see cref="OnAnimComplete"/> at its end, which hides the icon.
/// </summary>
public sealed class PassiveIcon : Component
{
    public const string TO_SPECIAL_METER_PARAM = "toSpecialMeter";

    /// <summary>Seconds from the start of the announcement to the power's moment, and to the end.</summary>
    public const float APPLY_TIME = 1.1f, END_TIME = 1.45f;

    /// <summary>Parameters of the announcement's animation: the bool "toSpecialMeter".</summary>
    public readonly ToyAnimParams animator = new();

    /// <summary>Shows the power's picture.</summary>
    public SpriteRenderer? icon;

    /// <summary>Where a meter power flies to (the special meter's figure), optional.</summary>
    public Transform? specialMeterTarget;

    /// <summary>The running announcement's completion.</summary>
    public TaskCompletionSource? awaitSource;

    private float _time = -1f;
    private bool _applied;
    private Vector3 _start;

    /// <summary>Announces the power; completes when the animation reaches the power's moment. A power outside the
    /// table logs "Unknown passive power" and completes at once without showing anything.</summary>
    public Task ShowPassiveAsync(PassivePower power)
    {
        var source = new TaskCompletionSource();
        awaitSource = source;
        var desc = ToyPassivePowers.GetPowerDesc(power);
        if (icon is not null && desc is not null) icon.Sprite = ToyData.GetSprite(desc.icon);
        bool toMeter;
        switch (power)
        {
            case PassivePower.AddBomb:
            case PassivePower.AddScoreBomb:
            case PassivePower.AddTimeBomb:
            case PassivePower.AddMoneyBomb:
                toMeter = false;
                break;
            case PassivePower.Add25Special:
            case PassivePower.Add50Special:
            case PassivePower.Add75Special:
                toMeter = true;
                break;
            default:
                Log.Exception(new ArgumentException("Unknown passive power", nameof(power)));
                source.TrySetResult();
                return source.Task;
        }
        GameObject.SetActive(true);
        animator.SetBool(TO_SPECIAL_METER_PARAM, toMeter);
        _start = Transform.LocalPosition;
        _time = 0f;
        _applied = false;
        Pose(0f);
        return source.Task;
    }

    /// <summary>Animation event: the power takes effect now.</summary>
    public void OnApplyPower() => awaitSource?.TrySetResult();

    /// <summary>Animation event at the end: the icon goes.</summary>
    public void OnAnimComplete()
    {
        _time = -1f;
        Transform.LocalPosition = _start;
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // An announcement cut short still lets the round go on.
        if (_time >= 0f && !_applied) awaitSource?.TrySetResult();
        if (_time >= 0f) Transform.LocalPosition = _start;
        _time = -1f;
    }

    protected override void Update()
    {
        if (_time < 0f) return;
        _time += Time.DeltaTime;
        Pose(_time);
        if (!_applied && _time >= APPLY_TIME)
        {
            _applied = true;
            OnApplyPower();
        }
        if (_time >= END_TIME) OnAnimComplete();
    }

    private void Pose(float t)
    {
        var toMeter = animator.GetBool(TO_SPECIAL_METER_PARAM);
        float scale, alpha = 1f;
        var pos = _start;
        if (t < 0.35f) scale = Easing.EaseOutBack(0f, 1.25f, t / 0.35f);
        else if (t < 0.8f) scale = 1.25f + 0.06f * MathF.Sin((t - 0.35f) * 14f);
        else if (toMeter)
        {
            var p = Math.Min(1f, (t - 0.8f) / (APPLY_TIME - 0.8f));
            var target = specialMeterTarget.Exists() && Transform.Parent is { } parent
                ? parent.InverseTransformPoint(specialMeterTarget!.Position) : _start;
            pos = Vector3.Lerp(_start, new Vector3(target.X, target.Y, _start.Z), Easing.EaseInQuad(0f, 1f, p));
            scale = 1.25f - 0.7f * p;
            if (t > APPLY_TIME) alpha = Math.Max(0f, 1f - (t - APPLY_TIME) / (END_TIME - APPLY_TIME));
        }
        else
        {
            var p = Math.Min(1f, (t - 0.8f) / (END_TIME - 0.8f));
            scale = 1.25f + 0.9f * Easing.EaseOutQuad(0f, 1f, p);
            alpha = 1f - p;
        }
        Transform.LocalPosition = pos;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (icon is not null) icon.Color = icon.Color.WithAlpha(alpha);
    }
}
