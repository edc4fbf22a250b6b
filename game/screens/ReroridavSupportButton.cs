using System.Globalization;
using System.Net;
using Dumbwaiter.Engine;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Screens;

/// <summary>Opens a mail to support with the game, its version and the player's language in the subject.</summary>
public sealed class ReroridavSupportButton : Component
{
    public const string Body = "-------------------------------------\n";

    /// <summary>Long enough to write the address down.</summary>
    public const float AddressSeconds = 8f;

    /// <summary>The support address, from <see cref="SupportSettings"/>.</summary>
    public string supportMail = string.Empty;

    /// <summary>Opens the mail, and shows the address too: a machine without a mail program opens nothing.</summary>
    public void SendMailToSupport()
    {
        Application.OpenURL(MailLink(), showAddress: false);
        Notification.instance?.Success(AddressText(), AddressSeconds);
    }

    /// <summary>Where to write when no mail opened.</summary>
    public string AddressText() => Morla.Core.Localization.Localized.Format("support.no_mail", "No mail? Write to {0}", supportMail);

    public string MailLink()
    {
        string subject = "## " + Application.ProductName + " ## (Version: " + Application.Version + " - " + LanguageName() + ") Support Mail";
        return "mailto:" + supportMail + "?subject=" + Escape(subject) + "&body=" + Escape(Body);
    }

    /// <summary>Form encoding, with the blanks it turns into "+" written as "%20" as mail programs expect.</summary>
    public static string Escape(string text) => WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);

    private static string LanguageName()
    {
        try
        {
            // A machine without a language (the C locale gives the invariant "iv") or with one .NET
            // does not know has no name to tell.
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
