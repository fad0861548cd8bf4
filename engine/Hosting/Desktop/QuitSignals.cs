using System.Runtime.InteropServices;

namespace Rattlejar.Engine.Desktop;

/// <summary>
/// Turns the terminate and interrupt signals (logout, shutdown, Ctrl-C in a terminal) into the app quitting as if its
/// window were closed: the first one asks the game thread to quit (quit callbacks save), the process ends once the
/// window has closed. A second signal before then ends the process at once, as an impatient user means, and so does
/// a signal before the window's host has started (nothing is loaded yet, so nothing can be lost).
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Action _requestQuit;
    private int _received;

    private QuitSignals(Action requestQuit) => _requestQuit = requestQuit;

    /// <summary>The signal that arrived first, or null.</summary>
    public PosixSignal? Received { get; private set; }

    /// <summary>
    /// Starts listening. <paramref name="requestQuit"/> runs on the signal's thread and must only hand the request to
    /// the game thread (<see cref="ForGameThread"/>).
    /// </summary>
    public static QuitSignals Install(Action requestQuit)
    {
        var signals = new QuitSignals(requestQuit);
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(s, signals.Handle)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning("Signal " + s + " can't be handled here: " + e.Message);
            }
        }
        return signals;
    }

    /// <summary>A quit request that runs <see cref="Application.Quit"/> on the game thread at its next frame.</summary>
    public static Action ForGameThread() => () => MainThread.Context.Post(_ => Application.Quit(), null);

    private void Handle(PosixSignalContext context)
    {
        // Before the host has started there is nothing to save: the runtime ends the process as usual.
        if (Application.QuitRequested is null) return;
        if (Interlocked.Increment(ref _received) > 1) return;   // not cancelled: the runtime ends the process
        Received = context.Signal;
        context.Cancel = true;
        Log.Info("Signal " + context.Signal + ": saving and quitting");
        _requestQuit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
