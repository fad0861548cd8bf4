namespace Rattlejar.Round;

/// <summary>
/// The fan's press-and-hold button. A press in play (no special firing) switches the fan on; it stays on while held
/// and at least <see cref="minFanTime"/> seconds of game time, and stops at once when play ends or a special fires.
/// </summary>
public sealed class FanButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string _FAN_SFX = "useFan";

    /// <summary>The fan's visual, spun while the fan runs.</summary>
    public Transform? fanRotator;

    /// <summary>Degrees per second of the spinning visual.</summary>
    public float rotatorSpeed = -540f;

    public FanEffector? fan;

    /// <summary>Shortest run of the fan, seconds of game time (a tap runs it this long).</summary>
    public float minFanTime = 2f;

    private bool isTouching;
    private float fanstart;
    private bool _fanOn;

    public bool IsFanOn => _fanOn;

    /// <summary>In play and no special firing.</summary>
    public static bool CanFan()
    {
        var gm = GameManager.Instance;
        return GameManager.IsInGame && !(gm?.toyPowerups?.IsFiringPowerup ?? false);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!CanFan()) return;
        isTouching = true;
        if (!_fanOn) StartFan();
    }

    public void OnPointerUp(PointerEventData e) => isTouching = false;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) isTouching = false;
    }

    public void StartFan()
    {
        _fanOn = true;
        ReleaseUpdate();
        if (fan is not null) fan.Enabled = true;
        fanstart = (float)Time.GameTime;
        RoundServices.StartLoop(_FAN_SFX);
    }

    public void StopFan()
    {
        _fanOn = false;
        if (fan is not null) fan.Enabled = false;
        RoundServices.StopLoop(_FAN_SFX);
    }

    protected override void Update()
    {
        // A fan at rest is passed by on the walk until it starts.
        if (!_fanOn) { HoldUpdate(); return; }
        var keep = CanFan() && (isTouching || (float)Time.GameTime - fanstart < minFanTime);
        if (!keep) { StopFan(); return; }
        if (fanRotator is not null) fanRotator.LocalRotation += rotatorSpeed * Time.DeltaTime;
    }
}
