using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Dumbwaiter.Engine;

/// <summary>
/// The stand-ins' settings and files read without reflection: the reflection reader emits code
/// at run time, which costs start-up time and memory that stays.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(Dumbwaiter.Platform.Ads.AdNetworkSettings))]
[JsonSerializable(typeof(Dumbwaiter.Platform.CrossPromotion.CrossPromotionSettings))]
[JsonSerializable(typeof(Dumbwaiter.Platform.Consent.ConsentPlatformSettings))]
[JsonSerializable(typeof(Dumbwaiter.Platform.ConsentDialog.ConsentDialogSettings))]
[JsonSerializable(typeof(Dumbwaiter.Platform.ConsentDialog.StoredConsentStates))]
[JsonSerializable(typeof(Dumbwaiter.Platform.Notifications.NotificationSchedule))]
[JsonSerializable(typeof(Dumbwaiter.Platform.Update.AppUpdateSettings))]
internal sealed partial class PlatformJson : JsonSerializerContext
{
#pragma warning disable CA2255 // Registered when the assembly loads, before any of its records is read.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Json.AddGenerated(Default);
}
