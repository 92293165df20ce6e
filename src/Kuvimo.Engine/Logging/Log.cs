using System.Globalization;
using System.Text;

namespace Kuvimo.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message);

/// <summary>The platform log: information, warning and error lines to the console and, once a
/// folder is set, to a log file. Tests read <see cref="Entries"/> or add a sink.</summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static readonly List<Action<LogEntry>> Sinks = [];
    private static readonly List<LogEntry> Recent = [];
    private static StreamWriter? file;

    /// <summary>Whether lines also go to standard error. Off in tests and in the automation
    /// mode, whose standard output is reserved for its JSON lines.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Keeps at most this many recent entries for <see cref="Entries"/>.</summary>
    public static int KeepRecent { get; set; } = 2000;

    public static IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (Gate)
            {
                return Recent.ToArray();
            }
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    public static void ClearEntries()
    {
        lock (Gate)
        {
            Recent.Clear();
        }
    }

    /// <summary>Starts writing to <c>kuvimo.log</c> in the folder (created when missing).</summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            try
            {
                Directory.CreateDirectory(folder);
                var stream = new FileStream(Path.Combine(folder, "kuvimo.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                if (WriteToConsole)
                {
                    Console.Error.WriteLine($"warning: log file not opened: {e.Message}");
                }
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(DateTime.Now, level, message);
        Action<LogEntry>[] sinks;
        lock (Gate)
        {
            Recent.Add(entry);
            if (Recent.Count > KeepRecent)
            {
                Recent.RemoveRange(0, Recent.Count - KeepRecent);
            }

            var line = string.Create(CultureInfo.InvariantCulture, $"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}");
            if (WriteToConsole)
            {
                Console.Error.WriteLine(line);
            }

            file?.WriteLine(line);
            sinks = Sinks.ToArray();
        }

        foreach (var sink in sinks)
        {
            sink(entry);
        }
    }
}
