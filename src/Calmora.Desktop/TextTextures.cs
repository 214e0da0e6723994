using Microsoft.Xna.Framework.Graphics;
using Calmora.Platform;
using Calmora.Platform.Typesetting;

namespace Calmora.Desktop;

/// <summary>
/// Texts drawn by the text engine, uploaded once per rendered bitmap and kept while used:
/// a texture not drawn for <see cref="IdleFrames"/> frames is let go, and once the textures
/// hold more than <see cref="BudgetBytes"/> (a window being resized makes every text anew at
/// each size) those not drawn in the last frame go at once.
/// </summary>
internal sealed class TextTextures(Func<GraphicsDevice> device, TextEngine engine) : ITextImages, IDisposable
{
    public const int IdleFrames = 600;

    public const long BudgetBytes = 64L * 1024 * 1024;

    /// <summary>The largest font size drawn, in pixels; far above what any screen asks of the UI.</summary>
    public const float MaxPixelSize = 1024f;

    /// <summary>The longest side of a texture every device takes.</summary>
    public const int MaxTextureSide = 4096;

    private readonly Dictionary<long, (Texture2D texture, long lastUsed)> textures = [];
    private readonly List<long> stale = [];
    private readonly HashSet<string> tooLarge = [];
    private long frame;
    private long bytes;

    public TextEngine Engine => engine;

    /// <summary>Textures made so far; the same string at the same size makes one.</summary>
    public int Uploads { get; private set; }

    public TextImage? Get(string text, float pixelSize, float lineSpacing, float? maxWidthPixels, TextAlignment alignment)
    {
        if (StyleOf(pixelSize, lineSpacing, maxWidthPixels, alignment) is not { } style) return null;
        if (Render(text, style) is not { } bitmap) return null;
        if (!textures.TryGetValue(bitmap.Version, out var entry))
        {
            if (bitmap.Width > MaxTextureSide || bitmap.Height > MaxTextureSide)
            {
                NotDrawn(text, style, $"its {bitmap.Width} x {bitmap.Height} picture is larger than a texture may be");
                return null;
            }
            var texture = new Texture2D(device(), bitmap.Width, bitmap.Height, false, SurfaceFormat.Color);
            texture.SetData(bitmap.Pixels);
            entry = (texture, frame);
            bytes += BytesOf(texture);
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
        if (StyleOf(pixelSize, lineSpacing, maxWidthPixels, alignment) is { } style) Render(text, style);
    }

    /// <summary>The text's picture, or null (said once per text) when it is too large to draw.</summary>
    private TextBitmap? Render(string text, TextStyle style)
    {
        try
        {
            return engine.Render(text, style);
        }
        catch (InvalidOperationException e)
        {
            NotDrawn(text, style, e.Message);
            return null;
        }
    }

    /// <summary>Says once per text why it is left out (from any thread).</summary>
    private void NotDrawn(string text, TextStyle style, string why)
    {
        lock (tooLarge)
        {
            if (tooLarge.Add(text)) Log.Warning($"text \"{Shorten(text)}\" at {style.SizePx:0.#} px is not drawn: {why}");
        }
    }

    private static long BytesOf(Texture2D texture) => (long)texture.Width * texture.Height * 4;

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
        var size = MathF.Round(Math.Min(pixelSize, MaxPixelSize) * 10f) / 10f;
        return new TextStyle(size, horizontal, lineSpacing, maxWidthPixels);
    }

    /// <summary>Called once a frame: lets go of textures no text has drawn for a while.</summary>
    public void EndFrame()
    {
        var overBudget = bytes > BudgetBytes;
        frame++;
        if (frame % 60 != 0 && !overBudget) return;
        stale.Clear();
        foreach (var (version, (_, lastUsed)) in textures)
        {
            if (frame - lastUsed > IdleFrames || (overBudget && lastUsed < frame - 1)) stale.Add(version);
        }
        foreach (var version in stale)
        {
            textures.Remove(version, out var entry);
            bytes -= BytesOf(entry.texture);
            entry.texture.Dispose();
        }
    }

    /// <summary>The bytes the kept textures hold.</summary>
    public long Bytes => bytes;

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    public void Dispose()
    {
        foreach (var (texture, _) in textures.Values) texture.Dispose();
        textures.Clear();
        bytes = 0;
    }
}
