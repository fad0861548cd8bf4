using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// An action run again and again at a fixed or random interval, counted in frame deltas (game time unless
/// <see cref="UseScaledTime"/> is cleared). At most one run per frame; time beyond the interval is dropped.
/// It registers with the lifecycle hub when made and runs until <see cref="Stop"/>, a failure or the app's quit.
/// </summary>
public sealed class RepeatingJob : IAppLifecycleListener
{
    /// <summary>What runs; may be empty.</summary>
    public Action? job;

    private float _minTimeBetweenJobs;
    private float _maxTimeBetweenJobs;

    /// <summary>Seconds counted since the last run.</summary>
    public float timeSinceLastJob;

    /// <summary>Seconds the current interval lasts.</summary>
    public float thisJobInterval;

    /// <summary>A fixed interval. Without <paramref name="waitForExecute"/> the first run is at the first frame.</summary>
    public RepeatingJob(Action? job, float secondsBetweenJobs, bool waitForExecute)
    {
        this.job = job;
        _minTimeBetweenJobs = secondsBetweenJobs;
        _maxTimeBetweenJobs = secondsBetweenJobs;
        if (waitForExecute) thisJobInterval = secondsBetweenJobs;
        Register();
    }

    /// <summary>A random interval in [min, max] (both ends included), drawn anew after every run.</summary>
    public RepeatingJob(Action? job, float minSecondsBetweenJobs, float maxSecondsBetweenJobs, bool waitForExecute)
    {
        this.job = job;
        _minTimeBetweenJobs = minSecondsBetweenJobs;
        _maxTimeBetweenJobs = maxSecondsBetweenJobs;
        if (waitForExecute) thisJobInterval = NextInterval();
        Register();
    }

    /// <summary>True: counts game time; false: real (unscaled) time.</summary>
    public bool UseScaledTime { get; set; } = true;

    /// <summary>Registered with the hub.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Lower bound of the interval; writing it raises the upper bound when needed and clamps the current interval.</summary>
    public float MinTimeBetweenJobs
    {
        get => _minTimeBetweenJobs;
        set
        {
            _minTimeBetweenJobs = value;
            _maxTimeBetweenJobs = MathF.Max(value, _maxTimeBetweenJobs);
            thisJobInterval = Mathf.Clamp(thisJobInterval, _minTimeBetweenJobs, _maxTimeBetweenJobs);
        }
    }

    /// <summary>Upper bound of the interval; writing it lowers the lower bound when needed and clamps the current interval.</summary>
    public float MaxTimeBetweenJobs
    {
        get => _maxTimeBetweenJobs;
        set
        {
            _maxTimeBetweenJobs = value;
            _minTimeBetweenJobs = MathF.Min(value, _minTimeBetweenJobs);
            thisJobInterval = Mathf.Clamp(thisJobInterval, _minTimeBetweenJobs, _maxTimeBetweenJobs);
        }
    }

    // A fixed interval draws nothing, so it leaves the shared random sequence alone.
    private float NextInterval() =>
        _minTimeBetweenJobs == _maxTimeBetweenJobs ? _minTimeBetweenJobs : GameRandom.Range(_minTimeBetweenJobs, _maxTimeBetweenJobs);

    private void Register()
    {
        AppLifecycleSubscriber.AddListener(this);
        IsRunning = true;
    }

    /// <summary>Registers again after a stop; the counted time and the interval carry on. Does nothing while running.</summary>
    public void Resume()
    {
        if (IsRunning) return;
        Register();
    }

    public void Stop()
    {
        AppLifecycleSubscriber.RemoveListener(this);
        IsRunning = false;
    }

    void IAppLifecycleListener.OnFrame()
    {
        timeSinceLastJob += UseScaledTime ? Time.DeltaTime : Time.UnscaledDeltaTime;
        if (thisJobInterval > timeSinceLastJob) return;
        try { job?.Invoke(); }
        catch (Exception e)
        {
            Log.Error("Error excecuting repeating job: " + e.Message);
            Log.Exception(e);
            Stop();
            return;
        }
        timeSinceLastJob = 0f;
        thisJobInterval = NextInterval();
    }

    void IAppLifecycleListener.OnAppPause(bool isPaused) { }

    void IAppLifecycleListener.OnAppQuit() => Stop();
}
