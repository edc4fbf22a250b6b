/*
 * Runs the server's dll under dotnet and follows its output. Start hooks both streams to Take,
 * which stores each line and watches for the one announcing the address, and Start waits for that
 * line or for the exit. The lines arrive on other threads than the test's, so _output is only
 * touched under its lock. Dispose kills a server that is still running.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Server.Tests.Support;

/// <summary>The service as its own process, started as an operator would start it, on a free port of 127.0.0.1.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = new();

    private ServerProcess(Process process) => _process = process;

    /// <summary>
    /// Stays null when the process exited or 60 seconds passed before an address was seen, so a
    /// test should check it before use.
    /// </summary>
    public Uri? Address { get; private set; }

    public string Output
    {
        get
        {
            lock (_output)
            {
                return string.Join('\n', _output);
            }
        }
    }

    public static string ServerDll => Path.Combine(AppContext.BaseDirectory, "Dumbwaiter.Server.dll");

    /// <summary>Starts the service; returns once it listens (or has exited, for a start meant to fail).</summary>
    public static ServerProcess Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(ServerDll);
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        // The child inherits this process's environment; removing the variable keeps a value set
        // on the developer's machine out of the test.
        info.Environment.Remove("DUMBWAITER_SERVER_DATABASE");
        info.Environment["DOTNET_NOLOGO"] = "1";
        var server = new ServerProcess(Process.Start(info)!);
        // Asynchronous continuations keep waiting code from running on the thread that delivers
        // the output.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        server._process.OutputDataReceived += (_, e) => server.Take("out: ", e.Data, listening);
        server._process.ErrorDataReceived += (_, e) => server.Take("err: ", e.Data, listening);
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        Task exited = server._process.WaitForExitAsync();
        // The outcome of the wait is not reported: after a timeout the server is returned still
        // running, with no Address.
        Task.WaitAny([listening.Task, exited], TimeSpan.FromSeconds(60));
        if (listening.Task.IsCompleted)
        {
            server.Address = listening.Task.Result;
        }

        return server;
    }

    public bool HasExited => _process.HasExited;

    /// <summary>The exit code once the process ends by itself.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            throw new TimeoutException("the server did not exit: " + Output);
        }

        // The wait with a timeout can return before the redirected output is fully delivered; this
        // one also waits for the end of both streams, so Errors and Output are complete
        // afterwards.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Lines written to stderr.</summary>
    public string[] Errors()
    {
        lock (_output)
        {
            // The prefix "err: " is five characters long, hence the slice from 5.
            return _output.Where(l => l.StartsWith("err: ", StringComparison.Ordinal)).Select(l => l[5..]).ToArray();
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private void Take(string stream, string? line, TaskCompletionSource<Uri> listening)
    {
        // A null line marks the end of the stream.
        if (line is null)
        {
            return;
        }

        lock (_output)
        {
            _output.Add(stream + line);
        }

        Match m = Listening().Match(line);
        if (m.Success)
        {
            // TrySetResult keeps the first address and ignores a later match, where SetResult
            // would throw.
            listening.TrySetResult(new Uri(m.Groups[1].Value));
        }
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
