namespace Calmora.Theme;

/// <summary>A kind of colour vision that <see cref="ColorScience.Simulate"/> can show.</summary>
public enum ColorVision
{
    Normal = 0,
    Deuteranopia = 1,
    Protanopia = 2,
    Tritanopia = 3,
}
