using System.Numerics;
using Calmora.Platform;
using static Calmora.Ui.Shapes;

namespace Calmora.Ui;

/// <summary>
/// A logo as two white pictures of one size, laid over each other: <see cref="Top"/> is tinted
/// by the logo material's "_TopColor" and <see cref="Bottom"/> by its "_BottomColor". The two
/// never overlap (a gap runs between them), so each can fade or change colour on its own
/// without the other showing through.
/// </summary>
public sealed class LogoLayers
{
    public LogoLayers(RgbaImage top, RgbaImage bottom)
    {
        if (top.Width != bottom.Width || top.Height != bottom.Height) throw new ArgumentException($"a logo's layers must match in size, not {top.Width} x {top.Height} and {bottom.Width} x {bottom.Height}");
        Top = top;
        Bottom = bottom;
    }

    /// <summary>The layer tinted by "_TopColor" (<see cref="Material.TopColor"/>).</summary>
    public RgbaImage Top { get; }

    /// <summary>The layer tinted by "_BottomColor" (<see cref="Material.BottomColor"/>).</summary>
    public RgbaImage Bottom { get; }

    public int Width => Top.Width;

    public int Height => Top.Height;

    /// <summary>Both layers painted in their colours into one picture.</summary>
    public RgbaImage Paint(Color top, Color bottom) => ShapeRaster.Paint((Bottom, bottom), (Top, top));
}

/// <summary>
/// The game's logo and the maker's mark. The game's mark is a small solved board: three rows of
/// rounded blocks, the middle row a chain of the other colour whose channel runs between two
/// endpoints, as a solved level joins its endpoints. Under it the word "calmora" in the same
/// rounded hand. The maker's mark is a rounded block with a sun rising out of its corner.
/// </summary>
public static class Logos
{
    /// <summary>Pixels left clear round every logo picture, so that its edge pixels fade out inside the picture.</summary>
    public const int MARGIN = 1;

    // The mark, in units of one block.
    private const float BLOCK = 100f;
    private const float GAP = 22f;
    private const float CORNER = 22f;
    private const float CHANNEL = 15f;
    private const float ENDPOINT = 44f;
    private const float SOCKET = 19f;
    private const float PITCH = BLOCK + GAP;

    // The full logo: the mark above the word, in the word's units (x-height 100).
    private const float MARK_SCALE = 0.78f;
    private const float MARK_TO_WORD = 78f;

    /// <summary>The game's mark and word, stacked, <paramref name="pixelWidth"/> pixels wide.</summary>
    public static LogoLayers GameLogo(int pixelWidth) => Draw(GameLogoDesign(), pixelWidth);

    /// <summary>The game's mark alone, fitted into a square of <paramref name="pixelSize"/> pixels.</summary>
    public static LogoLayers GameMark(int pixelSize) => DrawSquare(GameMarkDesign(), pixelSize);

    /// <summary>The maker's mark, fitted into a square of <paramref name="pixelSize"/> pixels.</summary>
    public static LogoLayers MakerMark(int pixelSize) => DrawSquare(MakerMarkDesign(), pixelSize);

    /// <summary>Width over height of <see cref="GameLogo"/>.</summary>
    public static float GameLogoAspect => GameLogoDesign().Aspect;

    /// <summary>Two shapes and the box (left, top, right, bottom) that holds them.</summary>
    public readonly record struct Design(Sdf TopLayer, Sdf BottomLayer, float Left, float Top, float Right, float Bottom)
    {
        public float Width => Right - Left;

        public float Height => Bottom - Top;

        public float Aspect => Width / Height;
    }

    public static Design GameMarkDesign()
    {
        var rows = new Sdf[6];
        var chain = new Sdf[3];
        for (var column = 0; column < 3; column++)
        {
            var x = column * PITCH;
            rows[column] = Rect(x, 0f, x + BLOCK, BLOCK, CORNER);
            rows[3 + column] = Rect(x, 2f * PITCH, x + BLOCK, 2f * PITCH + BLOCK, CORNER);
            chain[column] = Rect(x, PITCH, x + BLOCK, PITCH + BLOCK, CORNER);
        }
        var midY = PITCH + BLOCK / 2f;
        var width = 2f * PITCH + BLOCK;
        var leftEnd = new Vector2(-GAP - ENDPOINT, midY);
        var rightEnd = new Vector2(width + GAP + ENDPOINT, midY);
        Sdf Endpoint(Vector2 c) => Rotate(Box(c, new Vector2(ENDPOINT / MathF.Sqrt(2f)), CORNER * 0.6f), c, 45f);
        var channel = Union(Capsule(leftEnd, rightEnd, CHANNEL), Circle(leftEnd, SOCKET), Circle(rightEnd, SOCKET));
        var bottom = Subtract(Union(Union(chain), Endpoint(leftEnd), Endpoint(rightEnd)), channel);
        return new Design(Union(rows), bottom, leftEnd.X - ENDPOINT, 0f, rightEnd.X + ENDPOINT, 2f * PITCH + BLOCK);
    }

