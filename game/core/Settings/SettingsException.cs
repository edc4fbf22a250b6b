namespace Dumbwaiter.Game.Core.Settings;

/// <summary>An authored settings file the game cannot start with: which file, and what is wrong in it.</summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string file, string problem)
        : base(file + ": " + problem)
    {
        File = file;
        Problem = problem;
    }

    public SettingsException()
    {
        File = string.Empty;
        Problem = string.Empty;
    }

    public SettingsException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = string.Empty;
        Problem = message;
    }

    public SettingsException(string message)
        : base(message)
    {
        File = string.Empty;
        Problem = message;
    }

    /// <summary>Path of the settings file.</summary>
    public string File { get; }

    /// <summary>What is wrong, naming the field (e.g. "kitchen.barrierStep is missing").</summary>
    public string Problem { get; }
}
