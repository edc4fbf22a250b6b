using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Desktop.Tests.Harness;
using Framework.Tests.Support;
using Morla;

namespace Desktop.Tests;

/// <summary>
/// The game in the real window, played with real X clicks. Where to click comes from the
/// window's F3 screen report (buttons with their canvas centres, texts on screen); what a click
/// did is read from that report, the log, the save and the files in the data folder.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed partial class GameWindowTests : IDisposable
{
    private const string ReportEnd = "UI: end of report";
    private const string TermsShown = "ConsentDialog: terms of service dialog shown";
    private const string TermsAccept = "TermsPanel/TermsAcceptButton";

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "dumbwaiter-game-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [WindowFact]
    public void ANewGameShowsTheFloorShopAndAClickBuysFloorZero()
    {
        using GameWindow game = GameWindow.Start(_dataDir, "--reset");
        Report start = game.WaitForReport(r => r.HasButton("BuyFloorPanel/UnlockKitchenCoin"), "the buy-floor panel of a new game");
        Assert.False(start.HasButton("Kitchen(Clone)/RoomBG"), "a new game has no floor yet");
        double cash = Number(start.Text("TopBar/CashText"));
        double price = Number(start.Text("UnlockKitchenCoin/PriceText"));
        Assert.True(price > 0 && price <= cash, $"floor 0 costs {price}, the start cash is {cash}");

        game.ClickUntil("BuyFloorPanel/UnlockKitchenCoin", r => r.HasButton("Kitchen(Clone)/RoomBG"), "floor 0 bought");
        Report bought = game.WaitForReport(r => r.Text("TopBar/CashText") == Format(cash - price), "the top bar showing the cash left");
        Assert.True(bought.HasButton("BuyFloorPanel/UnlockKitchenCoin"), "the panel moves on to the next floor");

        JsonElement save = game.QuitAndReadSave();
        JsonElement kitchens = save.GetProperty("restaurant")[0].GetProperty("kitchen");
        Assert.Equal(1, kitchens.GetArrayLength());
        Assert.Equal(0, kitchens[0].GetProperty("floor").GetInt32());
        Assert.Equal(cash - price, save.GetProperty("cash").GetDouble());
    }

    [WindowFact]
    public void ClicksOnTheFloorTheCabinAndTheDiningRoomTurnDishesIntoCash()
    {
        using GameWindow game = GameWindow.Start(_dataDir, "--reset");
        game.WaitForReport(r => r.HasButton("BuyFloorPanel/UnlockKitchenCoin"), "the buy-floor panel");
        game.ClickUntil("BuyFloorPanel/UnlockKitchenCoin", r => r.HasButton("Kitchen(Clone)/RoomBG"), "floor 0 bought");
        double before = Number(game.WaitForReport(r => r.Text("CashLabel/CashText") == "0", "an empty new floor").Text("TopBar/CashText"));

        game.ClickUntil("Kitchen(Clone)/RoomBG", r => Number(r.Text("CashLabel/CashText")) > 0, "the cook's dishes on the floor", seconds: 40);
        double dishes = Number(game.Report().Text("CashLabel/CashText"));
        game.ClickUntil("Elevator/Cabin", r => Number(r.Text("ElevatorStore/StoreCashText")) > 0, "the dishes in the elevator's store", seconds: 40);
        Report stored = game.Report();
        Assert.Equal("0", stored.Text("CashLabel/CashText"));
        Assert.Equal(dishes, Number(stored.Text("ElevatorStore/StoreCashText")));
        Report paid = game.ClickUntil("Elevator/DiningRoom", r => Number(r.Text("TopBar/CashText")) > before, "cash for the dishes", seconds: 40);
        double cash = Number(paid.Text("TopBar/CashText"));

        // The sale lands as coins, each with its rounded share; the save holds what has landed.
        JsonElement save = game.QuitAndReadSave();
        Assert.InRange(save.GetProperty("cash").GetDouble(), cash, before + dishes);
    }

    [WindowFact]
    public void TheBarrierStandsOnceTheFloorsBeforeItAreBought()
    {
        int step = Configuration("kitchen", "barrierStep").GetInt32();
        using (GameWindow first = GameWindow.Start(_dataDir, "--reset"))
        {
            first.QuitAndReadSave();
        }

        // A restaurant one floor short of the barrier, rich enough for that floor.
        string store = Path.Combine(_dataDir, "playerprefs.json");
        string key = Configuration("general", "dataName").GetString()!;
        JsonNode prefs = JsonNode.Parse(File.ReadAllText(store))!;
        JsonNode save = JsonNode.Parse(prefs[key]!["v"]!.GetValue<string>())!;
        save["cash"] = 1e9;
        var kitchens = new JsonArray();
        for (int floor = 0; floor < step - 1; floor++)
        {
            kitchens.Add(new JsonObject { ["level"] = 1, ["floor"] = floor, ["cash"] = 0.0 });
        }

        save["restaurant"]![0]!["kitchen"] = kitchens;
        prefs[key]!["v"] = save.ToJsonString();
        File.WriteAllText(store, prefs.ToJsonString());

        using GameWindow game = GameWindow.Start(_dataDir);
        Report roof = game.ScrollUpUntil(r => r.HasButton("BuyFloorPanel/UnlockKitchenCoin"), "the floor shop on the roof");
        Assert.False(roof.HasButton("LockedContent/StartBarrier"));
        Report barrier = game.ClickUntil("BuyFloorPanel/UnlockKitchenCoin", r => r.HasButton("LockedContent/StartBarrier"), "the barrier");
        Assert.Equal("Barrier", barrier.Text("BarrierTitle"));
        Assert.False(barrier.HasButton("BuyFloorPanel/UnlockKitchenCoin"), "no floor is for sale before the barrier");

        JsonElement saved = game.QuitAndReadSave();
        Assert.Equal(step, saved.GetProperty("restaurant")[0].GetProperty("kitchen").GetArrayLength());
        Assert.True(saved.GetProperty("cash").GetDouble() < 1e9, "the floor was paid for");
    }

    [WindowFact]
    public void TheKitchenScreenShowsWhatALevelBringsAndTheLevelBringsIt()
    {
        SeedRestaurant(floors: 1, cash: 1000);
        string shot = Path.Combine(_dataDir, "upgrade.png");
        using GameWindow game = GameWindow.Start(_dataDir, "--screenshot", shot);
        game.WaitForReport(r => r.HasButton("Kitchen(Clone)/LevelButton"), "the floor's level button");
        Report screen = game.ClickUntil("Kitchen(Clone)/LevelButton", r => r.HasButton("Card/KitchenUpgradeButton"), "the kitchen's upgrade screen");
        double before = Rate(screen.Text("TotalRow/CurrentTotal"));
        double gain = Rate(screen.Text("TotalRow/NextTotal"));
        Assert.True(gain > 0, "the gain reads " + screen.Text("TotalRow/NextTotal"));

        Report bought = game.ClickUntil("Card/KitchenUpgradeButton", r => r.Text("Ribbon/Title") == "Kitchen Lv.2", "level 2");
        Assert.Equal(before + gain, Rate(bought.Text("TotalRow/CurrentTotal")), 0.02);
        Assert.StartsWith("+", bought.Text("TotalRow/NextTotal"));

        JsonElement save = game.QuitAndReadSave();
        Assert.Equal(2, save.GetProperty("restaurant")[0].GetProperty("kitchen")[0].GetProperty("level").GetInt32());
        Assert.True(new FileInfo(shot).Length > 0);
    }

    [WindowFact]
    public void NoButtonOfTheScrolledBuildingIsOfferedUnderTheHud()
    {
        SeedRestaurant(floors: 6, cash: 1e6);
        using GameWindow game = GameWindow.Start(_dataDir);
        Report report = game.WaitForReport(r => r.HasButton("HudCanvas/BoostButton"), "the HUD");

        // The HUD row and the top bar take the canvas from just below the HUD's lowest button up.
        float hudBottom = new[] { "HudCanvas/OverviewButton", "HudCanvas/ShopButton", "HudCanvas/BoostButton", "HudCanvas/SettingsButton" }
            .Min(b => report.Button(b).Y) - 48f;
        for (int turn = 0; turn < 8; turn++)
        {
            IEnumerable<string> under = report.Buttons.Where(b => !b.Name.StartsWith("HudCanvas/", StringComparison.Ordinal) && b.Y > hudBottom).Select(b => b.Name);
            Assert.True(!under.Any(), "offered under the HUD: " + string.Join(", ", under));
            report = game.ScrollUp(2);
        }
    }

    [WindowFact]
    public void TheBoostVideoShowsTheHouseAdWhichPaysAfterItsCountdownAndNotWhenClosedEarly()
    {
        int boostSeconds = Configuration("boost", "boostIncomeDuration").GetInt32();
        using GameWindow game = GameWindow.Start(_dataDir, "--reset");
        (Report shown, int rewards) = OpenTheBoostVideo(game);

        // Watched to the end: the countdown runs out, then the close button pays.
        Assert.StartsWith("Reward in ", shown.Text("AdCountdownText"));
        game.WaitForReport(r => r.Text("AdCountdownText") == "Reward earned!", "the countdown's end", seconds: 60);
        int loads = game.Process.Lines.Count(l => l.Contains("Rewarded ad loaded", StringComparison.Ordinal));
        game.ClickUntil("AdRewardedPanel/AdCloseButton", r => !r.HasButton("AdRewardedPanel/AdCloseButton"), "the ad closed");
        rewards++;
        Assert.Single(game.Process.Lines, l => l.Contains("[AnalyticsManager.TrackRewardedVideo]", StringComparison.Ordinal));

        // Closed at once: no reward.
        game.WaitForLineCount("Rewarded ad loaded", loads + 1);
        game.ClickUntil("BoostPopupPanel/WatchAdBoost", r => r.HasButton("AdRewardedPanel/AdCloseButton"), "the second ad");
        game.ClickUntil("AdRewardedPanel/AdCloseButton", r => !r.HasButton("AdRewardedPanel/AdCloseButton"), "the second ad closed early");
        game.WaitForLineCount("[AdvertisementManager.UnpauseMusic]", 2);
        Report after = game.Report();
        Assert.True(after.HasButton("BoostPopupPanel/WatchAdBoost"), "back on the boost screen");

        JsonElement save = game.QuitAndReadSave();
        int remaining = save.GetProperty("restaurant")[0].GetProperty("boost").GetProperty("boostRemaining").GetInt32();
        Assert.InRange(remaining, (rewards * boostSeconds) - 120, rewards * boostSeconds);
        Assert.Single(game.Process.Lines, l => l.Contains("[AnalyticsManager.TrackRewardedVideo]", StringComparison.Ordinal));

        string[] revenue = File.ReadAllLines(Path.Combine(_dataDir, "attribution-events.jsonl"))
            .Where(l => l.Contains("\"event\":\"ad_revenue\"", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, revenue.Length);
        foreach (string line in revenue)
        {
            JsonElement attributes = JsonDocument.Parse(line).RootElement.GetProperty("attributes");
            Assert.Equal("REWARDED", attributes.GetProperty("adType").GetString());
            Assert.True(attributes.GetProperty("amount").GetDouble() > 0, line);
        }
    }

    [WindowFact]
    public void TheHouseAdCoversTheWholeWindow()
    {
        string shot = Path.Combine(_dataDir, "ad.png");
        using GameWindow game = GameWindow.Start(_dataDir, "--reset", "--screenshot", shot);
        OpenTheBoostVideo(game);
        game.Process.Signal(15);
        Assert.Equal(0, game.Process.WaitForExit());

        ScreenshotImage image = ScreenshotImage.Load(shot);
        foreach ((float x, float y) in new[] { (2f, 2f), (717f, 1277f), (2f, 640f), (717f, 640f), (360f, 2f), (360f, 1277f) })
        {
            (byte r, byte g, byte b) = image.AtCanvas(x, y);
            int distance = Math.Abs(r - 0x0E) + Math.Abs(g - 0x11) + Math.Abs(b - 0x16);
            Assert.True(distance < 12, $"the ad's backdrop at {x},{y} is #{r:X2}{g:X2}{b:X2}: the game shows through");
        }
    }

    [WindowFact]
    public void TwoLaunchesCountTwoInTheEncipheredPrefsFile()
    {
        string display = VirtualDisplay.Lane(GameWindowCollection.Name).Require();
        // A player who accepted the terms earlier; the managers start as the logo shows.
        AcceptedTerms.Seed(_dataDir);
        string frames = QuickSettings.FramesIntoTheGame.ToString(CultureInfo.InvariantCulture);
        foreach (string[] args in new[] { new[] { "--frames", frames }, new[] { "--frames", frames } })
        {
            using var desktop = DesktopProcess.Start(display, _dataDir, QuickSettings.Environment, args);
            Assert.Equal(0, desktop.WaitForExit(120));
        }

        string stamp = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "playerprefs.json"))).RootElement.GetProperty("stamp").GetProperty("v").GetString()!;
        string keyPart = typeof(MorlaManager).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "MorlaPrefsKeyPart").Value!;
        byte[] key = Encoding.ASCII.GetBytes(keyPart + stamp[..4]);
        string plain = Encoding.UTF8.GetString(FipsDes.DecryptCbc(Convert.FromBase64String(File.ReadAllText(Path.Combine(_dataDir, "AdvancedQASettings.ini"))), key, key));

        Assert.Contains("MORLA_numAppLaunch : 2 : System.Int32", plain.Split(" ; "));
        Assert.False(File.Exists(Path.Combine(_dataDir, "QASettings.ini")), "only the enciphered file is kept");
    }

    /// <summary>Opens the boost screen's video; a first full-screen ad asks for consent first, and answering it rewards by itself.</summary>
    private static (Report Shown, int Rewards) OpenTheBoostVideo(GameWindow game)
    {
        game.Process.WaitForLine("Rewarded ad loaded");
        game.WaitForReport(r => r.HasButton("HudCanvas/BoostButton"), "the boost button");
        game.ClickUntil("HudCanvas/BoostButton", r => r.HasButton("BoostPopupPanel/WatchAdBoost"), "the boost screen");
        Report shown = game.ClickUntil("BoostPopupPanel/WatchAdBoost", r => r.HasButton("ConsentPanel/ConsentAgreeButton") || r.HasButton("AdRewardedPanel/AdCloseButton"), "the consent notice or the ad");
        if (!shown.HasButton("ConsentPanel/ConsentAgreeButton"))
        {
            return (shown, 0);
        }

        game.ClickUntil("ConsentPanel/ConsentAgreeButton", r => !r.HasButton("ConsentPanel/ConsentAgreeButton"), "the notice answered");
        game.Process.WaitForLine("MORLA: Consent popup closed, CALLBACK.");
        return (game.ClickUntil("BoostPopupPanel/WatchAdBoost", r => r.HasButton("AdRewardedPanel/AdCloseButton"), "the rewarded ad"), 1);
    }

    private static double Number(string? text)
    {
        Assert.NotNull(text);
        return double.Parse(text, NumberStyles.Float, CultureInfo.CurrentCulture);
    }

    private static string Format(double value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>A per-second text ("+1.52/s", "146/s") as a number.</summary>
    private static double Rate(string? text)
    {
        Assert.NotNull(text);
        return Number(text.TrimStart('+').Replace("/s", string.Empty, StringComparison.Ordinal));
    }

    /// <summary>A restaurant of <paramref name="floors"/> floors at level 1 with <paramref name="cash"/>, past its tutorial.</summary>
    private void SeedRestaurant(int floors, double cash)
    {
        string display = VirtualDisplay.Lane(GameWindowCollection.Name).Require();
        AcceptedTerms.Seed(_dataDir);
        using (var first = DesktopProcess.Start(display, _dataDir, QuickSettings.Environment, "--frames", QuickSettings.FramesIntoTheGame.ToString(CultureInfo.InvariantCulture)))
        {
            Assert.Equal(0, first.WaitForExit(120));
        }

        string store = Path.Combine(_dataDir, "playerprefs.json");
        string key = Configuration("general", "dataName").GetString()!;
        JsonNode prefs = JsonNode.Parse(File.ReadAllText(store))!;
        JsonNode save = JsonNode.Parse(prefs[key]!["v"]!.GetValue<string>())!;
        save["cash"] = cash;
        var kitchens = new JsonArray();
        for (int floor = 0; floor < floors; floor++)
        {
            kitchens.Add(new JsonObject { ["level"] = 1, ["floor"] = floor, ["cash"] = 0.0 });
        }

        save["restaurant"]![0]!["kitchen"] = kitchens;
        save["tutorialCompleted"] = new JsonArray(1, 2, 3, 4, 5, 6);
        prefs[key]!["v"] = save.ToJsonString();
        File.WriteAllText(store, prefs.ToJsonString());
    }

    /// <summary>A value of the game's tuning file, as shipped next to the executable.</summary>
    private static JsonElement Configuration(string section, string field)
    {
        string path = Path.Combine(Path.GetDirectoryName(DesktopProcess.ExecutablePath)!, "assets", "Resources", "Configuration.json");
        using JsonDocument config = JsonDocument.Parse(File.ReadAllText(path));
        return config.RootElement.GetProperty(section).GetProperty(field).Clone();
    }

    /// <summary>One F3 report: the buttons a tap would reach (canvas centres) and the texts on screen.</summary>
    private sealed partial class Report
    {
        private readonly Dictionary<string, (float X, float Y)> _buttons = new();
        private readonly Dictionary<string, string> _texts = new();

        public Report(IEnumerable<string> lines)
        {
            foreach (string line in lines)
            {
                if (ButtonLine().Match(line) is { Success: true } b)
                {
                    _buttons.TryAdd(b.Groups[1].Value, (Parse(b.Groups[2].Value), Parse(b.Groups[3].Value)));
                }
                else if (TextLine().Match(line) is { Success: true } t)
                {
                    _texts.TryAdd(t.Groups[1].Value, t.Groups[2].Value);
                }
            }
        }

        public bool HasButton(string name) => _buttons.ContainsKey(name);

        public IEnumerable<(string Name, float X, float Y)> Buttons => _buttons.Select(b => (b.Key, b.Value.X, b.Value.Y));

        public (float X, float Y) Button(string name) =>
            _buttons.TryGetValue(name, out (float, float) at) ? at : throw new Xunit.Sdk.XunitException($"No button {name} on screen; buttons: {string.Join(", ", _buttons.Keys)}");

        /// <summary>The text of the object named "Parent/Name", or of any object whose name ends so.</summary>
        public string? Text(string name)
        {
            if (_texts.TryGetValue(name, out string? text))
            {
                return text;
            }

            foreach ((string key, string value) in _texts)
            {
                if (key.EndsWith("/" + name, StringComparison.Ordinal))
                {
                    return value;
                }
            }

            return null;
        }

        public override string ToString() =>
            "buttons: " + string.Join(", ", _buttons.Keys) + "; texts: " + string.Join(", ", _texts.Select(t => t.Key + "=" + t.Value));

        private static float Parse(string s) => float.Parse(s, CultureInfo.InvariantCulture);

        [GeneratedRegex(@"UI: button (\S+) at ([\d.]+),([\d.]+)")]
        private static partial Regex ButtonLine();

        [GeneratedRegex("UI: text (\\S+) \"(.*)\"$")]
        private static partial Regex TextLine();
    }

    /// <summary>The game running in the window, with reports on demand and clicks aimed by them.</summary>
    private sealed partial class GameWindow : IDisposable
    {
        private readonly string _display;
        private readonly string _dataDir;
        private readonly long _window;

        private GameWindow(string display, string dataDir, DesktopProcess process)
        {
            _display = display;
            _dataDir = dataDir;
            Process = process;
            _window = X11.FindWindow(display);
            AcceptTermsIfAsked();
            process.WaitForLine("Scene loaded: Game");
        }

        public DesktopProcess Process { get; }

        public static GameWindow Start(string dataDir, params string[] args)
        {
            string display = VirtualDisplay.Lane(GameWindowCollection.Name).Require();
            return new GameWindow(display, dataDir, DesktopProcess.Start(display, dataDir, QuickSettings.Environment, args));
        }

        /// <summary>A fresh data folder meets the terms dialog before the game: accept it, as a new player would.</summary>
        public void AcceptTermsIfAsked()
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < deadline)
            {
                IReadOnlyList<string> lines = Process.Lines;
                if (lines.Any(l => l.Contains("Scene loaded: Game", StringComparison.Ordinal)))
                {
                    return;
                }

                if (lines.Any(l => l.Contains(TermsShown, StringComparison.Ordinal)))
                {
                    ClickUntil(TermsAccept, r => !r.HasButton(TermsAccept), "the terms accepted");
                    return;
                }

                Thread.Sleep(100);
            }
        }

        /// <summary>Presses F3 over the window and reads the report it writes.</summary>
        public Report Report()
        {
            for (int attempt = 0; attempt < 5; attempt++)
            {
                int seen = Process.Lines.Count;
                X11.Run(_display, "xdotool", "mousemove", "--window", Id, "4", "4");
                X11.Run(_display, "xdotool", "keydown", "F3");
                Thread.Sleep(120);
                X11.Run(_display, "xdotool", "keyup", "F3");
                var deadline = DateTime.UtcNow.AddSeconds(5);
                while (DateTime.UtcNow < deadline)
                {
                    IReadOnlyList<string> lines = Process.Lines;
                    for (int i = seen; i < lines.Count; i++)
                    {
                        if (lines[i].Contains(ReportEnd, StringComparison.Ordinal))
                        {
                            return new Report(lines.Skip(seen).Take(i - seen));
                        }
                    }

                    Thread.Sleep(100);
                }
            }

            throw new Xunit.Sdk.XunitException("The window wrote no screen report. Output:\n" + Process.Output);
        }

        /// <summary>Turns the mouse wheel up over the building a few notches at a time until <paramref name="condition"/> holds.</summary>
        public Report ScrollUpUntil(Func<Report, bool> condition, string what)
        {
            Report report = Report();
            for (int turn = 0; turn < 20 && !condition(report); turn++)
            {
                X11.Run(_display, "xdotool", "mousemove", "--window", Id, "200", "400");
                for (int notch = 0; notch < 3; notch++)
                {
                    X11.Run(_display, "xdotool", "click", "4");
                    Thread.Sleep(60);
                }

                Thread.Sleep(200);
                report = Report();
            }

            return condition(report) ? report : throw new Xunit.Sdk.XunitException($"Scrolled up without finding {what}. Screen: {report}");
        }

        /// <summary>Turns the mouse wheel up over the building by <paramref name="notches"/> and reports.</summary>
        public Report ScrollUp(int notches)
        {
            X11.Run(_display, "xdotool", "mousemove", "--window", Id, "200", "700");
            for (int notch = 0; notch < notches; notch++)
            {
                X11.Run(_display, "xdotool", "click", "4");
                Thread.Sleep(60);
            }

            Thread.Sleep(200);
            return Report();
        }

        public Report WaitForReport(Func<Report, bool> condition, string what, int seconds = 30)
        {
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            Report report = Report();
            while (!condition(report))
            {
                if (DateTime.UtcNow > deadline)
                {
                    throw new Xunit.Sdk.XunitException($"Waited {seconds}s for {what}. Screen: {report}");
                }

                Thread.Sleep(300);
                report = Report();
            }

            return report;
        }

        /// <summary>Clicks the button, again if a click was lost, until <paramref name="condition"/> holds.</summary>
        public Report ClickUntil(string button, Func<Report, bool> condition, string what, int seconds = 10)
        {
            Report report = Report();
            for (int attempt = 0; attempt < 3 && report.HasButton(button); attempt++)
            {
                Click(report.Button(button));
                var deadline = DateTime.UtcNow.AddSeconds(seconds);
                do
                {
                    Thread.Sleep(250);
                    report = Report();
                    if (condition(report))
                    {
                        return report;
                    }
                }
                while (DateTime.UtcNow < deadline);
            }

            throw new Xunit.Sdk.XunitException($"Clicks on {button} did not lead to {what}. Screen: {report}");
        }

        public void WaitForLineCount(string text, int count, int seconds = 60)
        {
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            while (Process.Lines.Count(l => l.Contains(text, StringComparison.Ordinal)) < count)
            {
                Assert.True(DateTime.UtcNow < deadline, $"Fewer than {count} lines with \"{text}\" within {seconds}s. Output:\n{Process.Output}");
                Thread.Sleep(200);
            }
        }

        /// <summary>Quits as a player's SIGTERM would and returns the saved game record.</summary>
        public JsonElement QuitAndReadSave()
        {
            Process.Signal(15);
            Assert.Equal(0, Process.WaitForExit());
            Assert.DoesNotContain(Process.Lines, l => l.Contains("[error]", StringComparison.Ordinal));
            using JsonDocument store = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "playerprefs.json")));
            string text = store.RootElement.GetProperty(Configuration("general", "dataName").GetString()!).GetProperty("v").GetString()!;
            return JsonDocument.Parse(text).RootElement.Clone();
        }

        public void Dispose() => Process.Dispose();

        private string Id => _window.ToString(CultureInfo.InvariantCulture);

        private void Click((float X, float Y) canvas)
        {
            (int x, int y) = Process.WindowPixel(canvas.X, canvas.Y);
            X11.Click(_display, _window, x, y);
        }
    }
}
