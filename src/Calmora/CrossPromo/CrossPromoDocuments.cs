using System.Text.Json;
using System.Text.Json.Serialization;

namespace Calmora.CrossPromo;

/// <summary>
/// Reads the two documents. Member names are matched exactly and other members are ignored;
/// a member of the wrong type, a text that is not one JSON object, or one nested deeper than
/// any real document is refused as malformed.
/// </summary>
public static class CrossPromoDocuments
{
    private static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = false,
        MaxDepth = 16,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    public static CrossPromoDataGlobal? ReadGlobal(string text, out string? error) => Read<CrossPromoDataGlobal>(text, out error);

    public static CrossPromoData? ReadContent(string text, out string? error) => Read<CrossPromoData>(text, out error);

    private static T? Read<T>(string text, out string? error) where T : class
    {
        try
        {
            if (!text.AsSpan().TrimStart().StartsWith("{")) throw new JsonException("the document is not one JSON object");
            var document = JsonSerializer.Deserialize<T>(text, options) ?? throw new JsonException("the document is not one JSON object");
            error = null;
            return document;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
        catch (NotSupportedException e)
        {
            error = e.Message;
            return null;
        }
    }
}
