using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Desktop.Tests.Harness;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Services;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The real game killed with SIGKILL at random moments (while it starts, plays, saves and quits),
/// over and over on the same data folder: each time the save must load without a warning and
/// hold the progress of its last save point.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KillTests : IDisposable
{
    private const int Lanes = 4;
    private const int KillsPerLane = 14;

    // Saves during play come this often here (seconds), so the kills also land on writes.
    private const string Interval = "0.25";

    private static readonly string[] s_saveProblems = ["PlayerPrefs:", "PlayerPrefs::", "DataManager:", "Files corrupted", "Unreadable date-time"];

    private readonly string _root = Path.Combine(Path.GetTempPath(), "dumbwaiter-kill-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public KillTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private enum Moment
    {
        Start,
        Play,
        Quit,
    }

    [WindowFact]
    public void KilledAtRandomMomentsTheGameAlwaysComesBackToItsLastSave()
    {
        string display = VirtualDisplay.Shared.Require();
        string key = Configuration("general", "dataName").GetString()!;
        var kills = new ConcurrentBag<(Moment Moment, double LostSeconds)>();
        string? previous = Environment.GetEnvironmentVariable(DataManager.SaveIntervalVariable);
        Environment.SetEnvironmentVariable(DataManager.SaveIntervalVariable, Interval);
        try
        {
            Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane => RunLane(display, key, lane, kills));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataManager.SaveIntervalVariable, previous);
        }

        Assert.Equal(Lanes * KillsPerLane, kills.Count);
        foreach (Moment moment in Enum.GetValues<Moment>())
        {
            Assert.Contains(kills, k => k.Moment == moment);
        }

        // Killed while playing, the save is at most one turn of saves behind, plus the slow
        // first frames of a scene and of four games drawn at once on one display.
        double worst = kills.Where(k => k.Moment == Moment.Play).Max(k => k.LostSeconds);
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kills.Count} kills; most play lost by one: {worst:0.000} s with saves every {Interval} s"));
        Assert.InRange(worst, 0, double.Parse(Interval, CultureInfo.InvariantCulture) + 2.75);
    }

    /// <summary>
    /// Killed while the welcome-back screen is open, after saves during play stamped a new time:
    /// the next start offers the payout again, and once it is taken it is never paid twice.
    /// </summary>
    [WindowFact]
    public void KilledWithTheWelcomeBackScreenOpenTheNextStartOffersThePayoutOnce()
    {
        string display = VirtualDisplay.Shared.Require();
        string key = Configuration("general", "dataName").GetString()!;
        string folder = Path.Combine(_root, "welcome-back");
        PlayedSave(display, folder, key);
        // Within what any save's floors make: the load caps a larger figure at that.
        const double Idle = 1;
        Edit(folder, key, save =>
        {
            JsonNode restaurant = save["restaurant"]![0]!;
            restaurant["idleCash"] = Idle;
            restaurant["dateTime"] = GameUtilities.DateTime.ToText(DateTime.Now.AddDays(-11));
        });
        double offer = Idle * Configuration("general", "maxOfflineTime").GetInt32();
        var quick = new Dictionary<string, string> { [DataManager.SaveIntervalVariable] = Interval };

        using (DesktopProcess open = DesktopProcess.Start(display, folder, quick))
        {
            open.WaitForLine("Scene loaded: Game", 120);
            Thread.Sleep(2500);
            open.Signal(9);
            open.WaitForExit(30);
        }

        Database killed = Load(folder, key);
        Assert.Equal(offer, killed.restaurant[0].awayOffer.cash);
        Assert.Equal(0.0, killed.statistics.cashFromAwayPay);

        // Offered again: the quit holds the payout still on the screen in the cash.
        using (DesktopProcess again = DesktopProcess.Start(display, folder, quick))
        {
            again.WaitForLine("Scene loaded: Game", 120);
            Thread.Sleep(1500);
            again.Signal(15);
            Assert.Equal(0, again.WaitForExit(30));
        }

        Database paid = Load(folder, key);
        Assert.Equal((0.0, offer), (paid.restaurant[0].awayOffer.cash, paid.statistics.cashFromAwayPay));
        Assert.True(paid.cash >= killed.cash + offer, $"cash {paid.cash} after {killed.cash} with {offer} on offer");

        using (DesktopProcess third = DesktopProcess.Start(display, folder, quick))
        {
            third.WaitForLine("Scene loaded: Game", 120);
            Thread.Sleep(1500);
            third.Signal(15);
            Assert.Equal(0, third.WaitForExit(30));
        }

        Database later = Load(folder, key);
        Assert.Equal((0.0, offer), (later.restaurant[0].awayOffer.cash, later.statistics.cashFromAwayPay));
        Assert.True(later.cash < paid.cash + offer, $"cash {later.cash} after {paid.cash}: the payout was made twice");
    }

    private static void Edit(string folder, string key, Action<JsonNode> change)
    {
        string store = Path.Combine(folder, PlayerPrefs.FileName);
        JsonNode prefs = JsonNode.Parse(File.ReadAllText(store))!;
        JsonNode save = JsonNode.Parse(prefs[key]!["v"]!.GetValue<string>())!;
        change(save);
        prefs[key]!["v"] = save.ToJsonString();
        File.WriteAllText(store, prefs.ToJsonString());
    }

    private static Database Load(string folder, string key)
    {
        using JsonDocument store = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, PlayerPrefs.FileName)));
        return Json.FromJson<Database>(store.RootElement.GetProperty(key).GetProperty("v").GetString()!);
    }

    private void RunLane(string display, string key, int lane, ConcurrentBag<(Moment, double)> kills)
    {
        string folder = Path.Combine(_root, "lane" + lane);
        var random = new Random(lane * 7919 + Environment.TickCount);
        PlayedSave(display, folder, key);
        Saved last = Read(folder, key);
        for (int i = 0; i < KillsPerLane; i++)
        {
            var moment = (Moment)(i % 3);
            using DesktopProcess game = DesktopProcess.Start(display, folder);
            DateTime killedAt;
            DateTime playing = DateTime.MaxValue;
            switch (moment)
            {
                case Moment.Start:
                    Thread.Sleep(random.Next(0, 1500));
                    killedAt = DateTime.UtcNow;
                    break;
                case Moment.Play:
                    game.WaitForLine("Scene loaded: Game", 120);
                    playing = DateTime.UtcNow;

                    // Often longer than the bound below, so a game that saved only when it leaves fails.
                    Thread.Sleep(random.Next(300, 5000));
                    killedAt = DateTime.UtcNow;
                    break;
                default:
                    // A player's quit: the save and the counters are being written.
                    game.WaitForLine("Scene loaded: Game", 120);
                    Thread.Sleep(random.Next(200, 800));
                    game.Signal(15);
                    Thread.Sleep(random.Next(0, 40));
                    killedAt = DateTime.UtcNow;
                    break;
            }

            game.SignalIfRunning(9);
            game.WaitForExit(30);
            string[] problems = game.Lines.Where(l => (l.Contains("[warn]", StringComparison.Ordinal) || l.Contains("[error]", StringComparison.Ordinal))
                && s_saveProblems.Any(p => l.Contains(p, StringComparison.Ordinal))).ToArray();
            Assert.True(problems.Length == 0, $"lane {lane}, kill {i} ({moment}): the start warned about the save:\n" + string.Join('\n', problems));

            Saved now = Read(folder, key);
            Assert.True(now.Trusted >= last.Trusted && now.Cash >= last.Cash, $"lane {lane}, kill {i} ({moment}): the save went back from {last} to {now}");
            Assert.Empty(Directory.GetFiles(folder, "*unreadable*"));

            // Play lost: from the later of the last save on disk and the start of this run's play.
            DateTime since = now.Trusted > playing ? now.Trusted : playing;
            kills.Add((moment, Math.Max(0, (killedAt - since).TotalSeconds)));
            last = now;
        }
    }

    /// <summary>A restaurant whose managed chain earns by itself, so every turn of play changes the save.</summary>
    private static void PlayedSave(string display, string folder, string key)
    {
        AcceptedTerms.Seed(folder);
        using (var first = DesktopProcess.Start(display, folder, "--frames", AcceptedTerms.FramesIntoTheGame.ToString(CultureInfo.InvariantCulture)))
        {
            Assert.Equal(0, first.WaitForExit(120));
        }

        string store = Path.Combine(folder, PlayerPrefs.FileName);
        JsonNode prefs = JsonNode.Parse(File.ReadAllText(store))!;
        JsonNode save = JsonNode.Parse(prefs[key]!["v"]!.GetValue<string>())!;
        JsonNode restaurant = save["restaurant"]![0]!;
        restaurant["kitchen"] = new JsonArray(new JsonObject { ["level"] = 20, ["floor"] = 0, ["cash"] = 0.0 });
        var profiles = new JsonArray();
        foreach (Location location in Enum.GetValues<Location>())
        {
            var profile = JsonNode.Parse(Json.ToJson(new ManagerProfile { assign = true, location = location, kitchenFloor = 0, price = 100 }))!;
            profiles.Add(profile);
        }

        restaurant["profile"] = profiles;

        save["tutorialCompleted"] = new JsonArray(1, 2, 3, 4, 5, 6);
        prefs[key]!["v"] = save.ToJsonString();
        File.WriteAllText(store, prefs.ToJsonString());
    }

    /// <summary>The save as the next start reads it; it must need no repair.</summary>
    private static Saved Read(string folder, string key)
    {
        using JsonDocument store = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, PlayerPrefs.FileName)));
        Database database = Json.FromJson<Database>(store.RootElement.GetProperty(key).GetProperty("v").GetString()!);
        Assert.Equal(0, SaveRepair.Repair(database, LoadConfiguration()));
        DateTime trusted = store.RootElement.TryGetProperty(key + DataManager.TrustedTimeKeySuffix, out JsonElement time)
            ? DateTime.Parse(time.GetProperty("v").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)
            : DateTime.MinValue;
        return new Saved(trusted, database.cash);
    }

    private static Configuration LoadConfiguration() =>
        Json.FromJson<Configuration>(File.ReadAllText(Path.Combine(Path.GetDirectoryName(DesktopProcess.ExecutablePath)!, "assets", "Resources", "Configuration.json")));

    private static JsonElement Configuration(string group, string field)
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(DesktopProcess.ExecutablePath)!, "assets", "Resources", "Configuration.json")));
        return document.RootElement.GetProperty(group).GetProperty(field).Clone();
    }

    private readonly record struct Saved(DateTime Trusted, double Cash);
}
