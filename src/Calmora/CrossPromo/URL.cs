using System.Text.Json.Serialization;

namespace Calmora.CrossPromo;

/// <summary>The link a promoting app (or "default") opens for a promotion.</summary>
public sealed class URL
{
    [JsonPropertyName("bundleID")]
    public string? BundleId { get; init; }

    [JsonPropertyName("url")]
    public string? Url { get; init; }
}
