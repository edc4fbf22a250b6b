using System.Globalization;

namespace Dumbwaiter.Services;

/// <summary>
/// One game's log: console, a log file in the data folder, and an in-memory capture that
/// tests read line by line.
/// </summary>
public sealed class LogState : IDisposable
{
    private readonly object _lock = new();
    private readonly List<LogEntry> _captured = new();
    private StreamWriter? _file;
    private string? _filePath;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogEntry>? Logged;

    public bool WriteToConsole { get; set; } = true;

    public void Log(object? message) => Write(LogLevel.Info, message);

    public void LogWarning(object? message) => Write(LogLevel.Warning, message);

    public void LogError(object? message) => Write(LogLevel.Error, message);

    public void LogException(Exception exception) => Write(LogLevel.Error, exception.ToString());

    /// <summary>A copy of every line logged since the last <see cref="ClearCapture"/>.</summary>
    public IReadOnlyList<LogEntry> Captured
    {
        get
        {
            lock (_lock)
            {
                return _captured.ToArray();
            }
        }
    }

    public IReadOnlyList<string> Lines => Captured.Select(e => e.Message).ToArray();

    public bool Contains(string message) => Captured.Any(e => e.Message == message);

    public int Count(string message) => Captured.Count(e => e.Message == message);

    public void ClearCapture()
    {
        lock (_lock)
        {
            _captured.Clear();
        }
    }

    /// <summary>Sends the log to a file (appending); null closes it.</summary>
    public void SetLogFile(string? path)
    {
        lock (_lock)
        {
            try
            {
                _file?.Dispose();
            }
            catch (IOException)
            {
                // A full disk refuses the last buffered line; closing goes on.
            }

            _file = null;
            _filePath = path;
            if (path is null)
            {
                return;
            }

            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The game runs on without its log file; the console still has every line.
                Console.Error.WriteLine("Log: cannot write " + path + " (" + e.Message + "); going on without a log file");
            }
        }
    }

    /// <summary>Closes the log file; the capture and the console go on.</summary>
    public void Dispose() => SetLogFile(null);

    /// <summary>Opens the log file anew at its path (the old one was removed with its folder); lines go on there.</summary>
    public void ReopenLogFile()
    {
        lock (_lock)
        {
            if (_filePath is { } path)
            {
                SetLogFile(path);
            }
        }
    }

    // A disk that fills up or a file that goes away mid-run costs the log file, never the game.
    private void WriteToFile(string line)
    {
        try
        {
            _file!.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Console.Error.WriteLine("Log: cannot write " + _filePath + " any more (" + e.Message + "); going on without a log file");
            try
            {
                _file!.Dispose();
            }
            catch (IOException)
            {
                // What is left in its buffer has nowhere to go.
            }

            _file = null;
        }
    }

    private void Write(LogLevel level, object? message)
    {
        string text = message?.ToString() ?? "Null";
        var entry = new LogEntry(level, text);
        lock (_lock)
        {
            _captured.Add(entry);
            if (_file is not null || WriteToConsole)
            {
                string line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {Tag(level)} {text}");
                if (_file is not null)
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
