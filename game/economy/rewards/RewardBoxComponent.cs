/*
 * Runs the gift box through its states: ShowReward loads a reward and starts the intro, Update
 * plays it and moves on to the bouncing, and the two taps arrive as Reveal and Claim, each of
 * which acts in one state only. ShowBox reuses the sprites and the intro for a box that stays
 * shut, with CanOpen as the lock. Claim launches a copy of each shown amount and records it in
 * _flights, which Land or OnDisable empties. The two events tell the popup when the box has opened
 * and when the amounts have been launched.
 */
using Rattlejar.App.Hub;

namespace Rattlejar.Economy;

public sealed partial class RewardBox
{
    /// <summary>
    /// The stagger is multiplied by the reward's index, so with three amounts the last starts after
    /// 0.2 s and lands after 0.45 s.
    /// </summary>
    public const float FLY_SECONDS = 0.25f, FLY_STAGGER = 0.1f, INTRO_SECONDS = 0.45f;

    /// <summary>The part that shakes (skewed about z, then eased back).</summary>
    public Transform? boxShaker;

    /// <summary>Closed and open looks per tier: small box, fancy gift, daily gift.</summary>
    public GameObject? smallBoxSpritePreOpen, smallBoxSpritePostOpen, fancyGiftSpritePreOpen, fancyGiftSpritePostOpen, dailySpritePreOpen, dailySpritePostOpen;

    /// <summary>The light behind the box and its star burst.</summary>
    public Image? lightQuad, starBurst;
    public Color smallBoxLightColour = new(1f, 0.85f, 0.4f, 0.55f), fancyBoxLightColour = new(0.95f, 0.5f, 1f, 0.55f);

    /// <summary>
    /// The wait runs from the start of one shake to the next, in game time.
    /// </summary>
    public FloatRange timeBetweenBumpsRange = new(0.8f, 1.6f);
    public float maxSkew = 20f, unskewTime = 0.3f;

    /// <summary>The amounts shown inside the opened box (three).</summary>
    public CurrencyMeter[] rewardMeters = Array.Empty<CurrencyMeter>();

    /// <summary>The hint under the box ("Tap to open", "Tap to collect").</summary>
    public App.UI.LocTextDisplay? hintText;
    public string openHintTerm = "", collectHintTerm = "";

    public State state { get; private set; } = State.Intro;
    public RewardInfo showingReward { get; private set; }
    /// <summary>
    /// Already true during the intro, so opening also needs the Bump state.
    /// </summary>
    public bool CanOpen { get; private set; }

    private float nextShakeTime;
    private Tween? unskewTween;
    /// <summary>
    /// Seconds into the intro; negative means none is playing.
    /// </summary>
    private float _introTime = -1f;
    /// <summary>
    /// Picks the open or closed sprite. It is kept apart from state because ShowBox resets this one
    /// and leaves state as it was.
    /// </summary>
    private bool _opened;
    /// <summary>
    /// A flight stays here from Claim until it lands. The tween identifies the entry and the copy
    /// is the object to destroy with it.
    /// </summary>
    private readonly List<(Tween tween, GameObject copy)> _flights = new();

    public event Action? RewardBoxRevealed;
    public event Action? RewardClaimCompleted;

    /// <summary>Amount flights still on their way.</summary>
    public int FlightsInAir => _flights.Count;

    /// <summary>
    /// Reads _opened, so callers set that first. All six sprites are switched on each call, which
    /// clears the previous tier's look. DailyReward shares the small box's light colour, and the
    /// star burst takes the same colour at full alpha.
    /// </summary>
    private void SetTier(RewardTier tier)
    {
        smallBoxSpritePreOpen?.SetActive(tier == RewardTier.SmallBox && !_opened);
        smallBoxSpritePostOpen?.SetActive(tier == RewardTier.SmallBox && _opened);
        fancyGiftSpritePreOpen?.SetActive(tier == RewardTier.FancyGift && !_opened);
        fancyGiftSpritePostOpen?.SetActive(tier == RewardTier.FancyGift && _opened);
        dailySpritePreOpen?.SetActive(tier == RewardTier.DailyReward && !_opened);
        dailySpritePostOpen?.SetActive(tier == RewardTier.DailyReward && _opened);
        var c = tier == RewardTier.FancyGift ? fancyBoxLightColour : smallBoxLightColour;
        if (lightQuad is not null) lightQuad.Color = c;
        if (starBurst is not null) starBurst.Color = c.WithAlpha(1f);
    }

