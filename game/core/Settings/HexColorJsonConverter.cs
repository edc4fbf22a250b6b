/*
 * Converts the colour fields of ExperienceRate from and to hex text, leaving the parsing and
 * formatting to Color.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Dumbwaiter.Engine;

namespace Dumbwaiter.Game.Core.Settings;

/// <summary>Colours in the settings are "#RRGGBBAA" texts, as designers write them.</summary>
public sealed class HexColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        string text = reader.GetString() ?? string.Empty;
        // JsonException is the type ConfigurationFile.Read catches and reports with the file's
        // path, so another exception type would lose that.
        return Color.TryParseHex(text, out Color color) ? color : throw new JsonException("Not a colour: " + text);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}
