using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Logging;

namespace Orvanta.Quibkit.Desktop;

/// <summary>
/// Appends lines to a file off the main thread. Each batch is opened, appended and closed, so a crash loses at most
/// the lines still queued; the first failed write is logged and later lines are still tried.
/// </summary>
internal sealed class AnalyticsFileWriter
{
    // Writers that may hold lines when the process ends; flushed then, so a normal exit loses nothing.
    private static readonly ConditionalWeakTable<AnalyticsFileWriter, object> Live = [];

    private readonly ConcurrentQueue<string> _queue = new();
    private readonly object _gate = new();
    private Task _drain = Task.CompletedTask;
    private bool _draining;
    private int _failureLogged;

    static AnalyticsFileWriter()
    {
        AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
        {
            foreach (var (writer, _) in Live)
                writer.Flush(TimeSpan.FromSeconds(2));
        };
    }

    public AnalyticsFileWriter(string path)
    {
        Path = path;
        Live.AddOrUpdate(this, Live);
    }

    public string Path { get; }

    /// <summary>Queues one line (without its line end); returns at once.</summary>
    public void Append(string line)
    {
        _queue.Enqueue(line);
        lock (_gate)
        {
            if (_draining)
                return;
            _draining = true;
            _drain = Task.Run(Drain);
        }
    }

    /// <summary>Waits until every line queued so far is written or given up; false when the time ran out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task drain;
        lock (_gate)
            drain = _drain;
        try
        {
            return drain.Wait(timeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    private void Drain()
    {
        var batch = new StringBuilder();
        while (true)
        {
            batch.Clear();
            while (_queue.TryDequeue(out var line))
                batch.Append(line).Append('\n');
            if (batch.Length > 0)
                Write(batch.ToString());
            lock (_gate)
            {
                if (_queue.IsEmpty)
                {
                    _draining = false;
                    return;
                }
            }
        }
    }

    private void Write(string text)
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var bytes = Encoding.UTF8.GetBytes(text);
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (Interlocked.Exchange(ref _failureLogged, 1) == 0)
                Log.Error($"QuibAnalytics: events cannot be written to {Path} ({e.Message}); the game goes on without them.");
        }
    }
}
