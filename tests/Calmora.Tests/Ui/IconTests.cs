using System.Numerics;
using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Tests.Ui;

public class IconTests
{
    private static readonly int[] sizes = [24, 32, 64, 128, 256];

    public static TheoryData<IconKind> Kinds => new(Enum.GetValues<IconKind>());

    private static float Alpha(RgbaImage image, int x, int y) => image.GetPixel(x, y).a / 255f;

    /// <summary>
    /// Averages alpha over the picture, so a half-covered pixel counts as half. At 32 pixels a
    /// share of 0.08 is about 82 of the 1024 pixels.
    /// </summary>
    private static float CoveredShare(RgbaImage image)
    {
        var sum = 0f;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++) sum += Alpha(image, x, y);
        }
        return sum / (image.Width * image.Height);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachIconIsAGlyphInsideItsBoxWithAClearBorderAtEverySize(IconKind kind)
    {
        foreach (var size in sizes)
        {
            var icon = Icons.Draw(kind, size);
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // Neither a speck nor a filled box.
            var share = CoveredShare(icon);
            Assert.InRange(share, 0.08f, 0.6f);
            // Nothing touches the picture's edge, so a filtered edge never shows a hard line.
            for (var i = 0; i < size; i++)
            {
                Assert.Equal(0, icon.GetPixel(i, 0).a);
                Assert.Equal(0, icon.GetPixel(i, size - 1).a);
                Assert.Equal(0, icon.GetPixel(0, i).a);
                Assert.Equal(0, icon.GetPixel(size - 1, i).a);
            }
            // White everywhere, the shape in alpha alone, so any tint colours it.
            for (var i = 0; i < icon.Pixels.Length; i += 4) Assert.True(icon.Pixels[i] == 255 && icon.Pixels[i + 1] == 255 && icon.Pixels[i + 2] == 255);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EdgesAreAntialiased(IconKind kind)
    {
        var icon = Icons.Draw(kind, 64);
        // Between neighbours that go from clear to solid, how many jump in one step.
        int steps = 0, jumps = 0, partial = 0;
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var a = icon.GetPixel(x, y).a;
                if (a is > 0 and < 255) partial++;
                // Looking just right and down visits each neighbouring pair once; left and up
                // would count it twice.
                foreach (var (nx, ny) in new[] { (x + 1, y), (x, y + 1) })
                {
                    if (nx >= 64 || ny >= 64) continue;
                    var b = icon.GetPixel(nx, ny).a;
                    // Flat areas are left out, so the share of jumps is taken over real edge steps
                    // and a large empty border can't hide hard edges.
                    if (a == b) continue;
                    steps++;
                    if (Math.Abs(a - b) == 255) jumps++;
                }
            }
        }
        Assert.True(partial > 40, $"{kind} has only {partial} partly covered pixels");
        // The division is between whole numbers and rounds down: 57 steps allow 5 jumps. Some are
        // allowed because a straight edge lying exactly on a pixel boundary has no partly covered
        // pixel.
        Assert.True(jumps <= steps / 10, $"{kind}: {jumps} of {steps} edge steps jump from clear to solid at once");
    }

    public static TheoryData<IconKind, bool, bool> Symmetries => new()
    {
        // kind, mirrored left to right, mirrored top to bottom
        { IconKind.Gear, true, true },
        { IconKind.Cross, true, true },
        { IconKind.Home, true, false },
        { IconKind.Vibration, true, false },
        { IconKind.About, true, false },
        { IconKind.Arrow, false, true },
        { IconKind.Skip, false, true },
        { IconKind.Share, false, true },
        { IconKind.Speaker, false, true },
    };

    [Theory]
    [MemberData(nameof(Symmetries))]
    public void SymmetricIconsAreMirrorImagesOfThemselves(IconKind kind, bool leftRight, bool topBottom)
    {
        foreach (var size in new[] { 32, 64, 100 })
        {
            var icon = Icons.Draw(kind, size);
            var worst = 0;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var a = icon.GetPixel(x, y).a;
                    // Column x pairs with size - 1 - x, so at 32 pixels column 0 is compared with
                    // 31. The limit of 2 levels below leaves room for rounding in the coverage.
                    if (leftRight) worst = Math.Max(worst, Math.Abs(a - icon.GetPixel(size - 1 - x, y).a));
                    if (topBottom) worst = Math.Max(worst, Math.Abs(a - icon.GetPixel(x, size - 1 - y).a));
                }
            }
            Assert.True(worst <= 2, $"{kind} at {size} px is off its mirror image by {worst} levels");
        }
    }

    [Fact]
    public void NoTwoIconsLookAlike()
    {
        var kinds = Enum.GetValues<IconKind>();
        var pictures = kinds.Select(k => Icons.Draw(k, 32)).ToArray();
        for (var i = 0; i < kinds.Length; i++)
        {
            for (var j = i + 1; j < kinds.Length; j++)
            {
                var differing = 0f;
                // Starting at 3 and stepping by 4 reads alpha alone; the colour bytes are white in
                // each icon and would add nothing.
                for (var p = 3; p < pictures[i].Pixels.Length; p += 4) differing += Math.Abs(pictures[i].Pixels[p] - pictures[j].Pixels[p]) / 255f;
                // At least a tenth of the box differs between any two; an on face and its off
                // face share all but the stroke and its gap.
                var struckPair = kinds[j].ToString() == kinds[i] + "Off";
                Assert.True(differing > (struckPair ? 0.06f : 0.1f) * 32 * 32, $"{kinds[i]} and {kinds[j]} differ in only {differing:0} pixels' worth");
            }
        }
    }

    public static TheoryData<IconKind, IconKind> OffFaces => new()
    {
        { IconKind.Music, IconKind.MusicOff },
        { IconKind.Speaker, IconKind.SpeakerOff },
        { IconKind.Vibration, IconKind.VibrationOff },
    };

    /// <summary>The off face is the on face struck through: the same picture away from the stroke, the stroke solid along its length.</summary>
    [Theory]
    [MemberData(nameof(OffFaces))]
    public void AnOffFaceIsItsOnFaceStruckThrough(IconKind on, IconKind off)
    {
        const int size = 128;
        var onIcon = Icons.Draw(on, size);
        var offIcon = Icons.Draw(off, size);
        var scale = size / Icons.BOX;
        // The stroke's ends are given in the icon's design box and scaled to pixels. They have to
        // match the line the off faces are drawn with, or the checks below would look along the
        // wrong diagonal.
        var from = new Vector2(17f, 17f) * scale;
        var to = new Vector2(83f, 83f) * scale;
        // One pixel is added for the soft edge of the gap; beyond this distance the two faces must
        // be identical.
        var reach = (Icons.SLASH + Icons.SLASH_GAP) * scale + 1f;
        var changedNear = 0;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var distance = DistanceToSegment(new Vector2(x + 0.5f, y + 0.5f), from, to);
                if (distance > reach) Assert.Equal(onIcon.GetPixel(x, y).a, offIcon.GetPixel(x, y).a);
                else if (onIcon.GetPixel(x, y).a != offIcon.GetPixel(x, y).a) changedNear++;
                // Stopping one pixel inside the stroke keeps its partly covered rim out of the
                // check for solid alpha.
                if (distance < Icons.SLASH * scale - 1f) Assert.Equal(255, offIcon.GetPixel(x, y).a);
            }
        }
        Assert.True(changedNear > 0, $"{off} looks just like {on}");
    }

    /// <summary>
    /// Projects p onto the line and clamps to the segment, so a point past an end is measured to
    /// that end. For a (0, 0), b (10, 0) and p (13, 4), t is 1.3 clamped to 1 and the distance is
    /// 5. The two ends must differ, or the division is by zero.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var t = Math.Clamp(Vector2.Dot(p - a, b - a) / Vector2.DistanceSquared(a, b), 0f, 1f);
        return Vector2.Distance(p, a + (b - a) * t);
    }

    [Fact]
    public void DrawingIsDeterministicAndSpritesAreSharedWithinAStep()
    {
        foreach (var kind in Enum.GetValues<IconKind>())
        {
            Assert.Equal(Icons.Draw(kind, 48).Pixels, Icons.Draw(kind, 48).Pixels);
        }
        var step = UiArt.StepSize(100);
        var sprite = UiArt.IconSprite(IconKind.Gear, 100);
        Assert.Equal((step, step), (sprite.Width, sprite.Height));
        // Asking for the step itself must give the very same sprite as asking for 100, which needs
        // the step of a step to be that step.
        Assert.Same(sprite, UiArt.IconSprite(IconKind.Gear, step));
        Assert.NotSame(sprite, UiArt.IconSprite(IconKind.Home, 100));
        Assert.Equal(Icons.Draw(IconKind.Gear, step).Pixels, sprite.Pixels);
    }

    [Fact]
    public void StepSizesAreNeverSmallerAndAtMostATenthLargerThanAsked()
    {
        var previous = 0;
        for (var size = 1; size <= 1500; size++)
        {
            var step = UiArt.StepSize(size);
            Assert.True(step >= size, $"{size} px is drawn at {step}");
            if (size > UiArt.EXACT_SIZES_UP_TO) Assert.True(step <= size * 1.1f, $"{size} px is drawn at {step}");
            else Assert.Equal(size, step);
            // Steps may repeat but not fall, so a growing window never gets a smaller picture.
            Assert.True(step >= previous);
            previous = step;
        }
        // A window dragged from 540 to 1080 pixels high wants icons of 56 to 112 pixels: eight pictures or so, not fifty-seven.
        var distinct = Enumerable.Range(56, 57).Select(UiArt.StepSize).Distinct().Count();
        Assert.InRange(distinct, 7, 10);
        // Above the largest size the result is capped, so the rule that a step is at least the
        // size asked for ends there.
        Assert.Equal(UiArt.MAX_SIZE, UiArt.StepSize(100_000));
    }
}
