using System.Text;

namespace Rattlejar.Engine;

/// <summary>How much a line matters. <see cref="Debug"/> lines are written only while <see cref="Log.DebugEnabled"/>.</summary>
public enum LogLevel { Debug = -1, Info = 0, Warning = 1, Error = 2, Exception = 3 }

/// <summary>One written line: its level, its text and, for exceptions, the exception itself.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>A sink that writes a line given as characters (<see cref="Log.Info(ReadOnlySpan{char})"/>) as it stands,
/// without a string made of it. Sinks that are not handed one string for the line, made once for all of them.</summary>
public interface ILogTextSink : ILogSink
{
    void Write(LogLevel level, ReadOnlySpan<char> message);
}

/// <summary>
/// The engine's log. Every line goes to each attached sink (console, the log file in the data folder, test captures).
/// A sink that throws is detached so logging can never take the game down.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();
    // The sinks as an array made again only when they change, so writing a line copies nothing.
    private static volatile ILogSink[] _sinks = System.Array.Empty<ILogSink>();

    public static void AddSink(ILogSink sink) { lock (Gate) { Sinks.Add(sink); _sinks = Sinks.ToArray(); } }
    public static void RemoveSink(ILogSink sink) { lock (Gate) { Sinks.Remove(sink); _sinks = Sinks.ToArray(); } }
    /// <summary>Detaches every sink and disposes the disposable ones (a capture that detaches itself on disposal finds
    /// itself already gone).</summary>
    internal static void ClearSinks()
    {
        ILogSink[] sinks;
        lock (Gate) { sinks = Sinks.ToArray(); Sinks.Clear(); _sinks = System.Array.Empty<ILogSink>(); }
        foreach (var s in sinks) (s as IDisposable)?.Dispose();
    }

    /// <summary>
    /// Whether debug lines are written (off unless the host turns it on). A caller whose debug line is costly to
    /// build (a whole saved record) tests this first.
    /// </summary>
    public static bool DebugEnabled { get; set; }

    /// <summary>A line for chasing a problem; dropped unless <see cref="DebugEnabled"/>.</summary>
    public static void Debug(string message)
    {
        if (DebugEnabled) Write(new LogEntry(LogLevel.Debug, message, null));
    }

    public static void Info(string message) => Write(new LogEntry(LogLevel.Info, message, null));

    /// <summary>A line put together in a buffer (<see cref="LogLine"/>): written without a string where every sink
    /// takes characters, as the console and the log file do.</summary>
    public static void Info(ReadOnlySpan<char> message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(new LogEntry(LogLevel.Warning, message, null));
    public static void Error(string message) => Write(new LogEntry(LogLevel.Error, message, null));
    public static void Exception(Exception exception) =>
        Write(new LogEntry(LogLevel.Exception, exception.GetType().Name + ": " + exception.Message, exception));

    /// <summary>Attaches a capturing sink until the returned object is disposed (for tests).</summary>
    public static LogCapture Capture() => new();

    private static void Write(in LogEntry entry)
    {
        var sinks = _sinks;
        foreach (var sink in sinks)
        {
            try { sink.Write(entry); }
            catch { RemoveSink(sink); }
        }
    }

    private static void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var sinks = _sinks;
        string? text = null;
        foreach (var sink in sinks)
        {
            try
            {
                if (sink is ILogTextSink chars) chars.Write(level, message);
                else sink.Write(new LogEntry(level, text ??= message.ToString(), null));
            }
            catch { RemoveSink(sink); }
        }
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[exception] ",
    };

    /// <summary>Writes the formatted line in pieces, so a line without an exception makes no string.</summary>
    internal static void WriteLine(TextWriter writer, in LogEntry entry)
    {
        writer.Write(Prefix(entry.Level));
        if (entry.Exception is null) writer.WriteLine(entry.Message);
        else writer.WriteLine(entry.Exception.ToString());
    }

    internal static void WriteLine(TextWriter writer, LogLevel level, ReadOnlySpan<char> message)
    {
        writer.Write(Prefix(level));
        writer.WriteLine(message);
    }
}

/// <summary>Writes lines to standard output (warnings and errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogTextSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level <= LogLevel.Info ? Console.Out : Console.Error;
        // The console's writer locks on itself, so the pieces of one line stay together.
        lock (writer) Log.WriteLine(writer, entry);
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var writer = level <= LogLevel.Info ? Console.Out : Console.Error;
        lock (writer) Log.WriteLine(writer, level, message);
    }
}

/// <summary>Appends lines to a log file; the previous run's file is kept as "*.prev".</summary>
public sealed class FileLogSink : ILogTextSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path)) File.Copy(path, path + ".prev", overwrite: true);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "A clock door: log lines carry the system's time of day, from any thread and before the platform services exist")]
    public void Write(in LogEntry entry)
    {
        Span<char> time = stackalloc char[16];
        DateTime.UtcNow.TryFormat(time, out var n, "HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture);
        lock (_writer)
        {
            _writer.Write(time[..n]);
            Log.WriteLine(_writer, entry);
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "A clock door: log lines carry the system's time of day, from any thread and before the platform services exist")]
    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        Span<char> time = stackalloc char[16];
        DateTime.UtcNow.TryFormat(time, out var n, "HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture);
        lock (_writer)
        {
            _writer.Write(time[..n]);
            Log.WriteLine(_writer, level, message);
        }
    }

    public void Dispose() { lock (_writer) _writer.Dispose(); }
}

/// <summary>A sink that records every line while it is attached. A line given as characters that it has recorded
/// before shares that line's string, so a test counting a frame's bytes with a capture attached counts the game's
/// own, not the capture's copies.</summary>
public sealed class LogCapture : ILogTextSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly HashSet<string> _texts = new(StringComparer.Ordinal);

    internal LogCapture() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        lock (_entries)
        {
            var seen = _texts.GetAlternateLookup<ReadOnlySpan<char>>();
            if (!seen.TryGetValue(message, out var text))
            {
                text = message.ToString();
                _texts.Add(text);
            }
            _entries.Add(new LogEntry(level, text, null));
        }
    }

    public bool Has(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);
    public bool HasContaining(LogLevel level, string fragment) => Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    public int Count(LogLevel level) => Entries.Count(e => e.Level == level);
    public IEnumerable<string> Lines(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
    public void Clear() { lock (_entries) _entries.Clear(); }

    public void Dispose() => Log.RemoveSink(this);
}
