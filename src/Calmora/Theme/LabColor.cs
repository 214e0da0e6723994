namespace Calmora.Theme;

/// <summary>A colour in CIE L*a*b* (D65 white).</summary>
public readonly record struct LabColor(double L, double A, double B);
