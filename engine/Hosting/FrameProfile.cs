using System.Diagnostics;
using System.Runtime.InteropServices;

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

    /// <summary>The processor time the main thread spent in the last closed frame (ms): its length less the time the
    /// thread waited (for the graphics driver, say) or stood ready while the machine ran others. 0 where the system
    /// can't tell a thread's time.</summary>
    public static double LastFrameThreadMs { get; private set; }

    private static long _threadStart;
    private static bool _noThreadClock;

    /// <summary>The phase the frame is in now.</summary>
    public static FramePhase Current => _current;

    public static void BeginFrame(FramePhase first)
    {
        if (!Enabled) return;
        Array.Clear(Running);
        _current = first;
        _threadStart = ThreadNanoseconds();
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
        LastFrameThreadMs = (ThreadNanoseconds() - _threadStart) / 1e6;
    }

    /// <summary>The calling thread's processor time in nanoseconds (Linux: CLOCK_THREAD_CPUTIME_ID), else 0.</summary>
    public static long ThreadNanoseconds()
    {
        if (_noThreadClock || !OperatingSystem.IsLinux()) return 0;
        try { return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1_000_000_000L + t.Nanoseconds : 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noThreadClock = true;
            return 0;
        }
    }

    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
}
