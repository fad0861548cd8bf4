namespace Rattlejar.LiveOps;

/// <summary>One level's marker on the event map: unreached, the current level, or completed (with its mark).</summary>
public sealed class EventLevelIndicator : Component
{
    public enum EventLevelState
    {
        Unreached = 0,
        Current = 1,
        Completed = 2,
    }

    public Image? baseImage;
    public Sprite? unreachedSprite, reachedSprite;
    public GameObject? isCompletedGO;

    /// <summary>The state last set.</summary>
    public EventLevelState State { get; private set; }

    public void SetState(EventLevelState state)
    {
        State = state;
        if (baseImage is not null)
        {
            var sprite = state == EventLevelState.Unreached ? unreachedSprite : reachedSprite;
            if (sprite is not null) baseImage.Sprite = sprite;
        }
        isCompletedGO?.SetActive(state == EventLevelState.Completed);
    }
}
