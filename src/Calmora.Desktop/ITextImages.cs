using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>Makes (and keeps) the texture of a text at a pixel size.</summary>
internal interface ITextImages
{
    /// <param name="pixelSize">The font size in pixels on the target.</param>
    /// <param name="maxWidthPixels">Wrap lines to this width when given.</param>
    /// <returns>The text's picture, or null when it draws nothing.</returns>
    TextImage? Get(string text, float pixelSize, float lineSpacing, float? maxWidthPixels, TextAlignment alignment);

    /// <summary>Readies what <see cref="Get"/> will need without touching the device; callable from any thread.</summary>
    void Prepare(string text, float pixelSize, float lineSpacing, float? maxWidthPixels, TextAlignment alignment);
}
