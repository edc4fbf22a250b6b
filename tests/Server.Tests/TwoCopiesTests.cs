using System.Net;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>The service keeps nothing two copies must share: two processes on one PostgreSQL serve one board.</summary>
public sealed class TwoCopiesTests
{
    [SkippableFact]
    public async Task TwoProcessesOnOneDatabaseServeTheSameBoardAndKnowTheSamePlayers()
    {
        Databases.Require(Databases.Postgres);
        string database = await Databases.CreatePostgresAsync();
        try
        {
            // Started together, so both bring the empty database's schema up at once.
            string[] Args() => ["--urls", "http://127.0.0.1:0", "--data-dir", Directory.CreateTempSubdirectory("dw-copy-").FullName, "--database", database];
            Task<ServerProcess> startA = Task.Run(() => ServerProcess.Start(Args()));
            Task<ServerProcess> startB = Task.Run(() => ServerProcess.Start(Args()));
            using ServerProcess a = await startA;
            using ServerProcess b = await startB;
            Assert.True(a.Address is not null, a.Output);
            Assert.True(b.Address is not null, b.Output);
            using var httpA = new HttpClient { BaseAddress = a.Address };
            using var httpB = new HttpClient { BaseAddress = b.Address };
            var clientA = new GameClient(httpA);
            var clientB = new GameClient(httpB);

            // Registered on one copy, recognised and scored on the other, renamed back on the first.
            string ana = await clientA.RegisterAsync("Ana");
            string bea = await clientB.RegisterAsync("Bea");
            Assert.Equal(HttpStatusCode.OK, (await clientB.PostScoreAsync(ana, 500, 4, earned: 1000)).Status);
            Assert.Equal(HttpStatusCode.OK, (await clientA.PostScoreAsync(bea, 700, 5, earned: 1000)).Status);
            Assert.Equal(HttpStatusCode.OK, (await clientA.PutSaveAsync(ana, SaveText.Of(4, 1000, new DateTime(2027, 1, 3, 12, 0, 0)))).Status);

            foreach (GameClient client in new[] { clientA, clientB })
            {
                Assert.Equal(["Bea", "Ana"], await client.BoardNamesAsync());
                Assert.Equal(2, (await client.BoardAsync(ana)).GetProperty("me").GetProperty("rank").GetInt64());
            }

            // The save sent to one copy is the one the other compares with.
            (HttpStatusCode status, string body) = await clientB.PutSaveAsync(ana, SaveText.Of(3, 1000, new DateTime(2027, 1, 3, 13, 0, 0)));
            Assert.Equal(HttpStatusCode.Conflict, status);
            Assert.Contains("\"the stored save has more floors\"", body, StringComparison.Ordinal);
            Assert.Equal(HttpStatusCode.Forbidden, (await clientB.PostScoreAsync(ana[..^2] + (ana.EndsWith("AA", StringComparison.Ordinal) ? "BB" : "AA"), 1, 1)).Status);
        }
        finally
        {
            await Databases.DropPostgresAsync(database);
        }
    }
}
