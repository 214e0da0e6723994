using Microsoft.Xna.Framework.Graphics;

namespace Calmora.Desktop;

/// <summary>
/// A laid-out text as a white-on-transparent, premultiplied texture. The text block of
/// BlockWidth x BlockHeight pixels is what gets aligned; the picture reaches past it where
/// glyphs do, its top-left corner lying at the block's minus (OriginX, OriginY).
/// </summary>
internal readonly record struct TextImage(Texture2D Texture, int Width, int Height, float OriginX, float OriginY, float BlockWidth, float BlockHeight);
