using Dumbwaiter.Engine.Context;
using Morla.Ads;

namespace Dumbwaiter.Game.Core.Feedback;

/// <summary>
/// Tells the player when a rewarded video went away before it paid. A network reports the reward
/// and then the close; a close with no reward before it means the video was left early. A video
/// that could not be shown (none came after the consent notice, say) is said too.
/// </summary>
public static class VideoReward
{
    public const string NotWatched = "Watch the whole video to get the reward.";

    private static readonly ContextLocal<bool> s_paid = new();

    /// <summary>Every rewarded-video callback hands its result here first.</summary>
    public static void Heard(AdResult result)
    {
        switch (result)
        {
            case AdResult.Rewarded:
                s_paid.Value = true;
                break;
            case AdResult.Skipped or AdResult.Closed:
                if (!s_paid.Value)
                {
                    Feedback.Current.Warn(Morla.Core.Localization.Localized.Text("video.not_watched", NotWatched));
                }

                s_paid.Value = false;
                break;
            case AdResult.Failed or AdResult.NotReady:
                s_paid.Value = false;
                Feedback.Current.Warn(Morla.Core.Localization.Localized.Text("warning.no_video", VideoOffer.NoVideoWarning));
                break;
        }
    }
}
