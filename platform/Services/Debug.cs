using System.Globalization;

namespace Dumbwaiter.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log: console, a log file in the data folder, and an in-memory capture that
/// tests read line by line.
/// </summary>
public static class Debug
{
    private static readonly object s_lock = new();
    private static readonly List<LogEntry> s_captured = new();
    private static StreamWriter? s_file;
    private static string? s_filePath;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Logged;

    public static bool WriteToConsole { get; set; } = true;

    public static void Log(object? message) => Write(LogLevel.Info, message);

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);

    public static void LogError(object? message) => Write(LogLevel.Error, message);

    public static void LogException(Exception exception) => Write(LogLevel.Error, exception.ToString());

    /// <summary>A copy of every line logged since the last <see cref="ClearCapture"/>.</summary>
    public static IReadOnlyList<LogEntry> Captured
    {
        get
        {
            lock (s_lock)
            {
                return s_captured.ToArray();
            }
        }
    }

    public static IReadOnlyList<string> Lines => Captured.Select(e => e.Message).ToArray();

    public static bool Contains(string message) => Captured.Any(e => e.Message == message);

    public static int Count(string message) => Captured.Count(e => e.Message == message);

    public static void ClearCapture()
    {
        lock (s_lock)
        {
            s_captured.Clear();
        }
    }

    /// <summary>Sends the log to a file (appending); null closes it.</summary>
    public static void SetLogFile(string? path)
    {
        lock (s_lock)
        {
            try
            {
                s_file?.Dispose();
            }
            catch (IOException)
            {
                // A full disk refuses the last buffered line; closing goes on.
            }

            s_file = null;
            s_filePath = path;
            if (path is null)
            {
                return;
            }

            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The game runs on without its log file; the console still has every line.
                Console.Error.WriteLine("Log: cannot write " + path + " (" + e.Message + "); going on without a log file");
            }
        }
    }

    /// <summary>Opens the log file anew at its path (the old one was removed with its folder); lines go on there.</summary>
    public static void ReopenLogFile()
    {
        lock (s_lock)
        {
            if (s_filePath is { } path)
            {
                SetLogFile(path);
            }
        }
    }

    // A disk that fills up or a file that goes away mid-run costs the log file, never the game.
    private static void WriteToFile(string line)
    {
        try
        {
            s_file!.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Console.Error.WriteLine("Log: cannot write " + s_filePath + " any more (" + e.Message + "); going on without a log file");
            try
            {
                s_file!.Dispose();
            }
            catch (IOException)
            {
                // What is left in its buffer has nowhere to go.
            }

            s_file = null;
        }
    }

    private static void Write(LogLevel level, object? message)
    {
        string text = message?.ToString() ?? "Null";
        var entry = new LogEntry(level, text);
        lock (s_lock)
        {
            s_captured.Add(entry);
            if (s_file is not null || WriteToConsole)
            {
                string line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {Tag(level)} {text}");
                if (s_file is not null)
                {
                    WriteToFile(line);
                }
                if (WriteToConsole)
                {
                    (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
                }
            }
        }

        Logged?.Invoke(entry);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn]",
        LogLevel.Error => "[error]",
        _ => "[info]",
    };
}
