using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Morla.Ads;
using static Dumbwaiter.Game.Scenes.SceneKit;

namespace Dumbwaiter.Game.Scenes;

/// <summary>
/// Places the interstitial timer in the game scene: its warning strip under the top bar, on the
/// messages layer so it stands over the HUD's buttons.
/// </summary>
public static class AdTimerScene
{
    /// <summary>Seconds between two interstitial attempts in normal play.</summary>
    public const int IntervalSeconds = 180;

    public static InterstitialTimerTamsel Build()
    {
        // A screen root of its own: a canvas nested in the game canvas would draw with the building, under the HUD.
        var layer = new GameObject("AdTimerLayer", null, rect: true);
        layer.RectTransform!.Stretch();
        layer.AddComponent<Canvas>().SortingOrder = CanvasLayers.Messages;

        Image panel = Sliced(Picture("InterstitialTimerPopUp", layer.Transform, "panel", TopCenter, new Vector2(520f, 90f), new Vector2(0f, -GameScene.TopBarHeight - 20f)));
        Icon("InterstitialTimerIcon", panel.Transform, "timer", 56f, 24f);
        Label("InterstitialTimerText", panel.Transform, MiddleLeft, new Vector2(380f, 70f), new Vector2(96f, 0f), 30f, Localized.Text("ads.coming_up", "An ad is coming up…"), TextAnchor.MiddleLeft).Color = DarkText;

        Image close = Picture("InterstitialTimerClose", panel.Transform, "icon_close", MiddleRight, new Vector2(48f, 48f), new Vector2(-16f, 0f), raycast: true);

        var timerObject = new GameObject("InterstitialTimer", layer.Transform, rect: true);
        InterstitialTimerTamsel timer = timerObject.AddComponent<InterstitialTimerTamsel>();
        timer.InterstitialTimerPopUp = panel.GameObject;
        timer.InterstitialTimerClose = close.GameObject;
        timer.InterstitialSecondsInterval = IntervalSeconds;
        Button(close.GameObject, timer.Close);

        panel.GameObject.SetActive(false);
        return timer;
    }
}
