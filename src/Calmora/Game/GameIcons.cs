using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Game;

/// <summary>
/// The game's own icons for the screens, drawn for the size they are shown at. The screens ask
/// for the arrow pointing up and turn it where they need it; the game's arrow is drawn pointing
/// right, so it is turned a quarter anticlockwise here.
/// </summary>
public sealed class GameIcons : IUiIcons
{
    public static readonly GameIcons Shared = new();

    private readonly Dictionary<int, Sprite> upArrows = [];

    public Sprite Get(UiIcon icon, int pixelSize)
    {
        if (icon != UiIcon.Arrow) return UiArt.IconSprite(KindOf(icon), pixelSize);
        var size = UiArt.StepSize(pixelSize);
        lock (upArrows)
        {
            if (upArrows.TryGetValue(size, out var sprite)) return sprite;
            sprite = ShapeRaster.ToSprite(QuarterTurnAnticlockwise(UiArt.Icon(IconKind.Arrow, size)), $"icon-ArrowUp-{size}");
            upArrows[size] = sprite;
            return sprite;
        }
    }

    /// <summary>The picture turned a quarter anticlockwise: what pointed right points up.</summary>
    public static RgbaImage QuarterTurnAnticlockwise(RgbaImage image)
    {
        var w = image.Width;
        var h = image.Height;
        var turned = new RgbaImage(h, w);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // (x, y) from the top-left goes to (y, w - 1 - x).
                Array.Copy(image.Pixels, (y * w + x) * 4, turned.Pixels, ((w - 1 - x) * h + y) * 4, 4);
            }
        }
        return turned;
    }

    public static IconKind KindOf(UiIcon icon) => icon switch
    {
        UiIcon.Gear => IconKind.Gear,
        UiIcon.Arrow => IconKind.Arrow,
        UiIcon.Home => IconKind.Home,
        UiIcon.Share => IconKind.Share,
        UiIcon.Skip => IconKind.Skip,
        UiIcon.Music => IconKind.Music,
        UiIcon.Speaker => IconKind.Speaker,
        UiIcon.Vibration => IconKind.Vibration,
        UiIcon.Check => IconKind.Check,
        UiIcon.Cross => IconKind.Cross,
        UiIcon.Symbols => IconKind.Symbols,
        UiIcon.Motion => IconKind.Motion,
        UiIcon.Undo => IconKind.Undo,
        UiIcon.Hint => IconKind.Hint,
        UiIcon.HowToPlay => IconKind.HowToPlay,
        UiIcon.Statistics => IconKind.Statistics,
        UiIcon.About => IconKind.About,
        UiIcon.Levels => IconKind.Levels,
        UiIcon.Restart => IconKind.Restart,
        UiIcon.Counter => IconKind.Counter,
        UiIcon.Lock => IconKind.Lock,
        _ => throw new ArgumentOutOfRangeException(nameof(icon), icon, "no such icon"),
    };
}
