using HarfBuzzSharp;
using SkiaSharp;

namespace Calmora.Platform.Typesetting;

/// <summary>
/// One font file, opened both for shaping (HarfBuzz, at a scale of one unit per font unit)
/// and for drawing (Skia). Glyph ids are the same in both.
/// </summary>
public sealed class FontFace : IDisposable
{
    private readonly Blob blob;
    private readonly Face face;

    private FontFace(string path, Blob blob, Face face, HarfBuzzSharp.Font font, SKTypeface typeface)
    {
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        this.blob = blob;
        this.face = face;
        ShapingFont = font;
        Typeface = typeface;
        UnitsPerEm = face.UnitsPerEm;
        font.TryGetHorizontalFontExtents(out var extents);
        Ascent = extents.Ascender / (float)UnitsPerEm;
        Descent = -extents.Descender / (float)UnitsPerEm;
        LineGap = extents.LineGap / (float)UnitsPerEm;
    }

    /// <summary>The file name without its extension, e.g. "NotoSansArabic-Bold".</summary>
    public string Name { get; }

    public string Path { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, as a fraction of the em.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, as a positive fraction of the em.</summary>
    public float Descent { get; }

    public float LineGap { get; }

    internal HarfBuzzSharp.Font ShapingFont { get; }

    internal SKTypeface Typeface { get; }

    /// <summary>Opens a TrueType or OpenType font file; throws <see cref="IOException"/> if it is missing or unreadable.</summary>
    public static FontFace Open(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font file is missing: {path}", path);
        var blob = Blob.FromFile(path);
        if (blob.Length == 0 || blob.FaceCount < 1)
        {
            blob.Dispose();
            throw new IOException($"not a font file: {path}");
        }
        var face = new Face(blob, 0);
        var font = new HarfBuzzSharp.Font(face);
        font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
        var typeface = SKTypeface.FromFile(path);
        if (typeface is null)
        {
            font.Dispose();
            face.Dispose();
            blob.Dispose();
            throw new IOException($"the font cannot be opened for drawing: {path}");
        }
        return new FontFace(path, blob, face, font, typeface);
    }

    /// <summary>Whether the font has a glyph for the codepoint.</summary>
    public bool Covers(int codepoint) => ShapingFont.TryGetNominalGlyph(codepoint, out _);

    /// <summary>The glyph the font maps the codepoint to on its own (0 when it has none).</summary>
    public uint NominalGlyph(int codepoint) => ShapingFont.TryGetNominalGlyph(codepoint, out var glyph) ? glyph : 0;

    /// <summary>The glyph's ink box in font units (x right, y up), or false for an empty glyph.</summary>
    internal bool TryGetExtents(uint glyph, out GlyphExtents extents) => ShapingFont.TryGetGlyphExtents(glyph, out extents);

    public void Dispose()
    {
        Typeface.Dispose();
        ShapingFont.Dispose();
        face.Dispose();
        blob.Dispose();
    }

    public override string ToString() => Name;
}
