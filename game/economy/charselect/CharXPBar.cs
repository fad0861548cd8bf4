using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>
/// A character's level and experience bar on the selection preview and the reveal card: the level text, a filled
/// bar of the experience over the level's need, and a lock for a character not owned.
/// </summary>
public sealed class CharXPBar : Component
{
    public Image? fill;
    public LocTextDisplay? lvlText;
    public Image? lockedImage;
    public Color lockedMeterColor = new(0.6f, 0.6f, 0.68f, 1f);
    public Color unlockedMeterColor = new(0.36f, 0.8f, 0.35f, 1f);

    private Tween? _fillTween;

    public void ShowLocked()
    {
        _fillTween?.Kill();
        lvlText?.GameObject.SetActive(false);
        lockedImage?.GameObject.SetActive(true);
        if (fill is null) return;
        fill.FillAmount = 1f;
        fill.Color = lockedMeterColor;
    }

    /// <summary>The bar at the record's experience less <paramref name="showLessXP"/> (never below empty).</summary>
    public void ShowXPProgress(PlayerCharactersController.ToyProgress? progress, int showLessXP)
    {
        if (progress is null) return;
        _fillTween?.Kill();
        ShowLevel(progress);
        if (fill is null) return;
        var need = ToyXPData.GetXPRequiredForNextLevel(progress.levelIdx);
        fill.FillAmount = need <= 0 ? 1f : Math.Clamp((progress.xpEarnedInLevel - showLessXP) / (float)need, 0f, 1f);
    }

    /// <summary>Tweens the bar from where it is to the record's progress over 0.6 s.</summary>
    public void AnimateToActualProgress(PlayerCharactersController.ToyProgress? progress)
    {
        if (progress is null) return;
        ShowLevel(progress);
        if (fill is null) return;
        _fillTween?.Kill();
        var target = fill;
        _fillTween = Tweens.To(() => target.FillAmount, v => target.FillAmount = v, progress.NormalizedLevelProgress, 0.6f).SetEase(Easing.Ease.EaseInSine);
        Tweens.Scale(Transform, new Vector3(1.1f, 1.1f, 1f), 0.3f).SetEase(Easing.Ease.EaseOutSine).SetLoops(2, TweenLoopType.Yoyo);
    }

    /// <summary>Right after a level-up: the new level, the bar from empty to the record's progress over 0.6 s.</summary>
    public void AnimateToProgressFromZeroXP(PlayerCharactersController.ToyProgress? progress)
    {
        if (progress is null) return;
        ShowLevel(progress);
        if (fill is null) return;
        _fillTween?.Kill();
        fill.FillAmount = 0f;
        var target = fill;
        _fillTween = Tweens.To(() => target.FillAmount, v => target.FillAmount = v, progress.NormalizedLevelProgress, 0.6f).SetEase(Easing.Ease.EaseInSine);
    }

    private void ShowLevel(PlayerCharactersController.ToyProgress progress)
    {
        lockedImage?.GameObject.SetActive(false);
        if (lvlText is not null)
        {
            lvlText.GameObject.SetActive(true);
            lvlText.SetParameterValue("LEVEL", progress.levelIdx + 1, true);
        }
        if (fill is not null) fill.Color = unlockedMeterColor;
    }
}
