using System.Text.Json.Serialization;

namespace Calmora.CrossPromo;

/// <summary>One promoted app and its weight in the random choice.</summary>
public sealed class PriorityList
{
    [JsonPropertyName("bundleID")]
    public string? BundleId { get; init; }

    [JsonPropertyName("priority")]
    public int Priority { get; init; }
}
