using System.Reflection;
using System.Text.Json;

namespace Dumbwaiter.Game.Core.Settings;

/// <summary>
/// A settings record read from JSON takes 0 or an empty list for every field the file leaves
/// out, which looks like a real value; this finds the first field of the record that the text
/// does not hold, nested records and lists of records included.
/// </summary>
public static class RequiredFields
{
    /// <summary>The first field missing, named by its dotted path ("kitchen.barrierStep is missing"), or null.</summary>
    public static string? FirstMissing(JsonElement json, Type record) => FirstMissing(json, record, string.Empty);

    private static string? FirstMissing(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            return (path.Length == 0 ? "the file" : path) + " must be an object";
        }

        foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            string at = path.Length == 0 ? field.Name : path + "." + field.Name;
            if (!json.TryGetProperty(field.Name, out JsonElement value) || value.ValueKind == JsonValueKind.Null)
            {
                return at + " is missing";
            }

            Type fieldType = field.FieldType;
            if (IsRecord(fieldType))
            {
                if (FirstMissing(value, fieldType, at) is { } inner)
                {
                    return inner;
                }
            }
            else if (fieldType.IsArray && IsRecord(fieldType.GetElementType()!) && value.ValueKind == JsonValueKind.Array)
            {
                int index = 0;
                foreach (JsonElement item in value.EnumerateArray())
                {
                    if (FirstMissing(item, fieldType.GetElementType()!, at + "[" + index + "]") is { } inner)
                    {
                        return inner;
                    }

                    index++;
                }
            }
        }

        return null;
    }

    // Our own plain records; pictures and colours are written as single values.
    private static bool IsRecord(Type type) =>
        type.IsClass && !type.IsArray && type != typeof(string) && type.Assembly == typeof(RequiredFields).Assembly;
}
