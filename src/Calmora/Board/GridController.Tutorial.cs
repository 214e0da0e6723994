using Calmora.Platform;

namespace Calmora.Board;

// What a tutorial step allows: one block that may be picked and, at times, one axis.
public sealed partial class GridController
{
    private SceneObject? tutorial;
    private Block? currentActiveTutorialBlock;
    private int tutorialIndex = -1;
    private bool isOnlyRowMove;
    private bool isOnlyColumnMove;

    /// <summary>Leaves only the tutorial block pickable.</summary>
    public void SetCurrentActiveTutorialBlock()
    {
        for (var i = 0; i < allBlocks.Count; i++)
        {
            allBlocks[i].GetBlockCollider.Enabled = allBlocks[i] == currentActiveTutorialBlock;
        }
    }

    /// <summary>Restricts the board to one block and one axis, as a tutorial step does.</summary>
    internal void SetTutorialStep(int index, Block? block, bool onlyRow, bool onlyColumn)
    {
        tutorialIndex = index;
        currentActiveTutorialBlock = block;
        isOnlyRowMove = onlyRow;
        isOnlyColumnMove = onlyColumn;
        if (index != -1) SetCurrentActiveTutorialBlock();
    }

    private void EndTutorial()
    {
        tutorialIndex = -1;
        isOnlyRowMove = false;
        isOnlyColumnMove = false;
        currentActiveTutorialBlock = null;
        for (var i = 0; i < allBlocks.Count; i++) allBlocks[i].GetBlockCollider.Enabled = true;
    }

    private void StopTutorial()
    {
        EndTutorial();
        tutorial?.SetActive(false);
    }
}
