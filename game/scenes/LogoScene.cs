/*
 * Builds the opening logo scene and, separately, an optional splash panel. Register gives Build to
 * the scene manager and the SplashPanel prefab to MorlaTemplates. Build creates the logo and sound
 * first, because LogoIntro and the startup manager both receive those same objects. BuildSplash
 * fills its own root and shares no objects with Build.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;
using Morla.Core;
using Morla.Core.Startup;
using static Dumbwaiter.Game.Scenes.SceneKit;

namespace Dumbwaiter.Game.Scenes;

/// <summary>
/// Lays out the logo scene the app opens on: the backdrop, the studio's logo and its sound, and
/// the startup object that runs the terms step, starts the framework and moves on.
/// </summary>
public static class LogoScene
{
    public const string Name = "Logo";
    public const string SplashPanelName = "SplashPanel";
    public const string PlayButtonName = "SplashPlayButton";

    /// <summary>The optional splash panel: the game's name and a "Play" button.</summary>
    public static readonly Prefab SplashPanel = new(SplashPanelName, BuildSplash);

    public static void Register()
    {
        SceneManager.Register(Name, Build);
        MorlaTemplates.Register(SplashPanel);
    }

    public static void Build(Scene scene)
    {
        // No language is applied here: the only text is the product name, which does not go
        // through Localized.Text.
        var canvasObject = new GameObject("LogoCanvas", null, rect: true);
        canvasObject.AddComponent<Canvas>();
        Morla.Analytics.AnalyticBehaviour.Attach(canvasObject, Name);
        Transform canvas = canvasObject.Transform;

        Image background = Image(Stretch("LogoBackground", canvas), "logo_background", raycast: true);
        Image logo = Picture("LogoImage", background.Transform, "logo", Center, new Vector2(380f, 380f), new Vector2(0f, 60f));
        Text title = Label("LogoTitle", background.Transform, Center, new Vector2(600f, 90f), new Vector2(0f, -200f), 64f, Application.ProductName);
        title.OutlineWidth = 4f;
        AudioSource sound = new GameObject("LogoSound", canvas).AddComponent<AudioSource>();
        canvasObject.AddComponent<LogoIntro>().Set(logo, sound);

        // The callback captures the objects built above, so they must exist before this call; it
        // points the new manager at them instead of having it search the scene.
        LogoSceneManager.CreateStartupObject(manager =>
        {
            manager.backgroundImage = background;
            manager.logoImage = logo;
            manager.audioSource = sound;
        });
    }

    /// <summary>
    /// Fills the root it is given rather than returning one; that root must already have a
    /// RectTransform, or the Stretch call fails.
    /// </summary>
    private static void BuildSplash(GameObject root)
    {
        // Shown once the settings are in, so the texts can be loaded.
        Core.GameLanguage.Apply();
        root.RectTransform!.Stretch();
        // Covers the whole root and catches taps, so those that miss the button stop here.
        Image(Stretch("SplashBackdrop", root.Transform), "logo_background", raycast: true);
        Picture("SplashLogo", root.Transform, "logo", Center, new Vector2(300f, 300f), new Vector2(0f, 220f));
        Label("SplashTitle", root.Transform, Center, new Vector2(640f, 90f), new Vector2(0f, 10f), 60f, Application.ProductName);
        Text subtitle = Brown(Label("SplashSubtitle", root.Transform, Center, new Vector2(600f, 60f), new Vector2(0f, -60f), 30f, Localized.Text("splash.subtitle", "Cook, carry, sell, grow.")));
        subtitle.Bold = false;
        // The picture needs raycast on, since pictures ignore taps by default and the button would
        // not react.
        GameObject play = Sliced(Picture(PlayButtonName, root.Transform, "button_green", Center, new Vector2(360f, 110f), new Vector2(0f, -230f), raycast: true)).GameObject;
        // SceneKit's Button helper requires a click action. None is available here, so the
        // component is added directly and gets no listener in this method.
        play.AddComponent<Button>().TargetGraphic = play.GetComponent<Image>();
        Label("PlayLabel", play.Transform, Center, new Vector2(340f, 80f), new Vector2(0f, 4f), 48f, Localized.Text("splash.play", "Play"));
    }
}
