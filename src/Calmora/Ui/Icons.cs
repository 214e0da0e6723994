using System.Numerics;
using Calmora.Platform;
using static Calmora.Ui.Shapes;

namespace Calmora.Ui;

/// <summary>
/// The icons' shapes, each in a box of <see cref="BOX"/> x <see cref="BOX"/> design units (y
/// down), drawn flat with round ends and soft corners to sit beside the board's rounded blocks.
/// Strokes share one weight, so the set reads as one family at every size.
/// </summary>
public static class Icons
{
    /// <summary>Side of the design box.</summary>
    public const float BOX = 100f;

    /// <summary>Half the width of the icons' strokes.</summary>
    public const float STROKE = 5.5f;

    /// <summary>Half the width of the stroke that crosses out a switched-off icon, and the gap cleared either side of it.</summary>
    public const float SLASH = 5f;
    public const float SLASH_GAP = 4.5f;

    private static readonly Vector2 centre = new(BOX / 2f, BOX / 2f);

    /// <summary>The icon in white, its coverage as alpha, <paramref name="pixelSize"/> pixels square.</summary>
    public static RgbaImage Draw(IconKind kind, int pixelSize)
    {
        if (pixelSize <= 0) throw new ArgumentOutOfRangeException(nameof(pixelSize), $"an icon needs a positive size, not {pixelSize}");
        return ShapeRaster.White(Shape(kind), pixelSize, pixelSize, pixelSize / BOX, Vector2.Zero);
    }

