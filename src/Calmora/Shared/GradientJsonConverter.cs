/*
 * Turns a gradient into JSON and back, leaving the colour of each key to one shared
 * ColorJsonConverter. Read checks the keys one by one in file order and builds the Gradient only
 * after the list has ended, so a key that fails a check throws before any gradient is made. Write
 * emits the same two field names that Read accepts.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Calmora.Platform;

namespace Calmora.Shared;

/// <summary>
/// A gradient in JSON: a list of keys [{"time": 0, "color": "#RRGGBB"}, {"time": 1, "color": ...}],
/// key 0 the top of the background and key 1 its bottom.
/// </summary>
public sealed class GradientJsonConverter : JsonConverter<Gradient>
{
    private static readonly ColorJsonConverter colorItem = new();

    public override Gradient Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a gradient must be a list of keys [{\"time\": 0, \"color\": \"#RRGGBB\"}, ...]");
        var keys = new List<(float time, Color color)>();
        // An empty list passes: the loop ends at once and SetKeys gets no keys.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a gradient key must be an object {\"time\": 0, \"color\": \"#RRGGBB\"}");
            // Null marks a field not yet seen, so a missing time is told apart from a time of 0. A
            // field given twice keeps its last value.
            float? time = null;
            Color? color = null;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString();
                // Steps from the field's name to its value, where the cases below expect the
                // reader to stand.
                reader.Read();
                switch (name)
                {
                    case "time":
                        if (reader.TokenType != JsonTokenType.Number) throw new JsonException("a gradient key's time must be a number from 0 to 1");
                        time = reader.GetSingle();
                        if (!(time >= 0f && time <= 1f)) throw new JsonException("a gradient key's time runs from 0 to 1");
                        break;
                    case "color":
                        color = colorItem.Read(ref reader, typeof(Color), options);
                        break;
                    default:
                        // An unknown field stops the read, so a misspelt name is reported instead
                        // of skipped.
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

    public override void Write(Utf8JsonWriter writer, Gradient value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        // Keys are written in the order the gradient holds them, with no sorting or range check
        // here.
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
