namespace Rattlejar.Powers;

/// <summary>
/// The animated figure of an event's boss: shown beside the rattler in the boss round, inside the capsule of the boss
/// reward popup and on the event map. Each operation sets one or two parameters of the figure's animation state
/// machine and does nothing else; the states, their motion and their sounds belong to the figure's template.
/// </summary>
public sealed class BigBossSprite : Component
{
    /// <summary>Trigger: the boss was hit.</summary>
    public const string MATCH_BOSS_ANIM_KEY = "match";
    /// <summary>Bool: under 5 seconds of round time left.</summary>
    public const string LOW_TIME_BOSS_ANIM_KEY = "lowTime";
    /// <summary>Bool: the boss died.</summary>
    public const string DEAD_BOSS_ANIM_KEY = "dead";
    /// <summary>Bool: the offer is being shown (the template starts with it set; code only ever clears it).</summary>
    public const string BOSS_OFFER_ANIM_KEY = "offer";
    /// <summary>Bool: the win was bought.</summary>
    public const string BOSS_REWARD_ANIM_KEY = "reward";
    /// <summary>Bool: the boss survived the round.</summary>
    public const string BOSS_WON_ANIM_KEY = "won";
    /// <summary>Bool: the boss's special is firing.</summary>
    public const string BOSS_FIRE_ANIM_KEY = "firing";

    /// <summary>The figure's animation state machine.</summary>
    public Animator? animator;

    /// <summary>The boss character the figure shows, and the picture of its eyes that the states change.</summary>
    public string bossToyId = "";
    public Image? eyes;

    /// <summary>Animation event of the figure's states: its eyes take the look (a <see cref="Round.ToyEyes"/> value).</summary>
    public void ShowEyes(int look)
    {
        if (eyes is null) return;
        var sprite = Round.ToyData.GetEyeSprite(bossToyId, (Round.ToyEyes)look);
        if (sprite is not null) eyes.Sprite = sprite;
    }

    /// <summary>The offer is over: "offer" false, "reward" true when the win was bought.</summary>
    public void ShowOfferChosen(bool didBuy)
    {
        animator?.SetBool(BOSS_OFFER_ANIM_KEY, false);
        animator?.SetBool(BOSS_REWARD_ANIM_KEY, didBuy);
    }

    public void ShowHit() => animator?.SetTrigger(MATCH_BOSS_ANIM_KEY);

    public void ShowWon() => animator?.SetBool(BOSS_WON_ANIM_KEY, true);

    public void SetIsFiring(bool isFiring) => animator?.SetBool(BOSS_FIRE_ANIM_KEY, isFiring);

    public void SetLowTime(bool isLowTime) => animator?.SetBool(LOW_TIME_BOSS_ANIM_KEY, isLowTime);

    public void Kill() => animator?.SetBool(DEAD_BOSS_ANIM_KEY, true);
}
