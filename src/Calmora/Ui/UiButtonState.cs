using System.Numerics;
using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>A button in view: its stable name, its bounds in canvas units (origin bottom-left, y up) and whether a press would act.</summary>
public readonly record struct UiButtonState(string Name, Vector2 Min, Vector2 Size, bool Interactable)
{
    public Vector2 Centre => Min + Size / 2f;

    /// <summary>The bounds in window pixels from the top-left corner: x, y, width, height.</summary>
    public (float x, float y, float w, float h) InWindow(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var topLeft = canvas.CanvasToScreen(new Vector2(Min.X, Min.Y + Size.Y));
        return (topLeft.X, topLeft.Y, Size.X * canvas.Scale, Size.Y * canvas.Scale);
    }
}
