using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Scenes;
using static Dumbwaiter.Game.Scenes.SceneKit;

namespace Dumbwaiter.Game.Screens.Offline;

/// <summary>
/// Lays out the welcome-back screen: a card with the time counted, the earnings under a glowing
/// pile of coins, the video button that doubles them and the plain collect button.
/// </summary>
/// <remarks>Buttons to find it by: "OfflineDoubleButton", "OfflineCollectButton".</remarks>
public static class OfflineScreens
{
    public const string CanvasName = "OfflineCanvas";


    /// <param name="coinTarget">The cash counter the coins fly to.</param>
    /// <param name="coinParent">Where flying coins are drawn, over every screen.</param>
    public static OfflinePopup Build(Configuration configuration, Transform coinTarget, Transform coinParent)
    {
        var canvasObject = new GameObject(CanvasName, null, rect: true);
        canvasObject.AddComponent<Canvas>().SortingOrder = CanvasLayers.Dialogs;

        // First in the scene, ahead of the save keeper: a payout still open when the app goes
        // away is held in the cash before the save is written.
        canvasObject.Transform.SetAsFirstSibling();

        var holder = new GameObject("OfflinePopup", canvasObject.Transform, rect: true);
        holder.RectTransform!.Stretch();
        OfflinePopup screen = holder.AddComponent<OfflinePopup>();
        holder.AddComponent<SleepWatch>().offline = screen;
        screen.config = configuration;
        screen.targetCoinLabel = coinTarget;

        GameObject root = ScreenBackdrop("Popup", holder.Transform);
        screen.popup = root;

        GameObject card = ScreenCard(root, "Offline", new Vector2(620f, 860f), new Vector2(0f, -20f));

        // The back key collects the plain amount, as the collect button does.
        root.GetComponent<ScreenPopup>()!.backAction = () => screen.Close(1);
        GameObject ribbon = Picture("Ribbon", card.Transform, "ribbon", TopCenter, new Vector2(540f, 116f), new Vector2(0f, 52f)).GameObject;
        Label("Title", ribbon.Transform, Center, new Vector2(440f, 70f), new Vector2(0f, 8f), 44f, Localized.Text("offline.title", "Welcome Back!"));

        Brown(Label("AwayCaption", card.Transform, TopCenter, new Vector2(540f, 40f), new Vector2(0f, -92f), 28f, Localized.Text("offline.away", "Your managers kept the kitchen busy for")));
        GameObject away = Sliced(Picture("AwayTime", card.Transform, "neutral", TopCenter, new Vector2(220f, 60f), new Vector2(0f, -140f))).GameObject;
        Icon("TimerIcon", away.Transform, "timer", 44f, 16f);
        screen.awayTime = Label("AwayTimeText", away.Transform, MiddleLeft, new Vector2(140f, 50f), new Vector2(66f, 0f), 32f, "0s", TextAnchor.MiddleLeft);

        GameObject glow = Picture("Glow", card.Transform, "glow", TopCenter, new Vector2(320f, 320f), new Vector2(0f, -180f)).GameObject;
        glow.AddComponent<Pulse>();
        Picture("CashPile", card.Transform, "cash", TopCenter, new Vector2(160f, 160f), new Vector2(-40f, -240f));
        Picture("CoinPile", card.Transform, "coin", TopCenter, new Vector2(120f, 120f), new Vector2(64f, -286f));

        GameObject earned = Sliced(Picture("Earned", card.Transform, "bar_bg", TopCenter, new Vector2(420f, 96f), new Vector2(0f, -416f))).GameObject;
        Icon("Coin", earned.Transform, "coin", 66f, 24f);
        Text plain = Label("OfflineCash", earned.Transform, MiddleLeft, new Vector2(300f, 80f), new Vector2(100f, 2f), 58f, "0", TextAnchor.MiddleLeft);
        plain.Color = Gold;
        screen.offlineCash = plain;

        // Under the time counted, over the glow: what the cap left out.
        Text capped = Brown(Label("OfflineCappedNote", card.Transform, TopCenter, new Vector2(560f, 64f), new Vector2(0f, -204f), 22f, string.Empty));
        capped.Wrap = true;
        capped.RectTransform!.Pivot = TopCenter;
        capped.GameObject.SetActive(false);
        screen.cappedNote = capped;

        GameObject twice = TapButton("OfflineDoubleButton", card.Transform, "button_purple", BottomCenter, new Vector2(460f, 136f), new Vector2(0f, 160f), screen.DoubleReward);
        Icon("Video", twice.Transform, "video", 76f, 30f, 4f);
        Label("DoubleLabel", twice.Transform, MiddleLeft, new Vector2(120f, 60f), new Vector2(130f, 28f), 46f, "x2", TextAnchor.MiddleLeft);
        Icon("Coin", twice.Transform, "coin", 46f, 128f, -24f);
        screen.rewardedCash = Label("RewardedCash", twice.Transform, MiddleLeft, new Vector2(260f, 56f), new Vector2(182f, -22f), 42f, "0", TextAnchor.MiddleLeft);
        Badge(twice.Transform);

        GameObject collect = TapButton("OfflineCollectButton", card.Transform, "button_green", BottomCenter, new Vector2(300f, 96f), new Vector2(0f, 36f), () => screen.Close(1));
        Label("CollectLabel", collect.Transform, Center, new Vector2(280f, 60f), new Vector2(0f, 3f), 36f, Localized.Text("offline.collect", "Collect"));

        // The coins start from the earnings and outlive the screen, which hides as they leave.
        CoinItemPool coins = Rect("OfflineCoins", holder.Transform, Center, Vector2.Zero, new Vector2(0f, -40f)).AddComponent<CoinItemPool>();
        coins.itemCount = 12;
        coins.randomRadius = 90f;
        coins.spawnDeltaTime = 0.05f;
        coins.coinParent = coinParent;
        coins.coinPrefab = ChainScene.CoinPrefab;
        screen.coinItemPool = coins;

        root.SetActive(false);
        return screen;
    }

    /// <summary>A "best" ribbon on the video button's corner.</summary>
    private static void Badge(Transform button)
    {
        GameObject badge = Picture("BestBadge", button, "badge", TopRight, new Vector2(92f, 92f), new Vector2(30f, 36f)).GameObject;
        badge.Transform.LocalEulerAngles = new Vector3(0f, 0f, -12f);
        Label("BestText", badge.Transform, Center, new Vector2(90f, 40f), Vector2.Zero, 26f, Localized.Text("offline.best", "BEST"));
    }
}
