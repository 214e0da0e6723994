using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Board;

// The drag and the line being slid, as the board offers them: the work is its part
// BoardDrag's (the touch, the pick, the axis choice, the release with its flick rule, the cell
// shifts); the board gives it the blocks and plays the clicks.
public sealed partial class GridController
{
    /// <summary>Scale of the block being held.</summary>
    public const float HELD_SCALE = BoardDrag.HELD_SCALE;

    /// <summary>Travel on the new axis needed to give up a row for a column or the reverse.</summary>
    public const float AXIS_SWITCH_MINIMUM = BoardDrag.AXIS_SWITCH_MINIMUM;

    public const float METRES_PER_INCH = BoardDrag.METRES_PER_INCH;

    public Block? ActiveBlock => drag.ActiveBlock;

    public int MovingRow => drag.MovingRow;

    public int MovingColumn => drag.MovingColumn;

    /// <summary>The offset every moving block adds to its target: the displacement of the line being slid.</summary>
    public Vector2 Displacement
    {
        get => drag.Displacement;
        internal set => drag.Displacement = value;
    }

    protected internal override void Update()
    {
        UpdateSymbols();
        keyboard.Update();
        history.ReadKeys();
        hint.Update();
        drag.ReadTouch();
    }

    /// <summary>A touch began at a screen position (pixels): the block under it, if any, is picked.</summary>
    public void InputBegin(Vector2 position) => drag.InputBegin(position);

    /// <summary>The block whose enabled pick area lies under a screen position, or none.</summary>
    public Block? ReturnClickedBlockId(Vector2 position) => drag.ReturnClickedBlockId(position);

    /// <summary>A screen position (pixels, top-left origin) as a world point of the plane.</summary>
    public Vector2 ScreenToWorld(Vector2 position) => drag.ScreenToWorld(position);

    /// <summary>The block is picked: it becomes the active block and shrinks a little.</summary>
    public void DragStart(Block block) => drag.DragStart(block);

    /// <summary>The active block reports the finger's target relative to its cell centre (see <see cref="BoardDrag.Drag"/>).</summary>
    public void Drag(Vector3 displacement) => drag.Drag(displacement);

    /// <summary>The finger lifted, with the finger's movement in the last frame (world units): the line settles, the board is evaluated.</summary>
    public void DragEnd(Vector2 dragSpeed) => drag.DragEnd(dragSpeed);

    /// <summary>The flick rule along one axis (see <see cref="BoardDrag.FlickShift"/>).</summary>
    public static int FlickShift(float speed, float position, float cellCentre, float threshold) => BoardDrag.FlickShift(speed, position, cellCentre, threshold);

    /// <summary>Starts (true) or stops (false) the blocks of the moving row following the displacement.</summary>
    public void SetRow(bool isMoving) => drag.SetRow(isMoving);

    /// <summary>Starts (true) or stops (false) the blocks of the moving column following the displacement.</summary>
    public void SetColumn(bool isMoving) => drag.SetColumn(isMoving);

    /// <summary>Shifts the moving row one cell Right or Left; the block pushed off one end wraps to the other.</summary>
    public void ChangeRowId(GridUtils.Direction moveDirection) => drag.ChangeRowId(moveDirection);

    /// <summary>Shifts the moving column one cell Top or Bottom; the block pushed off one end wraps to the other.</summary>
    public void ChangeColumnId(GridUtils.Direction moveDirection) => drag.ChangeColumnId(moveDirection);

    /// <summary>Re-indexes the block list by block ids after a shift.</summary>
    public void UpdateAllBlocks() => drag.UpdateAllBlocks();

    /// <summary>Plays one click, when sound effects are on.</summary>
    public void PlayBlockClickEffect()
    {
        if (RunTimeData.Of(Scene).GetSetting(GlobalData.EFFECTS) != 0) return;
        pieces.PlayClick();
    }

    /// <summary>A click-sound player whose clip has ended hands itself back.</summary>
    public void AddBlockClickEffectToPool(BlockClickEffect blockClickEffect) => pieces.TakeBack(blockClickEffect);

    /// <summary>The block whose pick area this is, or none.</summary>
    internal Block? BlockOf(PickArea area) => pieces.BlockOf(area);

    /// <summary>The block that started the level in <paramref name="cell"/>.</summary>
    internal Block BlockStartedIn(int cell) => pieces.BlockStartedIn(cell);

    /// <summary>The drag was released: its lines become moves, and the board is evaluated (or, closed during a tutorial step, judged once it opens).</summary>
    internal void Released()
    {
        history.EndDrag();
        if (isInteractable) GridCheckResult(CheckGrid(allBlocks));
        else if (TutorialIndex != -1) boardTutorial.IsReleaseDue = true;
    }

    /// <summary>A touch began where no block could be picked: the tutorial may answer it.</summary>
    internal void AnswerRefusedTouch(Vector2 position) => boardTutorial.AnswerRefusedTouch(position);
}
