/*
 * Supplies compile-time JSON metadata for three root records and hands it to Json; nested types
 * such as LocalizationItem come in through their root. IncludeFields matters because
 * LocalizationData keeps its data in public fields: without it items would stay null.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Dumbwaiter.Services;
using Morla.Core.Localization;
using Morla.Core.Settings;

namespace Morla.Core;

/// <summary>The framework's settings and texts read without reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(MorlaSettings))]
[JsonSerializable(typeof(LocalizationData))]
[JsonSerializable(typeof(Backend.BackEndSettings))]
internal sealed partial class MorlaJson : JsonSerializerContext
{
#pragma warning disable CA2255 // Registered when the assembly loads, before any of its records is read.
    /// <summary>
    /// The runtime makes this call, so the method must stay static, parameterless and void.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Json.AddGenerated(Default);
}
