using System.Globalization;
using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>The odds of one machine: its capsule and the four rank chances as whole percents; for the premium
/// machine also the note that its price changes after each pull. The back key closes it.</summary>
public sealed class GachaDropratePopup : Component
{
    public Image? capsuleImage;
    public Sprite? trashCapsuleSprite, premiumCapsuleSprite;
    public UIText? sRate, aRate, bRate, cRate;
    public GameObject? pricechangeInfo;
    public AnimateInOut? animator;

    private BackButtonHandler.HandleBackDelegate? _back;

    public void Show(GachaController.GachaType type)
    {
        if (capsuleImage is not null) capsuleImage.Sprite = type == GachaController.GachaType.Trash ? trashCapsuleSprite : premiumCapsuleSprite;
        var rates = GachaController.GetRankRates(type);
        Set(sRate, rates.sRate);
        Set(aRate, rates.aRate);
        Set(bRate, rates.bRate);
        Set(cRate, rates.cRate);
        pricechangeInfo?.SetActive(type == GachaController.GachaType.Premium);
    }

    private static void Set(UIText? label, float rate)
    {
        if (label is not null) label.Text = string.Format(CultureInfo.InvariantCulture, "{0:f0}%", rate * 100f);
    }

    public void Hide() => animator?.AnimateOut();

    protected override void OnEnable() => BackButtonHandler.AddHandler(_back ??= OnBack);

    protected override void OnDisable()
    {
        if (_back is not null) BackButtonHandler.RemoveHandler(_back);
    }

    private bool OnBack()
    {
        Hide();
        return true;
    }
}
