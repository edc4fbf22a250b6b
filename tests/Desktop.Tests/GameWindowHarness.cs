using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Desktop.Tests.Harness;

namespace Desktop.Tests;

/// <summary>
/// The game in the real window, played with real X clicks. Where to click comes from the
/// window's F3 screen report (buttons with their canvas centres, texts on screen); what a click
/// did is read from that report, the log, the save and the files in the data folder. The tests
/// come in classes of their own collection, each on its own display, so they run side by side.
/// </summary>
public abstract partial class GameWindowHarness : IDisposable
{
    protected const string ReportEnd = "UI: end of report";
    protected const string TermsShown = "ConsentDialog: terms of service dialog shown";
    protected const string TermsAccept = "TermsPanel/TermsAcceptButton";

    protected readonly string _dataDir = Path.Combine(Path.GetTempPath(), "dumbwaiter-game-" + Guid.NewGuid().ToString("N"));

    /// <summary>The test collection, and with it the display, of the class.</summary>
    protected abstract string Lane { get; }

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Opens the boost screen's video; a first full-screen ad asks for consent first, and the video follows the answer (no reward for the answer itself).</summary>
    protected static (Report Shown, int Rewards) OpenTheBoostVideo(GameWindow game)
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
        return (game.WaitForReport(r => r.HasButton("AdRewardedPanel/AdCloseButton"), "the rewarded ad after the notice"), 0);
    }

    protected static double Number(string? text)
    {
        Assert.NotNull(text);
        return double.Parse(text, NumberStyles.Float, CultureInfo.CurrentCulture);
    }

    protected static string Format(double value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>A per-second text ("+1.52/s", "146/s") as a number.</summary>
    protected static double Rate(string? text)
    {
        Assert.NotNull(text);
        return Number(text.TrimStart('+').Replace("/s", string.Empty, StringComparison.Ordinal));
    }

    /// <summary>A restaurant of <paramref name="floors"/> floors at level 1 with <paramref name="cash"/>, past its tutorial.</summary>
    protected void SeedRestaurant(int floors, double cash)
    {
        string display = VirtualDisplay.Lane(Lane).Require();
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
    protected static JsonElement Configuration(string section, string field)
    {
        string path = Path.Combine(Path.GetDirectoryName(DesktopProcess.ExecutablePath)!, "assets", "Resources", "Configuration.json");
        using JsonDocument config = JsonDocument.Parse(File.ReadAllText(path));
        return config.RootElement.GetProperty(section).GetProperty(field).Clone();
    }

    /// <summary>One F3 report: the buttons a tap would reach (canvas centres) and the texts on screen.</summary>
    protected sealed partial class Report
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
    protected sealed partial class GameWindow : IDisposable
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

        public static GameWindow Start(string lane, string dataDir, params string[] args)
        {
            string display = VirtualDisplay.Lane(lane).Require();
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

        /// <summary>What the window shows now, as 0xRRGGBB rows from the top.</summary>
        public uint[] Capture(int width, int height) => X11.Capture(_display, _window, width, height);

        private void Click((float X, float Y) canvas)
        {
            (int x, int y) = Process.WindowPixel(canvas.X, canvas.Y);
            X11.Click(_display, _window, x, y);
        }
    }
}
