using System.Text.Json.Serialization;

namespace Calmora.CrossPromo;

/// <summary>One promoting app's row: the apps it promotes, in order.</summary>
public sealed class PriorityMatrix
{
    [JsonPropertyName("bundleID")]
    public string? BundleId { get; init; }

    [JsonPropertyName("priorityList")]
    public List<PriorityList?>? PriorityList { get; init; }
}
