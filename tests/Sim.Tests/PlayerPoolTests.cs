using System.Text.Json;
using System.Text.Json.Nodes;
using Dumbwaiter.Sim;
using Dumbwaiter.Sim.Players;

namespace Sim.Tests;

/// <summary>Players on threads of one process, an engine each, meet exactly what players in processes of their own meet.</summary>
public sealed class PlayerPoolTests
{
    [Fact]
    public async Task PlayersOnThreadsMeetWhatPlayersInProcessesMeet()
    {
        // Every strategy (the tappers and spenders keep the game open, the others come and go), at a
        // frame rate of their own, so a player on a thread is set up as a worker process is.
        string[] arguments = ["--hours", "0.5", "--players", "2", "--seed", "77", "--frame-rate", "30"];

        Dictionary<string, List<SimulationResult>> inProcesses = await Play(arguments);
        Dictionary<string, List<SimulationResult>> onThreads = await Play([.. arguments, "--in-process"]);

        Assert.Equal(Simulator.Strategies, onThreads.Keys);
        Assert.All(onThreads.Values, players => Assert.Equal([77, 78], players.Select(p => p.Seed)));
        Assert.All(onThreads.Values.SelectMany(p => p), player => Assert.NotEmpty(player.Events));
        Assert.Equal(MilestoneTable.Csv(inProcesses.Values.SelectMany(p => p)), MilestoneTable.Csv(onThreads.Values.SelectMany(p => p)));
        Assert.Equal(Summary(inProcesses), Summary(onThreads));
    }

    private static Task<Dictionary<string, List<SimulationResult>>> Play(string[] arguments) =>
        new PlayerPool(Options.Parse(arguments), new ProgressBar(TextWriter.Null)).RunAsync();

    // Everything a player ended with; its wall time is the one thing that may differ.
    private static string[] Summary(Dictionary<string, List<SimulationResult>> results) => results.Values
        .SelectMany(p => p)
        .Select(r =>
        {
            JsonObject json = JsonSerializer.SerializeToNode(r, PlayerPool.Json)!.AsObject();
            Assert.True(json.Remove(nameof(SimulationResult.WallTime)));
            return json.ToJsonString();
        })
        .ToArray();
}
