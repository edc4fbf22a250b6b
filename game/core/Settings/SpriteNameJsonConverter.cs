using System.Text.Json;
using System.Text.Json.Serialization;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Game.Core.Settings;

/// <summary>Pictures in the settings are written by name; the art kit draws them by that name.</summary>
public sealed class SpriteNameJsonConverter : JsonConverter<Sprite?>
{
    public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        string? name = reader.GetString();
        return string.IsNullOrEmpty(name) ? null : new Sprite(name);
    }

    public override void Write(Utf8JsonWriter writer, Sprite? value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value?.Name ?? string.Empty);
}
