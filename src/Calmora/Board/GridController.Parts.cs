using Calmora.Board.Rules;
using Calmora.Platform;

namespace Calmora.Board;

// The board's parts, each a class with its own state: its pools and pieces (BoardPieces), the
// drag (BoardDrag), keyboard play
// (BoardKeyboard), the hint
// (BoardHint), undo, redo, restart and resume (BoardHistory), the evaluation's result (BoardEvaluation), the tutorial's side (BoardTutorial), the board's place on screen (BoardPlacement). They
// speak to the board through the narrow surface below (its cells, pitch and geometry through the
// public accessors, the shift of a line, the distance of a drag, the endpoints' outlines), never
// through its fields or each other's; the board wires them into its frame and its level's life.
public sealed partial class GridController
{
    private readonly BoardPieces pieces;
    private readonly BoardDrag drag;
    private readonly BoardKeyboard keyboard;
    private readonly BoardHint hint;
    private readonly BoardHistory history;
    private readonly BoardEvaluation evaluation;
    private readonly BoardTutorial boardTutorial;
    private readonly BoardPlacement placement;

    public GridController()
    {
        pieces = new BoardPieces(this);
        drag = new BoardDrag(this);
        keyboard = new BoardKeyboard(this);
        hint = new BoardHint(this);
        history = new BoardHistory(this);
        evaluation = new BoardEvaluation(this);
        boardTutorial = new BoardTutorial(this);
        placement = new BoardPlacement(this);
    }

    /// <summary>A hint was shown or hidden.</summary>
    public event GridControllerEvent? HintChanged;

    /// <summary>How long a hint may search before it settles for the best solution found; read when the first hint is asked for.</summary>
    public TimeSpan hintTimeLimit = HintSearch.DEFAULT_TIME_LIMIT;

    /// <summary>Cloned once to make the hint's overlay; without it the board draws a plain outline of its own.</summary>
    public SceneObject? hintTemplate;

    /// <summary>The move the hint shows now, its shift the short way round its line; none while no hint shows.</summary>
    public BoardMove? Hint => hint.Hint;

    /// <summary>The cells the hint's outline glides between (the block to move, and where the move takes it); −1 while no hint shows.</summary>
    public (int from, int to) HintCells => hint.HintCells;

    /// <summary>Whether a hint was asked for and is still being searched for or waits to be shown.</summary>
    public bool IsHintPending => hint.IsHintPending;

    /// <summary>The hint's overlay, once a hint has been shown on this board.</summary>
    public IHintOverlay? HintOverlay => hint.HintOverlay;

    /// <summary>Asks for a hint (the H key and the drawer's hint button); false when no level is in play (see <see cref="BoardHint.ShowHint"/>).</summary>
    public bool ShowHint() => hint.ShowHint();

    /// <summary>Takes the hint away, and sets aside a search still running for one.</summary>
    public void HideHint() => hint.HideHint();

    /// <summary>Waits up to <paramref name="max"/> for a hint search to end (for a run without a window ending); true when none runs. Never on a frame.</summary>
    public bool WaitForHint(TimeSpan max) => hint.WaitForHint(max);

    /// <summary>The level's mid-end: its state, endpoints, evaluation and moves.</summary>
    internal MidEnd MidEnd => midEnd;

    /// <summary>Whether a level's blocks are all on the board.</summary>
    internal bool IsBuilt => gridSize.CellCount > 0 && allBlocks.Count == gridSize.CellCount;

    /// <summary>Whether the level is on its way out (solved and cleared, or left).</summary>
    internal bool IsLeaving => isLeaving;

    internal void RaiseHintChanged() => HintChanged?.Invoke();

    /// <summary>Scale of the cursor's ring while it holds a block, closing round the held block.</summary>
    public const float CURSOR_HELD_SCALE = BoardKeyboard.CURSOR_HELD_SCALE;

    /// <summary>The cell the keyboard cursor marks; −1 while no cursor shows.</summary>
    public int CursorCell => keyboard.CursorCell;

    /// <summary>The cell of the block being held, by a finger or from the keys; −1 when none is.</summary>
    public int HeldCell => drag.ActiveBlock?.Id ?? -1;

    /// <summary>Whether the block being held was taken from the keys.</summary>
    public bool IsHeldByKeys => keyboard.IsHeldByKeys;

    /// <summary>The cursor's ring, once the keys have first been used (for tests and captures).</summary>
    public SceneObject? Cursor => keyboard.Cursor;

    /// <summary>Shifts the line of <paramref name="block"/> one cell, the row for Left and Right, the column for Top and Bottom, and sets it moving.</summary>
    internal void ShiftLineOf(Block block, GridUtils.Direction direction) => drag.ShiftLineOf(block, direction);

    /// <summary>Adds travel to the drag under way, in screen pixels.</summary>
    internal void AddDistanceSwiped(float pixels) => drag.AddDistanceSwiped(pixels);

