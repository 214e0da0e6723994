/*
 * Converts one colour for System.Text.Json. Read chooses its path by the first token: a string
 * goes through Color.TryFromHex, an object is walked property by property, and other tokens throw
 * JsonException. Both paths leave the reader on the value's last token, which lets
 * ColorListJsonConverter read colours one after another.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Calmora.Platform;

namespace Calmora.Shared;

/// <summary>
/// A colour in JSON: written as "#RRGGBB" (or "#RRGGBBAA" when not opaque); read from either
/// hex form or from an object {"r": 0.5, "g": 0.5, "b": 0.5, "a": 1} of channels 0 to 1
/// ("a" may be left out and is then 1).
/// </summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString();
            if (Color.TryFromHex(text, out var color) && text!.StartsWith('#')) return color;
            throw new JsonException($"\"{text}\" is not a colour; write \"#RRGGBB\", \"#RRGGBBAA\" or {{\"r\": 0.5, \"g\": 0.5, \"b\": 0.5}}");
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"a colour must be \"#RRGGBB\" or an object of r, g, b (and a), not {reader.TokenType}");
        // Null marks a channel not yet seen, so an explicit 0 differs from a missing one; alpha
        // starts opaque because it may be omitted.
        float? r = null, g = null, b = null;
        var a = 1f;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("a colour object holds only r, g, b and a");
            var name = reader.GetString();
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"colour channel \"{name}\" must be a number from 0 to 1");
            var value = reader.GetSingle();
            // Both ends are accepted: 0 and 1 pass, while 255 throws, so byte-style channels are
            // refused rather than scaled or clamped.
            if (!(value >= 0f && value <= 1f)) throw new JsonException($"colour channel \"{name}\" is {value.ToString(CultureInfo.InvariantCulture)}; channels run from 0 to 1");
            // Names match by exact case, so "R" throws. A repeated channel overwrites the earlier
            // value: r given as 0.2 and then 0.7 ends as 0.7.
            switch (name)
            {
                case "r": r = value; break;
                case "g": g = value; break;
                case "b": b = value; break;
                case "a": a = value; break;
                default: throw new JsonException($"\"{name}\" is not a colour channel (r, g, b, a)");
            }
        }
        if (r is null || g is null || b is null) throw new JsonException("a colour object needs r, g and b");
        return new Color(r.Value, g.Value, b.Value, a);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}
