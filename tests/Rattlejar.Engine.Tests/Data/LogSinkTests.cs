/*
 * Checks the text file that FileLogSink writes and that repeated writes allocate nothing. The test
 * writes four entries of different levels, then one entry 220 times, and reads the file back only
 * after the sink is disposed. The file sits in a temp folder of the test's own, which Dispose
 * removes.
 */
using System.Text.RegularExpressions;

namespace Rattlejar.Engine.Tests.Data;

public sealed class LogSinkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rattlejar-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void The_log_file_holds_one_timed_line_per_entry_with_its_level_and_writing_a_line_allocates_nothing()
    {
        var path = Path.Combine(_folder, "game.log");
        var boom = new InvalidOperationException("boom");
        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogEntry(LogLevel.Info, "Clearing Plum", null));
            sink.Write(new LogEntry(LogLevel.Warning, "careful", null));
            sink.Write(new LogEntry(LogLevel.Error, "broken", null));
            sink.Write(new LogEntry(LogLevel.Exception, "InvalidOperationException: boom", boom));

            var entry = new LogEntry(LogLevel.Info, "Creating placeholder colliders for Plum", null);
            // These 20 writes are a warm-up, so one-time costs such as JIT compilation fall
            // outside the 200 that are measured.
            for (var i = 0; i < 20; i++) sink.Write(entry);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++) sink.Write(entry);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        var lines = File.ReadAllLines(path);
        // boom was never thrown, so its text has no stack trace and takes one line: 4 + 1 - 1 +
        // 220 = 224 lines.
        Assert.Equal(4 + boom.ToString().Split('\n').Length - 1 + 220, lines.Length);
        var timed = new Regex(@"^\d\d:\d\d:\d\d\.\d\d\d (.*)$");
        Assert.Equal("[info] Clearing Plum", timed.Match(lines[0]).Groups[1].Value);
        Assert.Equal("[warn] careful", timed.Match(lines[1]).Groups[1].Value);
        Assert.Equal("[error] broken", timed.Match(lines[2]).Groups[1].Value);
        Assert.Equal("[exception] " + boom.ToString().Split('\n')[0].TrimEnd('\r'), timed.Match(lines[3]).Groups[1].Value);
        Assert.Equal("[info] Creating placeholder colliders for Plum", timed.Match(lines[^1]).Groups[1].Value);
    }
}
