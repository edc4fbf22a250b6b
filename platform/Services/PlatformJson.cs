using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Dumbwaiter.Engine;

/// <summary>The stand-ins' settings read without reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(Dumbwaiter.Platform.Ads.AdNetworkSettings))]
[JsonSerializable(typeof(Dumbwaiter.Platform.CrossPromotion.CrossPromotionSettings))]
[JsonSerializable(typeof(Dumbwaiter.Platform.Consent.ConsentPlatformSettings))]
internal sealed partial class PlatformJson : JsonSerializerContext
{
#pragma warning disable CA2255 // Registered when the assembly loads, before any of its records is read.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Json.AddGenerated(Default);
}
