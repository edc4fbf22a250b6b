/*
 * Generates JSON metadata at compile time for the listed root types and hands it to the Json
 * service. Public fields are serialized too, NaN and infinities pass as named literals, and
 * hand-edited input may hold comments and trailing commas.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Core;

/// <summary>The game's records read and written without reflection: the settings and the save.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(Configuration))]
[JsonSerializable(typeof(Database))]
[JsonSerializable(typeof(Screens.Shop.ShopSettings))]
[JsonSerializable(typeof(Screens.SupportSettings))]
internal sealed partial class GameJson : JsonSerializerContext
{
#pragma warning disable CA2255 // Registered when the assembly loads, before any of its records is read.
    /// <summary>
    /// Default is the generated instance carrying the options above; the runtime makes this call,
    /// so no start-up code has to.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Json.AddGenerated(Default);
}
