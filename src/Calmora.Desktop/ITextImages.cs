using Microsoft.Xna.Framework.Graphics;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// A laid-out text as a white-on-transparent, premultiplied texture. The text block of
/// BlockWidth x BlockHeight pixels is what gets aligned; the picture reaches past it where
/// glyphs do, its top-left corner lying at the block's minus (OriginX, OriginY).
/// </summary>
internal readonly record struct TextImage(Texture2D Texture, int Width, int Height, float OriginX, float OriginY, float BlockWidth, float BlockHeight);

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
