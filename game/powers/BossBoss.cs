using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.LiveOps;
using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// The boss-round controller of the game scene (<c>GameManager.boss</c>); its object is inactive until a boss round
/// starts. The boss's hit points are the round's mission (goal <c>BossHP</c>): maximum HP is the mission's target,
/// current HP the target minus the progress. Before play the round waits frozen on the boss offer: the player buys
/// the win through the store (product <see cref="BEAT_BOSS_PRODUCT_ID"/>) or declines and fights. Every boss toy the
/// player clears flies to <see cref="bossHealthMeter"/> and takes one hit point; at the fire thresholds the boss fires
/// its own special (the special of its toy's catalogue entry), at most once per band; at 0 HP the round ends through
/// <see cref="GameManager.EndGameKillBoss"/>, once. Both ends lead through the boss reward popup
/// (<see cref="BossReward"/>) to the results.
/// <para>The offer's purchase handler is registered only while the offer is up: a purchase of the product that is
/// delivered later (after a decline, after a first delivery, or in another scene) finds no handler and stays pending
/// with the service, so it never records the round or pays the reward twice.</para>
/// Main thread only; the fire and end flows are fire-and-forget, their waits wall-clock delays.
/// </summary>
public sealed class BossBoss : Component
{
    /// <summary>The in-app product that buys the win.</summary>
    public const string BEAT_BOSS_PRODUCT_ID = "com.rattlejar.beatboss";

    /// <summary>The store area of the offer, sent with the purchase's analytics.</summary>
    public const string BOSS_OFFER_STORE_AREA = "BossOffer";

    /// <summary>Round seconds left under which the boss shows it is worried.</summary>
    public const float LOW_TIME_SECONDS = 5f;

    /// <summary>Seconds of game time the death effects show.</summary>
    public const float DEATH_EFFECTS_SECONDS = 1.3f;

    /// <summary>The boss's health bar; also the point boss toys fly to.</summary>
    public ProgressMeter? bossHealthMeter;

    /// <summary>Where the boss figure is made, as its child. It stands large over the board during the offer and
    /// moves to its fighting place when the offer is declined.</summary>
    public Transform? bossAnchor;

    /// <summary>The sorting layer and order the figure's pictures take once the offer has been declined (they are
    /// drawn above the board's dimming while the offer shows).</summary>
    public string inGameSortingLayer = "Foreground";
    public int inGameSortingIndex = 20;

    /// <summary>The anchor's place and scale during the offer and during the fight (its anchored position when it is
    /// an interface rect, else its local position).</summary>
    public Vector3 offerAnchorPosition, fightAnchorPosition;
    public float offerAnchorScale = 1f, fightAnchorScale = 1f;

    /// <summary>Effects shown when the boss dies (normally inactive).</summary>
    public GameObject? deathEffectsRoot;

    /// <summary>The offer panel: a decline control bound to <see cref="EndIntroAndReturnToGame"/> and the purchase
    /// button.</summary>
    public AnimateInOut? bossOfferUI;

    /// <summary>The offer's purchase button, set to <see cref="BEAT_BOSS_PRODUCT_ID"/>; this controller never touches it.</summary>
    public IAPButton? bossBuyWinButton;

    /// <summary>Shows the boss's name by its health bar (optional).</summary>
    public UIText? offerBossName;

    /// <summary>The offer's text, with the parameters "BOSS" (the boss's name) and "REWARD" (the character won).</summary>
    public LocTextDisplay? offerText;

    /// <summary>Fractions of maximum HP at which the boss fires, ascending.</summary>
    public static readonly float[] _fireAtHPLimits = { 0.1f, 0.35f, 0.5f, 0.8f };

    /// <summary>The kill has been reported; reset whenever the controller becomes enabled.</summary>
    public bool hasDied;

    public GameRound? round;
    public BigBossSprite? bossSprite;
    public int[] _firePowerupHPs = Array.Empty<int>();
    public int lastPowerupFireAtHp;

    /// <summary>The offer is up and its purchase handler registered.</summary>
    public bool IsOfferLive { get; private set; }

    /// <summary>The offer has been declined or bought.</summary>
    public bool HasChosenOffer { get; private set; }

    /// <summary>Boss fires started this round (for tests and the smoke session).</summary>
    public int NumBossFires { get; private set; }

    private bool _lowTimeShown;
    private StoreController.HandlePurchaseDelegate? _purchaseHandler;
    private BackButtonHandler.HandleBackDelegate? _back;

