/*
 * Plays the desktop game in its window on a virtual display and checks what clicks, saves and
 * pixels show. A test first prepares the data folder, by seeding a save or by passing --reset, and
 * only then starts the process, because the save is edited on disk between runs. It finds its
 * buttons through screen reports, clicks until a condition holds, and ends the process before it
 * reads the save or the screenshot file. The drawing tests compare a capture of the window with
 * that screenshot pixel by pixel.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Desktop.Tests.Harness;
using Morla.Core;
using TestSupport;

namespace Desktop.Tests;

/// <summary>A new game, the floor shop, the barrier, the upgrade screens, the HUD, the house ad and the launch count in the real window.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class GameWindowTests : GameWindowHarness
{
    /// <summary>
    /// Tests of one xUnit collection run one after another, so only one of these windows is on the
    /// display at a time.
    /// </summary>
    protected override string Lane => GameWindowCollection.Name;

    [WindowFact]
    public void ANewGameShowsTheFloorShopAndAClickBuysFloorZero()
    {
        using GameWindow game = GameWindow.Start(Lane, _dataDir, "--reset");
        Report start = game.WaitForReport(r => r.HasButton("BuyFloorPanel/UnlockKitchenCoin"), "the buy-floor panel of a new game");
        Assert.False(start.HasButton("Kitchen(Clone)/RoomBG"), "a new game has no floor yet");
        double cash = Number(start.Text("TopBar/CashText"));
        double price = Number(start.Text("UnlockKitchenCoin/PriceText"));
        Assert.True(price > 0 && price <= cash, $"floor 0 costs {price}, the start cash is {cash}");

        game.ClickUntil("BuyFloorPanel/UnlockKitchenCoin", r => r.HasButton("Kitchen(Clone)/RoomBG"), "floor 0 bought");
        // The click above waits only for the room to appear, so the cash text is awaited on its
        // own. It is compared as text, which relies on the top bar writing plain numbers in the
        // current culture.
        Report bought = game.WaitForReport(r => r.Text("TopBar/CashText") == Format(cash - price), "the top bar showing the cash left");
        Assert.True(bought.HasButton("BuyFloorPanel/UnlockKitchenCoin"), "the panel moves on to the next floor");

        JsonElement save = game.QuitAndReadSave();
        JsonElement kitchens = save.GetProperty("restaurant")[0].GetProperty("kitchen");
        Assert.Equal(1, kitchens.GetArrayLength());
        Assert.Equal(0, kitchens[0].GetProperty("floor").GetInt32());
        Assert.Equal(cash - price, save.GetProperty("cash").GetDouble());
    }

    [WindowFact]
    public void TheBarrierStandsOnceTheFloorsBeforeItAreBought()
    {
        // The step is read from the shipped tuning file, so the test follows a change to it. With
        // a step of 5, floors 0 to 3 would be seeded, and buying floor 4 would bring up the
        // barrier.
        int step = Configuration("kitchen", "barrierStep").GetInt32();
        // The first run accepts the terms and writes a valid save to edit. It has to end before
        // the store is changed below, so that both do not write the same file.
        using (GameWindow first = GameWindow.Start(Lane, _dataDir, "--reset"))
        {
            first.QuitAndReadSave();
        }

        // A restaurant one floor short of the barrier, rich enough for that floor.
        string store = Path.Combine(_dataDir, "playerprefs.json");
        string key = Configuration("general", "dataName").GetString()!;
        JsonNode prefs = JsonNode.Parse(File.ReadAllText(store))!;
        // The save is JSON text held in a string inside the store's JSON, so it is parsed a second
        // time here and must go back as a string, not as an object.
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

        using GameWindow game = GameWindow.Start(Lane, _dataDir);
        // Started without --reset, so that the edited save is the one played.
        Report roof = game.ScrollUpUntil(r => r.HasButton("BuyFloorPanel/UnlockKitchenCoin"), "the floor shop on the roof");
        // The barrier must be absent before the purchase, or finding it afterwards would prove
        // nothing.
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
        using GameWindow game = GameWindow.Start(Lane, _dataDir, "--screenshot", shot);
        game.WaitForReport(r => r.HasButton("Kitchen(Clone)/LevelButton"), "the floor's level button");
        Report screen = game.ClickUntil("Kitchen(Clone)/LevelButton", r => r.HasButton("Card/KitchenUpgradeButton"), "the kitchen's upgrade screen");
        double before = Rate(screen.Text("TotalRow/CurrentTotal"));
        double gain = Rate(screen.Text("TotalRow/NextTotal"));
        Assert.True(gain > 0, "the gain reads " + screen.Text("TotalRow/NextTotal"));

        // Waiting for the new title makes sure that the totals read next belong to level 2.
        Report bought = game.ClickUntil("Card/KitchenUpgradeButton", r => r.Text("Ribbon/Title") == "Kitchen Lv. 2", "level 2");
        // Three rounded readings meet here. With two decimals each may be off by 0.005, together
        // 0.015, which the tolerance of 0.02 covers.
        Assert.Equal(before + gain, Rate(bought.Text("TotalRow/CurrentTotal")), 0.02);
        Assert.StartsWith("+", bought.Text("TotalRow/NextTotal"));

        JsonElement save = game.QuitAndReadSave();
        Assert.Equal(2, save.GetProperty("restaurant")[0].GetProperty("kitchen")[0].GetProperty("level").GetInt32());
        // Length throws when the file is missing, so this checks both that the screenshot exists
        // and that it is not empty.
        Assert.True(new FileInfo(shot).Length > 0);
    }

    [WindowFact]
    public void NoButtonOfTheScrolledBuildingIsOfferedUnderTheHud()
    {
        SeedRestaurant(floors: 6, cash: 1e6);
        using GameWindow game = GameWindow.Start(Lane, _dataDir);
        Report report = game.WaitForReport(r => r.HasButton("HudCanvas/BoostButton"), "the HUD");

        // The HUD row and the top bar take the canvas from just below the HUD's lowest button up.
        float hudBottom = new[] { "HudCanvas/OverviewButton", "HudCanvas/ShopButton", "HudCanvas/BoostButton", "HudCanvas/SettingsButton" }
            .Min(b => report.Button(b).Y) - 48f;
        // Each turn checks the current report and then scrolls two notches, so the positions
        // checked run from 0 to 14 notches.
        for (int turn = 0; turn < 8; turn++)
        {
            // Canvas Y grows upwards, so a larger Y is higher on the screen. Positions are button
            // centres, and the HUD's own buttons are left out by their name prefix.
            IEnumerable<string> under = report.Buttons.Where(b => !b.Name.StartsWith("HudCanvas/", StringComparison.Ordinal) && b.Y > hudBottom).Select(b => b.Name);
            Assert.True(!under.Any(), "offered under the HUD: " + string.Join(", ", under));
            report = game.ScrollUp(2);
        }
    }

    [WindowFact]
    public void TheWallsKeptFromFrameToFrameShowAsTheFrameDrawnWhole()
    {
        // The window copies the kept walls in; the screenshot draws every piece of its frame in line.
        SeedRestaurant(floors: 6, cash: 1e6);
        string shot = Path.Combine(_dataDir, "frame.png");
        using GameWindow game = GameWindow.Start(Lane, _dataDir, "--screenshot", shot);
        // The report itself is not used: waiting for it shows that the window is drawing and
        // answering keys before it is captured.
        game.Report();
        uint[] window = game.Capture(720, 1280);
        game.Process.Signal(15);
        Assert.Equal(0, game.Process.WaitForExit());

        // Cooks, the cabin and waiters move between the two; walls upside down or in other colours would differ nearly everywhere.
        ScreenshotImage frame = ScreenshotImage.Load(shot);
        int same = 0;
        for (int y = 0; y < 1280; y++)
        {
            for (int x = 0; x < 720; x++)
            {
                uint a = window[(y * 720) + x], b = frame.At(x, y);
                // Channels are cast to int before subtracting, because a uint difference such as
                // 16 - 18 would wrap to a huge number. Each of the three must be within 3 for the
                // pixel to count.
                same += Math.Abs((int)(a >> 16) - (int)(b >> 16)) <= 3 && Math.Abs((int)((a >> 8) & 255) - (int)((b >> 8) & 255)) <= 3 && Math.Abs((int)(a & 255) - (int)(b & 255)) <= 3 ? 1 : 0;
            }
        }

        // Whole-number arithmetic: 720 * 1280 is 921600 pixels, so more than 783360 must match.
        // The products with 85 and 100 still fit in an int.
        Assert.True(same > 720 * 1280 * 85 / 100, $"only {same * 100 / (720 * 1280)} % of the window matches its frame drawn whole");
    }

    /// <summary>The share of pixels within 3 a channel of the frame drawn whole.</summary>
    private static double SameShare(uint[] window, ScreenshotImage frame)
    {
        int same = 0;
        for (int y = 0; y < 1280; y++)
        {
            for (int x = 0; x < 720; x++)
            {
                uint a = window[(y * 720) + x], b = frame.At(x, y);
                same += Math.Abs((int)(a >> 16) - (int)(b >> 16)) <= 3 && Math.Abs((int)((a >> 8) & 255) - (int)((b >> 8) & 255)) <= 3 && Math.Abs((int)(a & 255) - (int)(b & 255)) <= 3 ? 1 : 0;
            }
        }

        // Divides by a double, since whole-number division would give 0 for every share below 1.
        return same / (720.0 * 1280.0);
    }

    [WindowFact]
    public void AScreenOverTheDimmedBuildingShowsAsTheFrameDrawnWhole()
    {
        // The window draws the building dimmed under the settings screen and leaves its dim out; the screenshot blends the dim over it.
        SeedRestaurant(floors: 6, cash: 1e6);
        string shot = Path.Combine(_dataDir, "settings.png");
        using GameWindow game = GameWindow.Start(Lane, _dataDir, "--screenshot", shot);
        game.WaitForReport(r => r.HasButton("HudCanvas/SettingsButton"), "the settings button");
        // Matched by the end of the name, so the test does not depend on which parent holds the
        // button.
        game.ClickUntil("HudCanvas/SettingsButton", r => r.Buttons.Any(b => b.Name.EndsWith("/MusicButton", StringComparison.Ordinal)), "the settings screen");
        // One more report round trip lets the window draw further frames after the screen first
        // appeared, before the capture.
        game.Report();
        uint[] window = game.Capture(720, 1280);
        game.Process.Signal(15);
        Assert.Equal(0, game.Process.WaitForExit());

        // Only the cooks, the cabin and the waiters move between the two, mostly under the screen; the
        // building's labels and buttons left undimmed (7 % of the window), or dimmed twice, would differ.
        ScreenshotImage frame = ScreenshotImage.Load(shot);
        // Of 921600 pixels fewer than 18432 may differ. Labels and buttons left undimmed, at 7 %,
        // would be about 64500 and fail.
        Assert.True(SameShare(window, frame) > 0.98, $"only {SameShare(window, frame):P2} of the window matches its frame drawn whole");
    }

    [WindowFact]
    public void TheHouseAdCoversTheWholeWindow()
    {
        string shot = Path.Combine(_dataDir, "ad.png");
        using GameWindow game = GameWindow.Start(Lane, _dataDir, "--reset", "--screenshot", shot);
        // A fresh folder may bring up the consent notice before the ad; the helper answers it and
        // returns once the ad's close button is on screen.
        OpenTheBoostVideo(game);
        uint[] window = game.Capture(720, 1280);
        game.Process.Signal(15);
        Assert.Equal(0, game.Process.WaitForExit());

        // The window shows the ad from its kept picture; the screenshot draws it whole (only its countdown moves between the two).
        Assert.True(SameShare(window, ScreenshotImage.Load(shot)) > 0.98, $"only {SameShare(window, ScreenshotImage.Load(shot)):P2} of the window matches the ad drawn whole");

        ScreenshotImage image = ScreenshotImage.Load(shot);
        // Two opposite corners and the middle of each edge, a few pixels in, where an ad smaller
        // than the window would leave the game visible.
        foreach ((float x, float y) in new[] { (2f, 2f), (717f, 1277f), (2f, 640f), (717f, 640f), (360f, 2f), (360f, 1277f) })
        {
            (byte r, byte g, byte b) = image.AtCanvas(x, y);
            // Sums the three channel differences from #0E1116. A pixel of #101318 is 6 away and
            // passes; pure black is 53 away and fails.
            int distance = Math.Abs(r - 0x0E) + Math.Abs(g - 0x11) + Math.Abs(b - 0x16);
            Assert.True(distance < 12, $"the ad's backdrop at {x},{y} is #{r:X2}{g:X2}{b:X2}: the game shows through");
        }
    }

    [WindowFact]
    public void TwoLaunchesCountTwoInTheEncipheredPrefsFile()
    {
        string display = VirtualDisplay.Lane(Lane).Require();
        // A player who accepted the terms earlier; the managers start as the logo shows.
        AcceptedTerms.Seed(_dataDir);
        string frames = QuickSettings.FramesIntoTheGame.ToString(CultureInfo.InvariantCulture);
        // Both runs share one data folder and follow each other, each ending by itself after its
        // frames, so the second finds the count left by the first.
        foreach (string[] args in new[] { new[] { "--frames", frames }, new[] { "--frames", frames } })
        {
            using var desktop = DesktopProcess.Start(display, _dataDir, QuickSettings.Environment, args);
            Assert.Equal(0, desktop.WaitForExit(120));
        }

        string stamp = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "playerprefs.json"))).RootElement.GetProperty("stamp").GetProperty("v").GetString()!;
        string keyPart = typeof(MorlaManager).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "MorlaPrefsKeyPart").Value!;
        // The key is the assembly's part followed by the first four characters of the stamp in
        // this folder's prefs, together the 8 bytes that DES takes. The same bytes are also passed
        // as the initialization vector, so a change to either source makes the text unreadable
        // here.
        byte[] key = Encoding.ASCII.GetBytes(keyPart + stamp[..4]);
        string plain = Encoding.UTF8.GetString(FipsDes.DecryptCbc(Convert.FromBase64String(File.ReadAllText(Path.Combine(_dataDir, "AdvancedQASettings.ini"))), key, key));

        // Splitting first makes Contains compare whole entries, so a count of 2 cannot be found
        // inside a longer entry.
        Assert.Contains("MORLA_numAppLaunch : 2 : System.Int32", plain.Split(" ; "));
        Assert.False(File.Exists(Path.Combine(_dataDir, "QASettings.ini")), "only the enciphered file is kept");
    }
}
