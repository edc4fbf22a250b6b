/*
 * Drives headless game sessions against one temporary save folder and turns changes in the game's
 * state into a list of milestones. Run opens a host and then repeats a cycle of player turn, Note,
 * and a quarter second of frames until the session ends; under the idle strategy it quits, moves
 * the start clock forward and opens again on the same folder. The counters Note compares against
 * live in the simulator, not the host, so they carry over from session to session. Nothing resets
 * them or the event list, so use a new instance for each run.
 */
using System.Diagnostics;
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Scenes;

namespace Dumbwaiter.Game.Simulation;

/// <summary>
/// Plays the real game scene headless from a new save with a scripted player, frame by frame at
/// the game's own frame time, and notes what the player met on the way.
/// </summary>
/// <remarks>
/// "tapper" keeps the game open and presses a button every <see cref="TurnSeconds"/>.
/// "idle" opens the game every <see cref="IdleAwaySeconds"/>, shops for
/// <see cref="IdleSessionSeconds"/> and closes it again; the hours between pass on the clock, as
/// they do for a player, and are paid by the welcome-back screen.
/// </remarks>
public sealed class Simulator
{
    public const string Tapper = "tapper";
    public const string Idle = "idle";

    /// <summary>A person presses about four times a second.</summary>
    public const double TurnSeconds = 0.25;

    public const double IdleSessionSeconds = 5 * 60;
    public const double IdleAwaySeconds = 4 * 3600;

    public static readonly string[] Strategies = [Tapper, Idle];

    /// <summary>
    /// Fixed zero point of simulated time: the first session opens here and Elapsed measures from
    /// it, so results do not depend on the machine's clock.
    /// </summary>
    private static readonly DateTime s_startUtc = new(2026, 1, 15, 9, 0, 0, DateTimeKind.Utc);

    private readonly Configuration _configuration;
    private readonly string _strategy;
    private readonly int _seed;

    private readonly List<Milestone> _events = new();
    /// <summary>
    /// Barrier floors already reported. The set's size, not the floor, gives the number in the
    /// event text.
    /// </summary>
    private readonly HashSet<int> _barriersMet = new();
    private int _floors;
    private int _profiles;
    private int _skills;
    private int _cleared;
    private double _awayPaid;
    /// <summary>
    /// Total cash earned as of the last Note, kept as the baseline for working out what a
    /// collection paid.
    /// </summary>
    private double _earned;
    private double _upgrades;
    private long _frames;

    public Simulator(Configuration configuration, string strategy = Tapper, int seed = 12345)
    {
        // The match is exact and case-sensitive, so "Tapper" is refused.
        if (Array.IndexOf(Strategies, strategy) < 0)
        {
            throw new ArgumentException("Unknown strategy \"" + strategy + "\"; there are " + string.Join(", ", Strategies) + ".", nameof(strategy));
        }

        _configuration = configuration;
        _strategy = strategy;
        _seed = seed;
    }

    /// <summary>Told the share of the run done, about every quarter second of wall time.</summary>
    public Action<double>? Progress { get; init; }

    /// <summary>Whether the run stops once <paramref name="stop"/> holds for what it met so far.</summary>
    public Func<IReadOnlyList<Milestone>, bool>? StopWhen { get; init; }

    public SimulationResult Run(double hours)
    {
        double end = hours * 3600;
        var watch = Stopwatch.StartNew();
        string folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-sim-" + Guid.NewGuid().ToString("N"));
        var player = new ScriptedPlayer(_configuration);
        double lastReport = 0;
        try
        {
            DateTime opened = s_startUtc;
            while (true)
            {
                using HeadlessHost host = Open(folder, opened);
                // An idle session is cut short at the end of the run; a tapper has one session
                // that lasts the whole run.
                double sessionEnd = _strategy == Idle ? Math.Min(end, Elapsed(host) + IdleSessionSeconds) : end;
                while (Elapsed(host) < sessionEnd && !(StopWhen?.Invoke(_events) ?? false))
                {
                    player.TakeATurn();
                    Note(host, player);
                    RunFor(host, TurnSeconds);
                    if (Progress is not null && watch.Elapsed.TotalSeconds - lastReport >= 0.25)
                    {
                        lastReport = watch.Elapsed.TotalSeconds;
                        // Capped because the last turn may step past the end.
                        Progress(Math.Min(1, Elapsed(host) / end));
                    }
                }

                // The loop's last frames ran after its last Note, so look once more before the
                // host quits.
                Note(host, player);
                host.Quit();
                DateTime closed = host.Clock.UtcNow;
                if (_strategy != Idle || Elapsed(host) >= end || (StopWhen?.Invoke(_events) ?? false))
                {
                    break;
                }

                // The time away is cut to what is left. In a 5 hour run (18000 s) sessions start
                // at about 0 and 14700 s, and the second absence shrinks from 14400 to about 3000
                // s. The host then opens at the end, takes no turns, and is noted once before the
                // loop breaks.
                opened = closed + TimeSpan.FromSeconds(Math.Min(IdleAwaySeconds, end - Elapsed(host)));
            }
        }
        finally
        {
            // The host is disposed on leaving the loop body, before this delete. A folder that was
            // never created raises DirectoryNotFoundException, which is an IOException, so it is
            // swallowed too and does not hide an earlier failure.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's temp clean-up.
            }
        }

