using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Desktop.Tests.Harness;

namespace Desktop.Tests;

/// <summary>The game scene of a busy late game in the real window, measured by its own --bench run.</summary>
[Collection(BenchWindowCollection.Name)]
public sealed partial class GameBenchWindowTests : GameWindowHarness
{
    private const int Floors = 30;

    // The cabin starts loaded, so the waiters sell from the first seconds.
    private const double CabinCash = 1e9;

    protected override string Lane => BenchWindowCollection.Name;

    [WindowFact]
    public void DrawnFramesOfAManagedLateGameAllocateNothing()
    {
        SeedRestaurant(Floors, cash: 1.23456789e24);
        ManageEveryPlace();
        string display = VirtualDisplay.Lane(Lane).Require();

        using var run = DesktopProcess.Start(display, _dataDir, QuickSettings.Environment, "--bench", "game", "--frames", "1800");

        Assert.Equal(0, run.WaitForExit(300));
        Match frames = FramesLine().Match(run.WaitForLine("draw calls a frame", 1));
        Assert.True(frames.Success, run.Output);
        Assert.True(int.Parse(frames.Groups[1].Value, CultureInfo.InvariantCulture) >= 200, "too few frames measured");

        // The building was busy: the cooks left cash on their floors and the waiters took from the cabin.
        JsonNode saved = SavedRestaurant();
        Assert.True(saved["kitchen"]!.AsArray().Sum(k => k!["cash"]!.GetValue<double>()) > 0, "no floor holds cash");
        Assert.NotEqual(CabinCash, saved["elevator"]!["cash"]!.GetValue<double>());
        string allocated = run.WaitForLine("Bench: allocated a frame, step", 1);
        Match draw = DrawLine().Match(allocated);
        Assert.True(draw.Success && draw.Groups[1].Value == "0", allocated);
    }

    /// <summary>
    /// Every floor at a level of its own with a manager, a fast cabin and dining room with managers
    /// of their own, and a boost counting down: the first sales come within the warm-up, and from
    /// then on every frame is like the one before.
    /// </summary>
    private void ManageEveryPlace()
    {
        string store = Path.Combine(_dataDir, "playerprefs.json");
        string key = Configuration("general", "dataName").GetString()!;
        JsonNode prefs = JsonNode.Parse(File.ReadAllText(store))!;
        JsonNode save = JsonNode.Parse(prefs[key]!["v"]!.GetValue<string>())!;
        JsonNode restaurant = save["restaurant"]![0]!;
        foreach (JsonNode? kitchen in restaurant["kitchen"]!.AsArray())
        {
            kitchen!["cash"] = 0.0;
        }

        var profiles = new JsonArray();
        for (int floor = 0; floor < Floors; floor++)
        {
            restaurant["kitchen"]![floor]!["level"] = 1 + (floor * 7 % 100);
            profiles.Add(new JsonObject { ["assign"] = true, ["location"] = 0, ["kitchenFloor"] = floor, ["price"] = 1e6 });
        }

        restaurant["elevator"]!["level"] = 200;
        restaurant["elevator"]!["cash"] = CabinCash;
        restaurant["restaurant"]!["level"] = 150;
        restaurant["boost"]!["boosts"] = new JsonArray(new JsonObject { ["duration"] = 3600, ["effective"] = 2, ["remaining"] = 3600 });
        profiles.Add(new JsonObject { ["assign"] = true, ["location"] = 1, ["price"] = 1e6 });
        profiles.Add(new JsonObject { ["assign"] = true, ["location"] = 2, ["price"] = 1e6 });
        restaurant["profile"] = profiles;
        prefs[key]!["v"] = save.ToJsonString();
        File.WriteAllText(store, prefs.ToJsonString());
    }

    private JsonNode SavedRestaurant()
    {
        JsonNode prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(_dataDir, "playerprefs.json")))!;
        string key = Configuration("general", "dataName").GetString()!;
        return JsonNode.Parse(prefs[key]!["v"]!.GetValue<string>())!["restaurant"]![0]!;
    }

    [GeneratedRegex(@"Bench: (\d+) frames at \d+x\d+ px, \d+ draw calls a frame")]
    private static partial Regex FramesLine();

    [GeneratedRegex(@"; draw \S+ B mean \((\d+) of \d+ frames allocated")]
    private static partial Regex DrawLine();
}
