/*
 * Runs uploads to and downloads from "/save" against a real server started for each test run, on
 * the database kind passed in. Saves are built by SaveText, or by the game's own export, and sent
 * through GameClient with the token from registration. A save is stored first, then one or more
 * rivals are sent, and the download shows which of them the service kept. DownloadAsync gives the
 * exact stored line, and Summary the time, floors and earnings the service read out of it.
 */
using System.Net;
using System.Text.Json;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Services;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>The cloud save: the game's export line kept with its time and progress, and the conflict rule.</summary>
public sealed class CloudSaveTests
{
    /// <summary>
    /// The time has no zone, and the service's savedAt texts are expected without one too:
    /// "2027-01-03T12:00:00".
    /// </summary>
    private static readonly DateTime s_noon = new(2027, 1, 3, 12, 0, 0);

    /// <summary>
    /// Each refused case is behind the stored save in one measure only, so just one reason can fit.
    /// For example, 4 floors with 2,000 earned at 12:30 loses on floors alone. The case with equal
    /// floors, earnings and time shows that a tie is accepted, so sending the same upload twice
    /// does no harm.
    /// </summary>
    public static TheoryData<string, string, int, double, double, string?> Conflicts()
    {
        // Stored: 5 floors, 1,000 earned, saved at noon. Incoming: floors, earned, minutes from noon; null = it replaces.
        (string Name, int Floors, double Earned, double Minutes, string? Reason)[] cases =
        [
            ("later and ahead", 6, 2000, 30, null),
            ("the same progress saved later", 5, 1000, 1, null),
            ("the very same save again", 5, 1000, 0, null),
            ("saved before the stored one", 6, 2000, -1, "the stored save is newer"),
            ("later with a floor fewer", 4, 2000, 30, "the stored save has more floors"),
            ("later having earned less", 5, 999, 30, "the stored save has earned more"),
        ];
        var data = new TheoryData<string, string, int, double, double, string?>();
        // Crosses the cases with the databases, so a rule that held on one engine and not on
        // another would fail under that engine's name.
        foreach (string database in Databases.Both)
        {
            foreach ((string name, int floors, double earned, double minutes, string? reason) in cases)
            {
                data.Add(database, name, floors, earned, minutes, reason);
            }
        }

        return data;
    }

    /// <summary>
    /// Stores the noon save, sends the rival without force, and then follows one of two paths. A
    /// null reason ends the test once the rival is stored; any other goes on to check the refusal
    /// and the forced upload.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Conflicts))]
    public async Task ASaveOlderOrBehindTheStoredOneIsRefusedWithBothUnlessForced(string database, string name, int floors, double earned, double minutes, string? reason)
    {
        await using RunningServer server = await RunningServer.StartAsync(database);
        var client = new GameClient(server.Http);
        string token = await client.RegisterAsync("Saver");
        // The baseline has to be taken in first, since without a stored save there is nothing to
        // conflict with.
        string stored = SaveText.Of(5, 1000, s_noon);
        Assert.Equal(HttpStatusCode.OK, (await client.PutSaveAsync(token, stored)).Status);

        string incoming = SaveText.Of(floors, earned, s_noon.AddMinutes(minutes));
        (HttpStatusCode status, string body) = await client.PutSaveAsync(token, incoming);
        JsonElement answer = JsonDocument.Parse(body).RootElement;
        // Summary compares savedAt as text, so the expected time is written in the same form
        // whatever the machine's culture. Thirty minutes gives "2027-01-03T12:30:00", and minus
        // one gives "2027-01-03T11:59:00".
        string incomingAt = s_noon.AddMinutes(minutes).ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        if (reason is null)
        {
            // Assert.True is used for its message, which names the case and shows the service's
            // answer when the status differs.
            Assert.True(status == HttpStatusCode.OK, name + ": " + body);
            Assert.Equal((incomingAt, floors, earned), Summary(answer));
            Assert.Equal(incoming, await DownloadAsync(client, token));
            return;
        }

        Assert.True(status == HttpStatusCode.Conflict, name + ": " + body);
        Assert.Equal(reason, answer.GetProperty("reason").GetString());
        // A refusal describes both saves, which lets a player compare them before choosing. These
        // values must be those of the first upload and not of the refused one.
        Assert.Equal(("2027-01-03T12:00:00", 5, 1000.0), Summary(answer.GetProperty("stored")));
        Assert.Equal((incomingAt, floors, earned), Summary(answer.GetProperty("incoming")));
        // The refused upload must have left the stored line untouched. This is checked before the
        // forced upload, which would hide such a change.
        Assert.Equal(stored, await DownloadAsync(client, token));

        // The player chose the incoming one.
        Assert.Equal(HttpStatusCode.OK, (await client.PutSaveAsync(token, incoming, force: true)).Status);
        Assert.Equal(incoming, await DownloadAsync(client, token));
    }

