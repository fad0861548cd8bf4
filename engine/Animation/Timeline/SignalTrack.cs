/*
 * Calls named operations on a receiver object as timeline time passes their moments. The AddSignal
 * overloads check their input and insert into one list sorted by time; Process walks that list for
 * the span of a step and hands each signal reached to the player's OperationCaller. The sorting
 * and the player's Generation counter decide where that walk ends early.
 */
namespace Rattlejar.Engine;

/// <summary>Signals at times: each one reached calls an operation by name on the components of the receiver (the
/// track's binding, else the player's own object), as animation events do.</summary>
public sealed class SignalTrack : TimelineTrack
{
    public sealed class Signal
    {
        internal Signal(float time, string operation) { Time = time; Operation = operation; }
        /// <summary>Seconds of timeline time (the player's clock times its speed) at which the signal fires.</summary>
        public float Time { get; }
        public string Operation { get; }
        public OperationArgKind ArgKind { get; internal init; }
        public string StringParameter { get; internal init; } = "";
        public int IntParameter { get; internal init; }
        public float FloatParameter { get; internal init; }
        /// <summary>
        /// Packs all three parameters with the kind; those an AddSignal overload doesn't set keep
        /// their defaults.
        /// </summary>
        internal OperationArgs Args => new(ArgKind, StringParameter, IntParameter, FloatParameter);
    }

    private readonly List<Signal> _signals = new();

    public SignalTrack(string name, GameObject? receiver = null) : base(name) => Target = receiver;

    public IReadOnlyList<Signal> Signals => _signals;

    public override float End
    {
        get
        {
            var e = 0f;
            foreach (var s in _signals) e = MathF.Max(e, s.Time);
            return e;
        }
    }

    public SignalTrack AddSignal(float time, string operation) => Add(new Signal(time, Check(time, operation)));

    public SignalTrack AddSignal(float time, string operation, string argument) =>
        Add(new Signal(time, Check(time, operation)) { ArgKind = OperationArgKind.String, StringParameter = argument ?? "" });

    public SignalTrack AddSignal(float time, string operation, int argument) =>
        Add(new Signal(time, Check(time, operation)) { ArgKind = OperationArgKind.Int, IntParameter = argument });

    public SignalTrack AddSignal(float time, string operation, float argument) =>
        Add(new Signal(time, Check(time, operation)) { ArgKind = OperationArgKind.Float, FloatParameter = argument });

    /// <summary>
    /// Returns the operation so that the check can sit inside the constructor call and throw before
    /// a signal exists.
    /// </summary>
    private static string Check(float time, string operation)
    {
        if (string.IsNullOrEmpty(operation)) throw new ArgumentException("A signal needs an operation name", nameof(operation));
        if (float.IsNaN(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), "A signal is at 0 or more seconds");
        return operation;
    }

    private SignalTrack Add(Signal s)
    {
        // Searches from the back, so signals stay in time order and equal times keep the order
        // they were added: with 1, 3 and 3 present, a new 2 goes to index 1 and a new 3 to the
        // end. Process relies on this order.
        var i = _signals.Count;
        while (i > 0 && _signals[i - 1].Time > s.Time) i--;
        _signals.Insert(i, s);
        return this;
    }

    internal override void Process(TimelinePlayer player, object? binding, double t0, double t1, bool inclusive, bool fire)
    {
        // Evaluate passes false, so jumping to a time calls no operation.
        if (!fire) return;
        var receiver = ObjectOf(binding) ?? player.GameObject;
        var gen = player.Generation;
        var source = player.Timeline?.Name ?? "";
        foreach (var s in _signals)
        {
            // The list is sorted, so nothing after this signal can be due either.
            if (s.Time > t1) break;
            if (!Crossed(s.Time, t0, t1, inclusive)) continue;
            player.Caller.Call(receiver, s.Operation, s.Args, source);
            // The operation may have stopped, paused or moved the player, which raises Generation;
            // the later signals belong to a step that no longer holds and are dropped.
            if (player.Generation != gen) return;
        }
    }
}
