using Calmora.Board.Rules;

namespace Calmora.Board;

// The board's parts, each a class with its own state (BoardParts): its pools and pieces
// (BoardPieces), the drag (BoardDrag), keyboard play (BoardKeyboard), the hint (BoardHint), undo,
// redo, restart and resume (BoardHistory), the evaluation's result (BoardEvaluation), the
// tutorial's side (BoardTutorial), the board's place on screen (BoardPlacement), the colour
// symbols (BoardSymbols); and the level's life, its build and teardown (BoardLevel), which runs
// over the others' operations. They speak to the board through the narrow surface below (its
// cells, pitch and geometry through the public accessors, the shift of a line, the distance of
// a drag, the endpoints' outlines), never through its fields or each other's; the board wires
// them into its frame and its level's life.
// The board's own operations forward to the part that does the work; a member without a comment
// forwards to the part that documents it. What the board offers beyond them (undo, redo,
// restart, the move count and resume; the hint; keyboard play; the colour symbols) is its
// parts' own: callers reach each through one accessor (History, Hint, Keyboard, Symbols), and
// the part documents its members.
public sealed partial class GridController
{
    private readonly BoardParts parts;
    private readonly BoardLevel level;

    public GridController()
    {
        parts = new BoardParts(new BoardPieces(this), new BoardDrag(this), new BoardKeyboard(this), new BoardHint(this),
            new BoardHistory(this), new BoardEvaluation(this), new BoardTutorial(this), new BoardPlacement(this), new BoardSymbols(this));
        level = new BoardLevel(this, parts);
    }

    /// <summary>The board's hint on request (see <see cref="BoardHint"/>).</summary>
    public BoardHint Hint => parts.Hint;

    /// <summary>Keyboard and gamepad play: the cursor, and a block taken from the keys (see <see cref="BoardKeyboard"/>).</summary>
    public BoardKeyboard Keyboard => parts.Keyboard;

    /// <summary>Whether the board's pieces show their colour symbols (see <see cref="BoardSymbols"/>).</summary>
    public BoardSymbols Symbols => parts.Symbols;

    /// <summary>The level's mid-end: its state, endpoints, evaluation and moves.</summary>
    internal MidEnd MidEnd => midEnd;

    /// <summary>Whether a level's blocks are all on the board.</summary>
    internal bool IsBuilt => level.GridSize.CellCount > 0 && level.AllBlocks.Count == level.GridSize.CellCount;

    /// <summary>Whether the level is on its way out (solved and cleared, or left).</summary>
    internal bool IsLeaving => level.IsLeaving;

    /// <summary>The cell of the block being held, by a finger or from the keys; −1 when none is.</summary>
    public int HeldCell => parts.Drag.ActiveBlock?.Id ?? -1;

    internal void ShiftLineOf(Block block, GridUtils.Direction direction) => parts.Drag.ShiftLineOf(block, direction);
    internal void AddDistanceSwiped(float pixels) => parts.Drag.AddDistanceSwiped(pixels);

    /// <summary>Hides the outlines of the connected endpoints, as a block is taken; the next evaluation shows them again.</summary>
    internal void HideConnectedOutlines() => parts.Evaluation.ShowConnectedOutlines(false);

    /// <summary>
    /// Evaluates the board given by its blocks indexed by cell id (the board's own
    /// <see cref="AllBlocks"/>, whose colours are those of its state): which endpoints are
    /// connected; true when every endpoint is.
    /// </summary>
    public bool CheckGrid(List<Block> blocks) => parts.Evaluation.CheckGrid(blocks);

    /// <summary>
    /// The completion test of the last evaluation (the model's): false when nothing is
    /// connected, otherwise whether the cell of every endpoint is among the connected ones.
    /// </summary>
    public bool IsAllEndpointsConnected() => parts.Evaluation.LastEvaluationComplete;

    /// <summary>Acts on an evaluation: completes the level, or shows the connected endpoints' outlines, or (during a tutorial) the step again or the next one.</summary>
    public void GridCheckResult(bool isGridComplete) => level.GridCheckResult(isGridComplete);

    internal void RaiseLevelComplete() => LevelComplete?.Invoke();

    public void ProcessConnections() => parts.Evaluation.ProcessConnections();

    /// <summary>The side of cell <paramref name="startIndex"/> that faces cell <paramref name="endIndex"/>.</summary>
    public GridUtils.Direction GetConnectionDirection(int startIndex, int endIndex) => GridUtils.GetConnectionDirection(startIndex, endIndex, level.GridSize.x);

    public const int TUTORIAL_STEPS = BoardTutorial.TUTORIAL_STEPS;
    public ITutorialOverlay? Tutorial => parts.Tutorial.Tutorial;
    public bool IsTutorialPlaying => parts.Tutorial.IsTutorialPlaying;
    public int TutorialIndex => parts.Tutorial.TutorialIndex;
    public Block? CurrentActiveTutorialBlock => parts.Tutorial.CurrentActiveTutorialBlock;
    public bool IsOnlyRowMove => parts.Tutorial.IsOnlyRowMove;
    public bool IsOnlyColumnMove => parts.Tutorial.IsOnlyColumnMove;
    public static int FirstTutorialStepOf(int level) => BoardTutorial.FirstTutorialStepOf(level);
    public static int LastTutorialStepOf(int level) => BoardTutorial.LastTutorialStepOf(level);

    /// <summary>Shows the running step (see <see cref="BoardTutorial.ShowTutorialStep"/>).</summary>
    public void ShowTutorialStep(bool isDelayed) => parts.Tutorial.ShowTutorialStep(isDelayed);

    public void SetCurrentActiveTutorialBlock() => parts.Tutorial.SetCurrentActiveTutorialBlock();
    public bool IsPickAllowed(Block block) => parts.Tutorial.IsPickAllowed(block);

    /// <summary>Whether a touch could pick the block in <paramref name="cell"/> now: the board takes input, nothing is held, and the block's pick area is on.</summary>
    public bool CanBePicked(int cell) => level.CanBePicked(cell);

    internal void SetTutorialStep(int index, Block? block, bool onlyRow, bool onlyColumn) => parts.Tutorial.SetTutorialStep(index, block, onlyRow, onlyColumn);

    /// <summary>A block the running step does not allow was touched or taken: the step answers it.</summary>
    internal void AnswerRefusedPick(Block block) => parts.Tutorial.AnswerRefusedPick(block);

}
