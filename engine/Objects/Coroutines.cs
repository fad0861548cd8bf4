using System.Collections;

namespace Rattlejar.Engine;

/// <summary>Handle of a running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner = null!;
    internal object? Waiting;
    internal float WaitRemaining;
    internal bool WaitRealtime;
    internal int LastStepFrame = -1;
    public bool IsDone { get; internal set; }
}

/// <summary>Yield to wait this many seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    /// <summary>Seconds of game time.</summary>
    public readonly float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Yield to wait this many seconds of unscaled frame time.</summary>
public sealed class WaitForSecondsRealtime
{
    /// <summary>Seconds of unscaled frame time.</summary>
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

/// <summary>Base of yield instructions that decide themselves when to stop waiting (checked once a frame).</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public override bool KeepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public override bool KeepWaiting => _predicate();
}

/// <summary>
/// Steps routines once a frame, after Update. A routine may yield null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, a <see cref="CustomYieldInstruction"/>, an <see cref="AsyncOperation"/>,
/// another <see cref="Coroutine"/> or a nested enumerator.
/// </summary>
internal static class Coroutines
{
    private static readonly List<Coroutine> Running = new();
    private static bool _stepping;
    private static readonly List<Coroutine> Added = new();

    internal static void Reset() { Running.Clear(); Added.Clear(); _stepping = false; }

    internal static Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner };
        co.Stack.Push(routine);
        (owner.Routines ??= new List<Coroutine>()).Add(co);
        Advance(co, 0f, 0f);
        if (!co.IsDone)
        {
            if (_stepping) Added.Add(co); else Running.Add(co);
        }
        return co;
    }

    internal static void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        co.Stack.Clear();
        co.Owner.Routines?.Remove(co);
    }

    internal static void StopAll(Component owner)
    {
        var list = owner.Routines;
        if (list is null || list.Count == 0) return;
        foreach (var co in list.ToArray()) Stop(co);
        list.Clear();
    }

    /// <summary>One step of every running routine (update phase, after Update).</summary>
    internal static void Step(float dt, float unscaledDt)
    {
        if (Running.Count == 0) return;
        _stepping = true;
        try
        {
            for (var i = 0; i < Running.Count; i++)
            {
                var co = Running[i];
                // A routine started or stepped earlier in this frame waits for the next one.
                if (!co.IsDone && co.LastStepFrame != Time.FrameCount) Advance(co, dt, unscaledDt);
            }
        }
        finally { _stepping = false; }
        Running.RemoveAll(static c => c.IsDone);
        Running.AddRange(Added);
        Added.Clear();
    }

    private static void Advance(Coroutine co, float dt, float unscaledDt)
    {
        if (!StillWaiting(co, dt, unscaledDt)) return;
        co.Waiting = null;
        co.LastStepFrame = Time.FrameCount;
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            if (!moved) { co.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null: co.Waiting = NextFrame; return;
                case IEnumerator nested: co.Stack.Push(nested); continue;
                case WaitForSeconds w: co.Waiting = w; co.WaitRemaining = w.Seconds; co.WaitRealtime = false; return;
                case WaitForSecondsRealtime w: co.Waiting = w; co.WaitRemaining = w.Seconds; co.WaitRealtime = true; return;
                default: co.Waiting = y; return;
            }
        }
        co.IsDone = true;
        co.Owner.Routines?.Remove(co);
    }

    private static readonly object NextFrame = new();


    /// <summary>True when the routine may run its next step now.</summary>
    private static bool StillWaiting(Coroutine co, float dt, float unscaledDt)
    {
        switch (co.Waiting)
        {
            case null: return true;
            case var o when ReferenceEquals(o, NextFrame): return true;
            case WaitForSeconds or WaitForSecondsRealtime:
                co.WaitRemaining -= co.WaitRealtime ? unscaledDt : dt;
                return co.WaitRemaining <= 0f;
            case CustomYieldInstruction c: return !c.KeepWaiting;
            case AsyncOperation op: return op.IsDone;
            case Coroutine other: return other.IsDone;
            default: return true;
        }
    }
}
