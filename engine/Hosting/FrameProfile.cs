using System.Diagnostics;

namespace Rattlejar.Engine;

/// <summary>The parts of a frame <see cref="FrameProfile"/> splits its time into, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>The host's own work before the engine frame (reading the window's input).</summary>
    Host,
    /// <summary>Clocks, due wall-clock delays and the main-thread queue.</summary>
    Clocks,
    /// <summary>App events and the event system's pointer and key handling.</summary>
    Input,
    /// <summary>Fixed steps: FixedUpdate, physics and its contact events.</summary>
    Fixed,
    /// <summary>Start, Update and one step of every routine.</summary>
    Update,
    /// <summary>Frame systems: tweens, animators, timelines, particles, the layout check.</summary>
    Systems,
    /// <summary>LateUpdate.</summary>
    Late,
    /// <summary>Deferred destroys and scene loads.</summary>
    EndOfFrame,
    /// <summary>The host after the engine frame: a scripted session's step, the sound pump.</summary>
    HostAfter,
    /// <summary>The draw up to the render passes: clearing the view.</summary>
    Clear,
    /// <summary>The world pass's own work (walking, sorting and laying out its renderers).</summary>
    World,
    /// <summary>The overlay passes' own work (the UI canvases).</summary>
    Overlay,
    /// <summary>Handing batched geometry to the graphics device (its draw calls).</summary>
    Submit,
    /// <summary>What the host does after the passes (screenshots, handing memory back).</summary>
    DrawEnd,
}

/// <summary>
/// Splits each frame's time into its <see cref="FramePhase"/>s, for the performance harness: the host opens a frame
/// (<see cref="BeginFrame"/>), each part of it says when it starts (<see cref="Enter"/>), the host closes it
/// (<see cref="EndFrame"/>) and the phases' milliseconds are read from <see cref="LastFrame"/>. Off (one flag tested
/// per call) unless <see cref="Enabled"/> is set. Main thread only; nothing allocates.
/// </summary>
public static class FrameProfile
{
    public static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private static readonly long[] Running = new long[PhaseCount];
    private static readonly double[] Last = new double[PhaseCount];
    private static long _mark;
    private static FramePhase _current;

    /// <summary>Whether frames are split into phases (off by default: the bench turns it on).</summary>
    public static bool Enabled { get; set; }

    /// <summary>The last closed frame's milliseconds per phase, indexed by <see cref="FramePhase"/>.</summary>
    public static ReadOnlySpan<double> LastFrame => Last;

    /// <summary>The phase the frame is in now.</summary>
    public static FramePhase Current => _current;

    public static void BeginFrame(FramePhase first)
    {
        if (!Enabled) return;
        Array.Clear(Running);
        _current = first;
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Charges the time since the last change to the phase the frame was in and moves on to
    /// <paramref name="phase"/>; gives the phase it left, so a nested part (a draw call) can go back to it.</summary>
    public static FramePhase Enter(FramePhase phase)
    {
        var left = _current;
        if (!Enabled) return left;
        var now = Stopwatch.GetTimestamp();
        Running[(int)left] += now - _mark;
        _mark = now;
        _current = phase;
        return left;
    }

    /// <summary>Closes the frame: its phases become <see cref="LastFrame"/>.</summary>
    public static void EndFrame()
    {
        if (!Enabled) return;
        Enter(_current);
        for (var i = 0; i < PhaseCount; i++) Last[i] = Running[i] * 1000.0 / Stopwatch.Frequency;
    }
}
