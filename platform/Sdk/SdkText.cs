using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;

namespace Dumbwaiter.Sdk;

/// <summary>
/// The outside packages draw their own dialogs in the player's language: the one the app tells
/// them it speaks, else the device's. Spanish for "es", English elsewhere.
/// </summary>
public static class SdkText
{
    private static readonly ContextLocal<string?> s_language = new();

    /// <summary>The two-letter language the app speaks; empty follows the device.</summary>
    public static string Language
    {
        get => s_language.Value ?? Application.SystemLanguage;
        set => s_language.Value = string.IsNullOrEmpty(value) ? null : value;
    }

    public static bool IsSpanish => string.Equals(Language, "es", StringComparison.OrdinalIgnoreCase);

    public static string Pick(string english, string spanish) => IsSpanish ? spanish : english;
}
