using System.Diagnostics;

namespace Desktop.Tests.Harness;

/// <summary>One run of the real executable to its end, with what it printed on each stream.</summary>
public sealed record DesktopRun(int ExitCode, string[] Out, string[] Error)
{
    /// <summary>
    /// Runs the desktop build with <paramref name="args"/>. <paramref name="readOnly"/> is made a
    /// read-only folder for this run only (a private read-only mount as root, where permissions
    /// do not stop writes; plain permissions otherwise). <paramref name="executable"/> runs
    /// another copy of the build.
    /// </summary>
    public static DesktopRun Start(
        IReadOnlyList<string> args,
        IReadOnlyDictionary<string, string>? environment = null,
        string? readOnly = null,
        string? executable = null,
        string? display = null)
    {
        executable ??= DesktopProcess.ExecutablePath;
        bool root = Environment.UserName == "root";
        var info = new ProcessStartInfo(readOnly is not null && root ? "unshare" : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };

        if (readOnly is not null && root)
        {
            foreach (string a in new[] { "--mount", "--propagation", "private", "sh", "-c", "mount --bind \"$0\" \"$0\" && mount -o remount,ro,bind \"$0\" \"$0\" && exec dotnet \"$@\"", readOnly })
            {
                info.ArgumentList.Add(a);
            }
        }
        else if (readOnly is not null && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        info.ArgumentList.Add(executable);
        foreach (string arg in args)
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

        foreach ((string key, string value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }

        try
        {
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
        finally
        {
            if (readOnly is not null && !root && !OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
