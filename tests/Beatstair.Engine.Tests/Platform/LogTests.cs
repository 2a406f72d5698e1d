/*
 * Pins down how Log hands lines to captures and sinks. A capture belongs to the flow of execution
 * that opened it and sees that flow's lines, while a sink hears lines from the whole process until
 * it is removed. Sink tests therefore filter by a unique marker and take their sinks out again.
 * The file sink is tested on a real file with a clock the test controls.
 */
using Beatstair.Engine.Platform;
using Beatstair.Engine.Tests.Storage;

namespace Beatstair.Engine.Tests.Platform;

public class LogTests
{
    private sealed class RecordingSink(string marker) : ILogSink
    {
        public List<(LogLevel, string)> Lines { get; } = [];

        public void Write(LogLevel level, string line)
        {
            // Other tests log at the same time; keep only this test's lines.
            if (!line.Contains(marker, StringComparison.Ordinal)) return;
            lock (Lines) Lines.Add((level, line));
        }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string line) => throw new IOException("broken");
    }

    [Fact]
    public void A_capture_collects_lines_exactly_as_written_in_order()
    {
        using var capture = Log.Capture();

        Log.Info("Normal Start");
        Log.Warning("  spaced  ");
        Log.Error("Lỗi: không tải được");
        Log.Info("");

        // Nothing is trimmed or dropped: outer spaces, accents and the empty line all come back.
        // Contains finds part of a line and minds case.
        Assert.Equal(["Normal Start", "  spaced  ", "Lỗi: không tải được", ""], capture.Lines);
        Assert.True(capture.Contains("tải"));
        Assert.False(capture.Contains("normal start"));
    }

    [Fact]
    public void Captures_on_parallel_flows_see_only_their_own_lines()
    {
        const int flows = 8;
        var seen = new IReadOnlyList<string>[flows];

        Parallel.For(0, flows, k =>
        {
            using var capture = Log.Capture();
            for (int n = 0; n < 50; n++) Log.Info($"flow {k} line {n}");
            // The list is read after its capture has been disposed, so the lines must outlive the
            // capture. A line leaking between flows would break the exact comparison below.
            seen[k] = capture.Lines;
        });

        for (int k = 0; k < flows; k++)
            Assert.Equal(Enumerable.Range(0, 50).Select(n => $"flow {k} line {n}"), seen[k]);
    }

    [Fact]
    public async Task A_capture_follows_its_flow_into_awaits_and_tasks_it_starts()
    {
        using var capture = Log.Capture();

        // The code after the yield may resume on another thread, so a capture tied to a thread
        // instead of the flow would miss the next line.
        await Task.Yield();
        Log.Info("after await");
        await Task.Run(() => Log.Info("in a task"));

        Assert.Equal(["after await", "in a task"], capture.Lines);
    }

    [Fact]
    public void Nested_captures_pass_lines_outward_and_stop_when_disposed()
    {
        using var outer = Log.Capture();
        Log.Info("one");
        using (var inner = Log.Capture())
        {
            Log.Info("two");
            Assert.Equal(["two"], inner.Lines);
        }
        Log.Info("three");

        // Opened and closed before "four" is logged, this capture must stay empty while the outer
        // one, still open, receives the line.
        var closed = Log.Capture();
        closed.Dispose();
        Log.Info("four");

        Assert.Equal(["one", "two", "three", "four"], outer.Lines);
        Assert.Empty(closed.Lines);
    }

    [Fact]
    public void Sinks_receive_every_line_with_its_level_until_removed()
    {
        string marker = Guid.NewGuid().ToString("N");
        var sink = new RecordingSink(marker);
        var broken = new ThrowingSink();
        // The throwing sink goes in first: its exception must neither reach the code that logs nor
        // keep the line from the other sink.
        Log.AddSink(broken);
        Log.AddSink(sink);
        try
        {
            Log.Info("info " + marker);
            Log.Warning("warning " + marker);
            Log.Error("error " + marker);
        }
        finally
        {
            // Sinks are shared by all tests in the process, so they are removed even when logging
            // throws. RemoveSink answers true for a registered sink and false the second time, as
            // checked at the end.
            Assert.True(Log.RemoveSink(sink));
            Assert.True(Log.RemoveSink(broken));
        }
        Log.Info("late " + marker);

        Assert.Equal([(LogLevel.Info, "info " + marker), (LogLevel.Warning, "warning " + marker), (LogLevel.Error, "error " + marker)], sink.Lines);
        Assert.False(Log.RemoveSink(sink));
    }

    [Fact]
    public void The_file_sink_has_each_line_on_disk_as_soon_as_it_is_written_and_keeps_the_last_run()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "state", "beatstair.log");
        var now = new DateTime(2027, 1, 1, 1, 41, 14, 123, DateTimeKind.Utc);
        // Disposed at once, so the file is closed before the second sink opens the same path and
        // moves this run's content to the name ending in ".1".
        using (var first = new FileLogSink(path, () => now)) first.Write(LogLevel.Info, "earlier run");

        using var sink = new FileLogSink(path, () => now);
        sink.Write(LogLevel.Info, "Normal Start");
        sink.Write(LogLevel.Warning, "  spaced  ");
        // The sink's clock reads this variable on each call, so the next stamp moves from 14.123
        // to 15.623 seconds.
        now = now.AddSeconds(1.5);
        sink.Write(LogLevel.Error, "Lỗi");

        // The sink is still open and has not been disposed, so whatever is read here had already
        // left its buffers. The reader must allow writing by others, or the open could fail where
        // file sharing is enforced.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        // Levels are padded to five characters, so after a 24-character stamp and a space the
        // message begins at index 31. The two extra spaces on the WARN line belong to the message.
        Assert.Equal(
            "2027-01-01T01:41:14.123Z INFO  Normal Start\n"
            + "2027-01-01T01:41:14.123Z WARN    spaced  \n"
            + "2027-01-01T01:41:15.623Z ERROR Lỗi\n",
            reader.ReadToEnd());
        Assert.Equal("2027-01-01T01:41:14.123Z INFO  earlier run\n", File.ReadAllText(path + ".1"));
        // The message always starts at the same column, exactly as it was logged.
        Assert.All(File.ReadAllLines(path), l => Assert.Equal(' ', l[FileLogSink.MessageStart - 1]));
    }
}
