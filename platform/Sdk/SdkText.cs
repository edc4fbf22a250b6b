using Dumbwaiter.Engine;

namespace Dumbwaiter.Platform;

/// <summary>
/// The outside packages draw their own dialogs in the device's language, as the real ones do:
/// Spanish on a Spanish system, English elsewhere.
/// </summary>
public static class SdkText
{
    public static string Pick(string english, string spanish) =>
        string.Equals(Application.SystemLanguage, "es", StringComparison.OrdinalIgnoreCase) ? spanish : english;
}
