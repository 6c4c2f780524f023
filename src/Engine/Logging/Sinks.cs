/*
 * Turns log entries into text lines for the console or a file; both sinks share one format, and
 * Log.Write calls them on the logging thread.
 */
using System.Text;

namespace Engine.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine(Format(entry));
    }

    internal static string Format(in LogEntry entry) =>
        $"{entry.Time:HH:mm:ss.fff} [{LevelName(entry.Level)}] {entry.Message}";

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}

/// <summary>Appends to a log file; the previous run's file is kept once as .previous.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        Path = path;
        // GetFullPath gives a bare name such as "game.log" a directory; without it CreateDirectory
        // would get "" and throw.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        if (File.Exists(path))
            File.Move(path, path + ".previous", overwrite: true);
        // Create truncates an existing file, so the move has to come first; FileShare.Read lets
        // others read the log while it is open.
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        // Log.Write calls sinks outside its own lock, so this one keeps lines from different
        // threads whole.
        lock (_gate)
            _writer.WriteLine(ConsoleLogSink.Format(entry));
    }

    public void Dispose()
    {
        lock (_gate)
            _writer.Dispose();
    }
}
