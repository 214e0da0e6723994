using System.Numerics;
using Calmora.Platform;
using static Calmora.Ui.Shapes;

namespace Calmora.Ui;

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

    /// <summary>
    /// Where one block of the game's mark lies when <see cref="GameMark"/> draws it in a square
    /// of pixelSize pixels: the left and top edges and the side, in pixels, of the block's own
    /// picture (<see cref="MarkBlock"/>, the block and <see cref="MARGIN"/> clear pixels round
    /// it), and whether the block is a link of the chain (in the bottom layer, its channel cut)
    /// or a plain block of the top layer.
    /// The home screen's logo can be built of these, each block its own picture
    /// (<see cref="MarkBlock"/>), over <see cref="GameMarkEndpoints"/>.
    /// </summary>
    public readonly record struct MarkBlockPlace(int Row, int Column, bool InChain, float Left, float Top, float Size);

    /// <summary>The nine blocks of the mark in a square of <paramref name="pixelSize"/> pixels, row by row from the top.</summary>
    public static IReadOnlyList<MarkBlockPlace> GameMarkBlocks(int pixelSize)
    {
        var design = GameMarkDesign();
        var (ppu, origin) = SquareFit(design, pixelSize);
        var blocks = new List<MarkBlockPlace>(9);
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var corner = (new Vector2(column * PITCH, row * PITCH) - origin) * ppu - new Vector2(MARGIN);
                blocks.Add(new MarkBlockPlace(row, column, row == 1, corner.X, corner.Y, BLOCK * ppu + 2f * MARGIN));
            }
        }
        return blocks;
    }

    /// <summary>
    /// One block of the mark in white, in a picture <paramref name="pixelSize"/> pixels square
    /// with <see cref="MARGIN"/> clear pixels round the block, as plain or with the chain's
    /// channel cut straight across it (as in the finished mark).
    /// </summary>
    public static RgbaImage MarkBlock(int pixelSize, bool withChannel)
    {
        if (pixelSize <= 2 * MARGIN) throw new ArgumentOutOfRangeException(nameof(pixelSize), $"a block needs more than {2 * MARGIN} pixels, not {pixelSize}");
        Sdf block = Rect(0f, 0f, BLOCK, BLOCK, CORNER);
        if (withChannel) block = Subtract(block, Rect(-BLOCK, BLOCK / 2f - CHANNEL, 2f * BLOCK, BLOCK / 2f + CHANNEL));
        var ppu = (pixelSize - 2f * MARGIN) / BLOCK;
        return ShapeRaster.White(block, pixelSize, pixelSize, ppu, new Vector2(-MARGIN / ppu));
    }

    /// <summary>The mark without its blocks (the two endpoints, in the bottom layer), placed as in <see cref="GameMark"/>.</summary>
    public static LogoLayers GameMarkEndpoints(int pixelSize)
    {
        var design = GameMarkDesign();
        return DrawSquare(design with { TopLayer = Empty, BottomLayer = MarkEndpoints() }, pixelSize);
    }

    private static Sdf MarkEndpoints()
    {
        var (left, right) = EndpointCentres();
        var channel = Union(Capsule(left, right, CHANNEL), Circle(left, SOCKET), Circle(right, SOCKET));
        return Subtract(Union(Endpoint(left), Endpoint(right)), channel);
    }

    private static (Vector2 left, Vector2 right) EndpointCentres()
    {
        var midY = PITCH + BLOCK / 2f;
        var width = 2f * PITCH + BLOCK;
        return (new Vector2(-GAP - ENDPOINT, midY), new Vector2(width + GAP + ENDPOINT, midY));
    }

    /// <summary>An endpoint: a rounded square stood on its corner, as on the board.</summary>
    private static Sdf Endpoint(Vector2 c) => Rotate(Box(c, new Vector2(ENDPOINT / MathF.Sqrt(2f)), CORNER * 0.6f), c, 45f);

    public static Design GameMarkDesign()
    {
        var rows = new Part[6];
        var chain = new Part[3];
        for (var column = 0; column < 3; column++)
        {
            var x = column * PITCH;
            rows[column] = new Part(Rect(x, 0f, x + BLOCK, BLOCK, CORNER), x, 0f, x + BLOCK, BLOCK);
            rows[3 + column] = new Part(Rect(x, 2f * PITCH, x + BLOCK, 2f * PITCH + BLOCK, CORNER), x, 2f * PITCH, x + BLOCK, 2f * PITCH + BLOCK);
            chain[column] = new Part(Rect(x, PITCH, x + BLOCK, PITCH + BLOCK, CORNER), x, PITCH, x + BLOCK, PITCH + BLOCK);
        }
        var (leftEnd, rightEnd) = EndpointCentres();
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
        var markBox = (left: markOffset.X + mark.Left * MARK_SCALE, top: markOffset.Y + mark.Top * MARK_SCALE, right: markOffset.X + mark.Right * MARK_SCALE, bottom: markOffset.Y + mark.Bottom * MARK_SCALE);
        var top = Union(
            new Part(Place(mark.TopLayer), markBox.left, markBox.top, markBox.right, markBox.bottom),
            new Part(Translate(word, wordOffset), wordLeft, wordOffset.Y + wordTop, wordRight, wordOffset.Y + wordBottom));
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
        var (ppu, origin) = SquareFit(design, pixelSize);
        return new LogoLayers(
            ShapeRaster.White(design.TopLayer, pixelSize, pixelSize, ppu, origin),
            ShapeRaster.White(design.BottomLayer, pixelSize, pixelSize, ppu, origin));
    }

    /// <summary>Pixels per unit and the top-left corner, in design units, of a design fitted and centred in a square.</summary>
    private static (float ppu, Vector2 origin) SquareFit(Design design, int pixelSize)
    {
        var ppu = (pixelSize - 2f * MARGIN) / MathF.Max(design.Width, design.Height);
        var centre = new Vector2((design.Left + design.Right) / 2f, (design.Top + design.Bottom) / 2f);
        return (ppu, centre - new Vector2(pixelSize / 2f / ppu));
    }
}
