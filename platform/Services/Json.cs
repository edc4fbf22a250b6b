using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Dumbwaiter.Services;

/// <summary>
/// JSON of plain records: public fields in declaration order, every field always written,
/// enumerations as integers, doubles and floats in their shortest round-trip form.
/// </summary>
public static class Json
{
    private static readonly Resolvers s_resolvers = new();

    public static readonly JsonSerializerOptions Options = CreateOptions(indented: false);
    public static readonly JsonSerializerOptions IndentedOptions = CreateOptions(indented: true);

    /// <summary>A writer's settings that give the text of <see cref="ToJson"/> unindented, for writing into a buffer of one's own.</summary>
    public static readonly JsonWriterOptions WriterOptions = new() { Encoder = Options.Encoder, Indented = false };

    /// <summary>
    /// Adds an assembly's generated metadata (a <see cref="JsonSerializerContext"/> made with the same
    /// settings as <see cref="Options"/>): its records are then read and written without reflection,
    /// which is most of the cost of the first read at start-up. Other types keep using reflection.
    /// </summary>
    public static void AddGenerated(IJsonTypeInfoResolver resolver) => s_resolvers.Add(resolver);

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            PropertyNameCaseInsensitive = false,
            TypeInfoResolver = s_resolvers,
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The generated resolvers in the order they were added, then reflection.</summary>
    private sealed class Resolvers : IJsonTypeInfoResolver
    {
        private readonly DefaultJsonTypeInfoResolver _reflection = new();
        private volatile IJsonTypeInfoResolver[] _generated = [];

        public void Add(IJsonTypeInfoResolver resolver)
        {
            lock (this)
            {
                _generated = [.. _generated, resolver];
            }
        }

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (IJsonTypeInfoResolver resolver in _generated)
            {
                if (resolver.GetTypeInfo(type, options) is { } info)
                {
                    return info;
                }
            }

            return _reflection.GetTypeInfo(type, options);
        }
    }

    public static string ToJson<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? IndentedOptions : Options);

    /// <summary>Parses <paramref name="json"/>; throws <see cref="JsonException"/> on unreadable text.</summary>
    public static T FromJson<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("JSON text holds null");

    public static object FromJson(string json, Type type) =>
        JsonSerializer.Deserialize(json, type, Options) ?? throw new JsonException("JSON text holds null");
}
