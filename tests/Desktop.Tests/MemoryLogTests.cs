using System.Globalization;
using System.Text.RegularExpressions;
using Desktop.Tests.Harness;

namespace Desktop.Tests;

/// <summary>A development build tells how much memory it holds, from its first frame on.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class MemoryLogTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "dumbwaiter-memory-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheResidentMemoryIsLoggedInDevelopmentBuildsOnly(bool development)
    {
        string display = VirtualDisplay.Shared.Require();
        string[] args = ["--data-dir", _dataDir, "--gallery", "--frames", "20"];

        DesktopRun run = DesktopRun.Start(development ? [.. args, "--development"] : args, display: display);

        Assert.Equal(0, run.ExitCode);
        string[] lines = run.Out.Where(l => l.Contains("Memory:", StringComparison.Ordinal)).ToArray();
        if (!development)
        {
            Assert.Empty(lines);
            return;
        }

        Match m = MemoryLine().Match(Assert.Single(lines));
        Assert.True(m.Success, lines[0]);
        double resident = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        double managed = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.InRange(resident, 40_000, 4_000_000);
        Assert.InRange(managed, 100, resident);

        // Sized by the cache the young generation would take 16 MB here before the first
        // collection, committed bit by bit over an hour of play.
        double young = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.InRange(young, 512, 4096);
    }

    [WindowFact]
    public void ThePlayingGameMapsNoLibraryForWorkItDoesNotDo()
    {
        // Each of these stayed resident for good once loaded: OpenSSL for the preference file's
        // cipher (~5 MB), the HTTP stack with no update feed set (~1.5 MB), and code emitted to
        // read files that have generated readers.
        string display = VirtualDisplay.Shared.Require();
        AcceptedTerms.Seed(_dataDir);
        using var game = DesktopProcess.Start(display, _dataDir, QuickSettings.Environment);
        game.WaitForLine("Scene loaded: Game", 120);
        game.WaitForLine("AppUpdate:", 30);
        string maps = File.ReadAllText("/proc/" + game.Id.ToString(CultureInfo.InvariantCulture) + "/maps");

        Assert.True(File.Exists(Path.Combine(_dataDir, "AdvancedQASettings.ini")), "the enciphered preference file is written at start");
        foreach (string library in new[] { "libcrypto", "libssl", "System.Security.Cryptography.dll", "System.Net.Http.dll", "System.Reflection.Emit" })
        {
            Assert.False(maps.Contains(library, StringComparison.Ordinal), library + " is mapped");
        }

        Assert.Contains("libraylib", maps, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"Memory: (\d+) kB resident, (\d+) kB managed \(young generation at most (\d+) kB\), atlas 4096x\d+ \(pictures \d+ rows, glyphs \d+\), \d+ pictures, after 0 min")]
    private static partial Regex MemoryLine();
}
