using Calmora.Platform;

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
