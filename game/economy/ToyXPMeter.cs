using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>
/// One character's level and experience bar: the level text ("LEVEL" = level index + 1), the fill (experience over
/// what the level needs), and a lock for characters that are not owned. Used on the results screen, in the level-up
/// popup and wherever a character's level is shown.
/// </summary>
public sealed class ToyXPMeter : Component
{
    public const string LEVEL_PARAM = "LEVEL";

    /// <summary>Seconds of the bar's fill and of the two halves of its pulse.</summary>
    public const float FILL_TIME = 0.6f, PULSE_UP_TIME = 0.6f, PULSE_DOWN_TIME = 0.3f;

    public Image? fill;
    public LocTextDisplay? lvlText;
    public Image? lockedImage;
    public Color lockedMeterColor = Color.Hex("#8A7FA8"), unlockedMeterColor = Color.White;

    /// <summary>The part that pulses (the bar; the meter itself when not set).</summary>
    public Transform? pulseRoot;

    private int _shownLevel = -1;
    private Func<float>? _getFill;
    private Action<float>? _setFill;

    /// <summary>Tweens the fill from where it is to <paramref name="to"/> (the tween is made once per call, not per frame).</summary>
    private Tween FillTo(float to)
    {
        _getFill ??= () => fill.Exists() ? fill!.FillAmount : 0f;
        _setFill ??= v => { if (fill.Exists()) fill!.FillAmount = v; };
        return Tweens.To(_getFill, _setFill, to, FILL_TIME).SetTarget(fill);
    }

    /// <summary>The locked look: no level text, the lock, a full bar in the locked colour.</summary>
    public void ShowLocked()
    {
        lvlText?.GameObject.SetActive(false);
        if (lockedImage is not null) lockedImage.Enabled = true;
        if (fill is null) return;
        Tweens.Kill(fill);
        fill.FillAmount = 1f;
        fill.Color = lockedMeterColor;
    }

    /// <summary>The bar as it stands, less <paramref name="showLessXP"/> experience (never below empty). None: nothing.</summary>
    public void ShowXPProgress(PlayerCharactersController.ToyProgress? toyProgress, int showLessXP)
    {
        if (toyProgress is null) return;
        ShowLevel(toyProgress.levelIdx);
        if (fill is not null)
        {
            Tweens.Kill(fill);
            var need = ToyXPData.GetXPRequiredForNextLevel(toyProgress.levelIdx);
            fill.FillAmount = need <= 0 ? 1f : Math.Clamp((toyProgress.xpEarnedInLevel - showLessXP) / (float)need, 0f, 1f);
            fill.Color = unlockedMeterColor;
        }
        if (lockedImage is not null) lockedImage.Enabled = false;
    }

    /// <summary>The bar pulses and fills from where it is to the record's progress. None: nothing.</summary>
    public void AnimateToActualProgress(PlayerCharactersController.ToyProgress? toyProgress)
    {
        if (toyProgress is null) return;
        ShowLevel(toyProgress.levelIdx);
        var root = pulseRoot ?? Transform;
        Tweens.Kill(root);
        var pulse = Tweens.Sequence();
        pulse.Append(Tweens.Scale(root, new Vector3(1.2f, 1.2f, 1f), PULSE_UP_TIME).SetEase(Easing.Ease.EaseOutSine));
        pulse.Append(Tweens.Scale(root, Vector3.One, PULSE_DOWN_TIME).SetEase(Easing.Ease.EaseOutSine));
        if (fill is not null)
        {
            fill.Color = unlockedMeterColor;
            Tweens.Kill(fill);
            FillTo(toyProgress.NormalizedLevelProgress).SetEase(Easing.Ease.EaseInSine);
        }
        if (lockedImage is not null) lockedImage.Enabled = false;
    }

    /// <summary>Right after a level-up: the new level, the bar from empty to the record's progress.</summary>
    public void AnimateToProgressFromZeroXP(PlayerCharactersController.ToyProgress toyProgress)
    {
        ArgumentNullException.ThrowIfNull(toyProgress);
        ShowLevel(toyProgress.levelIdx);
        if (fill is not null)
        {
            fill.Color = unlockedMeterColor;
            Tweens.Kill(fill);
            fill.FillAmount = 0f;
            FillTo(toyProgress.NormalizedLevelProgress).SetEase(Easing.Ease.EaseInSine);
        }
        if (lockedImage is not null) lockedImage.Enabled = false;
    }

    /// <summary>The level shown now; −1 while locked or not yet shown.</summary>
    public int ShownLevel => lvlText is null || lvlText.GameObject.ActiveSelf ? _shownLevel : -1;

    private void ShowLevel(int levelIdx)
    {
        if (lvlText is null) { _shownLevel = levelIdx + 1; return; }
        lvlText.GameObject.SetActive(true);
        if (_shownLevel == levelIdx + 1 && lvlText.GetParameterValue(LEVEL_PARAM) is not null) return;
        _shownLevel = levelIdx + 1;
        lvlText.SetParameterValue(LEVEL_PARAM, _shownLevel, true);
    }
}
