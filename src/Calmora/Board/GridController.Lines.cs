using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Board;

// The drag and the line being slid, as the board offers them: the work is its part
// BoardDrag's (the touch, the pick, the axis choice, the release with its flick rule, the cell
// shifts); the board gives it the blocks and plays the clicks.
// A member without a comment forwards to the part that documents it (BoardDrag, BoardPieces).
public sealed partial class GridController
{
    public const float HELD_SCALE = BoardDrag.HELD_SCALE;
    public const float AXIS_SWITCH_MINIMUM = BoardDrag.AXIS_SWITCH_MINIMUM;
    public const float METRES_PER_INCH = BoardDrag.METRES_PER_INCH;
    public Block? ActiveBlock => parts.Drag.ActiveBlock;
    public int MovingRow => parts.Drag.MovingRow;
    public int MovingColumn => parts.Drag.MovingColumn;

    /// <summary>The offset every moving block adds to its target: the displacement of the line being slid.</summary>
    public Vector2 Displacement
    {
        get => parts.Drag.Displacement;
        internal set => parts.Drag.Displacement = value;
    }

    protected internal override void Update()
    {
        parts.Symbols.Update();
        parts.Keyboard.Update();
        parts.History.ReadKeys();
        parts.Hint.Update();
        parts.Drag.ReadTouch();
    }

    public void InputBegin(Vector2 position) => parts.Drag.InputBegin(position);
    public Block? ReturnClickedBlockId(Vector2 position) => parts.Drag.ReturnClickedBlockId(position);
    public Vector2 ScreenToWorld(Vector2 position) => parts.Drag.ScreenToWorld(position);
    public void DragStart(Block block) => parts.Drag.DragStart(block);

    /// <summary>The active block reports the finger's target relative to its cell centre (see <see cref="BoardDrag.Drag"/>).</summary>
    public void Drag(Vector3 displacement) => parts.Drag.Drag(displacement);

    /// <summary>The finger lifted, with the finger's movement in the last frame (world units): the line settles, the board is evaluated.</summary>
    public void DragEnd(Vector2 dragSpeed) => parts.Drag.DragEnd(dragSpeed);

    /// <summary>The flick rule along one axis (see <see cref="BoardDrag.FlickShift"/>).</summary>
    public static int FlickShift(float speed, float position, float cellCentre, float threshold) => BoardDrag.FlickShift(speed, position, cellCentre, threshold);

    public void SetRow(bool isMoving) => parts.Drag.SetRow(isMoving);
    public void SetColumn(bool isMoving) => parts.Drag.SetColumn(isMoving);
    public void ChangeRowId(GridUtils.Direction moveDirection) => parts.Drag.ChangeRowId(moveDirection);
    public void ChangeColumnId(GridUtils.Direction moveDirection) => parts.Drag.ChangeColumnId(moveDirection);
    public void UpdateAllBlocks() => parts.Drag.UpdateAllBlocks();

    /// <summary>Plays one click, when sound effects are on.</summary>
    public void PlayBlockClickEffect()
    {
        if (RunTimeData.Of(Scene).GetSetting(GlobalData.EFFECTS) != 0) return;
        parts.Pieces.PlayClick();
    }

    /// <summary>A click-sound player whose clip has ended hands itself back.</summary>
    public void AddBlockClickEffectToPool(BlockClickEffect blockClickEffect) => parts.Pieces.TakeBack(blockClickEffect);

    internal Block? BlockOf(PickArea area) => parts.Pieces.BlockOf(area);
    internal Block BlockStartedIn(int cell) => parts.Pieces.BlockStartedIn(cell);

    /// <summary>The drag was released: its lines become moves, and the board is evaluated (or, closed during a tutorial step, judged once it opens).</summary>
    internal void Released() => level.Released();

    /// <summary>A touch began where no block could be picked: the tutorial may answer it.</summary>
    internal void AnswerRefusedTouch(Vector2 position) => parts.Tutorial.AnswerRefusedTouch(position);
}
