using System.Diagnostics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Scenes;
using Dumbwaiter.Game.Screens.Shop;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Services;
using Morla.Ads;
using Morla.Core;
using Morla.Core.Settings;
using Morla.Core.Startup;

namespace Dumbwaiter.Sim.Players;

/// <summary>
/// Plays the real game scene headless from a new save with a scripted player, frame by frame at
/// the game's own frame time, with the framework's ad module on the house-ad network beside it,
/// and notes what the player met on the way.
/// </summary>
/// <remarks>
/// "tapper" keeps the game open and presses a button every <see cref="TurnSeconds"/>.
/// "spender" does the same, watches every video on offer and spends its diamonds.
/// "casual" opens the game three times a day at fixed hours for <see cref="CasualSessionSeconds"/>.
/// "idle" opens the game every <see cref="IdleAwaySeconds"/>, shops for
/// <see cref="IdleSessionSeconds"/> and closes it again. The hours between sessions pass on the
/// clock, as they do for a player, and are paid by the welcome-back screen.
/// </remarks>
public sealed class Simulator
{
    public const string Tapper = "tapper";
    public const string Casual = "casual";
    public const string Idle = "idle";
    public const string Spender = "spender";

    /// <summary>A person presses about four times a second.</summary>
    public const double TurnSeconds = 0.25;

    public const double DaySeconds = 24 * 3600;

    public const double IdleSessionSeconds = 5 * 60;
    public const double IdleAwaySeconds = 4 * 3600;

    public const double CasualSessionSeconds = 10 * 60;

    /// <summary>How often the income is sampled for the chart.</summary>
    public const double SampleSeconds = 300;

    public static readonly string[] Strategies = [Tapper, Casual, Idle, Spender];

    /// <summary>Whether the strategy keeps the game open all the time (its run steps every frame of the hours asked).</summary>
    public static bool KeepsTheGameOpen(string strategy) => strategy is Tapper or Spender;

    /// <summary>Hours of the day (the clock's own zone, UTC) at which the casual player opens the game.</summary>
    public static readonly int[] CasualHours = [8, 13, 20];

    /// <summary>Day 1 starts at 08:00, the casual player's first session.</summary>
    private static readonly DateTime s_startUtc = new(2026, 1, 15, 8, 0, 0, DateTimeKind.Utc);

    private readonly Configuration _configuration;
    private readonly string _strategy;
    private readonly int _seed;
    private readonly MorlaSettings _framework;

    private readonly List<Milestone> _events = new();
    private readonly List<IncomeSample> _samples = new();
    private readonly List<Session> _sessions = new();
    private readonly List<DayTally> _days = new();
    private readonly List<double> _interstitials = new();
    private readonly CashSources _cash = new();
    private readonly HashSet<int> _barriersMet = new();
    private int _floors;
    private int _profiles;
    private int _skills;
    private int _cleared;
    private double _awayPaid;
    private double _earned;
    private double _upgrades;
    private int _diamonds;
    private int _shows;
    private long _frames;
    private double _turnCarry;
    private long _turns;
    private readonly GameProcess _rules;
    private readonly int _cheapestPack;
    private double _packMost;
    private double _packMostAt;
    private double _played;
    private double _sessionStart;
    private double _nextSample;
    private double _end;

    public Simulator(Configuration configuration, string strategy = Tapper, int seed = 12345, MorlaSettings? framework = null)
    {
        if (Array.IndexOf(Strategies, strategy) < 0)
        {
            throw new ArgumentException("Unknown strategy \"" + strategy + "\"; there are " + string.Join(", ", Strategies) + ".", nameof(strategy));
        }

        _configuration = configuration;
        _strategy = strategy;
        _seed = seed;
        _rules = new GameProcess(configuration);
        ShopSettings shop = Resources.Load<ShopSettings>(ShopSettings.ResourceName) ?? new ShopSettings();
        _cheapestPack = shop.cashPacks.Length > 0 ? shop.cashPacks.MinBy(p => p.price)!.value : 0;
        _framework = framework ?? FrameworkSettings(Resources.Load<MorlaSettings>(MorlaSettings.ResourceName) ?? new MorlaSettings());
    }

    /// <summary>Seconds of game time a frame steps; the desktop game's frames are not all alike either.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;

    /// <summary>Told the share of the run done, about every quarter second of wall time.</summary>
    public Action<double>? Progress { get; init; }

    /// <summary>The folder the run's save folder is made in; null is the system's temp folder.</summary>
    public string? SaveRoot { get; init; }

