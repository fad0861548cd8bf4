using Rattlejar.Economy;
using Rattlejar.Round;

namespace Rattlejar.LiveOps;

/// <summary>
/// The board of a weekend event's map: one marker per level in map order (index 0 the first level, the last the
/// boss) and the player's character, which stands on the current level and walks between markers. The icon and the
/// markers share one parent.
/// </summary>
public sealed class EventMapBoard : Component
{
    /// <summary>The board of an event row that names none of its own.</summary>
    public const string DEFAULT_TEMPLATE = "Templates/LiveOps/EventMapBoard";

    /// <summary>Seconds of a step up (a won level) and of a step down (a loss walking back).</summary>
    public const float MOVE_UP_SECONDS = 0.8f, MOVE_DOWN_SECONDS = 0.2f;

    public EventLevelIndicator[] levelIndicators = Array.Empty<EventLevelIndicator>();
    public UIToyAnchor? playerIcon;

    protected override void OnEnable() => playerIcon?.ShowToy(PlayerCharactersController.CurrentPlayerCharacter);

    /// <summary>Completed markers below <paramref name="numCompletedLevels"/>, the current one at it, the player on it.</summary>
    public void ShowPlayer(int numCompletedLevels)
    {
        for (var i = 0; i < levelIndicators.Length; i++)
        {
            var state = i < numCompletedLevels ? EventLevelIndicator.EventLevelState.Completed
                : i == numCompletedLevels ? EventLevelIndicator.EventLevelState.Current
                : EventLevelIndicator.EventLevelState.Unreached;
            levelIndicators[i]?.SetState(state);
        }
        var at = Indicator(numCompletedLevels);
        if (at is not null && playerIcon is not null) playerIcon.Transform.LocalPosition = at.Transform.LocalPosition;
    }

    /// <summary>The player walks up to a marker in 0.8 s (quadratic in and out).</summary>
    public async Task MovePlayerUpToLevelAsync(int targLevel)
    {
        var at = Indicator(targLevel);
        if (at is not null && playerIcon is not null)
            Tweens.Move(playerIcon.Transform, at.Transform.Position, MOVE_UP_SECONDS).SetEase(Easing.Ease.EaseInOutQuad);
        await TimeSpan.FromSeconds(MOVE_UP_SECONDS);
    }

    /// <summary>The player steps down to a marker in 0.2 s (quadratic out; linear onto the first marker).</summary>
    public async Task MovePlayerDownToLevelAsync(int targLevel)
    {
        var at = Indicator(targLevel);
        if (at is not null && playerIcon is not null)
            Tweens.Move(playerIcon.Transform, at.Transform.Position, MOVE_DOWN_SECONDS)
                .SetEase(targLevel == 0 ? Easing.Ease.Linear : Easing.Ease.EaseOutQuad);
        await TimeSpan.FromSeconds(MOVE_DOWN_SECONDS);
    }

    /// <summary>The marker of a level; none outside the board (the player then stays where it is).</summary>
    private EventLevelIndicator? Indicator(int level) =>
        level >= 0 && level < levelIndicators.Length ? levelIndicators[level] : null;
}
