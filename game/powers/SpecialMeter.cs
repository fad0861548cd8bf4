using Rattlejar.LiveOps;
using Rattlejar.Round;

namespace Rattlejar.Powers;

/// <summary>
/// The player's special meter below the rattler (<c>GameUIController.specialMeter</c>), with the character beside it
/// (<see cref="playerToy"/>). Cleared toys of the player's kind fly to it and charge it one by one
/// (<see cref="IncrementMeter"/>); when the charge reaches the round's requirement (<c>RoundData.playerToyReq</c>,
/// read afresh each time) and firing is allowed the meter shows itself full, glowing with its tap prompt flashing, and
/// a tap fires the character's special through the engine (<see cref="SpecialPowerupController.DoPowerupAction"/>).
/// The meter then drains over the seconds the engine returns and starts filling again.
/// <para>States: <see cref="MeterState.Filling"/> → <see cref="MeterState.Full"/> when <see cref="CanFireSpecial"/>
/// holds, back to Filling when it stops holding (the charge stays), <see cref="MeterState.Draining"/> on a tap (charge
/// 0), Filling when the drain is used up. Charges that arrive while Full or Draining are lost. The drain counts the
/// round's game time (<see cref="SpecialTime"/>): it stands still while the round is paused and ends in the tutorial
/// round too. Disabling the component stops its per-frame work (the end of the round does that).</para>
/// <para>Sounds go through the round's sound hook: <see cref="fillClips"/> as it charges, "specialReady" when it shows
/// full. Main thread only.</para>
/// </summary>
public sealed class SpecialMeter : Component, IPointerClickHandler
{
    public enum MeterState
    {
        Filling = 0,
        Full = 1,
        Draining = 2,
    }

    public const string _SPECIAL_READY_SFX = "specialReady";

    /// <summary>The character beside the meter.</summary>
    public PlayerToy? playerToy;

    /// <summary>Shown only while the meter is full (the glow).</summary>
    public GameObject? filledSprites;

    /// <summary>The fill: its local x scale draws the charge (y and z stay as built).</summary>
    public Transform? meterFill;

    /// <summary>The x scale of a full meter's fill.</summary>
    public float maxMeterFillScale = 1f;

    /// <summary>The tap prompt, shown and flashed while full.</summary>
    public GameObject? tapText;

    /// <summary>The prompt's renderer: a flash switches it rather than the prompt's object, whose re-activation would
    /// refresh its localised text every flash. Found on <see cref="tapText"/> when not set.</summary>
    public Renderer? tapTextRenderer;

    /// <summary>The prompt shows now (its object is active and, when it has one, its renderer on).</summary>
    public bool IsTapTextShown => tapText is not null && tapText.ActiveSelf && (tapTextRenderer is null || tapTextRenderer.Enabled);

    /// <summary>Seconds between two flashes of the prompt.</summary>
    public float tapFlashTime = 0.4f;

    /// <summary>The engine time of the last flash.</summary>
    public float lastTapFlash;

    /// <summary>Sounds played as the meter charges, by name (at least one).</summary>
    public string[] fillClips = { "specialFill" };

    /// <summary>Set by the tutorial to keep the meter from firing.</summary>
    public bool isBlockedForFtue;

    /// <summary>Seconds of the current drain, and what is left of it.</summary>
    public float totalDrainTime, remainingDrainTime;

    /// <summary>The charge.</summary>
    public int CurCount
    {
        get => _count;
        set
        {
            _count = value;
            // A filling meter short of its charge is passed by on the walk until the charge changes (see Update).
            ReleaseUpdate();
        }
    }

    private int _count;

    /// <summary>The charge (the same as <see cref="CurCount"/>).</summary>
    public int Count => CurCount;

    public MeterState meterState = MeterState.Filling;

    /// <summary>The character shown beside the meter.</summary>
    public string ToyId => playerToy?.ToyID ?? "";

    /// <summary>The charges that fill the meter: the current round's requirement.</summary>
    public int Requirement => GameManager.Instance?.CurrentRound?.RoundData.playerToyReq ?? RoundData.NUM_TOYS_TO_CHARGE_SPECIAL;

    /// <summary>The charge has reached the requirement.</summary>
    public bool IsFull => CurCount >= Requirement;

    /// <summary>Full, the round in play, not blocked by the tutorial, the engine idle, and the shown character has a
    /// special to fire.</summary>
    public bool CanFireSpecial
    {
        get
        {
            if (!IsFull || !GameManager.IsInGame || isBlockedForFtue) return false;
            var engine = GameManager.Instance!.toyPowerups;
            if (engine is null || engine.Phase != SpecialPowerupController.SpecialPhase.None) return false;
            return HasSpecial(ToyId);
        }
    }

    /// <summary>Whether the character has a registered special (a catalogue scan and a table lookup: no allocation).</summary>
    private static bool HasSpecial(string toyId)
    {
        if (!ToyData.IsValidToyId(toyId)) return false;
        var info = ToyData.GetToyInfo(toyId);
        return info is not null && SpecialTemplates.TryGet(info.powerupTemplate, out _, out _);
    }

    protected override void Awake()
    {
        if (tapTextRenderer is null && tapText is not null) tapTextRenderer = tapText.GetComponent<Renderer>();
        StartFilling();
        Redraw();
    }

