using System.Collections;
using System.Globalization;
using System.Net;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Review;
using Dumbwaiter.Services;
using Morla.Analytics;
using Morla.Core;
using Morla.Core.UI;

namespace Morla.Engagement;

/// <summary>What both rate prompts do alike: the old-version test, links, the platform rating and the dialog.</summary>
internal static class RateFlow
{
    public const string LogoSceneManagerName = "LogoSceneManager";
    public const string MailBody = "-------------------------------------\n";

    /// <summary>
    /// Whether this installation predates the in-app review and keeps the store page. Decided
    /// once (a fresh installation is new on its first start) and kept under the plain prompt's keys.
    /// </summary>
    public static bool IsPreV2Rate(int currentAppLaunch, Action<string> log)
    {
        int s = PrefsFile.GetInt(RateManager.IsOldStandardRateKey, -1);
        if (s != -1)
        {
            log("-- RATE COMPR>> isPreV2Rate >> " + (s == 1) + " // isOldRated " + IsOldRated());
            return s == 1;
        }

        int v = PrefsFile.GetInt(RateManager.RateVersionKey, 0);
        int g = PlayerPrefs.GetInt(MorlaManager.PlayerPrefNumAppLaunch, 0);
        int n = currentAppLaunch;
        bool old = v <= 2 && (g >= 2 || n >= 2);
        if (old && PrefsFile.HasKey(RateManager.RatedKey))
        {
            PrefsFile.SetInt(RateManager.IsOldRatedKey, 1);
        }

        PrefsFile.SetInt(RateManager.IsOldStandardRateKey, old ? 1 : 0);
        log(string.Create(CultureInfo.InvariantCulture, $"-- RATE COMPR>> isoldRATED >> {(old ? "TRUE" : "FALSE")} // prefsOldRate {s} // _isoldRated {IsOldRated()} // rateVersion {v} // oldMorlaNumAppLaunch {g} // currentAppLaunch {n}"));
        return old;
    }

    public static bool IsOldRated() => PrefsFile.HasKey(RateManager.IsOldRatedKey);

    public static string StoreUrl(bool isAmazonStore, string googlePlay, string ios, string amazon)
    {
        if (Application.Platform == RuntimePlatform.IPhonePlayer)
        {
            return ios + "?action=write-review";
        }

        return isAmazonStore ? amazon : googlePlay;
    }

    public static string FeedbackLink(string? supportMail)
    {
        string subject = "★ " + Application.ProductName + " ★ (Version: " + Application.Version + " - " + LanguageName() + ") FeedbackRate Mail";
        return "mailto:" + supportMail + "?subject=" + Escape(subject) + "&body=" + Escape(MailBody);
    }

    /// <summary>Form encoding, with the blanks it turns into "+" written as "%20" as mail programs expect.</summary>
    public static string Escape(string text) => WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);

    public static void PostRateEvent(string name) =>
        MessageManager.main.PostNotification(
            AnalyticsManager.TrackCustomRateEventMessageID,
            null,
            new Dictionary<string, object?>(StringComparer.Ordinal) { [AnalyticsManager.EventNameKey] = name });

    /// <summary>
    /// While online, the service hears that the player chose to write: with the stars they gave,
    /// or one star, the least, from a player who said the game does not please them.
    /// </summary>
    public static void SendFeedback(int stars) => Backend.BackEndManager.Rate(stars is >= 1 and <= 5 ? stars : 1, null, "feedback");

    /// <summary>Request a review flow, then launch it; errors are logged and nothing is reported back.</summary>
    public static IEnumerator NativeReview(Action<ReviewInfo?> keep)
    {
        var client = new ReviewManager();
        ReviewOperation<ReviewInfo> request = client.RequestReviewFlow();
        yield return request;
        if (request.Error != ReviewErrorCode.NoError)
        {
            Debug.LogError("Morla:> RateManager Error " + request.Error);
            yield break;
        }

        ReviewInfo? info = request.GetResult();
        keep(info);
        int submitted = ReviewService.SubmittedCount;
        ReviewOperation<object> launch = client.LaunchReviewFlow(info);
        yield return launch;
        keep(null);

        // The review sheet's stars go to our own service too while the player is online.
        if (ReviewService.SubmittedCount > submitted)
        {
            Backend.BackEndManager.Rate(ReviewService.LastSubmittedStars, null, "review");
        }

        if (launch.Error != ReviewErrorCode.NoError)
        {
            Debug.LogError("Morla:> RateManager Error " + launch.Error);
        }
    }

    /// <summary>
    /// Builds the rate dialog from its template under <see cref="DialogParent"/>, wires its tagged
    /// buttons and blocks the touches behind it; null (with a warning from <paramref name="owner"/>)
    /// when there is no such template or it has no button a player could answer with.
    /// </summary>
    public static GameObject? OpenDialog(string? name, string owner, IReadOnlyDictionary<string, Action> actions)
    {
        Prefab? template = string.IsNullOrEmpty(name) ? null : MorlaTemplates.Find(name);
        if (template is null)
        {
            Debug.LogWarning(owner + " >> no dialog template \"" + name + "\"; the prompt is not shown");
            return null;
        }

        Transform? parent = DialogParent();
        GameObject dialog = GameObject.Instantiate(template, parent);
        if (parent is null)
        {
            // At the top level a scene load would take the dialog while it is open.
            GameObject.DontDestroyOnLoad(dialog);
        }

        if (!WireButtons(dialog, actions))
        {
            // A dialog nobody can answer or close would sit over the game for good.
            Debug.LogWarning(owner + " >> the dialog \"" + name + "\" has no tagged buttons; the prompt is not shown");
            GameObject.Destroy(dialog);
            return null;
        }

        Block(dialog);
        return dialog;
    }

    /// <summary>The dialog's parent: the startup object when there is one, else the top level.</summary>
    public static Transform? DialogParent() => GameObject.Find(LogoSceneManagerName)?.Transform;

    /// <summary>Every button of the dialog, inactive ones too, wired by its tag; false when none has a tag of ours.</summary>
    public static bool WireButtons(GameObject dialog, IReadOnlyDictionary<string, Action> actions)
    {
        bool any = false;
        foreach (Button button in dialog.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (actions.TryGetValue(button.GameObject.Tag, out Action? action))
            {
                button.OnClick.AddListener(() => action());
                any = true;
            }
        }

        return any;
    }

    public static void Block(GameObject dialog)
    {
        if (UIBlock.Instance is { } block)
        {
            block.blockUiPopup(dialog);
        }
    }

    private static string LanguageName()
    {
        try
        {
            CultureInfo culture = CultureInfo.GetCultureInfo(Application.SystemLanguage);
            return culture.TwoLetterISOLanguageName == "iv" || culture.EnglishName == culture.Name
                ? "Unknown"
                : culture.EnglishName;
        }
        catch (CultureNotFoundException)
        {
            return "Unknown";
        }
    }
}
