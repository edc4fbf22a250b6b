using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Sim.Players;

namespace Dumbwaiter.Sim;

/// <summary>
/// Runs every player in a process of its own, or with <see cref="Options.InProcess"/> on a thread
/// of this process in an engine context of its own, as many at once as asked, and collects their
/// results; the players' progress adds up on one line.
/// </summary>
internal sealed class PlayerPool
{
    public const string ProgressPrefix = "progress ";

    /// <summary>Hours of play from which a player's process profiles its code as it runs.</summary>
    public const double ProfiledHours = 6;

    public static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    // A player's frames go deep into the game's calls; as much stack as a process's main thread.
    private const int PlayerStackBytes = 8 * 1024 * 1024;

    private const string MemoryFolder = "/dev/shm";

    private readonly Options _options;
    private readonly double[] _progress;
    private readonly ProgressBar _bar;
    private int _done;

    public PlayerPool(Options options, ProgressBar bar)
    {
        _options = options;
        _progress = new double[options.Strategies.Length * options.Players];
        _bar = bar;
    }

    /// <summary>The results by strategy, each in seed order; throws when a player's process fails.</summary>
    public async Task<Dictionary<string, List<SimulationResult>>> RunAsync()
    {
        using var slots = new SemaphoreSlim(_options.Jobs);
        var runs = new List<(string Strategy, int Seed, int Index)>();
        foreach (string strategy in _options.Strategies)
        {
            for (int p = 0; p < _options.Players; p++)
            {
                runs.Add((strategy, _options.Seed + p, runs.Count));
            }
        }

        // The players who keep the game open take longest: they start first.
        Task<SimulationResult>[] tasks = runs
            .OrderBy(r => Simulator.KeepsTheGameOpen(r.Strategy) ? 0 : 1)
            .Select(async r =>
            {
                await slots.WaitAsync().ConfigureAwait(false);
                try
                {
                    return _options.InProcess
                        ? await RunOnThreadAsync(r.Strategy, r.Seed, r.Index).ConfigureAwait(false)
                        : await RunOneAsync(r.Strategy, r.Seed, r.Index).ConfigureAwait(false);
                }
                finally
                {
                    slots.Release();
                }
            })
            .ToArray();
        SimulationResult[] results = await Task.WhenAll(tasks).ConfigureAwait(false);
        return _options.Strategies.ToDictionary(
            s => s,
            s => results.Where(r => r.Strategy == s).OrderBy(r => r.Seed).ToList(),
            StringComparer.Ordinal);
    }

    private async Task<SimulationResult> RunOneAsync(string strategy, int seed, int index)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // Under "dotnet Dumbwaiter.Sim.dll" the host needs the program's file first.
        if (Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(PlayerPool).Assembly.Location);
        }

        foreach (string argument in (string[])["--worker", "--strategy", strategy, "--seed", Text(seed), "--hours", Text(_options.Hours), "--frame-rate", Text(_options.FrameRate)])
        {
            start.ArgumentList.Add(argument);
        }

        // A run of many hours of frames pays back the JIT's profiling of its own code many times
        // over (three days of a tapper: 69 s -> 53 s); a short one starts faster precompiled.
        if (Simulator.KeepsTheGameOpen(strategy) && _options.Hours >= ProfiledHours)
        {
            start.Environment["DOTNET_TieredPGO"] = "1";
            start.Environment["DOTNET_ReadyToRun"] = "0";
        }

        if (_options.ConfigPath is not null)
        {
            start.ArgumentList.Add("--config");
            start.ArgumentList.Add(Path.GetFullPath(_options.ConfigPath));
        }

        using var process = new Process { StartInfo = start };
        var errors = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            if (e.Data.StartsWith(ProgressPrefix, StringComparison.Ordinal)
                && double.TryParse(e.Data.AsSpan(ProgressPrefix.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out double done))
            {
                Report(index, done);
            }
            else
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        process.Start();
        process.BeginErrorReadLine();
        string output = await process.StandardOutput.ReadToEndAsync().ConfigureAwait(false);
        await process.WaitForExitAsync().ConfigureAwait(false);
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(strategy + " seed " + Text(seed) + " failed (exit " + Text(process.ExitCode) + "): " + string.Join(" / ", errors));
        }

        Interlocked.Increment(ref _done);
        Report(index, 1);
        return JsonSerializer.Deserialize<SimulationResult>(output, Json)
            ?? throw new InvalidOperationException(strategy + " seed " + Text(seed) + " gave no result.");
    }

    /// <summary>One player as the options ask for it, the same in a worker process and on a thread.</summary>
    public static Simulator Player(Options options, string strategy, int seed, Action<double> progress) =>
        new(options.Configuration, strategy, seed)
        {
            FrameSeconds = 1f / options.FrameRate,

            // The game saves every half minute with a flush to disk; in memory that costs nothing
            // and the players do not queue on the disk.
            SaveRoot = Directory.Exists(MemoryFolder) ? MemoryFolder : null,
            Progress = progress,
        };

    /// <summary>One player on a thread of its own, its game in an engine context of its own.</summary>
    private Task<SimulationResult> RunOnThreadAsync(string strategy, int seed, int index)
    {
        var result = new TaskCompletionSource<SimulationResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(
            () =>
            {
                try
                {
                    new EngineContext(strategy + " " + Text(seed)).MakeCurrent();
                    SimulationResult played = Player(_options, strategy, seed, done => Report(index, done)).Run(_options.Hours);
                    Interlocked.Increment(ref _done);
                    Report(index, 1);
                    result.SetResult(played);
                }
                catch (Exception e)
                {
                    result.SetException(new InvalidOperationException(strategy + " seed " + Text(seed) + " failed: " + e.Message, e));
                }
                finally
                {
                    EngineContext.ClearCurrent();
                }
            },
            PlayerStackBytes)
        {
            IsBackground = true,
            Name = "player " + strategy + " " + Text(seed),
        };
        thread.Start();
        return result.Task;
    }

    private void Report(int index, double done)
    {
        lock (_progress)
        {
            _progress[index] = done;
            _bar.Show(_progress.Average(), Volatile.Read(ref _done), _progress.Length);
        }
    }

    private static string Text(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