    /// <summary>Whether the run stops once <paramref name="stop"/> holds for what it met so far.</summary>
    public Func<IReadOnlyList<Milestone>, bool>? StopWhen { get; init; }

    /// <summary>
    /// The shipped framework settings with only the ad module started: the interstitial rules and
    /// the videos as a player meets them, without the consent and rate dialogs over the game.
    /// </summary>
    public static MorlaSettings FrameworkSettings(MorlaSettings shipped)
    {
        // A copy: the loaded record may be shared with whatever else reads the resource.
        shipped = Json.FromJson<MorlaSettings>(Json.ToJson(shipped));
        shipped.prefabs = [AdvertisementManager.ObjectName];
        shipped.encryptedPlayerPrefs = false;
        shipped.LoadRateManager = false;
        shipped.LoadBonusRateManager = false;
        shipped.LoadAnalyticsModule = false;
        return shipped;
    }

    public SimulationResult Run(double hours)
    {
        double end = hours * 3600;
        _end = end;
        var watch = Stopwatch.StartNew();
        string folder = Path.Combine(SaveRoot ?? Path.GetTempPath(), "dumbwaiter-sim-" + Guid.NewGuid().ToString("N"));
        var player = new ScriptedPlayer(_configuration, _strategy == Spender) { ForAway = _strategy is Casual or Idle };
        double lastReport = 0;
        try
        {
            double opens = 0;
            while (opens < end && !Stopped())
            {
                using HeadlessHost host = Open(folder, s_startUtc.AddSeconds(opens));
                double sessionEnd = Math.Min(end, SessionEnd(opens));
                _sessionStart = Elapsed(host);
                while (Elapsed(host) < sessionEnd && !Stopped())
                {
                    player.Now = Elapsed(host);
                    player.TakeATurn();
                    _turns++;
                    Note(host, player);
                    RunFor(host, TurnSeconds);
                    if (Progress is not null && watch.Elapsed.TotalSeconds - lastReport >= 0.25)
                    {
                        lastReport = watch.Elapsed.TotalSeconds;
                        Progress(Math.Min(1, Elapsed(host) / end));
                    }
                }

                Note(host, player);
                _sessions.Add(new Session(_sessionStart, Elapsed(host)));
                host.Quit();
                opens = NextOpen(Elapsed(host));
            }

            while (_days.Count * DaySeconds < end)
            {
                Day(_days.Count * DaySeconds);
            }
        }
        finally
        {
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
            Seed = _seed,
            SimulatedSeconds = end,
            Events = _events,
            WallTime = watch.Elapsed,
            Frames = _frames,
            Turns = _turns,
            Samples = _samples,
            Sessions = _sessions,
            Days = _days,
            Packs = player.Packs,
            Interstitials = _interstitials,
            Cash = _cash,
            PackMostSeconds = _packMost,
            PackMostAt = _packMostAt,
        };
    }

    private bool Stopped() => StopWhen?.Invoke(_events) ?? false;

    private double SessionEnd(double opened) => _strategy switch
    {
        Idle => opened + IdleSessionSeconds,
        Casual => opened + CasualSessionSeconds,
        _ => double.PositiveInfinity,
    };

    /// <summary>When the game is opened next after it closed at <paramref name="closed"/>.</summary>
    private double NextOpen(double closed)
    {
        if (_strategy == Idle)
        {
            return closed + IdleAwaySeconds;
        }

        if (_strategy != Casual)
        {
            return double.PositiveInfinity;
        }

        double day = Math.Floor(closed / DaySeconds) * DaySeconds;
        for (int d = 0; d < 2; d++)
        {
            foreach (int hour in CasualHours)
            {
                double at = day + (d * DaySeconds) + ((hour - s_startUtc.Hour) * 3600.0);
                if (at > closed)
                {
                    return at;
                }
            }
        }

        return double.PositiveInfinity;
    }

    private static Database Database => GameManager.Instance.database;

    private HeadlessHost Open(string folder, DateTime utc)
    {
        var host = new HeadlessHost(new HostOptions { DataPath = folder, StartUtc = utc, Seed = _seed, RethrowExceptions = true, LocalZone = TimeZoneInfo.Utc, FixedDelta = FrameSeconds });
        Resources.Override(MorlaSettings.ResourceName, _framework);
        MorlaManager._settings = _framework;
        SceneManager.Register(GameScene.Name, _ => GameScene.Build(_configuration));
        SceneManager.LoadScene(GameScene.Name);
        LogoSceneManager.CreateStartupObject(manager => manager.settings_Tamsel = _framework).CreateManagers();
        host.Step();
        _frames++;
        _diamonds = Database.diamond;
        _shows = 0;
        return host;
    }

