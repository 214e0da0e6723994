using System.Text.Json.Serialization;

namespace Calmora.CrossPromo;

/// <summary>Where one promotable app's content document lives.</summary>
public sealed class CrossPromoContent
{
    [JsonPropertyName("bundleID")]
    public string? BundleId { get; init; }

    [JsonPropertyName("bundleData")]
    public string? BundleData { get; init; }
}
