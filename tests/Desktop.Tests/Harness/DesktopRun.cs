using System.Diagnostics;

namespace Desktop.Tests.Harness;

/// <summary>One run of the real executable to its end, with what it printed on each stream.</summary>
public sealed record DesktopRun(int ExitCode, string[] Out, string[] Error)
{
    /// <summary>
    /// Runs the desktop build with <paramref name="args"/>. <paramref name="readOnly"/> is made a
    /// read-only folder for this run only (a private read-only mount as root, where permissions
    /// do not stop writes; plain permissions otherwise). <paramref name="executable"/> runs
    /// another copy of the build. <paramref name="asAnotherUser"/> runs it as nobody when the tests
    /// run as root (whom file permissions do not stop), so a file kept from others cannot be opened.
    /// </summary>
    public static DesktopRun Start(
        IReadOnlyList<string> args,
        IReadOnlyDictionary<string, string>? environment = null,
        string? readOnly = null,
        string? executable = null,
        string? display = null,
        bool asAnotherUser = false)
    {
        bool root = Environment.UserName == "root";
        if (asAnotherUser && root)
        {
            return Run(["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", executable ?? DesktopProcess.ExecutablePath, .. args], environment, display);
        }

        if (readOnly is not null && root)
        {
            return InMountNamespace("mount --bind \"$1\" \"$1\" && mount -o remount,ro,bind \"$1\" \"$1\" && shift && exec dotnet \"$@\"", [readOnly], args, environment, executable, display);
        }

        if (readOnly is not null && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        try
        {
            return Run(["dotnet", executable ?? DesktopProcess.ExecutablePath, .. args], environment, display);
        }
        finally
        {
            if (readOnly is not null && !OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="script"/> (sh) in a private mount namespace, where it may mount what
    /// the run needs; it gets <paramref name="scriptArgs"/>, then the executable and
    /// <paramref name="args"/>, and ends with <c>dotnet "$@"</c>. The mounts go when it ends.
    /// Unprivileged, a user namespace stands in for root.
    /// </summary>
    public static DesktopRun InMountNamespace(
        string script,
        IReadOnlyList<string> scriptArgs,
        IReadOnlyList<string> args,
        IReadOnlyDictionary<string, string>? environment = null,
        string? executable = null,
        string? display = null)
    {
        List<string> command = ["unshare", "--mount", "--propagation", "private"];
        if (Environment.UserName != "root")
        {
            command.InsertRange(1, ["--user", "--map-root-user"]);
        }

        command.AddRange(["sh", "-c", script, "sh", .. scriptArgs, executable ?? DesktopProcess.ExecutablePath, .. args]);
        return Run(command, environment, display);
    }

    private static DesktopRun Run(List<string> command, IReadOnlyDictionary<string, string>? environment, string? display)
    {
        var info = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };

        foreach (string arg in command.Skip(1))
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            info.Environment.Remove("DISPLAY");
        }
        else
        {
            info.Environment["DISPLAY"] = display;
        }

        // A test's game never leaves timers with the machine's service manager.
        info.Environment["DUMBWAITER_REMINDERS"] = "log";
        foreach ((string key, string value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }

        using Process process = Process.Start(info)!;
        process.StandardInput.Close();
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The desktop did not exit within 120 s");
        }

        process.WaitForExit();
        return new DesktopRun(process.ExitCode, Lines(output.Result), Lines(error.Result));
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
