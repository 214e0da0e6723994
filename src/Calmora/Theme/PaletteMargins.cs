namespace Calmora.Theme;

/// <summary>The smallest colour differences of one palette, for the palette report.</summary>
public sealed record PaletteMargins(string Palette, double Normal, double Deuteranopia, double Protanopia, double Tritanopia, double Background, double BackgroundSimulated);
