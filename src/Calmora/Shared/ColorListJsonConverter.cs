/*
 * Reads and writes a JSON array of colours by passing each element to one shared
 * ColorJsonConverter; an empty array gives an empty list, and one bad colour throws, so no partial
 * list is returned.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Calmora.Platform;

namespace Calmora.Shared;

/// <summary>A list of colours in JSON, each as <see cref="ColorJsonConverter"/> reads and writes it.</summary>
public sealed class ColorListJsonConverter : JsonConverter<List<Color>>
{
    private static readonly ColorJsonConverter item = new();

    public override List<Color> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a list of colours must be a JSON array");
        // The loop's Read moves onto an element's first token and item.Read stops on its last, so
        // the next pass meets the next colour or the closing bracket.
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
