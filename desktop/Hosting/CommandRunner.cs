/*
 * Runs a program without a shell, waits for it up to the timeout and answers with its exit code
 * and first line of error output. A program that cannot be started or runs out of time is answered
 * with −1 and a reason, not with an exception.
 */
using System.Diagnostics;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>The real runner: a child process whose output is read and dropped, bounded in time.</summary>
internal sealed class CommandRunner : ICommandRunner
{
    public static readonly CommandRunner Instance = new();

    public async Task<CommandResult> RunAsync(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (string argument in arguments)
        {
            // Passed one by one, so an argument with spaces needs no quoting.
            info.ArgumentList.Add(argument);
        }

        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return new CommandResult(-1, e.Message);
        }

        if (process is null)
        {
            return new CommandResult(-1, "did not start");
        }

        using (process)
        {
            // A child that reads its input sees the end at once and does not wait for a user.
            process.StandardInput.Close();
            // Both reads start before the wait: a child that fills a pipe nobody empties would
            // block and never exit.
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> error = process.StandardError.ReadToEndAsync();
            using var cancel = new CancellationTokenSource(timeout);
            try
            {
                await process.WaitForExitAsync(cancel.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                return new CommandResult(-1, "did not end within " + timeout.TotalSeconds + " s");
            }

            await output.ConfigureAwait(false);
            string text = await error.ConfigureAwait(false);
            // Blank lines are dropped and the rest trimmed, so "\n warn: x\r\nmore" gives "warn:
            // x"; no error output gives an empty string.
            string first = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? string.Empty;
            return new CommandResult(process.ExitCode, first);
        }
    }
}
