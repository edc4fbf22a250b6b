/*
 * Swaps the process-wide Application.Identity for a made-up one and checks where that identity's
 * names turn up: the default data folder, the product name, the log file and a host's own test
 * folder. Identity and environment variable are shared by the whole process, so the class joins
 * the collection that runs alone, and Dispose puts back what each test changed.
 */
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;

namespace Platform.Tests;

/// <summary>The engine files and shows the app under the names its host gives, and under no game's when none are given.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class AppIdentityTests : IDisposable
{
    private const string DataDirVariable = "PLATFORM_TESTS_DATA_DIR";

    private static readonly AppIdentity s_trial = new(
        ProductName: "Trial Kitchen",
        Identifier: "org.example.trial",
        DataFolderName: "TrialKitchen",
        LogFileName: "trial-kitchen.log",
        DataDirVariable: DataDirVariable);

    /// <summary>
    /// Read when the test object is built, before a test body assigns its own identity, so Dispose
    /// has the earlier one to restore.
    /// </summary>
    private readonly AppIdentity _before = Application.Identity;
    private readonly string _elsewhere = Path.Combine(Path.GetTempPath(), "platform-identity-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataDirVariable, null);
        Application.Identity = _before;
        if (Directory.Exists(_elsewhere))
        {
            Directory.Delete(_elsewhere, recursive: true);
        }
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void TheDefaultDataFolderIsTheOneTheIdentitysVariableNamesElseItsFolderName(bool identityNamesTheVariable, bool variableSet, bool expectElsewhere)
    {
        // The middle row leaves the variable unset and the last sets it while the identity does
        // not name it; both must fall back to the folder name.
        Application.Identity = identityNamesTheVariable ? s_trial : s_trial with { DataDirVariable = null };
        Environment.SetEnvironmentVariable(DataDirVariable, variableSet ? _elsewhere : null);

        string folder = Application.DefaultDataPath();

        // The fallback is compared by its last segment only, because the folders above it depend
        // on the machine.
        Assert.Equal(expectElsewhere ? _elsewhere : "TrialKitchen", expectElsewhere ? folder : Path.GetFileName(folder));
    }

    [Fact]
    public void AHostRunsUnderTheGivenNamesAndLogsToTheGivenFile()
    {
        Application.Identity = s_trial;
        using (var host = new HeadlessHost(new HostOptions { DataPath = _elsewhere, LogToFile = true }))
        {
            Debug.Log("hello from the trial");
            Assert.Equal(("Trial Kitchen", "org.example.trial"), (Application.ProductName, Application.Identifier));
        }

        // This host is given no data path, so it makes its own folder, named after the identity's
        // folder name in lower case.
        using (var own = new HeadlessHost())
        {
            Assert.StartsWith("trialkitchen-test-", Path.GetFileName(own.DataPath), StringComparison.Ordinal);
        }

        // The first host was disposed at the end of its block, before its log is read here. The
        // list must hold exactly one log file.
        Assert.Equal(["trial-kitchen.log"], Directory.GetFiles(_elsewhere, "*.log").Select(Path.GetFileName));
        Assert.Contains("hello from the trial", File.ReadAllText(Path.Combine(_elsewhere, "trial-kitchen.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void AnEngineNoHostNamedCarriesNoGamesNames()
    {
        Application.Identity = AppIdentity.Unnamed;
        using var host = new HeadlessHost();

        string[] names = [Application.ProductName, Application.Identifier, Application.Identity.DataFolderName, Application.Identity.LogFileName, Path.GetFileName(host.DataPath)];

        Assert.DoesNotContain(names, n => n.Contains("dumbwaiter", StringComparison.OrdinalIgnoreCase));
        Assert.Null(Application.Identity.DataDirVariable);
        Assert.Null(Application.Identity.SettingsVariable);
    }
}
