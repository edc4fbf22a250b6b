using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Dumbwaiter.Services;

/// <summary>
/// The stand-ins' settings and files read without reflection: the reflection reader emits code
/// at run time, which costs start-up time and memory that stays.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(Dumbwaiter.Sdk.Ads.AdNetworkSettings))]
[JsonSerializable(typeof(Dumbwaiter.Sdk.CrossPromotion.CrossPromotionSettings))]
[JsonSerializable(typeof(Dumbwaiter.Sdk.Consent.ConsentPlatformSettings))]
[JsonSerializable(typeof(Dumbwaiter.Sdk.ConsentDialog.ConsentDialogSettings))]
[JsonSerializable(typeof(Dumbwaiter.Sdk.ConsentDialog.StoredConsentStates))]
[JsonSerializable(typeof(Dumbwaiter.Sdk.Notifications.NotificationSchedule))]
[JsonSerializable(typeof(Dumbwaiter.Sdk.Update.AppUpdateSettings))]
internal sealed partial class PlatformJson : JsonSerializerContext
{
#pragma warning disable CA2255 // Registered when the assembly loads, before any of its records is read.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Json.AddGenerated(Default);
}
