using System.Numerics;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Ui;

/// <summary>A level's tile in view: its level, where it stands, the player's best, and its bounds in canvas units (origin bottom-left, y up).</summary>
public readonly record struct LevelTileState(int Level, LevelStanding Standing, int? Best, Vector2 Min, Vector2 Size)
{
    /// <summary>The bounds in window pixels from the top-left corner: x, y, width, height.</summary>
    public (float x, float y, float w, float h) InWindow(Canvas canvas) => new UiButtonState("", Min, Size, true).InWindow(canvas);
}
