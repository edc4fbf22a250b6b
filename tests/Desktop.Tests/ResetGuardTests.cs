/*
 * Checks when a data folder may be reset and what a reset leaves behind. One theory puts at most
 * one file in a temporary folder and asks ResetGuard for a refusal, where null means the reset may
 * go ahead. The other fills the folder, starts a HeadlessHost with Reset set, then compares the
 * logged line and the remaining files with the expected ones.
 */
using Desktop.Tests.Harness;
using Dumbwaiter.Desktop.Hosting;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;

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
    [InlineData("Dumbwaiter.lock", true)]
    public void ResetsOnlyAMissingEmptyOrGameFolder(string? file, bool allowed)
    {
        // Null leaves the folder missing, an empty string makes it but leaves it empty, and a name
        // puts that one file in it.
        if (file is not null)
        {
            Directory.CreateDirectory(_folder);
        }

        if (!string.IsNullOrEmpty(file))
        {
            File.WriteAllText(Path.Combine(_folder, file), "{}");
        }

        Assert.Equal(allowed, ResetGuard.Refusal(_folder) is null);
    }

    [Theory]
    [InlineData(new[] { "playerprefs.json", "consent-choices.json", "Dumbwaiter.log" }, "Reset: removed consent-choices.json, playerprefs.json from {0}")]
    [InlineData(new[] { "Dumbwaiter.log" }, "Reset: {0} held no data to remove")]
    [InlineData(new string[0], "Reset: {0} held no data to remove")]
    [InlineData(new[] { "playerprefs.json", "playerprefs.json.bak2", "playerprefs.json.bak1.tmp", "device-id", "notes.txt", "playerprefs.json.unreadable-20270101000000", "my-save.json" }, "Reset: removed device-id, playerprefs.json, playerprefs.json.bak1.tmp, playerprefs.json.bak2 from {0}")]
    public void AResetSaysWhatItRemovedAndKeepsTheLog(string[] files, string expected)
    {
        Directory.CreateDirectory(_folder);
        foreach (string file in files)
        {
            File.WriteAllText(Path.Combine(_folder, file), "{}");
        }

        // Constructing the host is enough to run the reset; no step follows. The expected line
        // lists removed names in ordinal order, whatever order the files were written in.
        using var host = new HeadlessHost(new HostOptions { DataPath = _folder, Reset = true });

        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, _folder), Debug.Lines);
        // Only the game's own files go: the log, copies kept aside and the player's files stay.
        string[] kept = files.Where(f => f is "Dumbwaiter.log" or "notes.txt" or "my-save.json" || f.Contains("unreadable", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        // Comparing the whole listing also fails if the running host leaves a new file of its own
        // in the folder.
        Assert.Equal(kept, Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
    }
}
