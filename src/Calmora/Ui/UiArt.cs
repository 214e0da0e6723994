using System.Numerics;
using Calmora.Platform;
using static Calmora.Ui.Shapes;

namespace Calmora.Ui;

/// <summary>
/// The pictures of the screens and dialogs, drawn for the size they are shown at so that they
/// stay sharp in every window: icons, the two logos (as two layers each), and the rounded
/// panels and buttons, which slice into nine so that one picture fits any rectangle.
/// <para>
/// The picture methods draw afresh. The sprite methods keep what they draw, and draw at the
/// first size of <see cref="StepSize"/> at or above the size asked for: a window being
/// resized asks for a new size on every frame, and the steps (eight to an octave) keep that
/// to a few pictures while the one drawn is never more than 10 % larger than shown, which the
/// mipmapped texture shrinks without visible softening.
/// </para>
/// </summary>
public static class UiArt
{
    /// <summary>Sizes up to this are drawn exactly; above it they go up in steps of 2^(1/8).</summary>
    public const int EXACT_SIZES_UP_TO = 16;

    /// <summary>The largest picture side drawn; larger requests are drawn at this size and scaled.</summary>
    public const int MAX_SIZE = 2048;

    /// <summary>Side in pixels of the window's icon; window systems scale it to the sizes they show.</summary>
    public const int WINDOW_ICON_SIZE = 128;

    /// <summary>The app's colours for its own icon: the first palette's background, blocks and chain.</summary>
    public static readonly Color AppIconBackground = Color.FromHex("#23395B");
    public static readonly Color AppIconTop = Color.FromHex("#AFDDC0");
    public static readonly Color AppIconBottom = Color.FromHex("#F3D27A");

    private static readonly object gate = new();
    private static readonly Dictionary<(IconKind, int), Sprite> iconSprites = [];
    private static readonly Dictionary<(string, int), (Sprite top, Sprite bottom)> logoSprites = [];
    private static readonly Dictionary<(int, int, float), Sprite> panelSprites = [];

    // ---- pictures ----------------------------------------------------------------------------

    /// <summary>An icon in white, <paramref name="pixelSize"/> pixels square.</summary>
    public static RgbaImage Icon(IconKind kind, int pixelSize) => Icons.Draw(kind, pixelSize);

    /// <summary>The game's logo (mark over word), <paramref name="pixelWidth"/> pixels wide, in two layers.</summary>
    public static LogoLayers GameLogo(int pixelWidth) => Logos.GameLogo(pixelWidth);

    /// <summary>The game's mark alone, in a square of <paramref name="pixelSize"/> pixels, in two layers.</summary>
    public static LogoLayers GameMark(int pixelSize) => Logos.GameMark(pixelSize);

    /// <summary>The maker's mark, in a square of <paramref name="pixelSize"/> pixels, in two layers.</summary>
    public static LogoLayers MakerMark(int pixelSize) => Logos.MakerMark(pixelSize);

    /// <summary>
    /// A rounded rectangle in white for nine-slicing: corners of <paramref name="radiusPixels"/>,
    /// one clear pixel round the shape (so its edge fades within the picture), two solid pixels
    /// across the middle. With <paramref name="outlinePixels"/> above 0 only a ring of that
    /// width along the edge is drawn (a focus ring, a frame). The slice border is
    /// <see cref="PanelBorder"/> pixels.
    /// </summary>
    public static RgbaImage Panel(int radiusPixels, float outlinePixels = 0f)
    {
        if (radiusPixels < 1) throw new ArgumentOutOfRangeException(nameof(radiusPixels), $"a panel's corners need a radius of at least 1 pixel, not {radiusPixels}");
        if (outlinePixels < 0f || float.IsNaN(outlinePixels)) throw new ArgumentOutOfRangeException(nameof(outlinePixels), $"an outline cannot be {outlinePixels} pixels wide");
        var border = PanelBorder(radiusPixels);
        var side = 2 * border + 2;
        Sdf shape = Rect(1f, 1f, side - 1f, side - 1f, radiusPixels);
        if (outlinePixels > 0f)
        {
            // The ring runs inwards from the edge, so a frame and a fill of one size line up.
            var half = outlinePixels / 2f;
            shape = Outline(Grow(shape, -half), half);
        }
        return ShapeRaster.White(shape, side, side, 1f, Vector2.Zero);
    }

    /// <summary>The slice border of <see cref="Panel"/>: its clear pixel and the corner's radius.</summary>
    public static int PanelBorder(int radiusPixels) => radiusPixels + 1;

    /// <summary>
    /// The app's icon in colour: the game's mark on a rounded tile of the first palette's
    /// background, <paramref name="pixelSize"/> pixels square (for the window and the task bar).
    /// </summary>
    public static RgbaImage AppIcon(int pixelSize)
    {
        if (pixelSize < 8) throw new ArgumentOutOfRangeException(nameof(pixelSize), $"an app icon needs at least 8 pixels, not {pixelSize}");
        var ppu = pixelSize / 100f;
        var tile = ShapeRaster.White(Rect(1f / ppu, 1f / ppu, 100f - 1f / ppu, 100f - 1f / ppu, 22f), pixelSize, pixelSize, ppu, Vector2.Zero);
        var markSize = (int)MathF.Round(pixelSize * 0.86f);
        var mark = Logos.GameMark(markSize);
        var offset = (pixelSize - markSize) / 2;
        return ShapeRaster.Paint(
            (tile, AppIconBackground),
            (Place(mark.Bottom, pixelSize, offset), AppIconBottom),
            (Place(mark.Top, pixelSize, offset), AppIconTop));
    }

