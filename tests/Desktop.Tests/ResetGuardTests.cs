/*
 * Checks which folders a reset may clear and what it reports and leaves behind. The first test
 * asks the guard alone. The second starts a headless host with Reset set, which does the removing
 * as it starts, then reads the engine's debug lines and the folder. Both work in a temporary
 * folder that Dispose deletes.
 */
using Desktop.Tests.Harness;
using Dumbwaiter.Desktop.Hosting;
using Dumbwaiter.Engine;

namespace Desktop.Tests;

[Collection(EngineCollection.Name)]
public sealed class ResetGuardTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-reset-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("playerprefs.json", true)]
    [InlineData("notes.txt", false)]
    public void ResetsOnlyAMissingEmptyOrGameFolder(string? file, bool allowed)
    {
        // Null leaves the folder missing, an empty name makes it but leaves it empty, and any
        // other name puts one file in it.
        if (file is not null)
        {
            Directory.CreateDirectory(_folder);
        }

        if (!string.IsNullOrEmpty(file))
        {
            File.WriteAllText(Path.Combine(_folder, file), "{}");
        }

        // A null refusal means that the reset may go ahead.
        Assert.Equal(allowed, ResetGuard.Refusal(_folder) is null);
    }

    [Theory]
    [InlineData(new[] { "playerprefs.json", "consent-choices.json", "Dumbwaiter.log" }, "Reset: removed consent-choices.json, playerprefs.json from {0}")]
    [InlineData(new[] { "Dumbwaiter.log" }, "Reset: {0} held no data to remove")]
    [InlineData(new string[0], "Reset: {0} held no data to remove")]
    public void AResetSaysWhatItRemovedAndKeepsTheLog(string[] files, string expected)
    {
        Directory.CreateDirectory(_folder);
        foreach (string file in files)
        {
            File.WriteAllText(Path.Combine(_folder, file), "{}");
        }

        using var host = new HeadlessHost(new HostOptions { DataPath = _folder, Reset = true });

        // {0} becomes the folder's path. The report has its own order: consent-choices.json comes
        // first though it was written second.
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, _folder), Debug.Lines);
        Assert.Equal(files.Contains("Dumbwaiter.log") ? ["Dumbwaiter.log"] : [], Directory.GetFiles(_folder).Select(Path.GetFileName).ToArray());
    }
}