    /// <summary>
    /// Follows a save made by the game's own classes up to the service, back down, and through the
    /// game's import. Two players are registered so that the second can show that the upload stayed
    /// with the first.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task TheGamesOwnExportIsKeptWithItsProgressAndEachPlayerHasTheirOwn(string database)
    {
        await using RunningServer server = await RunningServer.StartAsync(database);
        var client = new GameClient(server.Http);
        string ana = await client.RegisterAsync("Ana");
        string bea = await client.RegisterAsync("Bea");
        // A player who has uploaded nothing gets NotFound rather than an empty save.
        Assert.Equal(HttpStatusCode.NotFound, (await client.SendAsync(HttpMethod.Get, "/save", ana)).Status);

        Configuration configuration = GameRulesOfTheGame.Shipped;
        var game = new Database(configuration);
        // Adds floors 0 to 6, which the service must report as 7: it gives the number of floors
        // and not the highest index.
        for (int floor = 0; floor < 7; floor++)
        {
            game.restaurant[0].kitchen.Add(new KitchenData { floor = floor, level = 12 });
        }

        // The half has an exact binary form, so the later equality checks on this double need no
        // tolerance.
        game.statistics.cashEarned = 123456.5;
        game.restaurant[0].dateTime = GameUtilities.DateTime.ToText(s_noon);
        string line = SaveTransfer.Export(Json.ToJson(game));

        (HttpStatusCode status, string body) = await client.PutSaveAsync(ana, line);
        Assert.True(status == HttpStatusCode.OK, body);
        Assert.Equal(("2027-01-03T12:00:00", 7, 123456.5), Summary(JsonDocument.Parse(body).RootElement));

        (status, body) = await client.SendAsync(HttpMethod.Get, "/save", ana);
        JsonElement got = JsonDocument.Parse(body).RootElement;
        // The line must come back character for character, not merely with the same content.
        Assert.Equal(line, got.GetProperty("save").GetString());
        Assert.Equal(("2027-01-03T12:00:00", 7, 123456.5), Summary(got));
        // The server runs on its own clock here, so receivedAt is checked for being a time and not
        // for its value.
        Assert.True(DateTimeOffset.TryParse(got.GetProperty("receivedAt").GetString(), out _));

        // What comes back imports into the game as it went up.
        Assert.True(SaveTransfer.TryImport(got.GetProperty("save").GetString(), configuration, out Database? back, out string problem), problem);
        Assert.Equal(7, back!.restaurant[0].kitchen.Count);

        Assert.Equal(HttpStatusCode.NotFound, (await client.SendAsync(HttpMethod.Get, "/save", bea)).Status);
    }

    /// <summary>
    /// Starts 24 uploads for one player at once. The order in which they arrive is open, yet the
    /// end state must be the same each time.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task UploadsRacingEachOtherLeaveTheNewestStored(string database)
    {
        // PlayerBurst is set far above the 24 uploads, because the test accepts no answers but OK
        // and Conflict.
        await using RunningServer server = await RunningServer.StartAsync(database, new Dictionary<string, string> { ["PlayerBurst"] = "1000" });
        var client = new GameClient(server.Http);
        string token = await client.RegisterAsync("Racer");
        // Floors, earnings and time rise together, so each save is ahead of those before it in
        // every measure. The last has 26 floors, 1,023 earned and the time 12:23, and no other
        // save may replace it.
        string[] saves = Enumerable.Range(0, 24).Select(i => SaveText.Of(3 + i, 1000 + i, s_noon.AddMinutes(i))).ToArray();

        (HttpStatusCode Status, string Body)[] answers = await Task.WhenAll(saves.Reverse().Select(save => Task.Run(() => client.PutSaveAsync(token, save))));

        // Which uploads are refused depends on the order they are handled in, so either answer is
        // right for a single one.
        Assert.All(answers, a => Assert.True(a.Status is HttpStatusCode.OK or HttpStatusCode.Conflict, a.Body));
        Assert.Equal(saves[^1], await DownloadAsync(client, token));
    }

    /// <summary>
    /// Fails the test unless the service answers OK, so a missing save cannot pass for an empty
    /// one.
    /// </summary>
    private static async Task<string> DownloadAsync(GameClient client, string token)
    {
        (HttpStatusCode status, string body) = await client.SendAsync(HttpMethod.Get, "/save", token);
        Assert.Equal(HttpStatusCode.OK, status);
        return JsonDocument.Parse(body).RootElement.GetProperty("save").GetString()!;
    }

    /// <summary>
    /// Fits the upload's answer, the download and both halves of a conflict, as they carry the same
    /// three fields. A missing field throws and so fails the test.
    /// </summary>
    private static (string, int, double) Summary(JsonElement e) =>
        (e.GetProperty("savedAt").GetString()!, e.GetProperty("floors").GetInt32(), e.GetProperty("totalEarned").GetDouble());
}
