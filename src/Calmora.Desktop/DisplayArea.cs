namespace Calmora.Desktop;

/// <summary>One display's area on the desktop, in desktop pixels (the part windows may use, without the desktop's panels).</summary>
internal readonly record struct DisplayArea(int X, int Y, int Width, int Height)
{
    public long Right => (long)X + Width;

    public long Bottom => (long)Y + Height;
}
