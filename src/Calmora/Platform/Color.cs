/*
 * Holds a colour as four floats and converts it to and from hex text. FromHex delegates to
 * TryFromHex and turns its false into a FormatException, while ToHex writes text that TryFromHex
 * can read back, rounded to 8 bits per channel. Channels are stored as given; only ToHex clamps
 * them.
 */
using System.Globalization;

namespace Calmora.Platform;

/// <summary>An RGBA colour with straight (not premultiplied) alpha, each channel 0 to 1.</summary>
public readonly record struct Color
{
    public readonly float r;
    public readonly float g;
    public readonly float b;
    public readonly float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>Interpolates all four channels, with t clamped to [0, 1].</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        if (!TryFromHex(hex, out var color))
        {
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA");
        }
        return color;
    }

    public static bool TryFromHex(string? hex, out Color color)
    {
        // Every failure returns Clear, which "#00000000" also yields, so only the bool tells them
        // apart.
        color = Clear;
        if (hex is null) return false;
        // A span, not a substring: colours are resolved as screens switch on, which must not allocate.
        var s = hex.AsSpan(hex.StartsWith('#') ? 1 : 0);
        // The leading # is optional; at most eight digits also means the value fits a uint.
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits gain an opaque alpha byte: FF8000 becomes FF8000FF, read below as 1, 128/255,
        // 0, 1.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHex()
    {
        static int B(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
        // Alpha is tested before rounding, so 0.999 still writes eight digits, ending in FF.
        return a >= 1f
            ? string.Create(CultureInfo.InvariantCulture, $"#{B(r):X2}{B(g):X2}{B(b):X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{B(r):X2}{B(g):X2}{B(b):X2}{B(a):X2}");
    }
}