    /// <summary>Hides the outlines of the connected endpoints, as a block is taken; the next evaluation shows them again.</summary>
    internal void HideConnectedOutlines() => evaluation.ShowConnectedOutlines(false);

    /// <summary>
    /// Evaluates the board given by its blocks indexed by cell id (the board's own
    /// <see cref="AllBlocks"/>, whose colours are those of its state): which endpoints are
    /// connected; true when every endpoint is.
    /// </summary>
    public bool CheckGrid(List<Block> blocks) => evaluation.CheckGrid(blocks);

    /// <summary>
    /// The completion test of the last evaluation (the model's): false when nothing is
    /// connected, otherwise whether the cell of every endpoint is among the connected ones.
    /// </summary>
    public bool IsAllEndpointsConnected() => evaluation.LastEvaluationComplete;

    /// <summary>Acts on an evaluation: completes the level, or shows the connected endpoints' outlines, or (during a tutorial) the step again or the next one.</summary>
    public void GridCheckResult(bool isGridComplete)
    {
        if (isGridComplete)
        {
            isInteractable = false;
            history.ForgetKeptBoard();
            LevelComplete?.Invoke();
            ProcessConnections();
            return;
        }
        if (TutorialIndex == -1)
        {
            evaluation.ShowConnectedOutlines(true);
            return;
        }
        // A tutorial step runs: its overlay shows the step again or the next one; outlines stay
        // hidden. Past the level's last step every block becomes pickable again.
        boardTutorial.AdvanceTutorial();
    }

    /// <summary>Draws the solution: every block shows the sides its connections use, every endpoint completes.</summary>
    public void ProcessConnections() => evaluation.ProcessConnections();

    /// <summary>The side of cell <paramref name="startIndex"/> that faces cell <paramref name="endIndex"/>.</summary>
    public GridUtils.Direction GetConnectionDirection(int startIndex, int endIndex) => GridUtils.GetConnectionDirection(startIndex, endIndex, gridSize.x);

    /// <summary>Number of tutorial steps (0 to 3).</summary>
    public const int TUTORIAL_STEPS = BoardTutorial.TUTORIAL_STEPS;

    /// <summary>The tutorial overlay, once a tutorial level has made it.</summary>
    public ITutorialOverlay? Tutorial => boardTutorial.Tutorial;

    /// <summary>Whether the overlay is showing a step's hint.</summary>
    public bool IsTutorialPlaying => boardTutorial.IsTutorialPlaying;

    public int TutorialIndex => boardTutorial.TutorialIndex;

    public Block? CurrentActiveTutorialBlock => boardTutorial.CurrentActiveTutorialBlock;

    public bool IsOnlyRowMove => boardTutorial.IsOnlyRowMove;

    public bool IsOnlyColumnMove => boardTutorial.IsOnlyColumnMove;

    /// <summary>The step a level starts at: 0, 1 and 3 on levels 0, 1 and 2; −1 (no tutorial) on every other level.</summary>
    public static int FirstTutorialStepOf(int level) => BoardTutorial.FirstTutorialStepOf(level);

    /// <summary>The last step a level shows: the step before the next level's first, and the last step on level 2; −1 on levels without tutorial.</summary>
    public static int LastTutorialStepOf(int level) => BoardTutorial.LastTutorialStepOf(level);

    /// <summary>Shows the running step (see <see cref="BoardTutorial.ShowTutorialStep"/>).</summary>
    public void ShowTutorialStep(bool isDelayed) => boardTutorial.ShowTutorialStep(isDelayed);

    /// <summary>Leaves only the tutorial block pickable.</summary>
    public void SetCurrentActiveTutorialBlock() => boardTutorial.SetCurrentActiveTutorialBlock();

    /// <summary>Whether a released block may take touches again: every block without tutorial, only the tutorial block during one.</summary>
    public bool IsPickAllowed(Block block) => boardTutorial.IsPickAllowed(block);

    /// <summary>Whether a touch could pick the block in <paramref name="cell"/> now: the board takes input, nothing is held, and the block's pick area is on.</summary>
    public bool CanBePicked(int cell)
    {
        if (!isInteractable || drag.ActiveBlock is not null || (uint)cell >= (uint)allBlocks.Count) return false;
        var area = allBlocks[cell].GetBlockCollider;
        return area.IsActiveAndEnabled && pieces.IsPickArea(area);
    }

    /// <summary>Restricts the board to one block and one axis, as a tutorial step does, without an overlay.</summary>
    internal void SetTutorialStep(int index, Block? block, bool onlyRow, bool onlyColumn) => boardTutorial.SetTutorialStep(index, block, onlyRow, onlyColumn);

    /// <summary>A block the running step does not allow was touched or taken: the step answers it.</summary>
    internal void AnswerRefusedPick(Block block) => boardTutorial.AnswerRefusedPick(block);

}
