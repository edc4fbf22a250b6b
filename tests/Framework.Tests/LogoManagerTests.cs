/*
 * Drives the startup controller through whole runs of the headless host, stepping frames or
 * letting seconds pass. Start builds the logo object with a scene to load, a one-second animation
 * time and a probe component in place of the animation, and each test changes the settings it
 * cares about. The tests then look for objects by name, read the active scene and count log lines.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Update;
using Dumbwaiter.Services;
using Morla.Core;
using Morla.Core.Settings;
using Morla.Core.Startup;
using Morla.Engagement;

namespace Framework.Tests;

/// <summary>The short startup controller: when its framework object comes, and what its splash waits for.</summary>
public sealed class LogoManagerTests : IDisposable
{
    private const string NextScene = "AfterLogo";
    /// <summary>
    /// The prefab is named Framework in Start; the copy made from it is found under that name with
    /// (Clone) added.
    /// </summary>
    private const string FrameworkObject = "Framework(Clone)";

    /// <summary>
    /// Errors thrown inside a frame are passed on to the test, so a failing component cannot go
    /// unnoticed.
    /// </summary>
    private readonly HeadlessHost _host = new(new HostOptions { RethrowExceptions = true });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void TheFrameworkObjectComesAfterTheLogoWaitOnlyWhenTheLogoIsAnimated(bool animated, bool presentAtOnce, bool animationLeftOn)
    {
        Probe animation = Start(s => s.useLogoAnimation = animated);
        _host.Step(2);
        Assert.Equal(presentAtOnce, GameObject.Find(FrameworkObject) is not null);
        Assert.Equal(animationLeftOn, animation.Enabled);

        // The animation time is 1 second, so 1.1 seconds is just past it. By then the framework
        // object must exist in both cases.
        _host.RunFor(1.1);
        Assert.NotNull(GameObject.Find(FrameworkObject));
    }

    [Fact]
    public void ASplashWithAButtonLoadsTheSceneOnlyOnTheTap()
    {
        MorlaTemplates.Register(new Prefab("TapSplash", root =>
        {
            root.AddComponent<Canvas>();
            var play = new GameObject("TapSplashPlay", root.Transform);
            play.AddComponent<Image>();
            play.AddComponent<Button>();
        }));
        Start(s => s.splashPanel = "TapSplash");
        Assert.True(_host.RunUntil(() => GameObject.Find("TapSplashPlay") is not null, 3));
        // Far longer than the animation time, to show that a splash with a button is never left by
        // time alone.
        _host.RunFor(10);
        Assert.NotEqual(NextScene, SceneManager.ActiveScene.Name);

        Assert.True(UiInput.TapButton("TapSplashPlay"));
        // A second tap before the scene has changed is still accepted by the button, but the
        // single log lines below show that it starts no second load.
        Assert.True(UiInput.TapButton("TapSplashPlay"));
        Assert.True(_host.RunUntil(() => SceneManager.ActiveScene.Name == NextScene, 3));
        _host.Step(2);
        Assert.Single(Debug.Lines, l => l == LogoManager.SceneLoadedLog);
        Assert.Single(Debug.Lines, l => l == "MessageManager:Posting Notification [AnalyticsManager.TrackBase]");
    }

    private static Probe Start(Action<MorlaSettings> configure)
    {
        AppUpdateManager.Settings = new AppUpdateSettings { feedUrl = string.Empty };
        SceneManager.Register(NextScene, _ => new GameObject("NextSceneRoot").SetActive(true));
        var settings = new MorlaSettings { sceneToLoad = NextScene, animationTime = 1, encryptedPlayerPrefs = false };
        configure(settings);
        var startup = new GameObject("LogoManager");
        // The probe is enabled when added, so finding it disabled later means the controller
        // switched the animation off.
        Probe animation = startup.AddComponent<Probe>();
        LogoManager logo = startup.AddComponent<LogoManager>();
        logo.settings_Tamsel = settings;
        logo.logoAnimator = animation;
        logo.MorlaPrefab = new Prefab("Framework", root => root.AddComponent<UpdateMananger>(), rect: false);
        return animation;
    }

    /// <summary>Stands in for the logo's animation.</summary>
    private sealed class Probe : Component
    {
    }
}
