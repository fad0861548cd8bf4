using System.Text.RegularExpressions;

namespace Rattlejar.Engine.Tests.Data;

/// <summary>Lines put together from pieces (<see cref="LogLine"/>) and written as characters: the text each kind of
/// sink gets, and that a line with a new number in it makes no string where the sinks take characters.</summary>
public sealed class LogLineTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rattlejar-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private static void Score(string name, int score, bool bonus)
    {
        var line = new LogLine(stackalloc char[LogLine.StackSize]);
        line.Add(name);
        line.Add("Adding score: ");
        line.Add(score);
        line.Add(" ");
        line.Add(bonus);
        line.WriteInfo();
    }

    /// <summary>Keeps the string lines it is handed.</summary>
    private sealed class StringSink : ILogSink
    {
        public readonly List<LogEntry> Entries = new();
        public void Write(in LogEntry entry) => Entries.Add(entry);
    }

    [Fact]
    public void Lines_with_numbers_never_written_before_reach_the_log_file_whole_and_make_no_string()
    {
        var path = Path.Combine(_folder, "game.log");
        var sink = new FileLogSink(path);
        Log.AddSink(sink);
        long bytes;
        try
        {
            Score("Label", -1, false);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 300; i++) Score("Label", 1000 + i * 37, i % 2 == 0);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            Log.RemoveSink(sink);
            sink.Dispose();
        }

        Assert.Equal(0, bytes);
        var lines = File.ReadAllLines(path);
        Assert.Equal(301, lines.Length);
        var timed = new Regex(@"^\d\d:\d\d:\d\d\.\d\d\d (.*)$");
        Assert.Equal("[info] LabelAdding score: -1 False", timed.Match(lines[0]).Groups[1].Value);
        Assert.Equal("[info] LabelAdding score: 1000 True", timed.Match(lines[1]).Groups[1].Value);
        Assert.Equal("[info] LabelAdding score: 12063 False", timed.Match(lines[^1]).Groups[1].Value);
    }

    [Fact]
    public void A_string_sink_gets_the_line_as_one_string_and_a_capture_shares_one_string_per_repeated_line()
    {
        var strings = new StringSink();
        Log.AddSink(strings);
        try
        {
            using var capture = Log.Capture();
            Score("Plum", 425, false);
            Score("Plum", 425, false);
            // Longer than the stack buffer: the line moves to a rented one and is written whole.
            var name = new string('x', 3 * LogLine.StackSize);
            Score(name, int.MinValue, true);

            Assert.Equal(new[] { "PlumAdding score: 425 False", "PlumAdding score: 425 False", name + "Adding score: -2147483648 True" },
                strings.Entries.Select(e => e.Message));
            Assert.All(strings.Entries, e => Assert.Equal(LogLevel.Info, e.Level));
            var captured = capture.Entries;
            Assert.Equal(strings.Entries.Select(e => e.Message), captured.Select(e => e.Message));
            Assert.Same(captured[0].Message, captured[1].Message);

            // A capture that has seen a line records it again without a new string (its list, cleared, keeps its room).
            Log.RemoveSink(strings);
            for (var i = 0; i < 50; i++) Score("Plum", 425, false);
            capture.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++) Score("Plum", 425, false);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(50, capture.Count(LogLevel.Info));
        }
        finally { Log.RemoveSink(strings); }
    }
}
