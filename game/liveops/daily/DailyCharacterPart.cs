using Rattlejar.Economy;
using Rattlejar.Round;

namespace Rattlejar.LiveOps;

/// <summary>The part the three daily views share: the star character and the player's level bar of it (the locked
/// look when the player does not own it).</summary>
internal static class DailyCharacterPart
{
    public static void Show(DailyEventInfo daily, UIToyAnchor? toy, ToyXPMeter? meter)
    {
        toy?.ShowToy(daily.starToy);
        if (meter is null) return;
        var progress = PlayerCharactersController.CharactersState.GetProgressForToy(daily.starToy);
        if (progress is not null) meter.ShowXPProgress(progress, 0);
        else meter.ShowLocked();
    }
}
