namespace Rattlejar.Engine;

/// <summary>
/// Game time and unscaled frame time of the current frame. Game time is the unscaled delta times
/// <see cref="TimeScale"/>; at time scale 0 it stands still (and so do Update deltas, game-time waits and fixed steps).
/// Inside the fixed-step phase <see cref="DeltaTime"/> reads the fixed step.
/// </summary>
public static class Time
{
    // The defaults, for the initialisers and for Reset.
    private const float DefaultTimeScale = 1f;
    private const float DefaultFixedDeltaTime = 1f / 60f;
    private const int DefaultMaxFixedStepsPerFrame = 4;
    private const float DefaultMaximumDeltaTime = 1f / 3f;
    private const int DefaultTargetFrameRate = 60;

    private static float _timeScale = DefaultTimeScale;
    private static float _deltaTime;

    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds since the last frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Seconds since the last frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start-up (counted at frame starts).</summary>
    public static double GameTime { get; private set; }

    /// <summary>Unscaled seconds since start-up (counted at frame starts).</summary>
    public static double UnscaledTime { get; private set; }

    public static int FrameCount { get; private set; }

    /// <summary>Length of one fixed step in game seconds (default 1/60).</summary>
    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>At most this many fixed steps run in one frame; time beyond them is dropped.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = DefaultMaxFixedStepsPerFrame;

    /// <summary>Unscaled seconds: a frame longer than this counts as this long (a hitch must not explode the simulation).</summary>
    public static float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    public static bool InFixedStep { get; internal set; }

    /// <summary>The frame rate the host aims for.</summary>
    public static int TargetFrameRate { get; set; } = DefaultTargetFrameRate;

    internal static float FixedAccumulator;

    internal static void Reset()
    {
        _timeScale = DefaultTimeScale; _deltaTime = 0; UnscaledDeltaTime = 0; GameTime = 0; UnscaledTime = 0; FrameCount = 0;
        FixedDeltaTime = DefaultFixedDeltaTime; MaxFixedStepsPerFrame = DefaultMaxFixedStepsPerFrame;
        MaximumDeltaTime = DefaultMaximumDeltaTime; InFixedStep = false;
        FixedAccumulator = 0; TargetFrameRate = DefaultTargetFrameRate;
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        if (unscaledDelta > MaximumDeltaTime) unscaledDelta = MaximumDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        _deltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        GameTime += _deltaTime;
    }
}