    public int MaxHP => round?.Mission?.target.quantity ?? 0;

    /// <summary>Current hit points: the target minus the progress of the round's mission.</summary>
    public int CurrentHP => round?.Mission is { } m ? m.target.quantity - m.ProgressQuantity : 0;

    protected override void OnEnable()
    {
        StoreController.CurrentStoreArea = BOSS_OFFER_STORE_AREA;
        hasDied = false;
    }

    protected override void OnDisable()
    {
        StoreController.CurrentStoreArea = "";
        EndOffer();
    }

    // ---------------------------------------------------------------- set-up and the offer

    /// <summary>The thresholds in hit points for a maximum: each limit times the maximum in single precision,
    /// truncated toward zero (100: 10, 35, 50, 80; 3: 0, 1, 1, 2).</summary>
    public static int[] FireThresholdsFor(int maxHP)
    {
        var r = new int[_fireAtHPLimits.Length];
        for (var i = 0; i < r.Length; i++) r[i] = (int)(_fireAtHPLimits[i] * maxHP);
        return r;
    }

    /// <summary>The band rule: the first threshold at or above <paramref name="hp"/> must lie below the HP of the
    /// last fire. So the boss fires once per band, and a drop across several bands fires once.</summary>
    public static bool ShouldFire(int[] thresholds, int hp, int lastFireAtHp)
    {
        for (var i = 0; i < thresholds.Length; i++)
        {
            if (thresholds[i] < hp) continue;
            return thresholds[i] < lastFireAtHp;
        }
        return false;
    }

    /// <summary>Called by <see cref="GameManager.StartGame"/> of a boss round after the intro has started and before it
    /// is frozen: hit points, the figure and the offer.</summary>
    public void Init(GameRound gameRound)
    {
        round = gameRound ?? throw new ArgumentNullException(nameof(gameRound));
        var maxHP = MaxHP;
        if (maxHP <= 0) Log.Error("A boss round without hit points: its mission is " + (gameRound.Mission?.ToString() ?? "none"));
        _firePowerupHPs = FireThresholdsFor(maxHP);
        lastPowerupFireAtHp = maxHP;
        NumBossFires = 0;
        _lowTimeShown = false;
        HasChosenOffer = false;
        if (bossHealthMeter is not null)
        {
            bossHealthMeter.SetMax(maxHP);
            bossHealthMeter.SetProgress(maxHP);
        }
        if (bossAnchor is not null)
            Place(bossAnchor, offerAnchorPosition, offerAnchorScale);
        bossSprite = MakeFigure(gameRound.RoundData.bossInGameTemplate, bossAnchor);
        var bossName = ToyData.GetToyInfo(gameRound.RoundData.bossToyId)?.displayName ?? "";
        if (offerBossName is not null) offerBossName.Text = bossName;
        if (offerText is not null)
        {
            offerText.SetParameterValue("BOSS", bossName, false);
            offerText.SetParameterValue("REWARD", ToyData.GetToyInfo(gameRound.RoundData.bossRewardedToy)?.displayName ?? "", true);
        }
        GameObject.SetActive(true);
        StartOffer();
        RoundServices.PlaySfx("boss_appear");
        bossOfferUI?.AnimateIn(false, null);
    }

    /// <summary>A copy of the figure template at the anchor (none when the template is missing, logged).</summary>
    public static BigBossSprite? MakeFigure(string templatePath, Transform? parent)
    {
        if (string.IsNullOrEmpty(templatePath))
        {
            Log.Error("The boss round names no boss figure");
            return null;
        }
        var template = Templates.Find(templatePath);
        if (template is null)
        {
            Log.Error("No boss figure at '" + templatePath + "'");
            return null;
        }
        var go = template.Instantiate(parent);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = 0f;
        return go.GetComponent<BigBossSprite>() ?? go.GetComponentInChildren<BigBossSprite>(true);
    }

    private void StartOffer()
    {
        if (IsOfferLive) return;
        IsOfferLive = true;
        _purchaseHandler ??= OnBeatBossBought;
        // A handler left by an earlier scene would be a fault of that scene; ours replaces it.
        StoreController.UnregisterPurchaseHandler(BEAT_BOSS_PRODUCT_ID);
        StoreController.RegisterPurchaseHandler(BEAT_BOSS_PRODUCT_ID, _purchaseHandler);
        BackButtonHandler.AddHandler(_back ??= OnBackButtonPressed);
    }