    // ---- sprites -----------------------------------------------------------------------------

    /// <summary>The first size of the steps at or above <paramref name="pixelSize"/> (at least 1, at most <see cref="MAX_SIZE"/>).</summary>
    public static int StepSize(int pixelSize)
    {
        if (pixelSize <= EXACT_SIZES_UP_TO) return Math.Max(1, pixelSize);
        for (var k = 1; ; k++)
        {
            var step = (int)MathF.Round(EXACT_SIZES_UP_TO * MathF.Pow(2f, k / 8f));
            if (step >= MAX_SIZE) return MAX_SIZE;
            if (step >= pixelSize) return step;
        }
    }

    /// <summary>An icon's sprite for a picture shown <paramref name="pixelSize"/> pixels square; UI images stretch it to their rectangle.</summary>
    public static Sprite IconSprite(IconKind kind, int pixelSize)
    {
        var size = StepSize(pixelSize);
        lock (gate)
        {
            if (iconSprites.TryGetValue((kind, size), out var sprite)) return sprite;
            sprite = ShapeRaster.ToSprite(Icons.Draw(kind, size), $"icon-{kind}-{size}");
            iconSprites[(kind, size)] = sprite;
            return sprite;
        }
    }

    /// <summary>The game logo's two layers as sprites, for a logo shown <paramref name="pixelWidth"/> pixels wide.</summary>
    public static (Sprite top, Sprite bottom) GameLogoSprites(int pixelWidth) => LogoSprites("game-logo", pixelWidth, Logos.GameLogo);

    /// <summary>The game mark's two layers as sprites, for a mark shown <paramref name="pixelSize"/> pixels square.</summary>
    public static (Sprite top, Sprite bottom) GameMarkSprites(int pixelSize) => LogoSprites("game-mark", pixelSize, Logos.GameMark);

    /// <summary>The maker's mark's two layers as sprites, for a mark shown <paramref name="pixelSize"/> pixels square.</summary>
    public static (Sprite top, Sprite bottom) MakerMarkSprites(int pixelSize) => LogoSprites("maker-mark", pixelSize, Logos.MakerMark);

    /// <summary>
    /// A nine-slice panel or button for UI images: corners of <paramref name="cornerRadius"/>
    /// canvas units on a canvas drawn at <paramref name="canvasScale"/> pixels per unit (the
    /// canvas's Scale). The sprite's border keeps its corners at that radius in any rectangle
    /// (the drawn edge sits one picture pixel inside the rectangle); a rectangle less than two
    /// radii across shrinks them, which with a radius of half the height makes a pill.
    /// <paramref name="outline"/> above 0 gives a ring that many canvas units wide instead.
    /// </summary>
    public static Sprite PanelSprite(float cornerRadius, float canvasScale, float outline = 0f)
    {
        if (!(cornerRadius > 0f) || !float.IsFinite(cornerRadius)) throw new ArgumentOutOfRangeException(nameof(cornerRadius), $"a panel's corner radius must be above 0, not {cornerRadius}");
        if (!(canvasScale > 0f) || !float.IsFinite(canvasScale)) throw new ArgumentOutOfRangeException(nameof(canvasScale), $"a canvas scale must be above 0, not {canvasScale}");
        // The border (corner radius and the clear pixel) in picture pixels, stepped like the icons.
        var border = StepSize(Math.Max(2, (int)MathF.Ceiling(cornerRadius * canvasScale) + 1));
        var radius = border - 1;
        var texelsPerUnit = border / cornerRadius;
        var outlineTexels = outline > 0f ? MathF.Max(1f, outline * texelsPerUnit) : 0f;
        var key = (border, (int)MathF.Round(outlineTexels * 4f), cornerRadius);
        lock (gate)
        {
            if (panelSprites.TryGetValue(key, out var sprite)) return sprite;
            // A UI image keeps border x 100 / pixels-per-unit canvas units unstretched: the
            // corner's radius.
            var name = outlineTexels > 0f ? $"panel-ring-{border}-{key.Item2}" : $"panel-{border}";
            sprite = ShapeRaster.ToSprite(Panel(radius, outlineTexels), name, 100f * border / cornerRadius, border);
            panelSprites[key] = sprite;
            return sprite;
        }
    }

    private static (Sprite top, Sprite bottom) LogoSprites(string name, int pixelSize, Func<int, LogoLayers> draw)
    {
        var size = Math.Max(2 * Logos.MARGIN + 1, StepSize(pixelSize));
        lock (gate)
        {
            if (logoSprites.TryGetValue((name, size), out var pair)) return pair;
            var layers = draw(size);
            pair = (ShapeRaster.ToSprite(layers.Top, $"{name}-top-{size}"), ShapeRaster.ToSprite(layers.Bottom, $"{name}-bottom-{size}"));
            logoSprites[(name, size)] = pair;
            return pair;
        }
    }

    /// <summary>A square picture placed at (offset, offset) on a clear square of <paramref name="size"/>.</summary>
    private static RgbaImage Place(RgbaImage picture, int size, int offset)
    {
        var result = new RgbaImage(size, size);
        for (var i = 0; i < result.Pixels.Length; i += 4) result.Pixels[i] = result.Pixels[i + 1] = result.Pixels[i + 2] = 255;
        for (var y = 0; y < picture.Height; y++)
        {
            Array.Copy(picture.Pixels, y * picture.Width * 4, result.Pixels, ((y + offset) * size + offset) * 4, picture.Width * 4);
        }
        return result;
    }
}
