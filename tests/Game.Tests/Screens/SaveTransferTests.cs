/*
 * Exercises moving a save between data folders through the clipboard, using the settings screen's
 * export and import buttons. One game host writes an export from the first folder, then another
 * host on the second folder imports it, intact, tampered with, or forged with a matching checksum.
 * The tests read back the live database, the stored file, the backup and the messages shown.
 * Tamper builds the broken exports, and Dispose removes both folders.
 */
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Services;

namespace Game.Tests.Screens;

public sealed class SaveTransferTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own pair of paths and
    /// no save leaks from one case to the next.
    /// </summary>
    private readonly string _home = Folder();
    private readonly string _elsewhere = Folder();

    public void Dispose()
    {
        foreach (string folder in new[] { _home, _elsewhere })
        {
            // Folder only makes up a path, so a test that does not open a game on the second
            // folder may leave nothing there to delete.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void AnExportImportedOnAFreshDataFolderRestoresTheGame()
    {
        string exported;
        string record;
        using (var game = new GameHost(dataPath: _home))
        {
            game.AddFloors(3);
            game.Game.SetCash(123_456);
            game.Game.SetDiamond(5);
            game.Database.statistics.floorsBought = 3;
            Assert.True(UiInput.TapButton("SettingsButton"));
            Assert.True(UiInput.TapButton("ExportSaveButton"));
            Assert.Equal(SaveTransferButtons.Exported, Notification.instance!.warning.Content);
            exported = Clipboard.GetText()!;
            record = game.SavedText;
        }

        Assert.StartsWith(SaveTransfer.Prefix, exported);
        Assert.DoesNotContain(exported, char.IsWhiteSpace);

        using (var fresh = new GameHost(dataPath: _elsewhere))
        {
            fresh.Game.SetCash(1);
            // The added line break imitates a sloppy copy and paste; the import has to accept it
            // although the export itself contains no whitespace.
            Clipboard.SetText(exported + "\n");
            Assert.True(UiInput.TapButton("SettingsButton"));
            Assert.True(UiInput.TapButton("ImportSaveButton"));
            Assert.Equal(SaveTransferButtons.ImportQuestion, Notification.instance!.confirm.Content);
            Assert.True(UiInput.TapButton("ConfirmYes"));
            fresh.Host.Step();

            Assert.Equal(3, fresh.Floors.Count);
            // SetCash and SetDiamond add to the balance. The exporting game began with 40 cash and
            // 7 diamonds, giving 123,496 and 12.
            Assert.Equal((123_456 + 40, 12), (fresh.Database.cash, fresh.Database.diamond));
            Assert.Equal("123K", fresh.Game.mainScreenCash.Content);
            Assert.Equal(3, fresh.Database.statistics.floorsBought);

            // The game that was there is kept beside the store.
            string backup = Assert.Single(Directory.GetFiles(_elsewhere, "TestSave-before-import-*.json"));
            // The replaced game had its starting 40 cash plus the 1 added above, so 41 shows the
            // backup holds the old game and not the imported one.
            Assert.Equal(41, Json.FromJson<Database>(File.ReadAllText(backup)).cash);
            fresh.Host.Quit();
        }

        // A new host on the same folder shows that the import reached the store and not just the
        // running game.
        using var again = new GameHost(dataPath: _elsewhere);
        Assert.Equal(3, again.Floors.Count);
        Assert.Equal(Json.FromJson<Database>(record).restaurant[0].kitchen.Count, again.Floors.Count);
    }

    [Theory]
    [InlineData("flip", SaveTransfer.Damaged)]
    [InlineData("checksum", SaveTransfer.Damaged)]
    [InlineData("cut", SaveTransfer.Damaged)]
    [InlineData("not base64", SaveTransfer.Damaged)]
    [InlineData("other prefix", SaveTransfer.NotASave)]
    [InlineData("plain json", SaveTransfer.NotASave)]
    [InlineData("whole but empty record", SaveTransfer.Unreadable)]
    [InlineData("larger than any save", SaveTransfer.NotASave)]
    public void ATamperedExportIsRefusedAndChangesNothing(string tampering, string message)
    {
        string exported;
        using (var game = new GameHost(dataPath: _home))
        {
            game.AddFloors(2);
            SaveTransferButtons.Export();
            exported = Clipboard.GetText()!;
        }

        string bad = Tamper(exported, tampering);
        using var target = new GameHost(dataPath: _elsewhere);
        target.AddFloors(1);
        // Quitting first brings the store on disk up to date, so the text read next is a settled
        // baseline that a refused import must leave identical.
        target.Host.Quit();
        string store = File.ReadAllText(Path.Combine(_elsewhere, "playerprefs.json"));
        string before = Json.ToJson(target.Database);

        Clipboard.SetText(bad);
        Assert.True(UiInput.TapButton("SettingsButton"));
        Assert.True(UiInput.TapButton("ImportSaveButton"));
        Assert.True(UiInput.TapButton("ConfirmYes"));
        target.Host.Step();

        Assert.Equal(message, Notification.instance!.warning.Content);
        Assert.Single(target.Floors);
        Assert.Equal(before, Json.ToJson(target.Database));
        Assert.Equal(store, File.ReadAllText(Path.Combine(_elsewhere, "playerprefs.json")));
        Assert.Empty(Directory.GetFiles(_elsewhere, "*-before-import-*"));
    }

    /// <summary>A record changed by hand and given a fresh checksum, and what must hold once it is in.</summary>
    public static TheoryData<string, Action<System.Text.Json.Nodes.JsonObject>, string, Func<Database, bool>> Forged => new()
    {
        { "idle income no floors make", r => r["restaurant"]![0]!["idleCash"] = 1e300, "restaurant[0].idleCash", g => g.restaurant[0].idleCash is > 0 and < 1e6 },
        { "cash at the top of the double range", r => r["cash"] = 1.79e308, "cash", g => g.cash == SaveRepair.MaxCash && double.IsFinite(g.cash * 1000) },
        { "away offer no floors make", r => r["restaurant"]![0]!["awayOffer"] = System.Text.Json.Nodes.JsonNode.Parse("{\"cash\":1e299,\"seconds\":7200,\"awaySeconds\":7200}"), "restaurant[0].awayOffer.cash", g => g.cash < 1e12 && g.restaurant[0].awayOffer.cash < 1e12 },
        { "diamonds at the top of the int range", r => r["diamond"] = int.MaxValue, "", g => g.diamond == int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Forged))]
    public void AForgedImportIsCheckedAndCappedAsALoadIsAndGiftsDoNotOverflow(string what, Action<System.Text.Json.Nodes.JsonObject> forge, string field, Func<Database, bool> holds)
    {
        string record;
        using (var game = new GameHost(dataPath: _home))
        {
            game.AddFloors(3);
            game.Restaurant.idleCash = 2;
            game.Host.Quit();
            record = game.SavedText;
        }

        var forged = System.Text.Json.Nodes.JsonNode.Parse(record)!.AsObject();
        forge(forged);
        using var target = new GameHost(dataPath: _elsewhere);
        // Drops what was logged during start-up, so the warnings counted below come from the
        // import.
        Debug.ClearCapture();
        // Export computes a checksum for the forged record, so the import gets past the integrity
        // check and the limits on the values themselves are what is tested.
        Clipboard.SetText(SaveTransfer.Export(forged.ToJsonString()));
        Assert.True(UiInput.TapButton("SettingsButton"));
        Assert.True(UiInput.TapButton("ImportSaveButton"));
        Assert.True(UiInput.TapButton("ConfirmYes"));
        target.Host.Step();
        Assert.Equal(3, target.Floors.Count);

        // A value the rules cannot make is capped with one warning naming it; one within its type is taken.
        LogEntry[] warnings = Debug.Captured.Where(e => e.Level != LogLevel.Info).ToArray();
        // An empty field name marks a row whose value is legal for its type and must be taken
        // without a warning.
        if (field.Length > 0)
        {
            Assert.Contains(field, Assert.Single(warnings).Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(warnings);
        }

        // Gifts on top saturate instead of wrapping or overflowing.
        target.Game.SetDiamond(5);
        // The gifts go in before the row's condition is evaluated. Diamonds at int.MaxValue plus 5
        // must still read int.MaxValue, and cash already at the cap must stay at
        // SaveRepair.MaxCash after another million.
        target.Game.SetCash(1e6);
        Assert.True(holds(target.Database), what + ": cash " + target.Database.cash + ", diamonds " + target.Database.diamond + ", idle " + target.Restaurant.idleCash);
        Assert.True(double.IsFinite(target.Database.cash) && target.Database.diamond >= 0, what);
    }

    [Fact]
    public void AnEmptyClipboardAsksForASaveFirst()
    {
        using var game = new GameHost(dataPath: _home);
        Assert.True(UiInput.TapButton("SettingsButton"));
        Assert.True(UiInput.TapButton("ImportSaveButton"));
        Assert.Equal(SaveTransferButtons.NothingToImport, Notification.instance!.warning.Content);
        // With nothing to import, the warning comes at once and the question about replacing the
        // current game is not asked.
        Assert.False(Notification.instance.confirmPopup.ActiveSelf);
    }

    /// <summary>
    /// An export is the prefix, a base64 body, a dot and a checksum. The last dot is used to split
    /// it, and each case then damages one part while leaving the others as they were, so the
    /// expected message can be tied to that part.
    /// </summary>
    private static string Tamper(string exported, string how)
    {
        int dot = exported.LastIndexOf('.');
        string body = exported[SaveTransfer.Prefix.Length..dot];
        string sum = exported[(dot + 1)..];
        switch (how)
        {
            case "flip":
                // One character of the record changed, the checksum kept.
                char c = body[40] == 'A' ? 'B' : 'A';
                return SaveTransfer.Prefix + body[..40] + c + body[41..] + "." + sum;
            case "checksum":
                // Swaps the first checksum character for one that is sure to differ: a '0' becomes
                // '1', anything else becomes '0'.
                return SaveTransfer.Prefix + body + "." + (sum[0] == '0' ? '1' : '0') + sum[1..];
            case "cut":
                // Keeps the first half of the export, prefix included, and puts the full checksum
                // back on, so the shape is right but the body is short.
                return exported[..(exported.Length / 2)] + "." + sum;
            case "not base64":
                return SaveTransfer.Prefix + "%%%" + body + "." + sum;
            case "other prefix":
                return "XXSAVE1." + body + "." + sum;
            case "plain json":
                return System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(body));
            case "larger than any save":
                // A whole record with a checksum that matches, padded past what the store may hold.
                string record = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(body));
                // The padding alone is SaveCap characters long, so the record exceeds the cap
                // whatever the real save weighs. The matching checksum leaves size as the reason
                // for refusal.
                return SaveTransfer.Export(record.TrimEnd('}') + ",\"padding\":\"" + new string('x', (int)RegularFile.SaveCap) + "\"}");
            default:
                // A checksum that matches a record missing everything.
                return SaveTransfer.Export("{\"cash\":5}");
        }
    }

    private static string Folder() => Path.Combine(Path.GetTempPath(), "dumbwaiter-transfer-" + Guid.NewGuid().ToString("N"));
}
