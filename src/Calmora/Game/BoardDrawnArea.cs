using System.Numerics;
using Calmora.Board;
using Calmora.Platform;

namespace Calmora.Game;

/// <summary>Where the board draws on the canvas: its blocks, and its endpoints outline and all.</summary>
public static class BoardDrawnArea
{
    /// <summary>
    /// The right-most and the lowest canvas point the board draws at (canvas units, y up from the
    /// bottom), or null with no board or no canvas. An endpoint reaches half the diagonal of its
    /// outline (turned by 45°) round its centre; a block half its size.
    /// </summary>
    public static (float right, float bottom)? RightAndBottom(GridController board, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.MainCamera is not { } camera || scene.Canvas is not { } canvas) return null;
        var right = float.NegativeInfinity;
        var bottom = float.PositiveInfinity;
        void Take(Vector3 centre, float reach)
        {
            var corner = canvas.ScreenToCanvas(camera.WorldToScreenPoint(centre + new Vector3(reach, -reach, 0f)));
            right = MathF.Max(right, corner.X);
            bottom = MathF.Min(bottom, corner.Y);
        }
        foreach (var block in board.AllBlocks) Take(block.SceneObject.WorldPosition, board.BlockSize / 2f);
        foreach (var endpoint in board.Endpoints)
        {
            Take(endpoint.SceneObject.WorldPosition, BoardArt.ENDPOINT_OUTLINE_SIZE * endpoint.SceneObject.LocalScale.X * MathF.Sqrt(2f) / 2f);
        }
        return float.IsInfinity(right) ? null : (right, bottom);
    }
}
