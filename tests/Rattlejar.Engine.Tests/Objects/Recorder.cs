namespace Rattlejar.Engine.Tests;

/// <summary>An ordered record of engine callbacks and test marks, shared by the recording components of one test.</summary>
public sealed class CallLog
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public void Add(string line) => _lines.Add(line);

    /// <summary>A step boundary written by the test itself, shown as "|text".</summary>
    public void Mark(string text) => _lines.Add("|" + text);

    public void Clear() => _lines.Clear();
}

/// <summary>
/// Writes every lifecycle callback as "Who.Callback" to <see cref="Sink"/> and then runs <see cref="OnCall"/>, so a
/// test can act from inside any callback. Both are static because AddComponent already calls Awake before a test
/// could set a field; <see cref="Capture"/> installs a fresh log and removes it again.
/// </summary>
public class Recorder : Component
{
    public static CallLog? Sink;
    public static Action<Recorder, string>? OnCall;

    /// <summary>A settings field that builders fill in.</summary>
    public int Value;

    public string Who => GameObject.Name + Suffix;

    protected virtual string Suffix => "";

    public static Session Capture() => new();

    private void Note(string what)
    {
        Sink?.Add(Who + "." + what);
        OnCall?.Invoke(this, what);
    }

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public sealed class Session : IDisposable
    {
        internal Session() { Log = new CallLog(); Sink = Log; OnCall = null; }
        public CallLog Log { get; }
        public void Dispose() { Sink = null; OnCall = null; }
    }
}

/// <summary>A second recorder type, so two recorders on one object can be told apart ("Name#2").</summary>
public sealed class SecondRecorder : Recorder
{
    protected override string Suffix => "#2";
}

/// <summary>Runs a test action in its Update (and only there).</summary>
public sealed class UpdateHook : Component
{
    public Action? Run;
    protected override void Update() => Run?.Invoke();
}