    protected override void Update()
    {
        if (meterState != MeterState.Draining)
        {
            CheckFull();
            // Short of its charge it can't become full by itself: passed by until the charge, the character or the
            // tutorial's block changes (a new round sets its character).
            if (meterState == MeterState.Filling && !IsFull) HoldUpdate();
            return;
        }
        remainingDrainTime -= SpecialTime.DeltaTime;
        if (remainingDrainTime <= 0f)
        {
            CurCount = 0;
            meterState = MeterState.Filling;
            CheckFull();
            Redraw();
            return;
        }
        SetFill(totalDrainTime > 0f ? remainingDrainTime / totalDrainTime : 0f);
    }

    // ---------------------------------------------------------------- what the round and the tutorial call

    /// <summary>Shows that character beside the meter.</summary>
    public void SetPlayerToy(string toy)
    {
        playerToy?.ShowToy(toy);
        ReleaseUpdate();
        CheckFull();
    }

    /// <summary>The player's connection of <paramref name="matchedToy"/> completed: the character cheers when it is its kind.</summary>
    public void HandleMatch(string matchedToy)
    {
        if (playerToy is not null && matchedToy == playerToy.ToyID) playerToy.ShowHappyFromMatch();
    }

    /// <summary>One charge arrives (a toy that flew to the meter); ignored unless filling.</summary>
    public void IncrementMeter()
    {
        if (meterState != MeterState.Filling) return;
        playerToy?.Bump();
        CurCount++;
        var req = Requirement;
        if (CurCount < req && fillClips.Length > 0)
        {
            var k = (int)((float)CurCount / req * fillClips.Length);
            RoundServices.PlaySfx(fillClips[Math.Clamp(k, 0, fillClips.Length - 1)]);
        }
        CheckFull();
        Redraw();
    }

    /// <summary>A boss attack takes one charge (never below 0); ignored while draining. A full meter drops back to filling.</summary>
    public void DecrementMeter()
    {
        if (meterState == MeterState.Draining) return;
        playerToy?.Hit();
        CurCount = Math.Max(0, CurCount - 1);
        CheckFull();
        Redraw();
    }

    /// <summary>Charge = the fraction (clamped to 0..1) of the requirement, rounded to the nearest whole toy, halves to
    /// even. It does not look at the state.</summary>
    public void FillMeter(float fillAmount)
    {
        CurCount = (int)MathF.Round(Math.Clamp(fillAmount, 0f, 1f) * Requirement, MidpointRounding.ToEven);
        CheckFull();
        Redraw();
    }

    /// <summary>Charge 0. A drain in progress ends with it, so the next round's first charges count.</summary>
    public void ClearMeter()
    {
        CurCount = 0;
        if (meterState == MeterState.Draining)
        {
            remainingDrainTime = 0f;
            StartFilling();
        }
        CheckFull();
        Redraw();
    }

    /// <summary>The tutorial blocks or unblocks firing.</summary>
    public void ToggleBlockedForFtue(bool isBlocked)
    {
        isBlockedForFtue = isBlocked;
        ReleaseUpdate();
        CheckFull();
    }

    /// <summary>A tap on the meter: fires the special when the meter is full and firing is allowed; else nothing.</summary>
    public void OnPointerClick(PointerEventData e) => TapMeter();

    /// <summary>The tap's rule (see <see cref="OnPointerClick"/>); true when it fired.</summary>
    public bool TapMeter()
    {
        if (meterState != MeterState.Full || !CanFireSpecial) return false;
        var engine = GameManager.Instance!.toyPowerups!;
        var toyId = ToyId;
        CurCount = 0;
        playerToy?.Fire();
        MissionControl.OnSpecialFired();
        var seconds = engine.DoPowerupAction(toyId);
        totalDrainTime = remainingDrainTime = seconds;
        StartDraining();
        return true;
    }

    // ---------------------------------------------------------------- states

    private void CheckFull()
    {
        switch (meterState)
        {
            case MeterState.Full:
                if (!CanFireSpecial) { StartFilling(); Redraw(); return; }
                var now = (float)Time.GameTime;
                if (now - lastTapFlash >= tapFlashTime)
                {
                    if (tapTextRenderer is not null) tapTextRenderer.Enabled = !tapTextRenderer.Enabled;
                    else if (tapText is not null) tapText.SetActive(!tapText.ActiveSelf);
                    lastTapFlash = now;
                }
                break;
            case MeterState.Filling:
                if (CanFireSpecial) StartFull();
                break;
        }
    }

    private void StartFilling()
    {
        meterState = MeterState.Filling;
        playerToy?.SetReadyToFire(false);
        filledSprites?.SetActive(false);
        tapText?.SetActive(false);
    }

    private void StartFull()
    {
        meterState = MeterState.Full;
        playerToy?.SetReadyToFire(true);
        filledSprites?.SetActive(true);
        tapText?.SetActive(true);
        if (tapTextRenderer is not null) tapTextRenderer.Enabled = true;
        lastTapFlash = (float)Time.GameTime;
        RoundServices.PlaySfx(_SPECIAL_READY_SFX);
    }

    private void StartDraining()
    {
        meterState = MeterState.Draining;
        playerToy?.SetReadyToFire(false);
        filledSprites?.SetActive(false);
        tapText?.SetActive(false);
    }

    private void Redraw()
    {
        var req = Requirement;
        SetFill(req > 0 ? (float)CurCount / req : 1f);
    }

    private void SetFill(float fraction)
    {
        if (meterFill is null) return;
        var s = meterFill.LocalScale;
        s.X = Math.Clamp(fraction, 0f, 1f) * maxMeterFillScale;
        if (s.X != meterFill.LocalScale.X) meterFill.LocalScale = s;
    }
}
