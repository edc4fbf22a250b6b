namespace Dumbwaiter.Desktop.Hosting;

/// <summary>Runs a program with an argument list, never through a shell; tests put a recorder in its place.</summary>
internal interface ICommandRunner
{
    Task<CommandResult> RunAsync(string program, IReadOnlyList<string> arguments, TimeSpan timeout);
}
