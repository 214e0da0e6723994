namespace Calmora.Shared;

/// <summary>
/// The palette table (data asset "ColorData"). Level number n is shown in palette
/// n mod <c>palettes.Count</c>.
/// </summary>
public partial class ColorData
{
    public List<Palette> palettes = [];

    /// <summary>The number of block colours every palette has: the colour ids that a level may use are 0 to this less one.</summary>
    public int CommonBlockColorCount() => palettes.Count == 0 ? 0 : palettes.Min(p => p.blockColors?.Count ?? 0);
}
