using System.Globalization;
using Dumbwaiter.Engine.Context;

namespace Dumbwaiter.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The current game's log (<see cref="LogState"/>): console, log file and the capture tests read.</summary>
public static class Debug
{
    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Logged
    {
        add => EngineContext.Current.Log.Logged += value;
        remove => EngineContext.Current.Log.Logged -= value;
    }

    public static bool WriteToConsole
    {
        get => EngineContext.Current.Log.WriteToConsole;
        set => EngineContext.Current.Log.WriteToConsole = value;
    }

    public static void Log(object? message) => EngineContext.Current.Log.Log(message);

    public static void LogWarning(object? message) => EngineContext.Current.Log.LogWarning(message);

    public static void LogError(object? message) => EngineContext.Current.Log.LogError(message);

    public static void LogException(Exception exception) => EngineContext.Current.Log.LogException(exception);

    /// <summary>A copy of every line logged since the last <see cref="ClearCapture"/>.</summary>
    public static IReadOnlyList<LogEntry> Captured => EngineContext.Current.Log.Captured;

    public static IReadOnlyList<string> Lines => EngineContext.Current.Log.Lines;

    public static bool Contains(string message) => EngineContext.Current.Log.Contains(message);

    public static int Count(string message) => EngineContext.Current.Log.Count(message);

    public static void ClearCapture() => EngineContext.Current.Log.ClearCapture();

    /// <summary>Sends the log to a file (appending); null closes it.</summary>
    public static void SetLogFile(string? path) => EngineContext.Current.Log.SetLogFile(path);

    /// <summary>Opens the log file anew at its path (the old one was removed with its folder); lines go on there.</summary>
    public static void ReopenLogFile() => EngineContext.Current.Log.ReopenLogFile();
}