    private void RunFor(HeadlessHost host, double seconds)
    {
        // A turn that is not a whole number of frames (a quarter second at 30 frames a second)
        // carries what it fell short or ran over into the next, so the player keeps its pace.
        int frames = Math.Max(1, (int)Math.Round((seconds + _turnCarry) / host.FixedDelta));
        _turnCarry += seconds - (frames * host.FixedDelta);
        host.Step(frames);
        _frames += frames;
        _played += frames * host.FixedDelta;
        Day(Elapsed(host)).PlaySeconds += frames * host.FixedDelta;
    }

    private static double Elapsed(HeadlessHost host) => (host.Clock.UtcNow - s_startUtc).TotalSeconds;

    private DayTally Day(double at)
    {
        // The run's last moment still belongs to its last day.
        int day = (int)(Math.Min(at, _end - 1e-6) / DaySeconds);
        while (_days.Count <= day)
        {
            _days.Add(new DayTally());
        }

        return _days[day];
    }

    /// <summary>Compares the save with what was seen before and notes every new thing.</summary>
    private void Note(HeadlessHost host, ScriptedPlayer player)
    {
        GameManager game = GameManager.Instance;
        Restaurant r = game.Selected;
        Statistics s = game.database.statistics;
        double at = Elapsed(host);
        DayTally today = Day(at);
        double income = Income(r);
        today.IdleIncome = r.idleCash;
        today.IncomePerSecond = income;
        while (_floors < r.kitchen.Count)
        {
            _floors++;
            Add(MilestoneKind.Floor, "Floor " + _floors + " bought");
        }

        while (_profiles < r.profile.Count)
        {
            Location location = r.profile[_profiles].location;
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
            Add(MilestoneKind.Collected, "Collected " + GameUtilities.Currencies.Convert(s.cashEarned - _earned) + " for " + GameUtilities.DateTime.Convert((int)(s.timeAwayPaid - _awayPaid)) + " away");
            _awayPaid = s.timeAwayPaid;
        }

        // The game's own count of where its cash came from, kept in the save across sessions.
        _cash.Sales = s.cashFromSales;
        _cash.AwayPay = s.cashFromAwayPay;
        _cash.Packs = s.cashFromPacks;
        _cash.Gifts = s.cashFromGiftsAndVideos;
        _earned = s.cashEarned;
        if (s.cashSpentOnUpgrades > _upgrades)
        {
            Add(MilestoneKind.Upgrade, "Upgrade for " + GameUtilities.Currencies.Convert(s.cashSpentOnUpgrades - _upgrades));
            _upgrades = s.cashSpentOnUpgrades;
        }

        int diamonds = game.database.diamond;
        if (diamonds > _diamonds)
        {
            if (player.AskedForDiamonds)
            {
                today.FreeDiamonds += diamonds - _diamonds;
                player.AskedForDiamonds = false;
            }
            else
            {
                today.BonusDiamonds += diamonds - _diamonds;
            }
        }
        else if (diamonds < _diamonds)
        {
            today.DiamondsSpent += _diamonds - diamonds;
        }

        _diamonds = diamonds;

        IReadOnlyList<AdShowRequest> shows = AdNetwork.ShowRequests;
        for (; _shows < shows.Count; _shows++)
        {
            if (shows[_shows].Format == AdFormat.Interstitial)
            {
                _interstitials.Add(_played);
                today.Interstitials++;
            }
            else if (shows[_shows].Format == AdFormat.Rewarded)
            {
                today.Videos++;
            }
        }

        // What the cheapest cash pack would pay now, in seconds of the sales the player sees; the
        // minute's sales need a minute of the session behind them.
        double sales = StatisticsCounter.Current?.SalesPerSecond ?? 0;
        if (_cheapestPack > 0 && sales > 0 && at - _sessionStart >= 60)
        {
            double share = _rules.GetInstantCash(r.idleCash) * _cheapestPack / sales;
            if (share > _packMost)
            {
                _packMost = share;
                _packMostAt = at;
            }
        }

        if (at >= _nextSample)
        {
            _samples.Add(new IncomeSample(at, income));
            _nextSample = (Math.Floor(at / SampleSeconds) + 1) * SampleSeconds;
        }

        void Add(MilestoneKind kind, string text) =>
            _events.Add(new Milestone(at, kind, text, income, game.database.cash, player.DiamondsSpent, _played));
    }

    /// <summary>Sales per second over the last minute, or the idle income when that is higher.</summary>
    public static double Income(Restaurant r) => Math.Max(StatisticsCounter.Current?.SalesPerSecond ?? 0, r.idleCash);
}
