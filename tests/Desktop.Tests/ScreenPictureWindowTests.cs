using System.Text.Json.Nodes;
using Desktop.Tests.Harness;
using Dumbwaiter.Game.Core;

namespace Desktop.Tests;

/// <summary>
/// A screen over the dimmed building (the settings, the shop, the partners' notice, the welcome
/// back with its pulsing glow) is kept as a picture while nothing on it changes, and drawn again
/// only where something moves on its opaque part: what the window shows must be the frame drawn
/// whole (the screenshot draws every draw in line), also after something on the screen changed.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class ScreenPictureWindowTests : GameWindowHarness
{
    protected override string Lane => GameWindowCollection.Name;

    [WindowTheory]
    [InlineData("settings")]
    [InlineData("shop")]
    [InlineData("notice")]
    [InlineData("welcome")]
    public void AKeptScreenShowsAsTheFrameDrawnWholeAlsoAfterItChanged(string screen)
    {
        SeedRestaurant(floors: 6, cash: 1e6);
        if (screen == "welcome")
        {
            AwayForADay();
        }

        string shot = Path.Combine(_dataDir, screen + ".png");
        using GameWindow game = GameWindow.Start(Lane, _dataDir, "--screenshot", shot);
        game.WaitForReport(r => r.HasButton("HudCanvas/SettingsButton") || r.Buttons.Any(b => b.Name.EndsWith("/OfflineCollectButton", StringComparison.Ordinal)), "the HUD");
        Report shown = Open(game, screen);

        // The picture is kept by now; a change on the screen must show at once.
        Thread.Sleep(500);
        Report changed = Change(game, screen, shown);
        game.Report();
        uint[] window = game.Capture(720, 1280);
        game.Process.Signal(15);
        Assert.Equal(0, game.Process.WaitForExit());
        Pictures.Keep(screen, window, 720, shot);
        var frame = ScreenshotImage.Load(shot);

        // Under the screen's buttons nothing of the building shows through: there every pixel is the screen's.
        (int left, int top, int right, int bottom) = ButtonBox(changed, game);
        int under = 0, differ = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                under++;
                differ += Pictures.Same(window[(y * 720) + x], frame.At(x, y)) ? 0 : 1;
            }
        }

        Assert.True(differ <= under / 1000, $"{differ} of {under} pixels among the {screen} screen's buttons ({left},{top})-({right},{bottom}) differ from its frame drawn whole");

        // Its edges and the dimmed building round it: only the cooks, the cabin and the waiters move between the two.
        int same = 0;
        for (int i = 0; i < window.Length; i++)
        {
            same += Pictures.Same(window[i], frame.At(i % 720, i / 720)) ? 1 : 0;
        }

        Assert.True(same > window.Length * 995L / 1000, $"only {same * 100.0 / window.Length:F2} % of the window matches the {screen} screen's frame drawn whole");
    }

    /// <summary>The seeded restaurant earns while away and was last played a day ago: the welcome back opens.</summary>
    private void AwayForADay()
    {
        string store = Path.Combine(_dataDir, "playerprefs.json");
        string key = Configuration("general", "dataName").GetString()!;
        JsonNode prefs = JsonNode.Parse(File.ReadAllText(store))!;
        JsonNode save = JsonNode.Parse(prefs[key]!["v"]!.GetValue<string>())!;
        save["restaurant"]![0]!["idleCash"] = 1.0;
        save["restaurant"]![0]!["dateTime"] = GameUtilities.DateTime.ToText(DateTime.Now.AddDays(-1));
        prefs[key]!["v"] = save.ToJsonString();
        File.WriteAllText(store, prefs.ToJsonString());
    }

    private static Report Open(GameWindow game, string screen) => screen switch
    {
        "welcome" => game.WaitForReport(r => r.Buttons.Any(b => b.Name.EndsWith("/OfflineCollectButton", StringComparison.Ordinal)), "the welcome back"),
        "settings" => game.ClickUntil("HudCanvas/SettingsButton", r => r.Buttons.Any(b => b.Name.EndsWith("/MusicButton", StringComparison.Ordinal)), "the settings screen"),
        "shop" => game.ClickUntil("HudCanvas/ShopButton", r => r.Buttons.Any(b => b.Name.EndsWith("/ShopCloseButton", StringComparison.Ordinal)), "the shop"),
        _ => OpenNotice(game),
    };

    private static Report OpenNotice(GameWindow game)
    {
        Report settings = Open(game, "settings");
        return game.ClickUntil(Named(settings, "/PrivacyButton"), r => r.HasButton("ConsentPanel/ConsentAgreeButton"), "the partners' notice");
    }

    /// <summary>Changes what the screen shows: a label, a count, a page.</summary>
    private static Report Change(GameWindow game, string screen, Report shown)
    {
        switch (screen)
        {
            case "settings":
                string before = shown.Text("MusicButton/Status") ?? shown.ToString();
                return game.ClickUntil(Named(shown, "/MusicButton"), r => (r.Text("MusicButton/Status") ?? string.Empty) != before, "the music switched");
            case "welcome":
                // Its glow pulses by itself.
                return game.Report();
            case "shop":
                string diamonds = shown.ToString();
                return game.ClickUntil(Named(shown, "/FreeCashButton"), r => r.ToString() != diamonds, "the free diamonds claimed");
            default:
                return game.ClickUntil("ConsentPanel/ConsentVendorsButton", r => !r.HasButton("ConsentPanel/ConsentAgreeButton"), "the partners' page");
        }
    }

    private static string Named(Report report, string end) =>
        report.Buttons.First(b => b.Name.EndsWith(end, StringComparison.Ordinal)).Name;

    /// <summary>The window pixels spanned by the centres of the screen's buttons (those not of the HUD).</summary>
    private static (int Left, int Top, int Right, int Bottom) ButtonBox(Report report, GameWindow game)
    {
        var centres = report.Buttons.Where(b => !b.Name.StartsWith("HudCanvas/", StringComparison.Ordinal) && !b.Name.Contains("Kitchen", StringComparison.Ordinal))
            .Select(b => game.Process.WindowPixel(b.X, b.Y)).ToList();
        Assert.True(centres.Count >= 2, "the screen's buttons: " + report);
        return (centres.Min(c => c.X), centres.Min(c => c.Y), centres.Max(c => c.X), centres.Max(c => c.Y));
    }
}
