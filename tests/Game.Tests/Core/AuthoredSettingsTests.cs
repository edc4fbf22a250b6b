/*
 * Checks the shipped configuration in three ways: its tables are complete, its numbers let a new
 * player earn a second floor in a minute of play, and damaged copies are refused with a message
 * naming the field. Load fetches the record through Resources, while ConfigurationFile.Read takes
 * a path and throws a SettingsException for a bad record. The damaged copies are made by Broken,
 * which applies a short text command to the shipped JSON, so a new case usually needs just one
 * more line of test data.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Scenes;
using Dumbwaiter.Services;

namespace Game.Tests.Core;

/// <summary>The shipped settings record, loaded the way the game loads it.</summary>
public sealed class AuthoredSettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { RethrowExceptions = true });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryTableIsFilled()
    {
        Configuration c = Load();
        // A second load must hand out the same object, so all users of the settings share one
        // record.
        Assert.Same(c, Load());
        Assert.False(string.IsNullOrEmpty(c.general.dataName));
        Assert.InRange(c.kitchen.maxFloor, 25, 35);
        // Integer division drops a part step: 30 floors with a step of 7 would need 4 barriers.
        Assert.Equal(c.kitchen.maxFloor / c.kitchen.barrierStep, c.barrier.Length);
        Assert.All(c.barrier, b => Assert.True(b.unlockDuration > b.reduceProcessTime && b.diamondToUnlock > 0));
        // Skills may be listed in any order, since they are sorted first, but experiences must
        // stand in the order of the enum. Both comparisons also rule out missing and doubled
        // entries.
        Assert.Equal(Enum.GetValues<ManagerSkill>(), c.skillRate.Select(s => s.skill).Order());
        Assert.Equal(Enum.GetValues<Experience>(), c.experienceRate.Select(e => e.experience));
        foreach (ManagerSkill skill in Enum.GetValues<ManagerSkill>())
        {
            foreach (Experience experience in Enum.GetValues<Experience>())
            {
                // Exactly one entry per pair of skill and experience: a gap and a duplicate both
                // fail.
                Assert.Single(c.skillEffective, e => e.skill == skill && e.experience == experience);
            }
        }

        foreach (NextBonusLevel[] bonus in new[] { c.kitchen.bonus, c.elevator.bonus, c.restaurant.bonus })
        {
            Assert.True(bonus.Length >= 3);
            // A sorted copy equals the table only if the levels never go down from one entry to
            // the next.
            Assert.Equal(bonus.Select(b => b.level).Order(), bonus.Select(b => b.level));
        }

        Assert.All(c.experienceRate, e => Assert.False(string.IsNullOrEmpty(e.avatar?.Name)));
        Assert.All(c.experienceRate, e => Assert.Equal(1f, e.textColor.A));
        Assert.All(c.skillRate, s => Assert.NotEqual(s.enableSprite?.Name, s.disableSprite?.Name));

        // The last entry of a draw table must keep a chance of being drawn.
        Assert.True(c.experienceRate[^1].rate > 1);
        Assert.True(c.skillRate[^1].rate > 1);
    }

    [Fact]
    public void ANewPlayerBuysAFloorAtOnceAndEarnsTheSecondWithinAMinuteOfTapping()
    {
        // The scene is registered, loaded and given one frame before the two instances are read,
        // as they belong to the running game.
        SceneManager.Register(GameScene.Name, GameScene.Build);
        SceneManager.LoadScene(GameScene.Name);
        _host.Step();
        GameManager game = GameManager.Instance;
        GameProcess rules = GameProcess.Instance;

        double first = rules.GetFloorPrice(0);
        Assert.True(game.database.cash >= first);
        // SetCash adds its argument to the balance, so the negative price pays for the floor.
        // UnlockKitchen comes next and gives the loop its floor 0 to tap.
        game.SetCash(-first);
        game.UnlockKitchen();

        // A player who taps the floor whenever its cook rests and the elevator whenever cash waits.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            // The loop runs 60 * 60 = 3600 frames, one minute at 60 frames a second. Tapping only
            // an idle cook keeps the result down to what the prices and speeds allow.
            if (game.kitchenController[0].transporterController[0].isIdle)
            {
                UiInput.Tap(game.kitchenController[0].RoomBG.RectTransform!.WorldRect.Center);
            }

            if (!game.elevator.transporting && game.kitchenController[0].kitchenData.cash > 0)
            {
                UiInput.TapButton("Cabin");
            }

            _host.Step();
        }

        // Cash still held by the elevator counts as earned, so the result does not hinge on where
        // the cabin is in the last frame.
        Assert.True(game.database.cash + game.elevator.elevatorData.cash >= rules.GetFloorPrice(1));
    }

    // The shipped record, broken one way per case: what the start must refuse, naming the field.
    [Theory]
    [InlineData("remove general", "general is missing")]
    [InlineData("remove kitchen.barrierStep", "kitchen.barrierStep is missing")]
    [InlineData("remove general.maxOfflineTime", "general.maxOfflineTime is missing")]
    [InlineData("remove barrier[2].unlockDuration", "barrier[2].unlockDuration is missing")]
    [InlineData("remove skillEffective", "skillEffective is missing")]
    [InlineData("set kitchen.barrierStep 0", "kitchen.barrierStep must be at least 1 (it is 0)")]
    [InlineData("set general.maxOfflineTime -5", "general.maxOfflineTime must be at least 1 (it is -5)")]
    [InlineData("set kitchen.baseCookingTime \"NaN\"", "kitchen.baseCookingTime must be above 0 (it is NaN)")]
    [InlineData("set elevator.baseMovementSpeed 0", "elevator.baseMovementSpeed must be above 0 (it is 0)")]
    [InlineData("set general.dataName \"\"", "general.dataName must not be empty")]
    [InlineData("set general.minOfflineTime 90000", "general.maxOfflineTime must be at least general.minOfflineTime")]
    [InlineData("keep barrier 2", "barrier needs an entry for each of the 4 barriers")]
    [InlineData("keep skillEffective 5", "skillEffective has no entry for")]
    [InlineData("cut 0.5", "is cut short or not valid JSON")]
    [InlineData("cut 0", "is cut short or not valid JSON")]
    [InlineData("set general [1]", "general must be an object")]
    [InlineData("only skillRate 3,4,5", "skillRate has no skill for kitchens with a rate above 0")]
    [InlineData("set skillRate[0].rate 0 & set skillRate[1].rate 0 & set skillRate[2].rate 0", "skillRate has no skill for kitchens with a rate above 0")]
    [InlineData("set skillRate[0].rate 0 & set skillRate[3].rate 0 & set skillRate[4].rate 0 & set skillRate[5].rate 0", "skillRate has no skill for the elevator with a rate above 0")]
    [InlineData("set skillRate[0].rate -5", "skillRate[0].rate must be from 0 to 1000000 (it is -5)")]
    [InlineData("set experienceRate[1].rate -1", "experienceRate[1].rate must be from 0 to 1000000 (it is -1)")]
    [InlineData("set skillEffective[5].effective -50", "skillEffective[5].effective must be from 1 to 1000 (it is -50)")]
    [InlineData("set skillEffective[5].effective 0", "skillEffective[5].effective must be from 1 to 1000 (it is 0)")]
    [InlineData("set skillEffective[0].effective 100", "skillEffective[0].effective must be from 0 to 99 (it is 100)")]
    [InlineData("set skillEffective[0].remaining 0", "skillEffective[0].remaining must be from 1 to 86400 (it is 0)")]
    [InlineData("set skillEffective[2].cooldown -1", "skillEffective[2].cooldown must be from 0 to 86400 (it is -1)")]
    [InlineData("set kitchen.bonus[0].superCash -5", "kitchen.bonus[0].superCash must be from 0 to 1000000 (it is -5)")]
    [InlineData("set elevator.bonus[1].level 0", "elevator.bonus[1].level must be from 1 to")]
    [InlineData("set kitchen.bonusTransporterLevel [10, -25]", "kitchen.bonusTransporterLevel[1] must be from 1 to")]
    public void ABrokenRecordIsRefusedNamingTheFileAndTheField(string change, string expected)
    {
        string folder = Path.Combine(_host.DataPath, "resources");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "Configuration.json");
        // The damaged text goes to a copy under the host's data folder; the shipped record is only
        // read.
        File.WriteAllText(path, Broken(File.ReadAllText(Path.Combine(Resources.Folder, "Configuration.json")), change));

        SettingsException e = Assert.Throws<SettingsException>(() => ConfigurationFile.Read(path));

        Assert.Equal(path, e.File);
        // Only the start is compared, so a case may stop before details that depend on the record,
        // as "skillEffective has no entry for" does.
        Assert.StartsWith(expected, e.Problem, StringComparison.Ordinal);
        Assert.Equal(path + ": " + e.Problem, e.Message);
    }

    [Fact]
    public void TheShippedRecordPassesTheChecksAndTheGameRunsOnTheCheckedCopy()
    {
        Configuration read = ConfigurationFile.Read(ConfigurationFile.DefaultPath);
        // Null means that no problem was found.
        Assert.Null(ConfigurationCheck.Problem(read));
        Assert.Equal(read.kitchen.barrierStep, ConfigurationFile.Load().kitchen.barrierStep);
        Assert.Same(ConfigurationFile.Load(), Resources.Load<Configuration>(Configuration.ResourceName));
    }

    private static string Broken(string json, string change)
    {
        // Several changes, one after the other.
        if (change.Contains(" & ", StringComparison.Ordinal))
        {
            // Aggregate passes the result of each change on as the input of the next, so "set a 0
            // & set b 0" ends with both set. Each part then takes the single-change path below.
            return change.Split(" & ").Aggregate(json, Broken);
        }

        // At most three parts: command, path and value. The value keeps its own spaces, as in
        // "[10, -25]".
        string[] words = change.Split(' ', 3);
        if (words[0] == "cut")
        {
            // Works on the raw text, before any parsing, because the result is meant to be invalid
            // JSON: 0.5 keeps the first half and 0 leaves an empty text.
            return json[..(int)(json.Length * double.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture))];
        }

        System.Text.Json.Nodes.JsonNode root = System.Text.Json.Nodes.JsonNode.Parse(json)!;
        string[] path = words[1].Split('.');
        System.Text.Json.Nodes.JsonNode parent = root;
        foreach (string step in path[..^1])
        {
            // A step such as "barrier[2]" is split into the property "barrier" and the index 2; a
            // plain step is just a property. The path must exist in the shipped record, or the
            // lookup throws here.
            parent = step.EndsWith(']') ? parent[step[..step.IndexOf('[')]]![int.Parse(step[(step.IndexOf('[') + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]! : parent[step]!;
        }

        // The last step is not walked but changed by the command, and must be a plain property
        // name: an index is understood only in the steps before it.
        string last = path[^1];
        switch (words[0])
        {
            case "remove":
                parent.AsObject().Remove(last);
                break;
            case "set":
                // The value is parsed as JSON, so a text needs its own quotes: "NaN" arrives as a
                // string, -5 as a number.
                parent[last] = System.Text.Json.Nodes.JsonNode.Parse(words[2]);
                break;
            case "only":
                // Keeps the entries whose skill is one of those listed.
                System.Text.Json.Nodes.JsonArray entries = parent[last]!.AsArray();
                int[] skills = words[2].Split(',').Select(w => int.Parse(w, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                // Runs backwards because RemoveAt shifts the later entries down; going forwards
                // would skip the one after each removal.
                for (int i = entries.Count - 1; i >= 0; i--)
                {
                    if (!skills.Contains(entries[i]!["skill"]!.GetValue<int>()))
                    {
                        entries.RemoveAt(i);
                    }
                }

                break;
            case "keep":
                System.Text.Json.Nodes.JsonArray list = parent[last]!.AsArray();
                // Cuts from the end, so "keep skillEffective 5" leaves entries 0 to 4 as they
                // were.
                while (list.Count > int.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture))
                {
                    list.RemoveAt(list.Count - 1);
                }

                break;
        }

        // An unknown command changes nothing and arrives here with the record intact, so its case
        // would fail for want of an exception.
        return root.ToJsonString();
    }

    private static Configuration Load() => Resources.Load<Configuration>(Configuration.ResourceName)!;
}
