using System.Globalization;
using Rattlejar.App.Save;

namespace Rattlejar.Economy;

/// <summary>A hub button that gives one to three free lives, hidden for 24 hours after it was used (the player event
/// <see cref="eventName"/>).</summary>
public sealed class BuyLivesWithEventButton : ButtonBehaviour
{
    public string eventName = "";
    public UIText? quantityText;
    public int numLives;

    protected override void OnActivated()
    {
        base.OnActivated();
        if (PlayerEvents.HasDoneEventWtihinTime(eventName, TimeSpan.FromHours(24))) GameObject.SetActive(false);
        numLives = GameRandom.Range(1, 4);
        if (quantityText is not null) quantityText.Text = "x" + numLives.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnButtonClicked()
    {
        PlayerEvents.DoEvent(eventName);
        PlayerLives.AddLives(numLives);
        PlayerProgressController.SavePlayerProgress();
        GameObject.SetActive(false);
    }
}
