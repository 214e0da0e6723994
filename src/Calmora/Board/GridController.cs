using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;

namespace Calmora.Board;

// A member without a comment forwards to the part that documents it (BoardLevel, BoardEvaluation).
/// <summary>
/// The board: builds a level from its data with a staged entrance, reads the first touch and
/// slides rows and columns with it, evaluates the board after every drag, draws the solution,
/// and removes the level when it is finished or abandoned. Announces a new board, a solved
/// board and an emptied board through class-wide events.
/// </summary>
/// <remarks>
/// The rules run in the level's <see cref="MidEnd"/>: every cell shift of a drag is a
/// <see cref="BoardMove"/> applied to its state, and the blocks follow the state. The board
/// keeps its operations and wires its parts (<see cref="BoardParts"/>, <see cref="BoardLevel"/>),
/// each a class with its own state that speaks to it through a narrow surface
/// (<c>GridController.Parts.cs</c>); ARCHITECTURE.md maps them. Undo, redo, restart and resume,
/// the hint, keyboard play and the colour symbols are reached through their parts
/// (<see cref="History"/>, <see cref="Hint"/>, <see cref="Keyboard"/>, <see cref="Symbols"/>).
/// </remarks>
public sealed partial class GridController : Component
{
    public delegate void GridControllerEvent();

    /// <summary>A newly built level has appeared (0.3 s after <see cref="MakeLevel"/>).</summary>
    public event GridControllerEvent? GridLevelMake;

    /// <summary>An evaluation found every endpoint connected.</summary>
    public event GridControllerEvent? LevelComplete;

    /// <summary>The last block of a completed level is back in its pool.</summary>
    public event GridControllerEvent? MakeNextLevel;

    /// <summary>Largest block size; also the size the connection-mask art is drawn for.</summary>
    public const float maxBlockSize = GridUtils.MAX_BLOCK_SIZE;

    /// <summary>Gap between neighbouring blocks.</summary>
    public const float margin = GridUtils.MARGIN;

    /// <summary>Smallest endpoint scale.</summary>
    public const float minEndpointScale = GridGeometry.MIN_ENDPOINT_SCALE;

    // The level's rules: its state, its endpoints, the moves made and the evaluation.
    private readonly MidEnd midEnd = new();

    /// <summary>The current block size, set by every level build; 1.5 at start-up.</summary>
    public float BlockSize => level.BlockSize;

    /// <summary>Distance between the centres of neighbouring cells at the current block size.</summary>
    public float Pitch => level.BlockSize + margin;

    public bool IsInteractable => level.IsInteractable;
    public GridSize GridSize => level.GridSize;
    public Vector2 GridDimension => level.GridDimension;

    /// <summary>The level's blocks indexed by cell id.</summary>
    public List<Block> AllBlocks => level.AllBlocks;

    /// <summary>Cell centres indexed by cell id, in board coordinates.</summary>
    public List<Vector2> GridPositions => level.GridPositions;

    /// <summary>The number of endpoints of the level.</summary>
    public int TotalEndpoints => level.Endpoints.Count;

    /// <summary>The level's endpoints in endpoint order.</summary>
    public IReadOnlyList<Endpoint> Endpoints => level.Endpoints;

    /// <summary>
    /// The board as its rules see it: the colour and starting cell of the block in every cell.
    /// The blocks follow it; it changes only through the board's own moves.
    /// </summary>
    public BoardState State => midEnd.State;

    /// <summary>
    /// The moves settled since the level was built, one per cell shift, in order: what the
    /// player has done to the board. Emptied by <see cref="MakeLevel"/>.
    /// </summary>
    public IReadOnlyList<BoardMove> Moves => midEnd.Model.Moves;

    public IReadOnlyList<int> EndPointsWithPath => parts.Evaluation.EndPointsWithPath;

    /// <summary>The connections of the last evaluation: one path per connected pair, worked out when the board is solved.</summary>
    public ConnectionData ConnectionData => parts.Evaluation.ConnectionData;

    public bool LastEvaluationComplete => parts.Evaluation.LastEvaluationComplete;
    public int EvaluationCount => parts.Evaluation.EvaluationCount;
    public int IdleBlocks => parts.Pieces.IdleBlocks;
    public int IdleEndpoints => parts.Pieces.IdleEndpoints;
    public int IdleClickPlayers => parts.Pieces.IdleClickPlayers;

    /// <summary>The board's world position in the plane.</summary>
    public Vector2 BoardWorldPosition => new(SceneObject.WorldPosition.X, SceneObject.WorldPosition.Y);

    protected override void Awake()
    {
        parts.Keyboard.Register();
    }
}
