/*
 * Starts real programs through CommandRunner.Instance and checks that exit code, success flag and
 * error text agree.
 */
using Dumbwaiter.Desktop.Hosting;

namespace Desktop.Tests;

/// <summary>The real runner on harmless programs: it answers the exit code, the first error line, or −1 and why.</summary>
public sealed class CommandRunnerTests
{
    /// <summary>
    /// The ls row puts shell characters in one argument; finding them unchanged in the error shows
    /// that no shell split or ran them. A program that cannot be started answers −1.
    /// </summary>
    [Theory]
    [InlineData("/bin/true", new string[0], 0, "")]
    [InlineData("/bin/false", new string[0], 1, "")]
    [InlineData("/bin/ls", new[] { "--", "/no/such/folder; rm -rf ~" }, 2, "/no/such/folder; rm -rf ~")]
    [InlineData("/no/such/program", new string[0], -1, "")]
    public async Task ItAnswersHowTheProgramEnded(string program, string[] arguments, int exitCode, string inError)
    {
        CommandResult result = await CommandRunner.Instance.RunAsync(program, arguments, TimeSpan.FromSeconds(30));

        Assert.Equal(exitCode, result.ExitCode);
        Assert.Equal(exitCode == 0, result.Succeeded);
        Assert.Contains(inError, result.Error, StringComparison.Ordinal);
        if (exitCode == -1)
        {
            Assert.NotEmpty(result.Error);
        }
    }
}
