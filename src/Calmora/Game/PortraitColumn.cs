using System.Numerics;
using Calmora.Platform;

namespace Calmora.Game;

/// <summary>
/// Keeps the screens' corner pieces with the portrait column in a wide window: a rectangle
/// anchored to the canvas's left or right edge is anchored instead to the edge of a column at
/// most <see cref="COLUMN_WIDTH"/> canvas units wide in the middle, so that in a landscape or
/// fullscreen window the in-level buttons stay beside the board rather than in the far corners.
/// In a portrait window the column is the whole canvas and nothing moves. Writes only when the
/// canvas's width changes, and then tells <see cref="Placed"/> how far the column's edges lie
/// inside the canvas's, so that what hides beyond an edge can hide beyond the canvas's.
/// </summary>
public sealed class PortraitColumn : Component
{
    /// <summary>The widest the column gets: a 9 : 16 portrait screen's canvas.</summary>
    public const float COLUMN_WIDTH = 1080f;

    /// <summary>Each rectangle with the side it keeps to: 0 the left, 1 the right.</summary>
    public readonly List<(UiRect rect, float side)> pieces = [];

    private float placedFor = -1f;

    /// <summary>The pieces were placed for a new width: the canvas units from each of the column's edges to the canvas's (0 when the column is the whole canvas).</summary>
    public event Action<float>? Placed;

    /// <summary>The canvas units from each edge of the column to the canvas's edge, for a canvas this wide.</summary>
    public static float SideMargin(float canvasWidth) => MathF.Max(0f, (canvasWidth - COLUMN_WIDTH) / 2f);

    /// <summary>Keeps <paramref name="rect"/> to the column's left (0) or right (1) edge.</summary>
    public void Add(UiRect rect, float side)
    {
        pieces.Add((rect, side));
        placedFor = -1f;
    }

    protected internal override void Update()
    {
        var canvas = Scene.Canvas;
        if (canvas is null) return;
        var width = canvas.Size.X;
        if (width == placedFor) return;
        placedFor = width;
        var half = width > COLUMN_WIDTH ? COLUMN_WIDTH / 2f / width : 0.5f;
        for (var i = 0; i < pieces.Count; i++)
        {
            var (rect, side) = pieces[i];
            var x = side < 0.5f ? 0.5f - half : 0.5f + half;
            rect.AnchorMin = new Vector2(x, rect.AnchorMin.Y);
            rect.AnchorMax = new Vector2(x, rect.AnchorMax.Y);
        }
        Placed?.Invoke(SideMargin(width));
    }
}
