using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests.Harness;

/// <summary>
/// An X display for the window tests: a private Xvfb server when Xvfb is installed (so real
/// clicks never touch a developer's desktop), else the session's own DISPLAY. Each window
/// collection has a display of its own, so the collections run side by side, each with its own
/// pointer and windows.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const int ScreenWidth = 1000;
    public const int ScreenHeight = 1400;

    private static readonly ConcurrentDictionary<string, Lazy<VirtualDisplay>> s_lanes = new(StringComparer.Ordinal);

    // Two servers started at once could both find the same free number.
    private static readonly object s_startGate = new();
    private readonly Process? _server;

    private VirtualDisplay()
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is not null)
        {
            lock (s_startGate)
            {
                for (int n = 90 + Random.Shared.Next(200); n < 400 && _server is null; n += 7)
                {
                    if (LockHeld(n))
                    {
                        continue;
                    }

                    var info = new ProcessStartInfo(xvfb)
                    {
                        UseShellExecute = false,
                        RedirectStandardError = true,
                        RedirectStandardOutput = true,
                    };
                    foreach (string arg in new[] { ":" + n, "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", "-noreset" })
                    {
                        info.ArgumentList.Add(arg);
                    }

                    Process server = Process.Start(info)!;
                    server.BeginErrorReadLine();
                    server.BeginOutputReadLine();
                    if (WaitForSocket(n, server))
                    {
                        _server = server;
                        Name = ":" + n;

                        // The shared server lives as long as the test run; it must not outlive it.
                        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
                    }
                    else
                    {
                        server.Kill();
                        server.Dispose();
                    }
                }
            }
        }

        Name ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (Name is null)
        {
            Problem = xvfb is null ? "no display: Xvfb is not installed and DISPLAY is not set" : "Xvfb did not start";
        }
    }

    /// <summary>The display of the window tests' own collection.</summary>
    public static VirtualDisplay Shared => Lane(WindowCollection.Name);

    /// <summary>The display of the named test collection, started on first use and kept for the run.</summary>
    public static VirtualDisplay Lane(string collection) =>
        s_lanes.GetOrAdd(collection, _ => new Lazy<VirtualDisplay>(() => new VirtualDisplay())).Value;

    /// <summary>True in CI, where window tests must run rather than be skipped.</summary>
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Cheap check at test discovery: could a display be had at all?</summary>
    public static bool LooksAvailable => FindOnPath("Xvfb") is not null || Environment.GetEnvironmentVariable("DISPLAY") is not null;

    public string? Name { get; }

    public string? Problem { get; }

    public static string? FindOnPath(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    // A lock left by a server that died without removing it (killed when it started too slowly)
    // holds nothing: the X server takes such a number over itself.
    private static bool LockHeld(int n)
    {
        string path = $"/tmp/.X{n}-lock";
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            return !int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                || !OperatingSystem.IsLinux()
                || Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>The display name, or a failed assertion saying why there is none.</summary>
    public string Require()
    {
        Assert.True(Name is not null, Problem);
        return Name!;
    }

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }

        _server?.Dispose();
    }

    private static bool WaitForSocket(int n, Process server)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (server.HasExited)
            {
                return false;
            }

            if (File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                // The socket may be another run's server on the same number, which makes ours quit.
                Thread.Sleep(100);
                return !server.HasExited;
            }

            Thread.Sleep(50);
        }

        return false;
    }
}