    /// <summary>The offer is over (chosen, or the scene goes): its handler and back key go.</summary>
    private void EndOffer()
    {
        if (!IsOfferLive) return;
        IsOfferLive = false;
        StoreController.UnregisterPurchaseHandler(BEAT_BOSS_PRODUCT_ID);
        if (_back is not null) BackButtonHandler.RemoveHandler(_back);
    }

    /// <summary>The back key while the offer shows declines it (the fight is the free way on). Always consumed.</summary>
    private bool OnBackButtonPressed()
    {
        if (IsOfferLive && !(bossBuyWinButton?.IsDoingPurchase ?? false)) EndIntroAndReturnToGame();
        return true;
    }

    /// <summary>The offer's decline control: the offer goes, the figure takes its place beside the rattler, and once
    /// the offer has gone the frozen intro runs on into play.</summary>
    public void EndIntroAndReturnToGame()
    {
        if (HasChosenOffer) return;
        HasChosenOffer = true;
        EndOffer();
        bossSprite?.ShowOfferChosen(false);
        RoundServices.PlaySfx("buttonPress");
        if (bossAnchor is not null && bossOfferUI?.animator is not null)
        {
            // The figure strides to its place while the offer goes.
            const float seconds = 0.45f;
            if (bossAnchor is RectTransform rt) Tweens.MoveAnchored(rt, fightAnchorPosition.XY(), seconds).SetEase(Easing.Ease.EaseInOutCubic).SetUnscaledTime();
            else Tweens.MoveLocal(bossAnchor, fightAnchorPosition, seconds).SetEase(Easing.Ease.EaseInOutCubic).SetUnscaledTime();
            Tweens.Scale(bossAnchor, new Vector3(fightAnchorScale, fightAnchorScale, 1f), seconds).SetEase(Easing.Ease.EaseInOutCubic).SetUnscaledTime();
        }
        if (bossOfferUI is not null) bossOfferUI.AnimateOut(false, _ => OnOfferGone());
        else OnOfferGone();
    }

    private void OnOfferGone()
    {
        if (!GameObject.IsAlive) return;
        if (bossAnchor is not null)
        {
            Place(bossAnchor, fightAnchorPosition, fightAnchorScale);
            SetSorting(bossAnchor, inGameSortingLayer, inGameSortingIndex);
        }
        GameManager.Instance?.StartGameFromBossIntro();
    }

