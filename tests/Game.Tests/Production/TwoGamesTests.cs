using System.Text.Json;
using Dumbwaiter.Services;

namespace Game.Tests.Production;

/// <summary>
/// Two whole games in one process, each on its own thread from its own data folder: each ends
/// exactly as it ends alone (save, log and figures), so nothing of one game leaks into the other.
/// </summary>
public sealed class TwoGamesTests : IDisposable
{
    // The pinned hour, and another game: another seed, played for 40 minutes.
    private static readonly Run s_pinned = new(20261223, 3600);
    private static readonly Run s_other = new(4242, 2400);

    private readonly string _root = Directory.CreateTempSubdirectory("dumbwaiter-two-games-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void TwoGamesOnTwoThreadsEachEndAsTheyEndAlone()
    {
        Played pinnedAlone = Play([s_pinned])[0];
        Played otherAlone = Play([s_other])[0];

        // The run the one-hour test pins, so "alone" is the game as it always was.
        Assert.Equal((9314225415d, 570223234563d, 7671911895483d), pinnedAlone.Figures);
        Assert.NotEqual(pinnedAlone.Save, otherAlone.Save);

        for (int round = 0; round < 3; round++)
        {
            Played[] together = Play([s_pinned, s_other]);

            Assert.Equal(pinnedAlone.Figures, together[0].Figures);
            Assert.Equal(pinnedAlone.Save, together[0].Save);
            Assert.Equal(pinnedAlone.Log, together[0].Log);
            Assert.Equal(otherAlone.Figures, together[1].Figures);
            Assert.Equal(otherAlone.Save, together[1].Save);
            Assert.Equal(otherAlone.Log, together[1].Log);
        }
    }

    /// <summary>A managed late game per run, all at once, each on a thread and in a folder of its own.</summary>
    private Played[] Play(Run[] runs)
    {
        var played = new Played[runs.Length];
        var failures = new Exception?[runs.Length];
        using var start = new Barrier(runs.Length);
        var threads = new Thread[runs.Length];
        for (int i = 0; i < runs.Length; i++)
        {
            int index = i;
            string folder = Path.Combine(_root, "game-" + runs[i].Seed);
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }

            threads[i] = new Thread(() =>
            {
                try
                {
                    start.SignalAndWait();
                    played[index] = PlayLateGame(folder, runs[index]);
                }
                catch (Exception e)
                {
                    failures[index] = e;
                }
            });
            threads[i].Start();
        }

        foreach (Thread thread in threads)
        {
            thread.Join();
        }

        foreach (Exception? failure in failures)
        {
            if (failure is not null)
            {
                throw new AggregateException(failure);
            }
        }

        return played;
    }

    private static Played PlayLateGame(string folder, Run run)
    {
        using var game = new GameHost(dataPath: folder, seed: run.Seed);
        game.ManageLateGame();
        game.Host.RunFor(run.Seconds);
        game.Host.Quit();

        string save = game.SavedText;
        using JsonDocument saved = JsonDocument.Parse(save);
        JsonElement restaurant = saved.RootElement.GetProperty("restaurant")[0];
        double onFloors = 0;
        foreach (JsonElement floor in restaurant.GetProperty("kitchen").EnumerateArray())
        {
            onFloors += floor.GetProperty("cash").GetDouble();
        }

        var figures = (saved.RootElement.GetProperty("cash").GetDouble(), restaurant.GetProperty("elevator").GetProperty("cash").GetDouble(), onFloors);
        return new Played(figures, save, string.Join('\n', Debug.Lines));
    }

    private sealed record Run(int Seed, double Seconds);

    private sealed record Played((double Cash, double Carried, double OnFloors) Figures, string Save, string Log);
}