    /// <summary>Shows a closed box with the reward inside; it can be opened once its intro has played.</summary>
    public void ShowReward(RewardInfo info)
    {
        state = State.Intro;
        showingReward = info;
        _opened = false;
        SetTier(info.rewardTier);
        var rewards = info.rewards ?? Array.Empty<CurrencyQuantity>();
        var n = rewards.Length;
        // The limit applied is the number of meters: four rewards on three meters give n = 3, and
        // Claim stops at the same bound, so the fourth is neither shown nor flown.
        if (n > rewardMeters.Length)
        {
            Log.Exception(new ArgumentException("Reward box can only show up to 3 diff currencies. Hiding remaining"));
            n = rewardMeters.Length;
        }
        // Goes over all the meters, not just the first n, so amounts left from an earlier reward
        // are hidden too.
        for (var i = 0; i < rewardMeters.Length; i++)
        {
            var meter = rewardMeters[i];
            if (meter is null) continue;
            meter.GameObject.SetActive(false); // shown when the box opens
            if (i < n) meter.ShowCurrencyQuantity(rewards[i]);
        }
        CanOpen = true;
        SetHint(openHintTerm);
        StartIntro();
    }

    /// <summary>A closed box that can't be opened (the countdown to the next gift).</summary>
    public void ShowBox(RewardTier tier)
    {
        // With CanOpen false, Update never ends the intro into Bump or shakes the box, and Reveal
        // refuses, whatever state an earlier reward left behind.
        _opened = false;
        SetTier(tier);
        CanOpen = false;
        foreach (var m in rewardMeters) m?.GameObject.SetActive(false);
        SetHint("");
        StartIntro();
    }

    private void StartIntro()
    {
        // Zero arms the intro in Update; the small scale is set now so the box isn't seen at its
        // old size before the next Update.
        _introTime = 0f;
        if (boxShaker is not null) boxShaker.LocalScale = new Vector3(0.2f, 0.2f, 1f);
    }

    /// <summary>The end of the intro: the box starts bouncing.</summary>
    public void OnIntroComplete()
    {
        if (state != State.Intro) return;
        state = State.Bump;
        Shake();
    }

    private void Shake()
    {
        // The earlier turn back to zero must stop first, or two tweens would drive the same
        // rotation.
        unskewTween?.Kill();
        unskewTween = null;
        if (boxShaker is not null)
        {
            boxShaker.LocalRotation = GameRandom.Range(-maxSkew, maxSkew);
            unskewTween = Tweens.RotateLocal(boxShaker, 0f, unskewTime).SetEase(Easing.Ease.EaseOutBack);
            Tweens.PunchScale(boxShaker, new Vector3(0.08f, -0.06f, 0f), unskewTime);
        }
        // With the default range, a random value of 0.5 gives 0.8 + 0.5 * 0.8 = 1.2 s until the
        // next shake.
        nextShakeTime = (float)Time.GameTime + timeBetweenBumpsRange.min + GameRandom.Value * (timeBetweenBumpsRange.max - timeBetweenBumpsRange.min);
    }

    protected override void Update()
    {
        if (_introTime >= 0f)
        {
            _introTime += Time.DeltaTime;
            // Capped so a long frame can't run the ease past its end: 0.225 s gives 0.5, while 0.5
            // s gives 1 and ends the intro.
            var p = MathF.Min(1f, _introTime / INTRO_SECONDS);
            var s = Easing.EaseOutBack(0.2f, 1f, p);
            if (boxShaker is not null) boxShaker.LocalScale = new Vector3(s, s, 1f);
            if (p >= 1f)
            {
                _introTime = -1f;
                if (CanOpen) OnIntroComplete();
            }
        }
        // 20 degrees a second, a full turn in 18 s. The remainder is taken before the cast to
        // float, so precision doesn't fade as the time grows.
        if (starBurst is not null) starBurst.Transform.LocalRotation = (float)(Time.UnscaledTime * 20.0 % 360.0);
        if (state == State.Bump && CanOpen && Time.GameTime > nextShakeTime) Shake();
    }

    /// <summary>The first tap: the box opens and shows its amounts.</summary>
    public void Reveal()
    {
        // A call during the intro ends here too; PopupRewards checks the same two conditions
        // before it calls.
        if (state != State.Bump || !CanOpen)
        {
            Log.Warning("Tried to open reward box multiple times");
            return;
        }
        state = State.Reveal;
        _opened = true;
        SetTier(showingReward.rewardTier);
        var n = Math.Min(rewardMeters.Length, showingReward.rewards?.Length ?? 0);
        for (var i = 0; i < n; i++)
        {
            var m = rewardMeters[i];
            if (m is null) continue;
            m.GameObject.SetActive(true);
            m.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            // The meters pop up one after another, at 0, 0.08 and 0.16 s.
            Tweens.Scale(m.Transform, Vector3.One, 0.3f).SetDelay(i * 0.08f).SetEase(Easing.Ease.EaseOutBack);
        }
        SetHint(collectHintTerm);
        RewardBoxRevealed?.Invoke();
    }

