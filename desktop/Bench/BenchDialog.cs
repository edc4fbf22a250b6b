using Dumbwaiter.Engine;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Offline;
using Dumbwaiter.Game.Screens.Shop;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Sdk.Consent;
using Morla.Ads;

namespace Dumbwaiter.Desktop.Bench;

/// <summary>A full-screen dialog a --bench game run holds open while it measures.</summary>
internal enum BenchDialogKind
{
    None,
    Settings,
    Shop,
    Notice,
    Ad,
}

/// <summary>Opens the dialog of a --bench game run as the game opens it for a player.</summary>
internal static class BenchDialog
{
    /// <summary>The words of --open, in the order of <see cref="BenchDialogKind"/>.</summary>
    public static readonly string[] Words = ["settings", "shop", "notice", "ad"];

    public static BenchDialogKind Parse(string word)
    {
        int i = Array.IndexOf(Words, word);
        return i < 0
            ? throw new FormatException("--open needs one of " + string.Join(", ", Words) + ", not " + word)
            : (BenchDialogKind)(i + 1);
    }

    /// <summary>
    /// Collects the welcome back's payout, as a player back at the game does first, so that the game
    /// itself is measured (a save older than a minute that earns while away opens it); false when it was not open.
    /// </summary>
    public static bool CollectAwayPay()
    {
        if (GameObject.FindObjectOfType<OfflinePopup>(includeInactive: true) is not { } welcome || !ScreenPopup.IsOpen(welcome.popup))
        {
            return false;
        }

        welcome.Close(1);
        return true;
    }

    /// <summary>Opens it; false when the game would not (the screen is not there, or no ad is ready).</summary>
    public static bool Open(BenchDialogKind kind)
    {
        switch (kind)
        {
            case BenchDialogKind.Settings when GameObject.FindObjectOfType<SettingPopup>(includeInactive: true) is { } settings:
                settings.Show(true);
                return true;
            case BenchDialogKind.Shop when GameObject.FindObjectOfType<ShopManager>(includeInactive: true) is { } shop:
                shop.ShowPopup(true);
                return true;
            case BenchDialogKind.Notice:
                ConsentPlatform.Instance.ShowNotice();
                return ConsentPlatform.Instance.IsNoticeVisible;
            case BenchDialogKind.Ad:
                return AdvertisementManager.ShowInterstitial(new Always(), null, "bench") && AdNetwork.IsFullscreenAdShowing;
            default:
                return false;
        }
    }

    private sealed class Always : IAdPermission
    {
        public bool CanShow(string zone) => true;
    }
}