    public static Design GameLogoDesign()
    {
        var mark = GameMarkDesign();
        var (word, wordLeft, wordTop, wordRight, wordBottom) = Wordmark.Shape();
        var wordWidth = wordRight - wordLeft;
        var markWidth = mark.Width * MARK_SCALE;
        var markHeight = mark.Height * MARK_SCALE;
        // The mark centred over the word; its top at 0.
        var markOffset = new Vector2(wordLeft + (wordWidth - markWidth) / 2f - mark.Left * MARK_SCALE, -mark.Top * MARK_SCALE);
        Sdf Place(Sdf s) => Translate(Scale(s, Vector2.Zero, MARK_SCALE), markOffset);
        var wordOffset = new Vector2(0f, markHeight + MARK_TO_WORD - wordTop);
        var top = Union(Place(mark.TopLayer), Translate(word, wordOffset));
        var bottom = Place(mark.BottomLayer);
        var left = MathF.Min(wordLeft, markOffset.X + mark.Left * MARK_SCALE);
        var right = MathF.Max(wordRight, markOffset.X + mark.Right * MARK_SCALE);
        return new Design(top, bottom, left, 0f, right, wordOffset.Y + wordBottom);
    }

    /// <summary>A rounded block with a bite out of its top-right corner, and in the bite a rising sun.</summary>
    public static Design MakerMarkDesign()
    {
        var sunCentre = new Vector2(75f, 25f);
        const float sun = 19f;
        const float clearance = 9f;
        var block = SmoothSubtract(8f, Rect(0f, 14f, 86f, 100f, 22f), Circle(sunCentre, sun + clearance));
        return new Design(block, Circle(sunCentre, sun), 0f, sunCentre.Y - sun, sunCentre.X + sun, 100f);
    }

    /// <summary>The design drawn <paramref name="pixelWidth"/> pixels wide, as tall as its proportions ask.</summary>
    public static LogoLayers Draw(Design design, int pixelWidth)
    {
        if (pixelWidth <= 2 * MARGIN) throw new ArgumentOutOfRangeException(nameof(pixelWidth), $"a logo needs more than {2 * MARGIN} pixels, not {pixelWidth}");
        var ppu = (pixelWidth - 2f * MARGIN) / design.Width;
        var height = Math.Max(2 * MARGIN + 1, (int)MathF.Ceiling(design.Height * ppu + 2f * MARGIN));
        // Centred vertically in the rounded-up height.
        var origin = new Vector2(design.Left - MARGIN / ppu, design.Top - (height - design.Height * ppu) / 2f / ppu);
        return new LogoLayers(
            ShapeRaster.White(design.TopLayer, pixelWidth, height, ppu, origin),
            ShapeRaster.White(design.BottomLayer, pixelWidth, height, ppu, origin));
    }

    /// <summary>The design fitted and centred in a square of <paramref name="pixelSize"/> pixels.</summary>
    public static LogoLayers DrawSquare(Design design, int pixelSize)
    {
        if (pixelSize <= 2 * MARGIN) throw new ArgumentOutOfRangeException(nameof(pixelSize), $"a logo needs more than {2 * MARGIN} pixels, not {pixelSize}");
        var ppu = (pixelSize - 2f * MARGIN) / MathF.Max(design.Width, design.Height);
        var centre = new Vector2((design.Left + design.Right) / 2f, (design.Top + design.Bottom) / 2f);
        var origin = centre - new Vector2(pixelSize / 2f / ppu);
        return new LogoLayers(
            ShapeRaster.White(design.TopLayer, pixelSize, pixelSize, ppu, origin),
            ShapeRaster.White(design.BottomLayer, pixelSize, pixelSize, ppu, origin));
    }
}
