/*
 * Checks that a ContextLocal value belongs to the current EngineContext: tasks and threads started
 * by a game see that game's value, and two games on separate threads do not disturb each other.
 * MakeCurrent has to come before the value is touched.
 */
using Dumbwaiter.Engine.Context;

namespace Platform.Tests;

public sealed class EngineContextTests
{
    /// <summary>
    /// The factory supplies the starting value 7, so 100,000 increments end at 100,007.
    /// </summary>
    private static readonly ContextLocal<int> s_counter = new(static () => 7);

    [Fact]
    public async Task AContextFollowsTheWorkItsGameStarts()
    {
        var game = new EngineContext("a");
        game.MakeCurrent();
        s_counter.Value = 41;

        Assert.Equal(41, await Task.Run(() => s_counter.Value));
        await Task.Yield();
        Assert.Same(game, EngineContext.Current);

        int onThread = 0;
        var thread = new Thread(() => onThread = s_counter.Value);
        thread.Start();
        thread.Join();
        Assert.Equal(41, onThread);

        EngineContext.ClearCurrent();
        Assert.False(EngineContext.HasCurrent);
    }

    [Fact]
    public void TwoContextsOnTwoThreadsKeepTheirOwnValues()
    {
        int[] seen = new int[2];
        var threads = new Thread[2];
        using var go = new Barrier(2);
        for (int i = 0; i < 2; i++)
        {
            // A copy for each round: the lambda would otherwise capture the shared loop variable.
            int index = i;
            threads[i] = new Thread(() =>
            {
                new EngineContext("game " + index).MakeCurrent();
                // Neither thread counts until both have a context, so the loops overlap.
                go.SignalAndWait();
                for (int n = 0; n < 100_000; n++)
                {
                    s_counter.Ref++;
                }

                seen[index] = s_counter.Value;
            });
            threads[i].Start();
        }

        foreach (Thread thread in threads)
        {
            thread.Join();
        }

        Assert.Equal([100_007, 100_007], seen);
    }
}
