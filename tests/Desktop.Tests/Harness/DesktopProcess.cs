using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Dumbwaiter.Desktop.Hosting;
using Dumbwaiter.Engine.UI;
using TestSupport;

namespace Desktop.Tests.Harness;

/// <summary>The real desktop executable running on a test display, with its output read line by line.</summary>
public sealed partial class DesktopProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Waiting takes lines out of this queue for good; the history still has them, which is why
    /// TryWaitForLine looks there first.
    /// </summary>
    private readonly BlockingCollection<string> _incoming = new();
    private readonly List<string> _lines = new();
    /// <summary>
    /// Guards the history list only; the queue does its own locking.
    /// </summary>
    private readonly object _gate = new();

    private DesktopProcess(Process process)
    {
        _process = process;
        // The handlers are attached before reading begins, so the first lines are not lost.
        _process.OutputDataReceived += (_, e) => Receive(e.Data);
        _process.ErrorDataReceived += (_, e) => Receive(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                // Returns a copy, so callers can go through it while new lines arrive.
                return _lines.ToArray();
            }
        }
    }

    public string Output => string.Join('\n', Lines);

    public static DesktopProcess Start(string display, string dataDir, params string[] args) =>
        Start(display, dataDir, null, args);

    /// <summary>Starts the game with <paramref name="environment"/> added to its environment.</summary>
    public static DesktopProcess Start(string display, string dataDir, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        // A test run started in the background of a shell ignores Ctrl+C, and the game would
        // inherit that; GNU env gives it the default back so the quit-by-signal tests hold.
        bool resetSignals = OperatingSystem.IsLinux() && File.Exists("/usr/bin/env");
        var info = new ProcessStartInfo(resetSignals ? "/usr/bin/env" : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (resetSignals)
        {
            info.ArgumentList.Add("--default-signal=INT");
            info.ArgumentList.Add("dotnet");
        }

        info.ArgumentList.Add(ExecutablePath);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        // A test's game never leaves timers with the machine's service manager.
        info.Environment["DUMBWAITER_REMINDERS"] = "log";
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }

        info.Environment["DISPLAY"] = display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        return new DesktopProcess(Process.Start(info)!);
    }

    /// <summary>Where the canvas sits in the window, as the game last logged it (it logs every change).</summary>
    internal Letterbox Placement()
    {
        // The last match is the current placement. Last throws if the game has not logged one yet,
        // so wait for the window first.
        string line = Lines.Last(l => l.Contains("Window: canvas scale", StringComparison.Ordinal));
        Match m = PlacementLine().Match(line);
        Assert.True(m.Success, line);
        int Whole(int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        float scale = float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        // "canvas scale 0.5 at 10,0 px, 360x640 px" gives scale 0.5, offset 10,0 and size 360 by
        // 640. Parsing is culture-invariant because the log uses a decimal point.
        return new Letterbox(scale, Whole(2), Whole(3), Whole(4), Whole(5), Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }

    /// <summary>The window pixel (rounded down, as a click takes it) of a point of the canvas.</summary>
    public (int X, int Y) WindowPixel(float canvasX, float canvasY)
    {
        Vector2 pixel = Placement().CanvasToWindow(new Vector2(canvasX, canvasY));
        return ((int)pixel.X, (int)pixel.Y);
    }

    /// <summary>The desktop build next to this test build (same configuration).</summary>
    public static string ExecutablePath
    {
        get
        {
            string here = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
            string configuration = new DirectoryInfo(here).Parent!.Name;
            string path = Path.Combine(RepositoryFolder.Find(), "desktop", "bin", configuration, "net10.0", "Dumbwaiter.Desktop.dll");
            Assert.True(File.Exists(path), "Desktop build not found at " + path);
            return path;
        }
    }

    /// <summary>Waits for an output line containing <paramref name="text"/> and returns it.</summary>
    public string WaitForLine(string text, int timeoutSeconds = 60)
    {
        string? line = TryWaitForLine(text, timeoutSeconds);
        Assert.True(line is not null, $"No line with \"{text}\" within {timeoutSeconds}s. Output:\n{Output}");
        return line!;
    }

    /// <summary>Like <see cref="WaitForLine"/>, but null when the line does not come in time.</summary>
    public string? TryWaitForLine(string text, int timeoutSeconds)
    {
        lock (_gate)
        {
            // A line that came earlier counts, so waiting twice for the same text returns its
            // first occurrence both times. Receive writes the history before the queue, so a line
            // that arrives just after this check still turns up in the loop below.
            string? seen = _lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
            if (seen is not null)
            {
                return seen;
            }
        }

        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < deadline)
        {
            // Waits at most 200 ms at a time, so the deadline and the end of the process are
            // noticed even when no output comes.
            if (_incoming.TryTake(out string? line, 200) && line.Contains(text, StringComparison.Ordinal))
            {
                return line;
            }

            if (_process.HasExited && _incoming.Count == 0)
            {
                break;
            }
        }

        return null;
    }

    public int WaitForExit(int timeoutSeconds = 60)
    {
        if (!_process.WaitForExit(timeoutSeconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"The desktop did not exit within {timeoutSeconds}s. Output:\n{Output}");
        }

        // The overload with a timeout can return before the redirected output has been handled;
        // this one waits for that too, so Lines is complete afterwards.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Signal(int signal)
    {
        // kill returns 0 on success, so signalling a process that cannot be reached fails the
        // test.
        Assert.Equal(0, Kill(_process.Id, signal));
    }

    /// <summary>Copies the whole build into <paramref name="folder"/>, for a case that changes what ships beside the executable; returns the copy's executable.</summary>
    public static string CopyBuild(string folder)
    {
        string source = Path.GetDirectoryName(ExecutablePath)!;
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return Path.Combine(folder, Path.GetFileName(ExecutablePath));
    }

    /// <summary>Signals the game unless it has already ended (a quit can finish before a kill meant for its middle).</summary>
    public void SignalIfRunning(int signal)
    {
        if (!_process.HasExited && Kill(_process.Id, signal) != 0)
        {
            Assert.True(_process.HasExited, $"signal {signal} could not reach a running game");
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }

        _process.Dispose();
        _incoming.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private void Receive(string? line)
    {
        // A null line marks the end of a stream, not an empty line of output.
        if (line is null)
        {
            return;
        }

        lock (_gate)
        {
            _lines.Add(line);
        }

        if (!_incoming.IsAddingCompleted)
        {
            _incoming.Add(line);
        }
    }

    /// <summary>
    /// Group 1 is the scale, 2 and 3 the offset, 4 and 5 the size; Placement relies on this order.
    /// </summary>
    [GeneratedRegex(@"canvas scale ([\d.]+) at (\d+),(\d+) px, (\d+)x(\d+) px")]
    private static partial Regex PlacementLine();
}
