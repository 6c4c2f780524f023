/*
 * Checks that a log sink that throws neither stops the caller nor keeps the entry from other
 * sinks. The test adds a throwing and a recording sink to the global Log, writes two errors, and
 * compares what the recorder and a capture received.
 */
using Engine.Logging;

namespace Engine.Tests.Logging;

public class LogTests
{
    /// <summary>Throws for this test's lines only: sinks are global, and other tests log in parallel.</summary>
    private sealed class ThrowingSink(string marker, Exception exception) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.Message.Contains(marker, StringComparison.Ordinal))
                throw exception;
        }
    }

    private sealed class RecordingSink(string marker) : ILogSink
    {
        public List<string> Lines { get; } = [];

        public void Write(in LogEntry entry)
        {
            if (entry.Message.Contains(marker, StringComparison.Ordinal))
                Lines.Add(entry.Message);
        }
    }

    public static TheoryData<string> SinkFailures => ["disposed", "io", "invalid operation"];

    [Theory]
    [MemberData(nameof(SinkFailures))]
    public void A_failing_sink_loses_the_line_and_the_other_sinks_still_get_it(string failure)
    {
        // A fresh marker in each message lets the sinks and the capture count skip lines that
        // other tests write meanwhile.
        var marker = Guid.NewGuid().ToString("N");
        Exception exception = failure switch
        {
            "disposed" => new ObjectDisposedException("FileLogSink"),
            "io" => new IOException("disk full"),
            _ => new InvalidOperationException("broken sink"),
        };
        var throwing = new ThrowingSink(marker, exception);
        var after = new RecordingSink(marker);
        // The throwing sink is added ahead of the recorder, so the recorder's lines show that
        // logging carries on past the exception. The second error shows that one failure does not
        // end it.
        Log.AddSink(throwing);
        Log.AddSink(after);
        try
        {
            using var capture = Log.Capture();

            Log.Error("first " + marker);
            Log.Error("second " + marker);

            Assert.Equal(["first " + marker, "second " + marker], after.Lines);
            Assert.Equal(2, capture.Entries.Count(e => e.Message.Contains(marker, StringComparison.Ordinal)));
        }
        finally
        {
            // Sinks outlive the test unless removed, so this must run even when an assertion
            // fails.
            Log.RemoveSink(throwing);
            Log.RemoveSink(after);
        }
    }
}
