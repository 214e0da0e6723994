using System.Text.Json.Serialization;

namespace Calmora.CrossPromo;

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
