namespace Calmora.Platform;

/// <summary>A rough measure (average glyph width) for when no shaping engine is plugged in.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public (float width, float height) Measure(string text, float fontSize, float lineSpacing, float? maxWidth)
    {
        var lines = text.Split('\n');
        var widest = 0;
        foreach (var line in lines) widest = Math.Max(widest, line.Length);
        var width = widest * fontSize * 0.55f;
        if (maxWidth is { } max && width > max) width = max;
        return (width, lines.Length * fontSize * 1.2f * lineSpacing);
    }
}
