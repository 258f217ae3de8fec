namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime);

/// <summary>
/// The engine's log. Keeps the recent lines in memory (tests read them) and, once a file is set,
/// appends every line to it (Player.log in the persistent data folder).
/// </summary>
public static class Log
{
    const int MaxKeptEntries = 5000;
    static readonly object gate = new();
    static readonly List<LogEntry> entries = new();
    static StreamWriter file;

    public static event Action<LogEntry> MessageLogged;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context = null) =>
        Write(LogLevel.Error, context == null ? $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}" : $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message ?? "", Clock.RealSeconds);
        lock (gate)
        {
            if (entries.Count >= MaxKeptEntries) entries.RemoveRange(0, MaxKeptEntries / 10);
            entries.Add(entry);
            if (file != null)
            {
                file.WriteLine($"[{level}] {entry.Message}");
                file.Flush();
            }
        }
        MessageLogged?.Invoke(entry);
    }

    public static IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public static bool Contains(LogLevel level, string fragment)
    {
        lock (gate) return entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public static int Count(LogLevel level)
    {
        lock (gate) return entries.Count(e => e.Level == level);
    }

    public static void Clear()
    {
        lock (gate) entries.Clear();
    }

    /// <summary>Sends every later line to this file as well (appending), or stops writing with null.</summary>
    public static void SetFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            if (path == null) return;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite));
        }
    }
}

/// <summary>Monotonic real time since the process started.</summary>
internal static class Clock
{
    static readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    public static double RealSeconds => watch.Elapsed.TotalSeconds;
}