        Progress?.Invoke(1);
        return new SimulationResult
        {
            Strategy = _strategy,
            SimulatedSeconds = end,
            Events = _events,
            WallTime = watch.Elapsed,
            Frames = _frames,
        };
    }

    private HeadlessHost Open(string folder, DateTime utc)
    {
        var host = new HeadlessHost(new HostOptions { DataPath = folder, StartUtc = utc, Seed = _seed, RethrowExceptions = true });
        SceneManager.Register(GameScene.Name, _ => GameScene.Build(_configuration));
        SceneManager.LoadScene(GameScene.Name);
        // This opening frame is counted in _frames like those of RunFor.
        host.Step();
        _frames++;
        return host;
    }

    private void RunFor(HeadlessHost host, double seconds)
    {
        // Rounds to whole frames, halves to even: a 1/60 s frame gives 15, a 1/30 s frame gives 8
        // (from 7.5), or about 0.267 s. Turns are therefore not exactly a quarter second, and
        // progress is read from the clock instead of counted in turns.
        int frames = (int)Math.Round(seconds / host.FixedDelta);
        host.Step(frames);
        _frames += frames;
    }

    private static double Elapsed(HeadlessHost host) => (host.Clock.UtcNow - s_startUtc).TotalSeconds;

    /// <summary>Compares the save with what was seen before and notes every new thing.</summary>
    private void Note(HeadlessHost host, ScriptedPlayer player)
    {
        GameManager game = GameManager.Instance;
        Restaurant r = game.Selected;
        Statistics s = game.database.statistics;
        double at = Elapsed(host);
        // Counting up one at a time gives each floor its own event, even when several appeared
        // since the last look. Floors present at the first look are noted too.
        while (_floors < r.kitchen.Count)
        {
            _floors++;
            Add(MilestoneKind.Floor, "Floor " + _floors + " bought");
        }

        while (_profiles < r.profile.Count)
        {
            Location location = r.profile[_profiles].location;
            // A manager is the first of its kind if no earlier profile shares its location. For
            // kitchen, elevator, kitchen, the third finds index 0 instead of 2 and becomes
            // "Another". This relies on new profiles being appended.
            bool first = r.profile.FindIndex(p => p.location == location) == _profiles;
            _profiles++;
            string kind = location switch
            {
                Location.Elevator => "elevator",
                Location.Restaurant => "dining room",
                _ => "kitchen",
            };
            Add(first ? MilestoneKind.FirstManager : MilestoneKind.Manager, (first ? "First " : "Another ") + kind + " manager");
        }

        while (_skills < s.skillsUsed)
        {
            _skills++;
            Add(MilestoneKind.Skill, "Skill used");
        }

        // The set's Add comes last, so a floor is remembered only once its barrier is showing and
        // still locked, and later looks at it add nothing.
        if (game.barrier is BarrierController barrier && barrier.general.barrierDisable.ActiveSelf
            && r.barrier.state != BarrierState.Unlocked && _barriersMet.Add(r.barrier.nextBarrierFloor))
        {
            Add(MilestoneKind.BarrierMet, "Barrier " + _barriersMet.Count + " met");
        }

        while (_cleared < s.barriersCleared)
        {
            _cleared++;
            Add(MilestoneKind.BarrierCleared, "Barrier " + _cleared + " cleared");
        }

        if (s.timeAwayPaid > _awayPaid)
        {
            // Everything earned since the last Note counts as the payment, so _earned must be
            // refreshed on every call and only after this check.
            double paid = s.cashEarned - _earned;
            Add(MilestoneKind.Collected, "Collected " + GameUtilities.Currencies.Convert(paid) + " for " + GameUtilities.DateTime.Convert((int)(s.timeAwayPaid - _awayPaid)) + " away");
            _awayPaid = s.timeAwayPaid;
        }

        _earned = s.cashEarned;
        // Works on the running total, so several upgrades in one turn merge: going from 100 to 250
        // gives one event for 150.
        if (s.cashSpentOnUpgrades > _upgrades)
        {
            Add(MilestoneKind.Upgrade, "Upgrade for " + GameUtilities.Currencies.Convert(s.cashSpentOnUpgrades - _upgrades));
            _upgrades = s.cashSpentOnUpgrades;
        }

        // Events of one Note share its timestamp and follow the order of the checks above. Income
        // is the larger of measured sales and idle cash, with sales taken as 0 while no counter
        // exists.
        void Add(MilestoneKind kind, string text)
        {
            double income = Math.Max(StatisticsCounter.Current?.SalesPerSecond ?? 0, r.idleCash);
            _events.Add(new Milestone(at, kind, text, income, game.database.cash, player.DiamondsSpent));
        }
    }
}
