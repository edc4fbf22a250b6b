namespace Dumbwaiter.Desktop.Hosting;

/// <summary>What a program run answered: its exit code (−1 when it could not start or did not end in time) and its first error line.</summary>
internal readonly record struct CommandResult(int ExitCode, string Error)
{
    public bool Succeeded => ExitCode == 0;
}
