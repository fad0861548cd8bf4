using Rattlejar.App.Hub;

namespace Rattlejar.Economy;

/// <summary>A button that leads to one prize machine: its machine picture, and a mark while a pull of it is
/// affordable.</summary>
public sealed class GachaButton : ButtonBehaviour
{
    public GameObject? indicator;
    public Image? gachaIcon;
    public Sprite? trashGachaSprite, premiumGachaSprite;

    private GachaController.GachaType _gachaType;

    public GachaController.GachaType GachaType
    {
        get => _gachaType;
        set
        {
            _gachaType = value;
            CheckIndicator();
        }
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        CheckIndicator();
    }

    public void CheckIndicator()
    {
        if (gachaIcon is not null) gachaIcon.Sprite = _gachaType == GachaController.GachaType.Trash ? trashGachaSprite : premiumGachaSprite;
        indicator?.SetActive(CurrencyController.CanAffordCost(GachaController.GetCostOfPull(_gachaType)));
    }

    protected override void OnButtonClicked() => HubManager.Instance?.ShowGachaScreen(_gachaType);
}
