/*
 * Builds the loading screen as one object tree under a canvas and wires two components to it.
 * Register only hands Build to the scene manager. When Build runs, it applies the language, lays
 * out the backdrop, tip card and bar, then gives SplashTips its tips and text, and Loading its
 * duration, percent label and fill.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;
using Morla.Core;
using Morla.Core.Startup;
using static Dumbwaiter.Game.Scenes.SceneKit;

namespace Dumbwaiter.Game.Scenes;

/// <summary>Lays out the loading screen: the logo, a tip about the game and the timed progress bar.</summary>
public static class LoadingScene
{
    /// <summary>
    /// Serves both as the registration key and as the name passed to analytics, so changing it
    /// changes both.
    /// </summary>
    public const string Name = "Loading";

    /// <summary>The tips in the player's language.</summary>
    public static string[] Tips =>
    [
        Localized.Text("tip.tap_kitchen", "Tap a kitchen to send its cooks to the stove."),
        Localized.Text("tip.managers", "Hire a manager and a place keeps working on its own, even while you are away."),
        Localized.Text("tip.elevator", "The elevator only carries what fits in its cabin: level it up to carry more."),
        Localized.Text("tip.barrier", "Every fifth floor waits behind a barrier. Clear it to open new kitchens."),
        Localized.Text("tip.video_boost", "Watch a video to boost your income for a while."),
        Localized.Text("tip.offline", "Your restaurant keeps earning while the game is closed. Come back to collect!"),
        Localized.Text("tip.skills", "Managers' skills make their place faster for a while. Fire them when it counts."),
    ];

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        // Must run before the texts below are looked up: they become plain strings once, and
        // labels without a key keep what they are given.
        Core.GameLanguage.Apply();
        var canvasObject = new GameObject("LoadingCanvas", null, rect: true);
        canvasObject.AddComponent<Canvas>();
        Morla.Analytics.AnalyticBehaviour.Attach(canvasObject, Name);
        Transform canvas = canvasObject.Transform;

        Image background = Image(Stretch("LoadingBackground", canvas), "logo_background", raycast: true);
        Transform screen = background.Transform;
        Picture("LoadingLogo", screen, "logo", Center, new Vector2(300f, 300f), new Vector2(0f, 260f));
        Label("LoadingTitle", screen, Center, new Vector2(600f, 90f), new Vector2(0f, 60f), 60f, Application.ProductName);

        // At 200 high and 150 below centre, the card spans -50 to -250, clear of the title's lower
        // edge at 15 and the bar's upper edge at -314.
        GameObject card = Sliced(Picture("TipCard", screen, "panel", Center, new Vector2(600f, 200f), new Vector2(0f, -150f))).GameObject;
        Brown(Label("TipHeading", card.Transform, new Vector2(0.5f, 1f), new Vector2(560f, 50f), new Vector2(0f, -46f), 30f, Localized.Text("loading.tip", "Tip")));
        Text tip = Brown(Label("TipText", card.Transform, Center, new Vector2(540f, 110f), new Vector2(0f, -20f), 27f));
        // Label gives bold, single-line text; a tip is a sentence that has to wrap within 540.
        tip.Bold = false;
        tip.Wrap = true;
        SplashTips tips = canvasObject.AddComponent<SplashTips>();
        tips.TextTips = Tips;
        tips.Tips = tip;

        GameObject bar = Sliced(Picture("LoadingBar", screen, "bar_bg", Center, new Vector2(520f, 52f), new Vector2(0f, -340f))).GameObject;
        // The inset of 5 leaves 510 by 42 inside the 520 by 52 bar, so its frame stays visible
        // around the fill.
        Image fill = Image(Stretch("LoadingFill", bar.Transform, 5f, 5f, 5f, 5f), "bar_fill");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        Text percent = Label("LoadingPercent", bar.Transform, Center, new Vector2(500f, 52f), Vector2.Zero, 30f, "0%");

        Loading loading = canvasObject.AddComponent<Loading>();
        // Falls back to MorlaManager's settings when there is no logo manager or it holds none;
        // one of the two must be set.
        loading.loadingTime = (LogoSceneManager.Instance?.settings ?? MorlaManager.settings).loadingTime;
        loading.progressText = percent;
        loading.progressFill = fill;
    }
}
