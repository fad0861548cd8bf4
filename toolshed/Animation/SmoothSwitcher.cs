using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// An eased on/off switch: <see cref="SwitchValue"/> runs from 0 (off) to 1 (on) over <see cref="switchTime"/> game
/// seconds along <see cref="easeType"/>, and <see cref="OnValueChanged"/> is told each frame of a switch. A switch
/// reversed half-way runs back from where it is, so the value never jumps; the awaiters of the reversed switch get
/// false, those of a switch that reaches its end get true. Instant switches set the value without telling
/// <see cref="OnValueChanged"/>. Awaiters still waiting when the component is destroyed get false.
/// </summary>
public class SmoothSwitcher : Component
{
    public enum SwitchState
    {
        Off = 0,
        On = 1,
        SwitchingOn = 2,
        SwitchingOff = 3,
    }

    /// <summary>An event with the new switch value (0 to 1).</summary>
    public sealed class SwitchAmountSetEvent : EngineEvent<float> { }

    /// <summary>Seconds for a full switch.</summary>
    public float switchTime = 1f;
    public Easing.Ease easeType = Easing.Ease.Linear;
    [SerializeField] private bool _startOn;

    /// <summary>Linear progress of the switch, 0 (off) to 1 (on).</summary>
    [ReadOnly] public float t;

    // Completions waiting for the running switch (true: it reached its end; false: it was reversed first).
    private readonly List<Action<bool>> currentSwitchCompletedCallback = new();

    private Easing.Function? _easeFunction;
    private Easing.Ease _easeFunctionType;

    /// <summary>Whether it wakes switched on (set before it wakes).</summary>
    public bool StartOn { get => _startOn; set => _startOn = value; }

    public SwitchState State { get; internal set; }

    /// <summary>The eased output, 0 (off) to 1 (on).</summary>
    public float SwitchValue { get; private set; }

    public SwitchAmountSetEvent OnValueChanged { get; } = new();

    protected override void Awake()
    {
        State = _startOn ? SwitchState.On : SwitchState.Off;
        t = SwitchValue = _startOn ? 1f : 0f;
    }

    protected override void Update()
    {
        switch (State)
        {
            case SwitchState.SwitchingOn:
                t += Time.DeltaTime / switchTime;
                if (t < 1f)
                {
                    SwitchValue = Ease(t);
                    OnValueChanged.Invoke(SwitchValue);
                }
                else
                {
                    SwitchValue = 1f;
                    State = SwitchState.On;
                    t = 1f;
                    CompleteWaiting(true);
                    OnValueChanged.Invoke(1f);
                }
                break;
            case SwitchState.SwitchingOff:
                t -= Time.DeltaTime / switchTime;
                if (t > 0f)
                {
                    SwitchValue = Ease(t);
                    OnValueChanged.Invoke(SwitchValue);
                }
                else
                {
                    SwitchValue = 0f;
                    State = SwitchState.Off;
                    t = 0f;
                    CompleteWaiting(true);
                    OnValueChanged.Invoke(0f);
                }
                break;
        }
    }

    protected override void OnDestroy() => CompleteWaiting(false);

    /// <summary>Switches on from where it is; true when it got there, false when it was switched off first.
    /// Already on: true at once.</summary>
    public Task<bool> SwitchOnAsync()
    {
        switch (State)
        {
            case SwitchState.On: return Task.FromResult(true);
            case SwitchState.SwitchingOff: CompleteWaiting(false); break;
            case SwitchState.Off:
            case SwitchState.SwitchingOn: break;
            default: throw new InvalidOperationException("Unknown switch state");
        }
        var task = Wait();
        State = SwitchState.SwitchingOn;
        return task;
    }

    /// <summary>Switches off from where it is; true when it got there, false when it was switched on first.
    /// Already off: true at once.</summary>
    public Task<bool> SwitchOffAsync()
    {
        switch (State)
        {
            case SwitchState.Off: return Task.FromResult(true);
            case SwitchState.SwitchingOn: CompleteWaiting(false); break;
            case SwitchState.On:
            case SwitchState.SwitchingOff: break;
            default: throw new InvalidOperationException("Unknown switch state");
        }
        var task = Wait();
        State = SwitchState.SwitchingOff;
        return task;
    }

    /// <summary>Off or switching off: switch on; on or switching on: switch off.</summary>
    public Task<bool> ToggleAsync() => State switch
    {
        SwitchState.Off or SwitchState.SwitchingOff => SwitchOnAsync(),
        SwitchState.On or SwitchState.SwitchingOn => SwitchOffAsync(),
        _ => throw new InvalidOperationException("Unknown switch state"),
    };

    /// <summary>Switches on without waiting; instantly: at once to fully on, the awaiters of a switch-off under way
    /// get false and those of a switch-on under way true.</summary>
    public void SwitchOn(bool isInstant = false)
    {
        if (!isInstant)
        {
            _ = SwitchOnAsync();
            return;
        }
        if (State == SwitchState.SwitchingOff) CompleteWaiting(false);
        SwitchValue = 1f;
        State = SwitchState.On;
        t = 1f;
        CompleteWaiting(true);
    }

    /// <summary>The mirror of <see cref="SwitchOn"/>.</summary>
    public void SwitchOff(bool isInstant = false)
    {
        if (!isInstant)
        {
            _ = SwitchOffAsync();
            return;
        }
        if (State == SwitchState.SwitchingOn) CompleteWaiting(false);
        SwitchValue = 0f;
        State = SwitchState.Off;
        t = 0f;
        CompleteWaiting(true);
    }

    public void Toggle() => _ = ToggleAsync();

    private Task<bool> Wait()
    {
        // Awaiters resume on the main thread's queue, never inside this component's frame step.
        var completion = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        currentSwitchCompletedCallback.Add(reached => completion.TrySetResult(reached));
        return completion.Task;
    }

    private void CompleteWaiting(bool reached)
    {
        var n = currentSwitchCompletedCallback.Count;
        if (n == 0) return;
        // Taken out first, so a callback that starts the next switch adds to a fresh list.
        var callbacks = currentSwitchCompletedCallback.ToArray();
        currentSwitchCompletedCallback.Clear();
        foreach (var callback in callbacks)
        {
            try { callback(reached); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private float Ease(float progress)
    {
        if (_easeFunction is null || _easeFunctionType != easeType)
        {
            _easeFunction = Easing.GetEasingFunction(easeType)
                ?? throw new InvalidOperationException($"SmoothSwitcher on '{Name}' has no easing curve {(int)easeType}");
            _easeFunctionType = easeType;
        }
        return _easeFunction(0f, 1f, progress);
    }
}
