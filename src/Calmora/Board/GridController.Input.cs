using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Services;
using Calmora.Shared;

namespace Calmora.Board;

// The board's input: the first touch each frame, picking the block under it, choosing the
// row or the column as the finger moves, and the release with its flick rule and the
// distance statistic. Shifting a line's cells is in GridController.Lines.cs.
public sealed partial class GridController
{
    /// <summary>Scale of the block being held.</summary>
    public const float HELD_SCALE = 0.84f;

    /// <summary>Travel on the new axis needed to give up a row for a column or the reverse.</summary>
    public const float AXIS_SWITCH_MINIMUM = 0.3f;

    public const float METRES_PER_INCH = 0.0254f;

    private Block? activeBlock;
    private readonly Dictionary<PickArea, Block> allColliders = [];
    private float distanceSwipedInPixels;

    protected internal override void Update()
    {
        UpdateSymbols();
        UpdateKeys();
        ReadBoardKeys();
        UpdateHint();
        var input = Scene.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                if (isInteractable && activeBlock is null) InputBegin(touch.position);
                break;
            case TouchPhase.Moved:
                if (activeBlock is null) break;
                distanceSwipedInPixels += touch.deltaPosition.Length();
                activeBlock.Drag(touch.position);
                break;
            case TouchPhase.Stationary:
                // The finger's movement in this frame is none: a resting finger never flicks.
                activeBlock?.DragStill();
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                // A touch the system takes away (focus lost) ends the drag like a release, so
                // that no block stays held.
                activeBlock?.DragEnd();
                break;
        }
    }

    /// <summary>A touch began at a screen position (pixels): the block under it, if any, is picked.</summary>
    public void InputBegin(Vector2 position)
    {
        var block = ReturnClickedBlockId(position);
        if (block is null)
        {
            boardTutorial.AnswerRefusedTouch(position);
            return;
        }
        block.DragStart(position);
        HideConnectedOutlines();
    }

    /// <summary>The block whose enabled pick area lies under a screen position, or none.</summary>
    public Block? ReturnClickedBlockId(Vector2 position)
    {
        if (Scene.MainCamera is null) return null;
        var world = ScreenToWorld(position);
        var area = Physics2D.OverlapPoint(Scene, world);
        if (area is null) return null;
        return allColliders.TryGetValue(area, out var block) ? block : null;
    }

    /// <summary>A screen position (pixels, top-left origin) as a world point of the plane.</summary>
    public Vector2 ScreenToWorld(Vector2 position)
    {
        var p = Scene.MainCamera!.ScreenToWorldPoint(position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The block is picked: it becomes the active block and shrinks a little.</summary>
    public void DragStart(Block block)
    {
        distanceSwipedInPixels = 0f;
        activeBlock = block;
        block.ScaleTo(HELD_SCALE, BoardTimeline.HOLD_SCALE_TIME);
    }

    /// <summary>
    /// The active block reports the finger's target relative to its cell centre: chooses the
    /// row or the column, publishes the shared displacement and, past half a cell, shifts the
    /// line by one cell.
    /// </summary>
    public void Drag(Vector3 displacement)
    {
        var block = activeBlock;
        if (block is null) return;
        var pitch = Pitch;
        var half = pitch / 2f;
        var ax = MathF.Abs(displacement.X);
        var ay = MathF.Abs(displacement.Y);
        var columns = gridSize.x;
        var rows = gridSize.y;

        if (ax > ay && ay < half && !IsOnlyColumnMove)
        {
            if (movingColumn != -1)
            {
                if (ax < AXIS_SWITCH_MINIMUM) return;
                SetColumn(false);
            }
            Displacement = new Vector2(displacement.X, 0f);
            movingRow = block.Id / columns;
            var column = block.Id % columns;
            if (displacement.X > half && column != columns - 1)
            {
                ChangeRowId(GridUtils.Direction.Right);
            }
            else if (displacement.X < -half && column != 0)
            {
                ChangeRowId(GridUtils.Direction.Left);
            }
            column = block.Id % columns;
            if (displacement.X > pitch && column == columns - 1)
            {
                Displacement = new Vector2(pitch, 0f);
            }
            else if (displacement.X < -pitch && column == 0)
            {
                Displacement = new Vector2(-pitch, 0f);
            }
            SetRow(true);
        }
        else if (ax < ay && ax < half && !IsOnlyRowMove)
        {
            if (movingRow != -1)
            {
                if (ay < AXIS_SWITCH_MINIMUM) return;
                SetRow(false);
            }
            Displacement = new Vector2(0f, displacement.Y);
            movingColumn = block.Id % columns;
            var row = block.Id / columns;
            if (displacement.Y > half && row != rows - 1)
            {
                ChangeColumnId(GridUtils.Direction.Top);
            }
            else if (displacement.Y < -half && row != 0)
            {
                ChangeColumnId(GridUtils.Direction.Bottom);
            }
            row = block.Id / columns;
            if (displacement.Y > pitch && row == rows - 1)
            {
                Displacement = new Vector2(0f, pitch);
            }
            else if (displacement.Y < -pitch && row == 0)
            {
                Displacement = new Vector2(0f, -pitch);
            }
            SetColumn(true);
        }
    }

    /// <summary>
    /// The finger lifted, with the finger's movement in the last frame (world units): the line
    /// settles (a flick commits one more cell), the distance is recorded and the board is
    /// evaluated.
    /// </summary>
    public void DragEnd(Vector2 dragSpeed)
    {
        var block = activeBlock;
        if (block is null) return;
        // Judged from where the finger has carried the block, not from where its glide has got
        // to: the drawn block trails the finger, the more so the faster the flick.
        var p = block.GlideTarget;
        var cell = gridPositions[block.Id];
        block.ScaleTo(1f, BoardTimeline.HOLD_SCALE_TIME);
        activeBlock = null;
        var threshold = GlobalData.Tuning(Scene).THRESHOLD_DRAG_SPEED;

        if (movingRow != -1)
        {
            var flick = FlickShift(dragSpeed.X, p.X, cell.X, threshold);
            if (flick > 0) ChangeRowId(GridUtils.Direction.Right);
            else if (flick < 0) ChangeRowId(GridUtils.Direction.Left);
            SetRow(false);
        }
        if (movingColumn != -1)
        {
            var flick = FlickShift(dragSpeed.Y, p.Y, cell.Y, threshold);
            if (flick > 0) ChangeColumnId(GridUtils.Direction.Top);
            else if (flick < 0) ChangeColumnId(GridUtils.Direction.Bottom);
            SetColumn(false);
        }

        var metres = distanceSwipedInPixels / Scene.Screen.Dpi * METRES_PER_INCH;
        RunTimeData.Of(Scene).AddDistance(metres);
        AchievementsController.Of(Scene).CheckDistanceSwipedAchievement(RunTimeData.Of(Scene).CurrentDistanceSwiped);

        EndDragMoves();
        if (isInteractable) GridCheckResult(CheckGrid(allBlocks));
        else if (TutorialIndex != -1) boardTutorial.IsReleaseDue = true;
    }

    /// <summary>
    /// The flick rule along one axis: one more cell forward (+1) when the release is faster
    /// than <paramref name="threshold"/> forward and the finger has carried the block beyond
    /// its cell centre that way, one back (−1) likewise, else none (0).
    /// </summary>
    public static int FlickShift(float speed, float position, float cellCentre, float threshold)
    {
        if (speed > threshold && position > cellCentre) return 1;
        if (speed < -threshold && position < cellCentre) return -1;
        return 0;
    }
}
