using System.Text.Json;
using System.Text.Json.Serialization;

namespace Calmora.CrossPromo;

/// <summary>
/// The global cross-promotion document: where each promotable app's content document lives,
/// and for each promoting app the apps it promotes with their weights.
/// </summary>
public sealed class CrossPromoDataGlobal
{
    [JsonPropertyName("crossPromoContent")]
    public List<CrossPromoContent?>? CrossPromoContent { get; init; }

    [JsonPropertyName("priorityMatrix")]
    public List<PriorityMatrix?>? PriorityMatrix { get; init; }
}

/// <summary>Where one promotable app's content document lives.</summary>
public sealed class CrossPromoContent
{
    [JsonPropertyName("bundleID")]
    public string? BundleId { get; init; }

    [JsonPropertyName("bundleData")]
    public string? BundleData { get; init; }
}

/// <summary>One promoting app's row: the apps it promotes, in order.</summary>
public sealed class PriorityMatrix
{
    [JsonPropertyName("bundleID")]
    public string? BundleId { get; init; }

    [JsonPropertyName("priorityList")]
    public List<PriorityList?>? PriorityList { get; init; }
}

/// <summary>One promoted app and its weight in the random choice.</summary>
public sealed class PriorityList
{
    [JsonPropertyName("bundleID")]
    public string? BundleId { get; init; }

    [JsonPropertyName("priority")]
    public int Priority { get; init; }
}

/// <summary>One promoted app's content document: its three pictures and the link to open, per promoting app.</summary>
public sealed class CrossPromoData
{
    [JsonPropertyName("image_large")]
    public string? ImageLarge { get; init; }

    [JsonPropertyName("image_small")]
    public string? ImageSmall { get; init; }

    [JsonPropertyName("image_icon")]
    public string? ImageIcon { get; init; }

    [JsonPropertyName("urls")]
    public List<URL?>? Urls { get; init; }
}

/// <summary>The link a promoting app (or "default") opens for a promotion.</summary>
public sealed class URL
{
    [JsonPropertyName("bundleID")]
    public string? BundleId { get; init; }

    [JsonPropertyName("url")]
    public string? Url { get; init; }
}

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
