/*
 * Converts colours, colour lists and gradients between JSON and their objects, by hand on the
 * token stream. ColorJsonConverter does the work for a single colour; the list and gradient
 * converters each hold one instance and call it for their elements, so the accepted colour forms
 * and their error messages are the same in all three. Each Read starts on its value's first token
 * and must leave the reader on the last one, which is what lets the calls nest. Input of the wrong
 * shape ends in a JsonException.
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
            // The leading # is tested separately, so hex digits without it are refused whatever
            // TryFromHex accepts. The text cannot be null here because the token is a string.
            if (Color.TryFromHex(text, out var color) && text!.StartsWith('#')) return color;
            throw new JsonException($"\"{text}\" is not a colour; write \"#RRGGBB\", \"#RRGGBBAA\" or {{\"r\": 0.5, \"g\": 0.5, \"b\": 0.5}}");
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"a colour must be \"#RRGGBB\" or an object of r, g, b (and a), not {reader.TokenType}");
        // The colour channels start as null so that a missing one can be told from a channel given
        // as 0; alpha starts opaque because it may be left out.
        float? r = null, g = null, b = null;
        var a = 1f;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("a colour object holds only r, g, b and a");
            var name = reader.GetString();
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"colour channel \"{name}\" must be a number from 0 to 1");
            var value = reader.GetSingle();
            // Written as a negated range test so that whatever is not inside 0 to 1 fails, NaN
            // included; both ends are allowed. The invariant culture keeps a decimal point in the
            // message.
            if (!(value >= 0f && value <= 1f)) throw new JsonException($"colour channel \"{name}\" is {value.ToString(CultureInfo.InvariantCulture)}; channels run from 0 to 1");
            // Names are case-sensitive, and a channel given twice keeps its last value.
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

    /// <summary>
    /// The hex form is written even for a colour that was read from an object.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}

/// <summary>A list of colours in JSON, each as <see cref="ColorJsonConverter"/> reads and writes it.</summary>
public sealed class ColorListJsonConverter : JsonConverter<List<Color>>
{
    /// <summary>
    /// The converter has no state of its own, so one instance serves all calls.
    /// </summary>
    private static readonly ColorJsonConverter item = new();

    /// <summary>
    /// Each pass moves to the first token of an element, and the colour converter stops on its
    /// last, so the next Read reaches the following element or the end of the array. An empty array
    /// gives an empty list; a null element is refused by the colour converter.
    /// </summary>
    public override List<Color> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a list of colours must be a JSON array");
        var list = new List<Color>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(item.Read(ref reader, typeof(Color), options));
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<Color> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var color in value) item.Write(writer, color, options);
        writer.WriteEndArray();
    }
}

/// <summary>
/// A gradient in JSON: a list of keys [{"time": 0, "color": "#RRGGBB"}, {"time": 1, "color": ...}],
/// key 0 the top of the background and key 1 its bottom.
/// </summary>
public sealed class GradientJsonConverter : JsonConverter<Gradient>
{
    private static readonly ColorJsonConverter colorItem = new();

    /// <summary>
    /// Collects the keys in array order and hands them to the gradient together; they are neither
    /// sorted nor counted here. A time outside 0 to 1 or an unknown field rejects the whole
    /// gradient.
    /// </summary>
    public override Gradient Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a gradient must be a list of keys [{\"time\": 0, \"color\": \"#RRGGBB\"}, ...]");
        var keys = new List<(float time, Color color)>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a gradient key must be an object {\"time\": 0, \"color\": \"#RRGGBB\"}");
            // Null marks a field not yet seen, so a time of 0 still counts as given. The fields
            // may come in either order, and a repeated one keeps its last value.
            float? time = null;
            Color? color = null;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case "time":
                        if (reader.TokenType != JsonTokenType.Number) throw new JsonException("a gradient key's time must be a number from 0 to 1");
                        time = reader.GetSingle();
                        if (!(time >= 0f && time <= 1f)) throw new JsonException("a gradient key's time runs from 0 to 1");
                        break;
                    case "color":
                        // For a colour written as an object this consumes its closing brace too,
                        // so the loop's EndObject test sees only the brace that ends the key.
                        color = colorItem.Read(ref reader, typeof(Color), options);
                        break;
                    default:
                        throw new JsonException($"\"{name}\" is not a field of a gradient key (time, color)");
                }
            }
            if (time is null || color is null) throw new JsonException("a gradient key needs a time and a color");
            keys.Add((time.Value, color.Value));
        }
        var gradient = new Gradient();
        gradient.SetKeys(keys);
        return gradient;
    }

    /// <summary>
    /// Writes the same list of time and color objects that Read accepts, in the order Keys yields
    /// them, with each colour in hex.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Gradient value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var (time, color) in value.Keys)
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", time);
            writer.WritePropertyName("color");
            colorItem.Write(writer, color, options);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }
}