    private static void Place(Transform t, Vector3 at, float scale)
    {
        if (t is RectTransform rt) rt.AnchoredPosition = at.XY();
        else t.LocalPosition = at;
        t.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Sorts the figure under <paramref name="root"/>: an interface anchor's own canvas takes the order; world
    /// pictures take the sorting layer, keeping their order among themselves (the lowest lands on
    /// <paramref name="order"/>).</summary>
    public static void SetSorting(Transform root, string layer, int order)
    {
        if (root.GetComponent<Canvas>() is { } canvas)
        {
            canvas.OverrideSorting = true;
            canvas.SortingOrder = order;
            return;
        }
        var renderers = root.GameObject.GetComponentsInChildren<Renderer>(true);
        if (renderers.Length == 0) return;
        var lowest = int.MaxValue;
        foreach (var r in renderers) lowest = Math.Min(lowest, r.SortingOrder);
        foreach (var r in renderers)
        {
            r.SortingLayerName = layer;
            r.SortingOrder = order + (r.SortingOrder - lowest);
        }
    }

    /// <summary>The purchase handler of the boss-offer product, live only while the offer is up: the round counts as
    /// won without play and the reward popup leads to the results. True: the purchase is fulfilled.</summary>
    public bool OnBeatBossBought(PurchaseProduct purchase)
    {
        if (!IsOfferLive || HasChosenOffer || round is null)
        {
            Log.Warning("A boss win bought after its offer closed; left pending: " + purchase);
            return false;
        }
        var end = GameManager.Instance?.endSequence;
        if (end is null)
        {
            Log.Error("A boss win bought without an end of round to record it; left pending");
            return false;
        }
        HasChosenOffer = true;
        EndOffer();
        bossOfferUI?.AnimateOut(false, null);
        bossSprite?.ShowOfferChosen(true);
        var summary = end.FakeBeatLevel();
        DoBossReward(summary);
        return true;
    }

    // ---------------------------------------------------------------- the fight

    /// <summary>Arrival of a boss toy that flew to the boss: one hit point off, the kill at 0, the hit look and, by
    /// the band rule, the boss's special. Ignored once the round was recorded without a kill (a toy still in flight
    /// then can't turn a recorded loss into a win).</summary>
    public void AddClearedBossToy()
    {
        if (round is null) return;
        var end = GameManager.Instance?.endSequence;
        if (!hasDied && end is not null && end.CurrentStage >= GameEndSequence.Stage.Recorded)
        {
            Log.Info("A boss toy arrived after the round was recorded; it does not count");
            return;
        }
        MissionControl.OnBossToyCleared();
        var hp = CurrentHP;
        bossHealthMeter?.SetProgress(Math.Max(0, hp));
        if (hp <= 0 && !hasDied)
        {
            hasDied = true;
            GameManager.Instance?.EndGameKillBoss();
            return;
        }
        bossSprite?.ShowHit();
        RoundServices.PlaySfx("boss_hit");
        if (!GameManager.IsInGame || (GameManager.Instance?.toyPowerups?.IsFiringPowerup ?? false)) return;
        if (!ShouldFire(_firePowerupHPs, hp, lastPowerupFireAtHp)) return;
        lastPowerupFireAtHp = hp;
        DoBossPowerupFire();
    }

    /// <summary>Heals one hit point (the heal special). Nothing once the boss has died; never fires, and never gives
    /// back a band that has fired.</summary>
    public void IncrementHP()
    {
        if (hasDied || round is null) return;
        MissionControl.OnBossHealed();
        bossHealthMeter?.SetProgress(CurrentHP);
        RoundServices.PlaySfx("boss_heal");
    }

    /// <summary>Fires the boss's special (its toy's catalogue special) and shows the figure firing until the
    /// engine's block is over. Returns at once.</summary>
    public async void DoBossPowerupFire()
    {
        try
        {
            var powers = GameManager.Instance?.toyPowerups;
            if (powers is null || round is null) return;
            NumBossFires++;
            bossSprite?.SetIsFiring(true);
            RoundServices.PlaySfx("boss_fire");
            var seconds = powers.DoPowerupAction(round.RoundData.bossToyId);
            if (seconds > 0f) await TimeSpan.FromSeconds(seconds);
            if (bossSprite.Exists()) bossSprite!.SetIsFiring(false);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    protected override void Update()
    {
        if (_lowTimeShown || !GameManager.IsInGame) return;
        var r = GameManager.Instance!.CurrentRound;
        if (r is null || r.RemainingTime >= LOW_TIME_SECONDS) return;
        _lowTimeShown = true;
        bossSprite?.SetLowTime(true);
    }

    // ---------------------------------------------------------------- the ends

    /// <summary>The boss died: its dead look and the death effects for a moment of game time.</summary>
    public void ShowDeadBoss()
    {
        bossSprite?.Kill();
        RoundServices.PlaySfx("boss_dead");
        if (deathEffectsRoot is null) return;
        var effects = deathEffectsRoot;
        effects.SetActive(true);
        AsyncHelper.DoAfterDelay(DEATH_EFFECTS_SECONDS, () => { if (effects.IsAlive) effects.SetActive(false); });
    }

    /// <summary>The boss survived the round.</summary>
    public void ShowBossWon()
    {
        bossSprite?.ShowWon();
        RoundServices.PlaySfx("boss_won");
    }

    /// <summary>The win: the event's reward is claimed and saved, the reward popup shows it (with the figure), then
    /// the results. Returns at once.</summary>
    public async void DoBossReward(ScoreResultsScreen.GameScoreSummary summary)
    {
        try
        {
            EventControl.TryClaimCurrentEventReward(out var reward);
            App.Save.PlayerProgressController.SavePlayerProgress();
            var figure = TakeFigure();
            await BossReward.ShowRewardAsync(reward.toyId, reward.isNewUnlock, figure);
        }
        catch (Exception e) { Log.Exception(e); }
        GameManager.Instance?.endSequence?.ContinueFromBossRewardPopup(summary);
    }

    /// <summary>The loss: the failure popup (with the figure), then the results. Returns at once.</summary>
    public async void DoBossFailed(ScoreResultsScreen.GameScoreSummary summary)
    {
        try
        {
            await BossReward.ShowFailureAsync(TakeFigure());
        }
        catch (Exception e) { Log.Exception(e); }
        GameManager.Instance?.endSequence?.ContinueFromBossRewardPopup(summary);
    }

    /// <summary>The figure goes to the popup, which owns it from then on.</summary>
    private GameObject? TakeFigure()
    {
        var figure = bossSprite.Exists() ? bossSprite!.GameObject : null;
        bossSprite = null;
        return figure;
    }
}
