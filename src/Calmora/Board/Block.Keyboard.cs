using Calmora.Shared;

namespace Calmora.Board;

// Taking a block from the keyboard: as a finger's pick, but with no finger to follow. The held
// block keeps to its cell; its line shifts a whole cell per key press (BoardKeyboard).
public partial class Block
{
    /// <summary>The block is taken from the keyboard: held as a finger holds it, standing on its cell.</summary>
    public void KeyDragStart()
    {
        isMovingBlock = true;
        gridController!.DragStart(this);
        offset = default;
        lastPos = targetGridPos;
        dragSpeed = default;
        activeBlockDisplacement = default;
        blockCollider.Enabled = false;
        blockSprite.SortingOrder = BoardLayers.HELD_BLOCK;
    }
}
