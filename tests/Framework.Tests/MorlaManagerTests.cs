/*
 * Checks the framework's root manager from its start to the app's exit: launch counter, install
 * date, build versions, play time, consent answers and the version label. A typical test seeds
 * PrefsFile, starts the managers on a test host, lets time pass and then compares PrefsFile, the
 * file on disk and the log. Seeding has to come first, because the manager reads the stored values
 * when it starts. Stored values live in an enciphered file under the shipped settings and in a
 * plain one when a test switches that off.
 */
using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Consent;
using Dumbwaiter.Services;
using Framework.Tests.Support;
using Morla.Core;
using Morla.Core.Settings;

namespace Framework.Tests;

public sealed class MorlaManagerTests : IDisposable
{
    /// <summary>
    /// Start adds hosts here so that Dispose can close them even when a test fails. Tests that need
    /// to close a host earlier own it through a using statement instead.
    /// </summary>
    private readonly List<TestHost> _hosts = new();

    public void Dispose()
    {
        foreach (TestHost host in _hosts)
        {
            host.Dispose();
        }
    }

    [Fact]
    public void TheFirstStartCountsTheLaunchAndStampsTheInstallDateAndBuild()
    {
        TestHost host = Start();
        GameObject root = Managers.Start(host.Host);

        Assert.Equal("01/15/2026 12:00:00", PrefsFile.GetString("MORLA_InstallDate"));
        Assert.Equal(1, MorlaManager.GetNumAppLaunch());
        Assert.Equal(1, PrefsFile.GetInt("MORLA_numAppLaunch"));
        Assert.Equal("1", PrefsFile.GetString("MORLA_GameBuildVersions"));
        Assert.Equal(1, PrefsFile.GetInt("MORLA_Invariant"));
        Assert.Contains("Morla: Current GameBuildVersion 1", Debug.Lines);
        Assert.Contains("Morla: All GameBuildVersions 1", Debug.Lines);

        // A new build version is flushed at once, enciphered as the shipped settings ask.
        Assert.Equal("1", Managers.Entries(Managers.ReadEnciphered(host.DataPath, PlayerPrefs.GetString(PrefsFile.StampKey)))["MORLA_GameBuildVersions"].Value);
        // With encryption on, the values must not also be written to the plain file.
        Assert.False(File.Exists(host.PathOf("QASettings.ini")));

        Assert.NotNull(root.GetComponent<Dispatcher>());
        // The names are compared in order, so this also fixes the order in which the modules are
        // attached to the root.
        Assert.Equal(new[] { "CMPManager(Clone)", "Advertisement", "Analytics", "Localization", "RateManager(Clone)", "BonusRateManager(Clone)", "NotificationsManager", "UpdateMananger" }, Children(root).Select(c => c.Name));
        Assert.Equal("DontDestroyOnLoad", root.Scene.Name);
    }

