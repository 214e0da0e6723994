using Microsoft.Xna.Framework.Graphics;
using Calmora.Platform;
using Calmora.Platform.Typesetting;

namespace Calmora.Desktop;

/// <summary>
/// Texts drawn by the text engine, uploaded once per rendered bitmap and kept while used:
/// a texture not drawn for <see cref="IdleFrames"/> frames is let go.
/// </summary>
internal sealed class TextTextures(GraphicsDevice device, TextEngine engine) : ITextImages, IDisposable
{
    public const int IdleFrames = 600;

    private readonly Dictionary<long, (Texture2D texture, long lastUsed)> textures = [];
    private readonly List<long> stale = [];
    private long frame;

    public TextEngine Engine => engine;

    /// <summary>Textures made so far; the same string at the same size makes one.</summary>
    public int Uploads { get; private set; }

    public TextImage? Get(string text, float pixelSize, float lineSpacing, float? maxWidthPixels, TextAlignment alignment)
    {
        if (StyleOf(pixelSize, lineSpacing, maxWidthPixels, alignment) is not { } style) return null;
        var bitmap = engine.Render(text, style);
        if (!textures.TryGetValue(bitmap.Version, out var entry))
        {
            var texture = new Texture2D(device, bitmap.Width, bitmap.Height, false, SurfaceFormat.Color);
            texture.SetData(bitmap.Pixels);
            entry = (texture, frame);
            Uploads++;
        }
        textures[bitmap.Version] = (entry.texture, frame);
        return new TextImage(entry.texture, bitmap.Width, bitmap.Height, bitmap.OriginX, bitmap.OriginY, bitmap.Layout.Width, bitmap.Layout.Height);
    }

    /// <summary>
    /// Lays out and draws a text's picture now, so that its first <see cref="Get"/> only uploads
    /// it. Safe to call from any thread (the engine serialises its work); it does not touch the device.
    /// </summary>
    public void Prepare(string text, float pixelSize, float lineSpacing, float? maxWidthPixels, TextAlignment alignment)
    {
        if (StyleOf(pixelSize, lineSpacing, maxWidthPixels, alignment) is { } style) engine.Render(text, style);
    }

    private static TextStyle? StyleOf(float pixelSize, float lineSpacing, float? maxWidthPixels, TextAlignment alignment)
    {
        if (!(pixelSize > 0.5f) || !float.IsFinite(pixelSize)) return null;
        var horizontal = ((int)alignment % 3) switch
        {
            0 => HorizontalAlignment.Left,
            1 => HorizontalAlignment.Center,
            _ => HorizontalAlignment.Right,
        };
        // Sizes are kept to a tenth of a pixel so that sizes a hair apart share one picture.
        var size = MathF.Round(pixelSize * 10f) / 10f;
        return new TextStyle(size, horizontal, lineSpacing, maxWidthPixels);
    }

    /// <summary>Called once a frame: lets go of textures no text has drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        stale.Clear();
        foreach (var (version, (_, lastUsed)) in textures)
        {
            if (frame - lastUsed > IdleFrames) stale.Add(version);
        }
        foreach (var version in stale)
        {
            textures.Remove(version, out var entry);
            entry.texture.Dispose();
        }
    }

    public void Dispose()
    {
        foreach (var (texture, _) in textures.Values) texture.Dispose();
        textures.Clear();
    }
}
