using System.Text.Json;
using System.Text.Json.Serialization;

namespace Calmora.Shared;

/// <summary>
/// Writes an enumeration value by its name ("Top", "Default") and reads either a name (any
/// letter case) or a number. Names and numbers that are not values of the enumeration are
/// rejected with a message that lists the allowed names.
/// </summary>
public sealed class NamedEnumJsonConverter<T> : JsonConverter<T> where T : struct, Enum
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
            {
                var text = reader.GetString() ?? "";
                // One name, matched whole: a list such as "Right, Bottom" is no value of its own.
                foreach (var name in Enum.GetNames<T>())
                {
                    if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<T>(name);
                }
                throw new JsonException($"\"{text}\" is not a {typeof(T).Name} (one of {AllowedNames()})");
            }
            case JsonTokenType.Number:
            {
                if (reader.TryGetInt32(out var number))
                {
                    var value = (T)Enum.ToObject(typeof(T), number);
                    if (Enum.IsDefined(value)) return value;
                }
                throw new JsonException($"{NumberText(ref reader)} is not a {typeof(T).Name} (one of {AllowedNames()}, or their numbers)");
            }
            default:
                throw new JsonException($"a {typeof(T).Name} must be a name or a number, not {reader.TokenType}");
        }
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        if (Enum.IsDefined(value)) writer.WriteStringValue(value.ToString());
        else writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    private static string AllowedNames()
    {
        var names = Enum.GetValues<T>().Select(v => $"{v} = {Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)}");
        return string.Join(", ", names);
    }

    private static string NumberText(ref Utf8JsonReader reader)
    {
        return reader.TryGetDouble(out var d) ? d.ToString(System.Globalization.CultureInfo.InvariantCulture) : "the number";
    }
}