    [Theory]
    [InlineData(float.NaN, 4, "MORLA_GameTime")]
    [InlineData(float.PositiveInfinity, 4, "MORLA_GameTime")]
    [InlineData(-30f, 4, "MORLA_GameTime")]
    [InlineData(12f, -7, "MORLA_numAppLaunch")]
    public void ADamagedPlayCounterStartsAgainFromZeroWithOneWarning(float storedTime, int storedLaunches, string field)
    {
        using TestHost host = TestHost.Start();
        // Both counters are seeded before the managers start, since damage is looked for while
        // they are read. Each row damages one of the two, which is why one warning is expected.
        PrefsFile.SetFloat(MorlaManager.PlayerPrefGameTime, storedTime);
        PrefsFile.SetInt(MorlaManager.PlayerPrefNumAppLaunch, storedLaunches);
        Managers.Start(host.Host);

        LogEntry warning = Assert.Single(Debug.Captured, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Morla: stored", StringComparison.Ordinal));
        Assert.Contains(field, warning.Message, StringComparison.Ordinal);
        Assert.True(float.IsFinite(MorlaManager.gameTime) && MorlaManager.gameTime >= 0f);
        // The good value 4 counts up to 5, while the damaged -7 is reset to 0 and counts up to 1.
        // The range covers both rows.
        Assert.InRange(MorlaManager.numAppLaunch, 1, 5);
        // 25 seconds is past the first timed save at 20, so this also shows that a sound number
        // was written back.
        host.Host.RunFor(25);
        Assert.True(float.IsFinite(PrefsFile.GetFloat(MorlaManager.PlayerPrefGameTime)));
    }

    [Fact]
    public void ASecondStartCountsTwoAndLeavesOneBuildVersionInTheEncipheredFile()
    {
        // Both hosts use one folder, so it is made and deleted by the test itself, and the second
        // start finds what the first one saved.
        string folder = TestHost.NewFolder();
        try
        {
            using (TestHost first = TestHost.StartIn(folder))
            {
                Managers.Start(first.Host);
                // Quitting writes the values out before the host is disposed, so the second host
                // can read them.
                first.Host.Quit();
            }

            string afterFirst = File.ReadAllText(Path.Combine(folder, "AdvancedQASettings.ini"));
            using (TestHost second = TestHost.StartIn(folder))
            {
                Managers.Start(second.Host);
                Assert.Equal(2, MorlaManager.numAppLaunch);

                // The launch is on disk at once, before any play-time save: a crash cannot drop it.
                Assert.NotEqual(afterFirst, File.ReadAllText(Path.Combine(folder, "AdvancedQASettings.ini")));
                // The entry keeps its type beside its value, so a number must come back as a
                // number and not as text.
                Assert.Equal(("2", "System.Int32"), Managers.Entries(Managers.ReadEnciphered(folder))["MORLA_numAppLaunch"]);
                second.Host.Quit();
            }

            Dictionary<string, (string Value, string Type)> entries = Managers.Entries(Managers.ReadEnciphered(folder));
            Assert.Equal(("2", "System.Int32"), entries["MORLA_numAppLaunch"]);
            // The second start ran the same build, so the version is not listed again.
            Assert.Equal(("1", "System.String"), entries["MORLA_GameBuildVersions"]);
            Assert.Equal("01/15/2026 12:00:00", entries["MORLA_InstallDate"].Value);
            Assert.Equal("System.Single", entries["MORLA_GameTime"].Type);
            Assert.False(File.Exists(Path.Combine(folder, "QASettings.ini")));
        }
        finally
        {
            TestHost.DeleteFolder(folder);
        }
    }

    [Fact]
    public void ANewBuildVersionIsAppendedAndFlushedAtStart()
    {
        TestHost host = Start();
        // The x is not a number and is dropped without stopping the rest: the list becomes
        // 41,42,45 and the new build adds 46.
        PrefsFile.SetString("MORLA_GameBuildVersions", "41,42,x,45");
        MorlaSettings settings = Managers.ShippedSettings();
        settings.androidBuildVersionCode = 46;
        // Turned off so that the file can be read as plain text below.
        settings.encryptedPlayerPrefs = false;

        Managers.Start(host.Host, settings);

        Assert.Equal(new[] { 41, 42, 45, 46 }, MorlaManager.gameBuildVersions);
        Assert.Contains("MORLA_GameBuildVersions : 41,42,45,46 : System.String", File.ReadAllText(host.PathOf("QASettings.ini")));
        Assert.Contains("Morla: All GameBuildVersions 41,42,45,46", Debug.Lines);
    }

    [Theory]
    [InlineData("de-DE", "31.12.2023 10:00:00", "12/31/2023 10:00:00")]
    [InlineData("fr-FR", "31/12/2023 10:00:00", "12/31/2023 10:00:00")]
    [InlineData("en-US", "12/31/2023 10:00:00", "12/31/2023 10:00:00")]
    [InlineData("de-DE", "12/31/2023 10:00:00", "12/31/2023 10:00:00")]
    [InlineData("en-US", "not a date", "01/14/2026 12:00:00")]
    [InlineData("de-DE", "", "01/14/2026 12:00:00")]
    public void StoredDatesAreConvertedOnceToTheInvariantForm(string culture, string stored, string expected)
    {
        // The culture is set before the start because the stored dates are read with it. The
        // fourth row has a month-first date that German rules cannot read, as there is no month
        // 31, and it must still come through.
        Start(CultureInfo.GetCultureInfo(culture));
        PrefsFile.SetString("MORLA_InstallDate", stored);
        PrefsFile.SetString("RateManager::ratedDate", stored);

        Managers.Start(_hosts[^1].Host);

        // A text that is no date at all becomes the moment one day before the host's clock,
        // instead of an error or an empty entry.
        Assert.Equal(expected, PrefsFile.GetString("MORLA_InstallDate"));
        Assert.Equal(expected, PrefsFile.GetString("RateManager::ratedDate"));
        // Dates that were never stored stay absent: converting must not invent a rating or a
        // prompt that did not happen.
        Assert.False(PrefsFile.HasKey("RateManager::showDate"));
        Assert.False(PrefsFile.HasKey("BonusRateManager::ratedDate"));
        Assert.Equal(1, PrefsFile.GetInt("MORLA_Invariant"));
    }

    [Fact]
    public void DatesAreLeftAloneOnceConverted()
    {
        Start(CultureInfo.GetCultureInfo("de-DE"));
        // The flag alone stops the conversion. The German date could be read under this culture,
        // yet it must come back unchanged.
        PrefsFile.SetInt("MORLA_Invariant", 1);
        PrefsFile.SetString("BonusRateManager::showDate", "31.12.2023 10:00:00");

        Managers.Start(_hosts[^1].Host);

        Assert.Equal("31.12.2023 10:00:00", PrefsFile.GetString("BonusRateManager::showDate"));
    }

    [Fact]
    public void InstallDateReadsBackInUtcAndIsNowBeforeItExists()
    {
        Start(CultureInfo.GetCultureInfo("de-DE"));
        Assert.Equal(Clock.UtcNow, MorlaManager.GetInstallDate());
        // Asking for the date before the first start must not store one, or the real install
        // moment would be lost.
        Assert.False(PrefsFile.HasKey("MORLA_InstallDate"));

        PrefsFile.SetString("MORLA_InstallDate", "01/13/2026 12:00:00");
        Assert.Equal(new DateTime(2026, 1, 13, 12, 0, 0, DateTimeKind.Utc), MorlaManager.GetInstallDate());
        Assert.Equal(DateTimeKind.Utc, MorlaManager.GetInstallDate().Kind);
        // The stored moment lies two days before the host's clock, which gives 2 * 86400 = 172800
        // seconds in the line below.
        Assert.Equal(TimeSpan.FromDays(2), MorlaManager.timeSpanSinceInstall());
        Assert.Equal(2 * 86400.0, MorlaManager.realtimeSinceInstall());
    }

    [Fact]
    public void PlayTimeIsSavedAfter20SecondsAndThenEvery10()
    {
        TestHost host = Start();
        // Starting from 100 instead of 0 shows that the seconds played are added to the stored
        // time and do not replace it.
        PrefsFile.SetFloat("MORLA_GameTime", 100f);
        MorlaSettings settings = Managers.ShippedSettings();
        settings.encryptedPlayerPrefs = false;
        Managers.Start(host.Host, settings);
        Assert.Equal(100f, MorlaManager.gameTime);
        // A small margin is allowed because the start itself may already have taken a frame.
        Assert.InRange(MorlaManager.GetGameTime(), 100f, 100.05f);

        host.Host.RunFor(19.5);
        // At 19.5 seconds the first save is still ahead, so even the value in memory is the old
        // one.
        Assert.Equal(100f, PrefsFile.GetFloat("MORLA_GameTime"));

        host.Host.RunFor(1);
        // After 20.5 seconds the saved time is about 120, not 120.5: the value dates from the
        // moment of the save.
        Assert.InRange(PrefsFile.GetFloat("MORLA_GameTime"), 119.9f, 120.1f);
        Assert.InRange(StoredPlayTime(host), 119.9f, 120.1f);

        host.Host.RunFor(9);
        // At 29.5 seconds the file still holds the first save; one second later the next save, ten
        // seconds after the first, has brought it to about 130.
        Assert.InRange(StoredPlayTime(host), 119.9f, 120.1f);
        host.Host.RunFor(1);
        Assert.InRange(StoredPlayTime(host), 129.9f, 130.1f);
    }

    public static TheoryData<string, Action<HeadlessHost>> AppEvents => new()
    {
        { "focus lost", h => h.LoseFocus() },
        { "sent to background", h => h.SendToBackground() },
        { "quit", h => h.Quit() },
    };

    [Theory]
    [MemberData(nameof(AppEvents))]
    public void PlayTimeIsSavedAndFlushedWhenTheAppLeaves(string what, Action<HeadlessHost> leave)
    {
        _ = what;
        TestHost host = Start();
        PrefsFile.SetFloat("MORLA_GameTime", 50f);
        MorlaSettings settings = Managers.ShippedSettings();
        settings.encryptedPlayerPrefs = false;
        Managers.Start(host.Host, settings);
        // 5 seconds is well short of the first timed save, so a file holding 50 + 5 = 55 can only
        // come from the event that follows.
        host.Host.RunFor(5);

        leave(host.Host);

        Assert.InRange(StoredPlayTime(host), 54.9f, 55.1f);
    }

    /// <summary>
    /// Enabled and disabled are not opposites: an undecided user gives false for both. Before the
    /// platform is ready the vendor counts as disabled, yet sharing is not limited. Where no
    /// consent is required the vendor is enabled, yet sharing is limited.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string, bool, bool, bool> ConsentCases => new()
    {
        // state, region requires consent, ready, tap before asking, vendor; enabled, disabled, limited
        { "starting", true, false, false, string.Empty, false, true, false },
        { "undecided", true, true, false, string.Empty, false, false, true },
        { "agreed", true, true, true, ConsentNotice.AgreeButtonName, true, false, false },
        { "disagreed", true, true, true, ConsentNotice.DisagreeButtonName, false, true, true },
        { "not required", false, true, false, string.Empty, true, false, true },
    };

    [Theory]
    [MemberData(nameof(ConsentCases))]
    public void VendorQuestionsFollowTheConsentPlatform(
        string state, bool required, bool ready, bool decide, string button, bool enabled, bool disabled, bool limited)
    {
        _ = state;
        TestHost host = Start();
        Managers.Start(host.Host, platform: Managers.Platform(consentRequired: required));
        if (ready)
        {
            // Gives the consent platform time to become ready; the starting row skips this and
            // asks too early on purpose.
            host.Host.RunFor(0.6);
        }

        if (decide)
        {
            ConsentPlatform.Instance.ShowNotice();
            Assert.True(UiInput.TapButton(button));
            // One frame lets the tap take effect before the questions are asked.
            host.Host.Step();
        }

        const string Vendor = "c:applovin-DdCYjcx2";
        // Cleared so that the log holds just the lines of the three questions, which are compared
        // below as a complete list.
        Debug.ClearCapture();
        Assert.Equal(enabled, MorlaManager.IsConsentEnabledForVendor(Vendor));
        Assert.Equal(disabled, MorlaManager.IsConsentDisabledForVendor(Vendor));
        Assert.Equal(limited, MorlaManager.LimitDataSharingForVendor(Vendor));

        // Before readiness every question logs the same kind of line without the vendor.
        // Afterwards the vendor and the answer are logged, except that the enabled question names
        // the missing requirement instead.
        string[] expected = !ready
            ? new[]
            {
                "MorlaManager: IsConsentEnabledForVendor CMP not ready yet",
                "MorlaManager: IsConsentDisabledForVendor CMP not ready yet",
                "MorlaManager: LimitDataSharingForVendor CMP not ready yet",
            }
            : new[]
            {
                required
                    ? "MorlaManager: IsConsentEnabledForVendor " + Vendor + " :: " + enabled
                    : "MorlaManager: IsConsentEnabledForVendor " + Vendor + " NO CONSENT REQUIRED",
                "MorlaManager: IsConsentDisabledForVendor " + Vendor + " :: " + disabled,
                "MorlaManager: LimitDataSharingForVendor " + Vendor + " :: " + limited,
            };
        Assert.Equal(expected, Debug.Lines);
        // Even in a region that requires consent this answers false until the platform is ready.
        Assert.Equal(ready && required, MorlaManager.IsConsentRequired());
    }

    [Theory]
    [InlineData(false, "Dumbwaiter v1.2.3 ")]
    [InlineData(true, "Dumbwaiter v1.2.3 \n(c) The Studio")]
    public void VersionLabelShowsProductAndVersion(bool underStartupManager, string expected)
    {
        TestHost host = Start();
        Application.Version = "1.2.3";
        MorlaSettings settings = Managers.ShippedSettings();
        settings.copyrightNotice = "(c) The Studio";
        // No manager is started here, so the settings are put in place directly for the label to
        // read.
        MorlaManager._settings = settings;
        var label = new GameObject("VersionLabel", new GameObject("Canvas").Transform);
        Text text = label.AddComponent<Text>();
        Morla.Core.Version version = label.AddComponent<Morla.Core.Version>();
        version.manager = underStartupManager ? new GameObject("LogoSceneManager").AddComponent<CanvasGroup>() : null;

        host.Host.Step();

        Assert.Equal(expected, text.Content);
        Assert.Equal(18f, text.FontSize);
    }

    [Fact]
    public void SingletonComponentFindsClaimsAndRefusesASecondClaim()
    {
        Start();
        // With no component in the scene the getter returns null and logs a warning, and does not
        // create one.
        Assert.Null(Probe.Instance);
        Assert.Contains(Debug.Captured, e => e.Level == LogLevel.Warning && e.Message == "[SingletonComponent] Returning null instance for component of type Probe.");

        Probe first = new GameObject("First").AddComponent<Probe>();
        Probe second = new GameObject("Second").AddComponent<Probe>();

        Assert.Same(first, Probe.Instance);
        Assert.True(Probe.Exists());
        // A second claim is refused with a warning and false; the first holder keeps its place and
        // the second component stays alive.
        Assert.False(second.SetInstance());
        Assert.Contains(Debug.Captured, e => e.Level == LogLevel.Warning && e.Message == "[SingletonComponent] Instance already set for type Probe");

        GameObject.Destroy(first.GameObject);
        // No frame is stepped after the destruction. The claim counts as gone at once, although a
        // second component is still there, because this check does not go looking for one. The
        // next read of the instance does, and takes the second.
        Assert.False(Probe.Exists());
        Assert.Same(second, Probe.Instance);
    }

    /// <summary>
    /// Yields the direct children in their order under the parent; the tree is read while the
    /// caller enumerates, so it must not change in between.
    /// </summary>
    private static IEnumerable<GameObject> Children(GameObject root)
    {
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            yield return root.Transform.GetChild(i).GameObject;
        }
    }

    /// <summary>
    /// Reads the play time from the plain file, so the test must have switched encryption off
    /// before starting the managers.
    /// </summary>
    private static float StoredPlayTime(TestHost host)
    {
        // The timed save writes on a worker; what it was handed is what the file must hold.
        PrefsFile.WaitForWrites();
        string text = File.ReadAllText(host.PathOf("QASettings.ini"));
        // Parsed with the invariant culture, since a German one, for example, would take the
        // decimal point for a group separator.
        return float.Parse(Managers.Entries(text)["MORLA_GameTime"].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The host is recorded before it is returned, so callers need not dispose it. Without a
    /// culture the test host's own default applies.
    /// </summary>
    private TestHost Start(CultureInfo? culture = null)
    {
        TestHost host = TestHost.Start(culture);
        _hosts.Add(host);
        return host;
    }

    /// <summary>
    /// An empty component of its own type, so its shared instance cannot clash with the
    /// framework's; its name is the one seen in the warnings.
    /// </summary>
    public sealed class Probe : SingletonComponent<Probe>
    {
    }
}
