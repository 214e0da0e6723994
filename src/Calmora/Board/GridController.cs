using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;

namespace Calmora.Board;

/// <summary>
/// The board: builds a level from its data with a staged entrance, reads the first touch and
/// slides rows and columns with it, evaluates the board after every drag, draws the solution,
/// and removes the level when it is finished or abandoned. Announces a new board, a solved
/// board and an emptied board through class-wide events.
/// </summary>
/// <remarks>
/// The rules run in the level's <see cref="MidEnd"/>: every cell shift of a drag is a
/// <see cref="BoardMove"/> applied to its state, and the blocks follow the state. The board
/// keeps its operations and wires its parts, each a class with its own state that speaks to it
/// through a narrow surface (<c>GridController.Parts.cs</c>). The files:
/// <list type="bullet">
/// <item><c>GridController.cs</c>: events, the level's shared state and what others read;</item>
/// <item><c>GridController.Parts.cs</c>: the parts, the surface they use, and the operations they carry out for the board;</item>
/// <item><c>GridController.Build.cs</c>: the pools, building a level and its staged entrance;</item>
/// <item><c>GridController.Teardown.cs</c>: clearing a finished or abandoned level, and the pause;</item>
/// <item><c>GridController.Lines.cs</c>: the frame's update, the drag's and the line's operations, click sounds;</item>
/// <item><c>GridController.Undo.cs</c>: undo, redo, restart and resume as the board offers them;</item>
/// <item><c>GridController.Symbols.cs</c>: the colour symbols of blocks and endpoints, shown as their setting says;</item>
/// <item>the parts: <see cref="BoardPieces"/> (the pools and the level's pieces), <see cref="BoardDrag"/> (the touch, picking, the axis choice, the release with
/// its flick rule, <see cref="BoardDrag.FlickShift"/>, the distance, the line's cell shifts),
/// <see cref="BoardKeyboard"/> (keyboard and gamepad play), <see cref="BoardHint"/>,
/// <see cref="BoardHistory"/> (undo, redo, restart, resume), <see cref="BoardEvaluation"/> (the last
/// evaluation and the drawn solution), <see cref="BoardTutorial"/> (the tutorial's side),
/// <see cref="BoardPlacement"/> (the board's place on screen).</item>
/// </list>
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

    private float blockSize = maxBlockSize;

    private bool isInteractable;
    private GridSize gridSize = new(0, 0);
    private readonly List<Block> allBlocks = [];
    private readonly List<Vector2> gridPositions = [];
    private readonly List<Endpoint> endpoints = [];

    // The level's rules: its state, its endpoints, the moves made and the evaluation.
    private readonly MidEnd midEnd = new();

    /// <summary>The current block size, set by every level build; 1.5 at start-up.</summary>
    public float BlockSize => blockSize;

    /// <summary>Distance between the centres of neighbouring cells at the current block size.</summary>
    public float Pitch => blockSize + margin;

    public bool IsInteractable => isInteractable;

    public GridSize GridSize => gridSize;

    public Vector2 GridDimension => gridDimension;

    /// <summary>The level's blocks indexed by cell id.</summary>
    public List<Block> AllBlocks => allBlocks;

    /// <summary>Cell centres indexed by cell id, in board coordinates.</summary>
    public List<Vector2> GridPositions => gridPositions;

    /// <summary>The number of endpoints of the level.</summary>
    public int TotalEndpoints => endpoints.Count;

    /// <summary>The level's endpoints in endpoint order.</summary>
    public IReadOnlyList<Endpoint> Endpoints => endpoints;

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

    /// <summary>Cell ids of the endpoints the last evaluation found connected, in the order found.</summary>
    public IReadOnlyList<int> EndPointsWithPath => evaluation.EndPointsWithPath;

    /// <summary>The connections of the last evaluation: one path per connected pair, worked out when the board is solved.</summary>
    public ConnectionData ConnectionData => evaluation.ConnectionData;

    /// <summary>Whether the last evaluation found every endpoint connected.</summary>
    public bool LastEvaluationComplete => evaluation.LastEvaluationComplete;

    /// <summary>How many evaluations have run on this board.</summary>
    public int EvaluationCount => evaluation.EvaluationCount;

    public int IdleBlocks => pieces.IdleBlocks;

    public int IdleEndpoints => pieces.IdleEndpoints;

    public int IdleClickPlayers => pieces.IdleClickPlayers;

    /// <summary>The board's world position in the plane.</summary>
    public Vector2 BoardWorldPosition
    {
        get
        {
            var p = SceneObject.WorldPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    protected override void Awake()
    {
        keyboard.Register();
    }
}
