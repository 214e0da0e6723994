using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Board;

/// <summary>
/// The board's own hint overlay, for a board without a hint template: an outline that lights up on the cell of the block to move and glides
/// to the cell where the move takes it, over and over, in the tutorial's rhythm (in over 0.5 s,
/// the glide over 1 s, out over 0.3 s: a loop of 1.8 s). Stopped, it fades out over 0.3 s and
/// hides. A child of the board, so it follows the board's placement. Worked out from the frame
/// clock each frame, it allocates nothing while it runs.
/// </summary>
public sealed class HintOutline() : HintLoop(FADE_IN_TIME, FADE_IN_TIME, GLIDE_TIME, FADE_IN_TIME + GLIDE_TIME, FADE_OUT_TIME, CYCLE, FADE_OUT_TIME)
{
    public const float FADE_IN_TIME = 0.5f;
    public const float GLIDE_TIME = 1f;
    public const float FADE_OUT_TIME = 0.3f;
    public const float CYCLE = FADE_IN_TIME + GLIDE_TIME + FADE_OUT_TIME;

    /// <summary>The outline's opacity at its brightest.</summary>
    public const float ALPHA = 0.9f;

    public SpriteRenderer outline = null!;

    private Vector2 from;
    private Vector2 to;

    public override float Alpha => outline.Color.a;

    protected override void Ready(Vector2 start, Vector2 end, GridUtils.Direction direction, float blockSize)
    {
        from = start;
        to = end;
        var side = blockSize + GridUtils.MARGIN / 2f;
        outline.Sprite = BoardArt.Shared.CellOutline(blockSize);
        outline.Size = new Vector2(side, side);
    }

    protected override void Show(Part part, float glide, float alpha)
    {
        var at = part switch
        {
            Part.LightingUp => from,
            Part.Gliding => Vector2.Lerp(from, to, glide),
            _ => to,
        };
        SceneObject.LocalPosition = new Vector3(at, 0f);
        outline.Color = outline.Color.WithAlpha(ALPHA * alpha);
    }

    protected override void SetAlpha(float alpha) => outline.Color = outline.Color.WithAlpha(alpha);

    /// <summary>Makes the outline's object under the board, hidden.</summary>
    public static HintOutline Create(SceneObject board)
    {
        var obj = new SceneObject(board.Scene, "HintOutline", board);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.SortingLayer = BoardLayers.BOARD;
        sprite.SortingOrder = BoardLayers.HINT;
        sprite.Color = Color.White.WithAlpha(0f);
        var hint = obj.AddComponent<HintOutline>();
        hint.outline = sprite;
        obj.SetActive(false);
        return hint;
    }
}
