using Morla.Ads;

namespace Dumbwaiter.Game.Core.Feedback;

/// <summary>A rewarded video on offer: shown when one is ready, else the player is told there is none.</summary>
public static class VideoOffer
{
    public const string NoVideoWarning = "No available video at the moment.";

    public static void Show(RewardedAdCallback onResult) =>
        Show(onResult, Localized.Text("warning.no_video", NoVideoWarning));

    /// <param name="onResult">A cached delegate, so an offer allocates nothing for it.</param>
    /// <param name="noVideo">What the player reads when no video is ready.</param>
    public static void Show(RewardedAdCallback onResult, string noVideo)
    {
        if (AdvertisementManager.IsRewardedVideoReady())
        {
            AdvertisementManager.ShowRewardedVideo(onResult);
        }
        else
        {
            Feedback.Current.Warn(noVideo);
        }
    }
}
