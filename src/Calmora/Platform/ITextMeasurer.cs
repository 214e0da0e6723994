namespace Calmora.Platform;

/// <summary>Measures a text's laid-out size for a font size and line spacing.</summary>
public interface ITextMeasurer
{
    /// <param name="maxWidth">Wrap lines to this width when given.</param>
    (float width, float height) Measure(string text, float fontSize, float lineSpacing, float? maxWidth);
}
