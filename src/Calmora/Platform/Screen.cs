namespace Calmora.Platform;

/// <summary>The window's size in pixels and its density, as the host reports them.</summary>
public sealed class Screen
{
    public const float DefaultDpi = 96f;

    private float dpi = DefaultDpi;
    private int width = 540;
    private int height = 1080;

    /// <summary>The scene this is the screen of; a change of size or density redraws it.</summary>
    internal Scene? Owner { get; init; }

    public int Width
    {
        get => width;
        set
        {
            if (width == value) return;
            width = value;
            Owner?.MarkDrawnChanged();
        }
    }

    public int Height
    {
        get => height;
        set
        {
            if (height == value) return;
            height = value;
            Owner?.MarkDrawnChanged();
        }
    }

    /// <summary>Dots per inch; a display that reports none (0 or less) counts as 96.</summary>
    public float Dpi
    {
        get => dpi;
        set
        {
            var next = value > 0f && float.IsFinite(value) ? value : DefaultDpi;
            if (next == dpi) return;
            dpi = next;
            Owner?.MarkDrawnChanged();
        }
    }

    public float Aspect => Height > 0 ? (float)Width / Height : 0.5f;
}
