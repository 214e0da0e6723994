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
