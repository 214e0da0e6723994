using System.Text.Json.Serialization;
using Calmora.Platform;

namespace Calmora.Shared;

/// <summary>One colour scheme: the block colours by colour id and the two-key background gradient.</summary>
public sealed class Palette
{
    /// <summary>Whether a palette is dark or light; a note for editing, never read by the game.</summary>
    public enum ThemeType
    {
        Dark = 0,
        Light = 1,
    }

    /// <summary>Reference name for editing; never read by the game.</summary>
    public string refName = "";

    [JsonConverter(typeof(NamedEnumJsonConverter<ThemeType>))]
    public ThemeType themeType;

    /// <summary>
    /// Background gradient: key 0 at time 0 is the top colour, key 1 at time 1 the bottom colour.
    /// Shared and mutable: the background's reversal swaps the two keys in place.
    /// </summary>
    [JsonConverter(typeof(GradientJsonConverter))]
    public Gradient gradient = new(Color.Black, Color.Black);

    /// <summary>Entry k colours the blocks and endpoints of colour id k; entries 0 and 1 also colour themed UI and the tutorial.</summary>
    [JsonConverter(typeof(ColorListJsonConverter))]
    public List<Color> blockColors = [];
}
