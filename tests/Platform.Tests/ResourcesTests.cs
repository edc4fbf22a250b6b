/*
 * Writes small JSON settings files into a temporary folder, points Resources.Folder at it and
 * checks what Resources.Load and PathOf make of them. One test covers files that cannot be read,
 * the other an override folder named by an environment variable. The second changes the
 * process-wide identity and environment, so the class runs in the collection that runs alone.
 */
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Sdk.Consent;
using Dumbwaiter.Services;

namespace Platform.Tests;

/// <summary>An optional settings file that cannot be read counts as absent, and the log names it once.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class ResourcesTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { RethrowExceptions = true });
    private readonly string _folder;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly string _shipped = Resources.Folder;

    public ResourcesTests()
    {
        _folder = Path.Combine(_host.DataPath, "resources");
        Directory.CreateDirectory(_folder);
        Resources.Folder = _folder;
    }

    public void Dispose()
    {
        Resources.Folder = _shipped;
        // Drops what was loaded from the temporary folder, now that the earlier folder is back in
        // place.
        Resources.ClearCache();
        _host.Dispose();
    }

    /// <summary>
    /// The rows are JSON that breaks off, an empty file, and valid JSON with an object where a list
    /// is expected.
    /// </summary>
    [Theory]
    [InlineData("AdNetworkSettings", "{\"videoSeconds\": 5,")]
    [InlineData("ConsentPlatformSettings", "")]
    [InlineData("ConsentPlatformSettings", "{\"vendors\": {\"not\": \"a list\"}}")]
    public void AnUnreadableFileIsLeftOutAndNamedOnce(string name, string text)
    {
        string path = Path.Combine(_folder, name + ".json");
        File.WriteAllText(path, text);

        object? first = name == "AdNetworkSettings" ? Resources.Load<AdNetworkSettings>(name) : Resources.Load<ConsentPlatformSettings>(name);
        object? again = name == "AdNetworkSettings" ? Resources.Load<AdNetworkSettings>(name) : Resources.Load<ConsentPlatformSettings>(name);

        Assert.Null(first);
        Assert.Null(again);
        // Two loads yield a single error, so the failure is remembered and not reported again.
        LogEntry error = Assert.Single(Debug.Captured, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Resources: " + path + " is unreadable and is left out (", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 5)]
    public void AFileInTheOverrideFolderTakesThePlaceOfTheShippedOneOfTheSameName(bool identityNamesTheVariable, int rewardedSeconds)
    {
        const string Variable = "PLATFORM_TESTS_SETTINGS";
        File.WriteAllText(Path.Combine(_folder, "AdNetworkSettings.json"), "{\"rewardedSeconds\": 5}");
        File.WriteAllText(Path.Combine(_folder, "ConsentPlatformSettings.json"), "{\"consentRequired\": true}");
        string trial = Path.Combine(_host.DataPath, "trial");
        Directory.CreateDirectory(trial);
        File.WriteAllText(Path.Combine(trial, "AdNetworkSettings.json"), "{\"rewardedSeconds\": 2}");
        AppIdentity shipped = Application.Identity;

        // The variable counts only when the host named it.
        Application.Identity = shipped with { SettingsVariable = identityNamesTheVariable ? Variable : null };
        Environment.SetEnvironmentVariable(Variable, trial);
        try
        {
            // The value tells which file was read: 2 is in the override folder, 5 in the ordinary
            // one.
            Assert.Equal(rewardedSeconds, Resources.Load<AdNetworkSettings>("AdNetworkSettings")!.rewardedSeconds);
            // The override folder holds no file of this name, so the ordinary one is used even
            // while the override is active.
            Assert.Equal(Path.Combine(_folder, "ConsentPlatformSettings.json"), Resources.PathOf("ConsentPlatformSettings"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Variable, null);
            Application.Identity = shipped;
        }
    }
}