    /// <summary>The second tap: every amount flies into the hub's currency slots.</summary>
    public void Claim()
    {
        if (state != State.Reveal) return;
        // Moved on before anything is launched, so another tap can't send the amounts twice.
        state = State.Claim;
        var rewards = showingReward.rewards ?? Array.Empty<CurrencyQuantity>();
        var display = HubManager.Instance.Exists() ? HubManager.Instance!.currencyRewardDisplay : null;
        for (var i = 0; i < Math.Min(rewardMeters.Length, rewards.Length); i++)
        {
            var r = rewards[i];
            var meter = rewardMeters[i];
            if (meter is null) continue;
            // Without a hub display there is no slot: the meter is just hidden and nothing flies,
            // but the claim still completes below.
            var slot = display.Exists() ? display!.ShowForIncrement(r.type, r.quantity, false) : null;
            meter.GameObject.SetActive(false);
            if (slot is null || slot.iconTarget is null) continue;
            var copy = MakeFlyer(meter, r);
            var amount = r.quantity;
            // Declared before it is assigned so that the completion callback can capture it; Land
            // needs that same reference to find the entry in _flights.
            Tween? tween = null;
            tween = Tweens.Move(copy.Transform, slot.iconTarget.Position, FLY_SECONDS).SetDelay(i * FLY_STAGGER).SetEase(Easing.Ease.EaseInCirc)
                .OnComplete(() => Land(tween!, copy, slot, amount));
            _flights.Add((tween!, copy));
        }
        SetHint("");
        // Raised when the flights have been launched, not when they land, so the popup can be
        // closed while some are in the air; OnDisable deals with those.
        RewardClaimCompleted?.Invoke();
    }

    /// <summary>A copy of a meter's look (icon and amount) at its place, to fly.</summary>
    private static GameObject MakeFlyer(CurrencyMeter meter, CurrencyQuantity r)
    {
        // Made a sibling of the meter, not a child, because Claim has already deactivated the
        // meter and a child would be hidden with it.
        var go = new GameObject("Flying" + meter.Name, meter.Transform.Parent, rectTransform: true);
        var rt = go.RectTransform!;
        if (meter.Transform is RectTransform src) rt.SizeDelta = src.SizeDelta;
        go.Transform.Position = meter.Transform.Position;
        var iconGo = new GameObject("Icon", go.Transform, rectTransform: true);
        iconGo.RectTransform!.SizeDelta = new Vector2(120f, 120f);
        var icon = iconGo.AddComponent<Image>();
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var textGo = new GameObject("Amount", go.Transform, rectTransform: true);
        textGo.RectTransform!.SizeDelta = new Vector2(260f, 70f);
        textGo.RectTransform.AnchoredPosition = new Vector2(0f, -90f);
        var text = textGo.AddComponent<UIText>();
        text.RaycastTarget = false;
        text.FontSize = 52f;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        if (meter.text is not null) text.Color = meter.text.Color;
        // The icon and text are assigned before ShowCurrencyQuantity so that it has them to fill
        // in.
        var copy = go.AddComponent<CurrencyMeter>();
        copy.iconImage = icon;
        copy.text = text;
        copy.ShowCurrencyQuantity(r);
        return go;
    }

    /// <summary>
    /// Ends one flight: drops its entry, adds the amount to the slot and destroys the copy. The
    /// slot and the copy are checked because either may have been destroyed during the flight.
    /// </summary>
    private void Land(Tween tween, GameObject copy, CurrencySlot slot, int amount)
    {
        for (var i = 0; i < _flights.Count; i++)
            if (ReferenceEquals(_flights[i].tween, tween)) { _flights.RemoveAt(i); break; }
        if (slot.Exists()) slot.AddItem(amount);
        if (copy.Exists()) EngineObject.Destroy(copy);
    }

    protected override void OnDisable()
    {
        // Closed mid-flight: every amount still on its way lands at once, so each slot ends at its balance.
        while (_flights.Count > 0)
        {
            var (tween, copy) = _flights[^1];
            if (tween.IsActive) tween.Complete();
            // Completing the tween normally runs Land, which removes the entry. If the entry is
            // still last, it is removed here, so a tween that was no longer active can't keep the
            // loop going forever.
            if (_flights.Count > 0 && ReferenceEquals(_flights[^1].tween, tween))
            {
                _flights.RemoveAt(_flights.Count - 1);
                if (copy.Exists()) EngineObject.Destroy(copy);
            }
        }
        unskewTween?.Kill();
        unskewTween = null;
    }

    /// <summary>
    /// An empty term hides the hint and leaves its last term in place.
    /// </summary>
    private void SetHint(string term)
    {
        if (hintText is null) return;
        hintText.GameObject.SetActive(!string.IsNullOrEmpty(term));
        if (!string.IsNullOrEmpty(term)) hintText.LocTerm = term;
    }
}
