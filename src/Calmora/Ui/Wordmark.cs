using System.Numerics;
using static Calmora.Ui.Shapes;

namespace Calmora.Ui;

/// <summary>
/// The word "calmora" in the game's own letters: monoline, geometric lowercase with round ends,
/// one stroke weight throughout, as calm and rounded as the blocks. Units: the x-height is
/// <see cref="X_HEIGHT"/>, the baseline at y = <see cref="X_HEIGHT"/>, the x-height's top at
/// y = 0; the ascender of the l rises above it.
/// </summary>
public static class Wordmark
{
    public const float X_HEIGHT = 100f;

    /// <summary>Half the letters' stroke width.</summary>
    public const float STROKE = 11f;

    /// <summary>How far the l rises above the x-height.</summary>
    public const float ASCENDER = 62f;

    // Radius of the bowls' centre line: their outer edges just fill the x-height.
    private const float BOWL = (X_HEIGHT - 2f * STROKE) / 2f;

    // Radius of the m's arches and the r's shoulder.
    private const float ARCH = 29f;
    private const float SHOULDER = 35f;

    /// <summary>The word's shape and its bounds (left, top, right, bottom) in its units.</summary>
    public static (Sdf shape, float left, float top, float right, float bottom) Shape()
    {
        var letters = new List<Part>();
        var x = 0f;
        // Space between neighbours' outer edges, tuned pair by pair by eye: the c's open side
        // and the r's arm leave light of their own, two upright stems want more.
        (char letter, float gapAfter)[] word = [('c', 18f), ('a', 27f), ('l', 27f), ('m', 24f), ('o', 22f), ('r', 10f), ('a', 0f)];
        foreach (var (letter, gapAfter) in word)
        {
            var (shape, width) = Letter(letter, x);
            letters.Add(new Part(shape, x, letter == 'l' ? -ASCENDER : 0f, x + width, X_HEIGHT));
            x += width + gapAfter;
        }
        return (Union([.. letters]), 0f, -ASCENDER, x, X_HEIGHT);
    }

    /// <summary>One letter with its left edge at <paramref name="left"/>, and its width.</summary>
    private static (Sdf shape, float width) Letter(char letter, float left)
    {
        const float w = STROKE;
        var mid = X_HEIGHT / 2f;
        var top = w;
        var baseline = X_HEIGHT - w;
        switch (letter)
        {
            case 'c':
            {
                var centre = new Vector2(left + w + BOWL, mid);
                const float open = 42f;
                var width = w + BOWL + BOWL * MathF.Cos(open * MathF.PI / 180f) + w;
                return (Arc(centre, BOWL, w, open, 360f - open), width);
            }
            case 'a':
            {
                var centre = new Vector2(left + w + BOWL, mid);
                var stemX = centre.X + BOWL;
                return (Union(Ring(centre, BOWL, w), Capsule(new Vector2(stemX, top), new Vector2(stemX, baseline), w)), 2f * (w + BOWL));
            }
            case 'l':
                return (Capsule(new Vector2(left + w, -ASCENDER + w), new Vector2(left + w, baseline), w), 2f * w);
            case 'm':
            {
                var x0 = left + w;
                var archY = top + ARCH;
                var shape = Union(
                    Capsule(new Vector2(x0, top), new Vector2(x0, baseline), w),
                    Arc(new Vector2(x0 + ARCH, archY), ARCH, w, 180f, 360f),
                    Capsule(new Vector2(x0 + 2f * ARCH, archY), new Vector2(x0 + 2f * ARCH, baseline), w),
                    Arc(new Vector2(x0 + 3f * ARCH, archY), ARCH, w, 180f, 360f),
                    Capsule(new Vector2(x0 + 4f * ARCH, archY), new Vector2(x0 + 4f * ARCH, baseline), w));
                return (shape, 4f * ARCH + 2f * w);
            }
            case 'o':
                return (Ring(new Vector2(left + w + BOWL, mid), BOWL, w), 2f * (w + BOWL));
            case 'r':
            {
                var x0 = left + w;
                const float reach = 300f;
                var centre = new Vector2(x0 + SHOULDER, top + SHOULDER);
                var shape = Union(
                    Capsule(new Vector2(x0, top), new Vector2(x0, baseline), w),
                    Arc(centre, SHOULDER, w, 180f, reach));
                var width = w + SHOULDER + SHOULDER * MathF.Cos(reach * MathF.PI / 180f) + w;
                return (shape, width);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(letter), letter, "the wordmark has no such letter");
        }
    }
}
