using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Game.Scenes;
using Dumbwaiter.Sdk.ConsentDialog;
using Dumbwaiter.Services;
using Morla.Core.Settings;
using Morla.Core.Startup;

namespace Game.Tests.Startup;

/// <summary>
/// The app started as a player starts it: the logo scene, the terms step, the loading screen and
/// the game scene, on settings of the test's choosing (quick by default: no logo wait, a short bar).
/// </summary>
internal sealed class StartupGame : IDisposable
{
    public const string TrackBaseLine = "MessageManager:Posting Notification [AnalyticsManager.TrackBase]";

    public StartupGame(Action<MorlaSettings>? configure = null, string? dataPath = null, bool gdprApplies = false, Action? beforeStart = null)
    {
        Host = new HeadlessHost(new HostOptions { DataPath = dataPath, RethrowExceptions = true });
        Settings = new MorlaSettings
        {
            sceneToLoad = LoadingScene.Name,
            animationTime = 0,
            loadingTime = 0.5f,
            encryptedPlayerPrefs = false,
            prefabs = new List<string>(),
            gdprBaseURL = "https://studio.test",
        };
        configure?.Invoke(Settings);
        Resources.Override(MorlaSettings.ResourceName, Settings);
        ConsentDialogPackage.Instance.Settings = new ConsentDialogSettings { gdprApplies = gdprApplies };
        LogoScene.Register();
        LoadingScene.Register();
        SceneManager.Register(GameScene.Name, _ => GameScene.Build(TestConfiguration.Create()));
        beforeStart?.Invoke();
        SceneManager.LoadScene(LogoScene.Name);
    }

    public HeadlessHost Host { get; }

    public MorlaSettings Settings { get; }

    public string DataPath => Host.DataPath;

    public static string Scene => SceneManager.ActiveScene.Name;

    public static GameObject? StartupObject => GameObject.Find(LogoSceneManager.ObjectName);

    public static GameObject? Managers => StartupObject?.Transform.Find("Managers(Clone)")?.GameObject;

    public static bool TermsDialogShown => ConsentDialogPackage.Instance.IsDialogVisible;

    public static int Count(string line) => Debug.Lines.Count(l => l == line);

    /// <summary>Steps until <paramref name="condition"/> holds and answers the engine's real time then.</summary>
    public double TimeWhen(Func<bool> condition, double maxSeconds = 30)
    {
        Assert.True(Host.RunUntil(condition, maxSeconds), "the condition never held");
        return Time.RealtimeSinceStartup;
    }

    public void Dispose() => Host.Dispose();
}
