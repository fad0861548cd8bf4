namespace Rattlejar.Round;

/// <summary>
/// The fever meter on the HUD (<c>GameUIController.feverMeter</c>). Every burst of a cleared toy in play adds
/// 1 / <see cref="numToFill"/>; an idle meter deflates by 1 / <see cref="deflateTime"/> a second. When it reaches 1
/// (and fever is allowed) fever starts through the round runner: the meter then drains over <see cref="feverTime"/>
/// seconds of unpaused play and fever ends when it runs out or the round leaves play. <see cref="Fill"/> is not capped
/// while fever is not allowed, so the first toy cleared once it is allowed again can start fever at once.
/// </summary>
public sealed class FeverMeter : Component
{
    /// <summary>Image whose fill amount shows the meter.</summary>
    public Image? fillSprite;

    /// <summary>Shown glowing over the meter while fever runs (optional).</summary>
    public Graphic? feverGlow;

    /// <summary>Cleared toys that fill an empty meter.</summary>
    public int numToFill = 20;

    /// <summary>Seconds an idle full meter takes to deflate to empty.</summary>
    public float deflateTime = 60f;

    /// <summary>Seconds a fever lasts.</summary>
    public float feverTime = 20f;

    /// <summary>0 to 1 in normal play (above 1 while fever is not allowed).</summary>
    public float Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            ReleaseUpdate();
        }
    }

    private float _fill;

    public bool IsInFever { get; private set; }

    /// <summary>Whether a full meter starts fever (the tutorial switches it off and on).</summary>
    public bool CanGetFever { get; set; } = true;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (IsInFever)
        {
            Fill -= dt / feverTime;
            if (Fill > 0f && GameManager.IsInGame)
            {
                UpdateMeter();
                return;
            }
            EndFever();
            return;
        }
        _fill = MathF.Max(_fill - dt / deflateTime, 0f);
        UpdateMeter();
        // Empty outside fever: nothing changes until it is filled, so it is passed by on the walk until then.
        if (_fill == 0f) HoldUpdate();
    }

    /// <summary>A toy of the board burst: one share more, and fever when that fills the meter. Ignored in fever and
    /// outside play.</summary>
    public void ToyMatched()
    {
        if (IsInFever || !GameManager.IsInGame) return;
        Fill += 1f / numToFill;
        if (CanGetFever && Fill >= 1f && IsActiveAndEnabled) StartFever();
    }

    /// <summary>Fills the meter; fever starts unless it already runs.</summary>
    public void FillCompletely()
    {
        Fill = 1f;
        UpdateMeter();
        if (!IsInFever) StartFever();
    }

    /// <summary>Ends a running fever and empties the meter.</summary>
    public void Empty()
    {
        if (IsInFever)
        {
            GameManager.Instance?.ExitFeverMode();
            IsInFever = false;
        }
        Fill = 0f;
        UpdateMeter();
    }

    public void StartFever()
    {
        GameManager.Instance?.EnterFeverMode();
        IsInFever = true;
        Fill = 1f;
        UpdateMeter();
    }

    public void EndFever()
    {
        GameManager.Instance?.ExitFeverMode();
        IsInFever = false;
        Fill = 0f;
        UpdateMeter();
    }

    /// <summary>Shows <see cref="Fill"/> on the image (full for any value above 1).</summary>
    public void UpdateMeter()
    {
        if (feverGlow is not null)
        {
            var a = IsInFever ? 0.55f + 0.45f * MathF.Sin((float)Time.UnscaledTime * 8f) : 0f;
            if (feverGlow.Color.a != a) feverGlow.Color = feverGlow.Color.WithAlpha(a);
        }
        if (fillSprite is null) return;
        var shown = Math.Clamp(Fill, 0f, 1f);
        if (fillSprite.FillAmount != shown) fillSprite.FillAmount = shown;
    }
}
