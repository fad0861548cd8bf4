namespace Rattlejar.Economy;

/// <summary>
/// One transient slot of a heads-up display: it slides in showing a balance while a grant is counted into it, bumps
/// with every piece that lands, and slides out once it has been up for <see cref="minLifeTime"/> and nothing has
/// landed for <see cref="minTimeAfterBump"/> (game seconds). It starts from the balance before the grant, since the
/// wallet is credited first. The slide is code-driven on unscaled time so it also plays over a paused round.
/// </summary>
public sealed class CurrencySlot : Component
{
    public enum State { Offscreen = 0, Showing = 1, Hiding = 2 }

    public const float SLIDE_SECONDS = 0.22f, BUMP_SECONDS = 0.18f;

    public CurrencyMeter? currencyMeter;
    public float minLifeTime = 0.5f, minTimeAfterBump = 0.1f;

    /// <summary>Where icons and particles fly to.</summary>
    public Transform? iconTarget;

    /// <summary>The part that slides (its local x moves by <see cref="slideDistance"/> when hidden) and bumps.</summary>
    public RectTransform? body;
    public float slideDistance = 600f;

    public CurrencyType CurrencyType { get; private set; } = CurrencyType.None;
    public State ViewState { get; private set; } = State.Offscreen;
    public int showingAmount { get; private set; }

    private double showTime, lastBump;
    private float _slide = 1f; // 0 shown, 1 hidden
    private float _bump = -1f;

    public void ShowForIncrement(CurrencyType currencyType, int numToAdd)
    {
        if (ViewState == State.Hiding)
        {
            Log.Exception(new InvalidOperationException("Tried to show currency reward on slot that is animating out"));
            return;
        }
        CurrencyType = currencyType;
        currencyMeter?.SetType(currencyType);
        if (ViewState == State.Offscreen)
        {
            showingAmount = CurrencyController.GetCurrencyAmount(currencyType) - numToAdd;
            currencyMeter?.SetQuantity(showingAmount);
        }
        ViewState = State.Showing;
        showTime = Time.GameTime;
        ReleaseUpdate();
    }

    public void AddItem(int numItems)
    {
        _bump = 0f;
        showingAmount = numItems > int.MaxValue - showingAmount ? int.MaxValue : showingAmount + numItems;
        currencyMeter?.SetQuantity(showingAmount);
        lastBump = Time.GameTime;
        ReleaseUpdate();
    }

    /// <summary>The end of the slide-out.</summary>
    public void OnHideAnimationComplete() => ViewState = State.Offscreen;

    protected override void OnEnable()
    {
        _slide = ViewState == State.Showing ? _slide : 1f;
        Pose();
    }

    protected override void OnDisable()
    {
        // A slot switched off mid-slide ends off screen.
        if (ViewState == State.Hiding) ViewState = State.Offscreen;
    }

    protected override void Update()
    {
        var now = Time.GameTime;
        if (ViewState == State.Showing && now - showTime >= minLifeTime && now - lastBump > minTimeAfterBump) ViewState = State.Hiding;

        var dt = Time.UnscaledDeltaTime;
        var step = dt / SLIDE_SECONDS;
        if (ViewState == State.Showing) _slide = MathF.Max(0f, _slide - step);
        else if (ViewState == State.Hiding)
        {
            _slide = MathF.Min(1f, _slide + step);
            if (_slide >= 1f) OnHideAnimationComplete();
        }
        if (_bump >= 0f)
        {
            _bump += dt / BUMP_SECONDS;
            if (_bump >= 1f) _bump = -1f;
        }
        Pose();
        // Out of sight and still: its pose stays as just set until it is shown or bumped again, so it is passed by on
        // the walk (setting the same pose each frame would still mark its subtree's layout changed).
        if (ViewState == State.Offscreen && _slide >= 1f && _bump < 0f) HoldUpdate();
    }

    private void Pose()
    {
        if (body is null) return;
        var e = _slide * _slide * (3f - 2f * _slide);
        body.AnchoredPosition = new Vector2(e * slideDistance, 0f);
        var s = _bump < 0f ? 1f : 1f + 0.18f * MathF.Sin(_bump * MathF.PI);
        body.LocalScale = new Vector3(s, s, 1f);
    }
}
