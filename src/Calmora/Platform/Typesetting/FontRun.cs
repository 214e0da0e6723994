namespace Calmora.Platform.Typesetting;

/// <summary>A stretch of text drawn with one font.</summary>
/// <param name="Start">First UTF-16 index.</param>
/// <param name="Length">Number of UTF-16 units.</param>
/// <param name="FaceIndex">Index of the font in <see cref="FontSet.Faces"/>.</param>
public readonly record struct FontRun(int Start, int Length, int FaceIndex);