    /// <summary>The icon's shape in design units.</summary>
    public static Sdf Shape(IconKind kind) => kind switch
    {
        IconKind.Gear => Gear(),
        IconKind.Arrow => Arrow(),
        IconKind.Home => Home(),
        IconKind.Share => Share(),
        IconKind.Skip => Skip(),
        IconKind.Music => Music(),
        IconKind.MusicOff => StruckThrough(Music()),
        IconKind.Speaker => Speaker(),
        IconKind.SpeakerOff => StruckThrough(Speaker()),
        IconKind.Vibration => Vibration(),
        IconKind.VibrationOff => StruckThrough(Vibration()),
        IconKind.Check => Check(),
        IconKind.Cross => Cross(),
        IconKind.Symbols => Symbols(),
        IconKind.Motion => Motion(),
        IconKind.Undo => Undo(),
        IconKind.Hint => Hint(),
        IconKind.HowToPlay => HowToPlay(),
        IconKind.Statistics => Statistics(),
        IconKind.About => About(),
        IconKind.Levels => Levels(),
        IconKind.Restart => Restart(),
        IconKind.Counter => Counter(),
        IconKind.Lock => Lock(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such icon"),
    };

    /// <summary>The icon crossed out from top left to bottom right, with a gap cleared round the stroke.</summary>
    public static Sdf StruckThrough(Sdf icon)
    {
        var from = new Vector2(17f, 17f);
        var to = new Vector2(83f, 83f);
        return Union(Subtract(icon, Capsule(from, to, SLASH + SLASH_GAP)), Capsule(from, to, SLASH));
    }

    /// <summary>A wheel of eight rounded teeth with filleted roots, round a hole.</summary>
    private static Sdf Gear()
    {
        var teeth = new Sdf[8];
        var tooth = Rect(42.5f, 8.5f, 57.5f, 32f, 4f);
        for (var i = 0; i < 8; i++) teeth[i] = Rotate(tooth, centre, i * 45f);
        // The teeth never touch one another, so only their roots are filleted, each the same way.
        return Subtract(SmoothUnion(6f, Circle(centre, 29f), Union(teeth)), Circle(centre, 12.5f));
    }

    /// <summary>Pointing right (turn it for the other ways): a shaft and an open head, round-ended.</summary>
    private static Sdf Arrow() => Union(
        Capsule(new Vector2(17f, 50f), new Vector2(80f, 50f), STROKE),
        Polyline(STROKE, new Vector2(56f, 26f), new Vector2(80f, 50f), new Vector2(56f, 74f)));

    /// <summary>A house with eaves and a door opening onto the ground.</summary>
    private static Sdf Home()
    {
        Vector2[] outline =
        [
            new(50f, 16f), new(85f, 47f), new(76f, 47f), new(76f, 83f),
            new(24f, 83f), new(24f, 47f), new(15f, 47f),
        ];
        var house = Polygon(outline, 4f);
        var door = Rect(41f, 59f, 59f, 100f, 4f);
        return SmoothSubtract(3f, house, door);
    }

    /// <summary>Three linked nodes, the sharing sign.</summary>
    private static Sdf Share()
    {
        var top = new Vector2(69f, 25f);
        var left = new Vector2(30f, 50f);
        var bottom = new Vector2(69f, 75f);
        return Union(
            Circle(top, 11.5f), Circle(left, 11.5f), Circle(bottom, 11.5f),
            Capsule(left, top, 4.5f), Capsule(left, bottom, 4.5f));
    }

    /// <summary>Skip to the next: two rounded triangles against a bar.</summary>
    private static Sdf Skip()
    {
        var first = Polygon([new(17f, 28f), new(46f, 50f), new(17f, 72f)], 5f);
        var second = Polygon([new(45f, 28f), new(74f, 50f), new(45f, 72f)], 5f);
        var bar = Rect(82f, 25f, 92f, 75f, 5f);
        return Translate(SmoothUnion(3f, first, second, bar), new Vector2(-3f, 0f));
    }

    /// <summary>A note: a tilted oval head, its stem rising from the head's right side, and a flag.</summary>
    private static Sdf Music()
    {
        const float tilt = -22f;
        const float stemWidth = 9f;
        var headCentre = new Vector2(35f, 69f);
        var headRadii = new Vector2(14.5f, 10.5f);
        var head = Ellipse(headCentre, headRadii, tilt);
        // The stem's right side meets the head where the head reaches furthest right, so the
        // two run into each other without a step.
        var rightmost = EllipseRightmost(headCentre, headRadii, tilt);
        var stem = Rect(rightmost.X - stemWidth, 18f, rightmost.X, rightmost.Y, 0f);
        var flag = Rect(rightmost.X - stemWidth, 14f, rightmost.X + 21f, 30f, 5f);
        return Translate(SmoothUnion(4f, head, stem, flag), new Vector2(-2f, 0f));
    }

    /// <summary>A loudspeaker sending out two waves.</summary>
    private static Sdf Speaker()
    {
        var box = Rect(14f, 38f, 33f, 62f, 4f);
        var cone = Polygon([new(29f, 39f), new(50f, 22f), new(50f, 78f), new(29f, 61f)], 4f);
        var source = new Vector2(52f, 50f);
        var near = Arc(source, 15f, 4.5f, -46f, 46f);
        var far = Arc(source, 29f, 4.5f, -50f, 50f);
        return Union(SmoothUnion(3f, box, cone), near, far);
    }

    /// <summary>A phone between short buzz lines.</summary>
    private static Sdf Vibration()
    {
        var phone = Subtract(Rect(33f, 14f, 67f, 86f, 9f), Rect(40.5f, 22f, 59.5f, 78f, 3.5f));
        var lines = Union(
            Capsule(new Vector2(22f, 37f), new Vector2(22f, 63f), 4f),
            Capsule(new Vector2(10f, 43f), new Vector2(10f, 57f), 4f));
        return Union(phone, MirrorX(lines, BOX / 2f));
    }

    /// <summary>Three of the board's colour symbols: a circle and a triangle above, a square below.</summary>
    private static Sdf Symbols() => Union(
        Circle(new Vector2(29f, 31f), 14f),
        Polygon([new(71f, 16f), new(87f, 44f), new(55f, 44f)], 3f),
        Rect(37f, 57f, 63f, 83f, 3f));

    /// <summary>A ball with the trail of its movement behind it.</summary>
    private static Sdf Motion() => Union(
        Circle(new Vector2(67f, 50f), 17f),
        Capsule(new Vector2(21f, 36f), new Vector2(38f, 36f), 4.5f),
        Capsule(new Vector2(13f, 50f), new Vector2(38f, 50f), 4.5f),
        Capsule(new Vector2(21f, 64f), new Vector2(38f, 64f), 4.5f));


    /// <summary>Take back: a stroke curving over from the right and down on the left, its open head pointing down.</summary>
    private static Sdf Undo()
    {
        var centre = new Vector2(54f, 56f);
        const float radius = 26f;
        var end = new Vector2(centre.X - radius, centre.Y);
        return Union(
            Arc(centre, radius, STROKE, 180f, 60f),
            Polyline(STROKE, new Vector2(end.X - 15f, end.Y - 10f), new Vector2(end.X, end.Y + 6f), new Vector2(end.X + 15f, end.Y - 10f)));
    }

    /// <summary>A hint: a bulb's ring over its two-line base.</summary>
    private static Sdf Hint()
    {
        var bulb = new Vector2(50f, 40f);
        return Union(
            Arc(bulb, 21f, STROKE, 125f, 55f),
            Capsule(new Vector2(41f, 72f), new Vector2(59f, 72f), STROKE),
            Capsule(new Vector2(44f, 84f), new Vector2(56f, 84f), STROKE));
    }

    /// <summary>How to play: a question mark, its hook a round-jointed stroke over a dot.</summary>
    private static Sdf HowToPlay() => Union(
        Polyline(STROKE + 1f, new Vector2(33f, 34f), new Vector2(38f, 22f), new Vector2(50f, 16f), new Vector2(62f, 20f),
            new Vector2(67f, 31f), new Vector2(62f, 42f), new Vector2(51f, 50f), new Vector2(50f, 62f)),
        Circle(new Vector2(50f, 80f), 7.5f));

    /// <summary>Statistics: three bars rising from left to right on one ground.</summary>
    private static Sdf Statistics() => Union(
        Rect(17f, 56f, 35f, 84f, 4f),
        Rect(41f, 38f, 59f, 84f, 4f),
        Rect(65f, 16f, 83f, 84f, 4f));

    /// <summary>About: a lower-case i, a dot over a stem.</summary>
    private static Sdf About() => Union(
        Circle(new Vector2(50f, 24f), 9f),
        Rect(41f, 41f, 59f, 84f, 5f));

    /// <summary>The levels page: four rounded blocks in a square.</summary>
    private static Sdf Levels() => Union(
        Rect(18f, 18f, 45f, 45f, 7f),
        Rect(55f, 18f, 82f, 45f, 7f),
        Rect(18f, 55f, 45f, 82f, 7f),
        Rect(55f, 55f, 82f, 82f, 7f));

    /// <summary>Back to the start: a ring open at the top right, its head at the open end pointing on round.</summary>
    private static Sdf Restart()
    {
        var centre = new Vector2(50f, 53f);
        const float radius = 27f;
        // Angles with y down: the ring runs clockwise from the upper right (300) round to the top
        // (270), where its head points on to the right.
        var head = new Vector2(centre.X, centre.Y - radius);
        return Union(
            Arc(centre, radius, STROKE, 300f, 270f),
            Polyline(STROKE, new Vector2(head.X - 8f, head.Y - 14f), new Vector2(head.X + 6f, head.Y), new Vector2(head.X - 8f, head.Y + 14f)));
    }

    /// <summary>Counting: four upright tally strokes and a fifth across them.</summary>
    private static Sdf Counter() => Union(
        Capsule(new Vector2(27f, 24f), new Vector2(27f, 76f), STROKE),
        Capsule(new Vector2(42f, 24f), new Vector2(42f, 76f), STROKE),
        Capsule(new Vector2(57f, 24f), new Vector2(57f, 76f), STROKE),
        Capsule(new Vector2(72f, 24f), new Vector2(72f, 76f), STROKE),
        Capsule(new Vector2(15f, 68f), new Vector2(85f, 32f), STROKE));

    /// <summary>A padlock: its shackle over a rounded body with a keyhole.</summary>
    private static Sdf Lock() => Union(
        Arc(new Vector2(50f, 40f), 15f, STROKE, 180f, 0f),
        Capsule(new Vector2(35f, 40f), new Vector2(35f, 48f), STROKE),
        Capsule(new Vector2(65f, 40f), new Vector2(65f, 48f), STROKE),
        Subtract(Rect(24f, 46f, 76f, 84f, 8f), Capsule(new Vector2(50f, 60f), new Vector2(50f, 70f), 4f)));

    private static Sdf Check() => Polyline(6.5f, new Vector2(20f, 53f), new Vector2(40f, 73f), new Vector2(80f, 31f));

    private static Sdf Cross() => Union(
        Capsule(new Vector2(26f, 26f), new Vector2(74f, 74f), 6.5f),
        Capsule(new Vector2(74f, 26f), new Vector2(26f, 74f), 6.5f));
}
