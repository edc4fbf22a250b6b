using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Sdk.Update;
using Morla.Core;
using Morla.Core.Settings;
using Morla.Core.Startup;
using Morla.Engagement;

namespace Framework.Tests;

/// <summary>
/// Which settings record a module works with when the startup manager and the framework root
/// carry different ones: the rate prompts take the startup manager's, the update check the root's.
/// </summary>
public sealed class ModuleSettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { RethrowExceptions = true });

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, bool> Modules => new()
    {
        // Module, whether it takes the startup manager's record (else the root's).
        { RateManager.TemplateName, true },
        { BonusRateManager.TemplateName, true },
        { UpdateMananger.ObjectName, false },
    };

    [Theory]
    [MemberData(nameof(Modules))]
    public void EachModuleReadsTheRecordItsOrderNames(string module, bool startupRecord)
    {
        PrefsFile.securityModeEnabled = false;
        AppUpdateManager.Settings = new AppUpdateSettings { feedUrl = string.Empty };

        // The root lists the module but switches the prompts off; only the startup record enables them.
        MorlaSettings root = Record(module, enabled: false);
        MorlaSettings startup = Record(module, enabled: true);
        MorlaManager._settings = root;
        LogoSceneManager.CreateStartupObject(m => m.settings_Tamsel = startup).CreateManagers();
        _host.Step(3);

        (MorlaSettings? used, GameObject owner) = module switch
        {
            RateManager.TemplateName => (RateManager.Instance!.settings, RateManager.Instance.GameObject),
            BonusRateManager.TemplateName => (BonusRateManager.Instance!.settings, BonusRateManager.Instance.GameObject),
            _ => (UpdateMananger.Instance!.settings, UpdateMananger.Instance.GameObject),
        };
        Assert.Same(startupRecord ? startup : root, used);
        Assert.True(owner.ActiveSelf, "a module switched on by the record it reads keeps running");
    }

    private static MorlaSettings Record(string module, bool enabled) => new()
    {
        encryptedPlayerPrefs = false,
        prefabs = [module],
        LoadRateManager = enabled,
        rateSettings = new RateSettings(),
        LoadBonusRateManager = enabled,
        bonusRateSettings = new BonusRateSettings(),
    };
}
