/*
 * Measures how different two colours look, to normal sight or to a simulated deficiency. The
 * DeltaE2000 overload that takes a vision passes both colours through Simulate, then the plain
 * colour overload converts them with ToLab, and the LabColor overload holds the formula. Simulate
 * and ToLab first undo the sRGB curve with ToLinear, because their matrices hold for linear light;
 * FromLinear puts the curve back. FromLab runs the Lab conversion the other way.
 */
using Calmora.Platform;

namespace Calmora.Theme;

/// <summary>
/// Colour arithmetic for palette checks: sRGB to CIE L*a*b*, the CIEDE2000 colour difference,
/// and simulated dichromatic vision after Machado, Oliveira and Fernandes (2009), severity 1,
/// applied to linear RGB.
/// </summary>
public static class ColorScience
{
    // Machado et al. (2009), severity 1.0, rows of the matrix applied to linear (r, g, b).
    private static readonly double[,] deuteranopiaMatrix =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    /// <summary>
    /// Each row sums to 1 within rounding, as in the other two matrices, so greys stay grey when
    /// simulated.
    /// </summary>
    private static readonly double[,] protanopiaMatrix =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] tritanopiaMatrix =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    /// <summary>
    /// The two pieces meet at 0.04045, which maps to about 0.00313, the threshold FromLinear tests;
    /// a channel of 0.5 becomes about 0.214.
    /// </summary>
    public static double ToLinear(double channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    public static double FromLinear(double linear)
    {
        // Matrix results can leave the range: pure green under protanopia gives red 1.052583,
        // which becomes 1 here.
        linear = Math.Clamp(linear, 0, 1);
        return linear <= 0.0031308 ? linear * 12.92 : 1.055 * Math.Pow(linear, 1 / 2.4) - 0.055;
    }

    /// <summary>The colour as seen with the given vision (opaque; alpha is kept).</summary>
    public static Color Simulate(Color color, ColorVision vision)
    {
        var m = vision switch
        {
            ColorVision.Deuteranopia => deuteranopiaMatrix,
            ColorVision.Protanopia => protanopiaMatrix,
            ColorVision.Tritanopia => tritanopiaMatrix,
            _ => null,
        };
        // Normal vision, or a value outside the enum, has no matrix and returns the colour
        // untouched.
        if (m is null) return color;
        var r = ToLinear(color.r);
        var g = ToLinear(color.g);
        var b = ToLinear(color.b);
        return new Color(
            (float)FromLinear(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b),
            (float)FromLinear(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b),
            (float)FromLinear(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b),
            color.a);
    }

    /// <summary>sRGB (D65) to CIE L*a*b* (D65).</summary>
    public static LabColor ToLab(Color color)
    {
        var r = ToLinear(color.r);
        var g = ToLinear(color.g);
        var b = ToLinear(color.b);
        // Dividing by the white point brings white to x = y = z = 1, hence L = 100 and A = B = 0.
        // Alpha is ignored.
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        // Below about 0.00886 a straight line replaces the cube root; F(0) = 16/116, so black gets
        // L = 0.
        static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : (24389.0 / 27.0 * t + 16) / 116;
        var fx = F(x);
        var fy = F(y);
        var fz = F(z);
        return new LabColor(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIE L*a*b* (D65) to sRGB, channels clamped to 0 to 1.</summary>
    public static Color FromLab(LabColor lab)
    {
        var (r, g, b) = LabToLinearRgb(lab);
        return new Color((float)FromLinear(r), (float)FromLinear(g), (float)FromLinear(b));
    }

    /// <summary>CIE L*a*b* (D65) to linear sRGB, unclamped.</summary>
    private static (double r, double g, double b) LabToLinearRgb(LabColor lab)
    {
        var fy = (lab.L + 16) / 116;
        var fx = fy + lab.A / 500;
        var fz = fy - lab.B / 200;
        // Compares the cube with F's own threshold, so each value is undone by the branch that
        // made it.
        static double Inverse(double f) => f * f * f > 216.0 / 24389.0 ? f * f * f : (116 * f - 16) / (24389.0 / 27.0);
        var x = Inverse(fx) * 0.95047;
        var y = Inverse(fy);
        var z = Inverse(fz) * 1.08883;
        var r = 3.2404542 * x - 1.5371385 * y - 0.4985314 * z;
        var g = -0.9692660 * x + 1.8760108 * y + 0.0415560 * z;
        var b = 0.0556434 * x - 0.2040259 * y + 1.0572252 * z;
        return (r, g, b);
    }

    /// <summary>The CIEDE2000 difference of two colours (kL = kC = kH = 1).</summary>
    public static double DeltaE2000(Color first, Color second) => DeltaE2000(ToLab(first), ToLab(second));

    /// <summary>The CIEDE2000 difference of two colours as seen with the given vision.</summary>
    public static double DeltaE2000(Color first, Color second, ColorVision vision) => DeltaE2000(Simulate(first, vision), Simulate(second, vision));

    /// <summary>The CIEDE2000 difference (Sharma, Wu and Dalal's formulation; kL = kC = kH = 1).</summary>
    public static double DeltaE2000(LabColor first, LabColor second)
    {
        var (l1, a1, b1) = (first.L, first.A, first.B);
        var (l2, a2, b2) = (second.L, second.A, second.B);
        var c1 = Math.Sqrt(a1 * a1 + b1 * b1);
        var c2 = Math.Sqrt(a2 * a2 + b2 * b2);
        var cMean = (c1 + c2) / 2;
        var cMean7 = Math.Pow(cMean, 7);
        // Near 0.5 for greyish pairs and near 0 for vivid ones, so A is stretched by up to half
        // only at low chroma.
        var g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Math.Pow(25, 7))));
        var a1p = (1 + g) * a1;
        var a2p = (1 + g) * a2;
        var c1p = Math.Sqrt(a1p * a1p + b1 * b1);
        var c2p = Math.Sqrt(a2p * a2p + b2 * b2);
        var h1p = Hue(b1, a1p);
        var h2p = Hue(b2, a2p);

        var dLp = l2 - l1;
        var dCp = c2p - c1p;
        double dhp;
        // A grey has no hue, so it adds no hue difference. Otherwise the shorter way round is
        // taken: 350 to 10 gives -340, then 20.
        if (c1p * c2p == 0) dhp = 0;
        else if (Math.Abs(h2p - h1p) <= 180) dhp = h2p - h1p;
        else if (h2p - h1p > 180) dhp = h2p - h1p - 360;
        else dhp = h2p - h1p + 360;
        var dHp = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(dhp / 2));

        var lMean = (l1 + l2) / 2;
        var cpMean = (c1p + c2p) / 2;
        double hpMean;
        // Hue returns 0 for a grey, so the sum is the other colour's hue and must not be halved.
        // Across the wrap, 350 and 20 average to 5, not 185.
        if (c1p * c2p == 0) hpMean = h1p + h2p;
        else if (Math.Abs(h1p - h2p) <= 180) hpMean = (h1p + h2p) / 2;
        else if (h1p + h2p < 360) hpMean = (h1p + h2p + 360) / 2;
        else hpMean = (h1p + h2p - 360) / 2;

        var t = 1 - 0.17 * Math.Cos(Radians(hpMean - 30)) + 0.24 * Math.Cos(Radians(2 * hpMean))
                + 0.32 * Math.Cos(Radians(3 * hpMean + 6)) - 0.20 * Math.Cos(Radians(4 * hpMean - 63));
        // Peaks at 30 degrees for a mean hue of 275 and dies away quickly, so the rotation term rt
        // matters only around blue.
        var dTheta = 30 * Math.Exp(-Math.Pow((hpMean - 275) / 25, 2));
        var cpMean7 = Math.Pow(cpMean, 7);
        var rc = 2 * Math.Sqrt(cpMean7 / (cpMean7 + Math.Pow(25, 7)));
        var lMean50 = (lMean - 50) * (lMean - 50);
        // Lightness differences count fully at a mean L of 50 and less towards black or white: at
        // 100 the divisor is about 1.75.
        var sl = 1 + 0.015 * lMean50 / Math.Sqrt(20 + lMean50);
        var sc = 1 + 0.045 * cpMean;
        var sh = 1 + 0.015 * cpMean * t;
        var rt = -Math.Sin(Radians(2 * dTheta)) * rc;

        var termL = dLp / sl;
        var termC = dCp / sc;
        var termH = dHp / sh;
        // rt stays between about -1.74 and 0, too small for the cross term to make the sum
        // negative.
        return Math.Sqrt(termL * termL + termC * termC + termH * termH + rt * termC * termH);
    }

    private static double Hue(double b, double a)
    {
        // Hue angle in degrees from 0 to 360; Atan2 gives negative angles for negative b, so -90
        // becomes 270.
        if (b == 0 && a == 0) return 0;
        var h = Math.Atan2(b, a) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }

    private static double Radians(double degrees) => degrees * Math.PI / 180;
}
