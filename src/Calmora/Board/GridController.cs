using System.Collections;
using System.Numerics;
using Calmora.Game;
using Calmora.Platform;
using Calmora.Services;
using Calmora.Util;
using SilkolySmooth;

namespace Calmora.Board;

/// <summary>
/// The board: builds a level from its data with a staged entrance, reads the first touch and
/// slides rows and columns with it, evaluates the board after every drag, draws the solution,
/// and removes the level when it is finished or abandoned. Announces a new board, a solved
/// board and an emptied board through class-wide events.
/// </summary>
public sealed class GridController : Component
{
    public delegate void GridControllerEvent();

    /// <summary>A newly built level has appeared (0.3 s after <see cref="MakeLevel"/>).</summary>
    public static event GridControllerEvent? GridLevelMake;

    /// <summary>An evaluation found every endpoint connected.</summary>
    public static event GridControllerEvent? LevelComplete;

    /// <summary>The last block of a completed level is back in its pool.</summary>
    public static event GridControllerEvent? MakeNextLevel;

    /// <summary>Largest block size; also the size the connection-mask art is drawn for.</summary>
    public const float maxBlockSize = GridUtils.MAX_BLOCK_SIZE;

    /// <summary>Gap between neighbouring blocks.</summary>
    public const float margin = GridUtils.MARGIN;

    /// <summary>Smallest endpoint scale.</summary>
    public const float minEndpointScale = GridGeometry.MIN_ENDPOINT_SCALE;

    /// <summary>Scale of the block being held.</summary>
    public const float HELD_SCALE = 0.84f;

    /// <summary>Travel on the new axis needed to give up a row for a column or the reverse.</summary>
    public const float AXIS_SWITCH_MINIMUM = 0.3f;

    public const float METRES_PER_INCH = 0.0254f;

    /// <summary>Number of tutorial steps (0 to 3).</summary>
    public const int TUTORIAL_STEPS = 4;

    public const int INITIAL_BLOCKS = 16;
    public const int INITIAL_ENDPOINTS = 8;
    public const int INITIAL_CLICK_PLAYERS = 10;

    private static float blockSize = maxBlockSize;

    private bool isInteractable;
    private GridSize gridSize = new(0, 0);
    private Vector2 gridDimension;

    /// <summary>Cloned to make blocks.</summary>
    public SceneObject? blockTemplate;

    /// <summary>Cloned to make endpoints.</summary>
    public SceneObject? endpointTemplate;

    /// <summary>Cloned to make click-sound players.</summary>
    public SceneObject? blockClickEffectTemplate;

    /// <summary>Cloned once to make the tutorial overlay; without it levels play without tutorial.</summary>
    public SceneObject? tutorialTemplate;

    private readonly SimplePool<Block> blocksPool = new();
    private readonly SimplePool<Endpoint> endpointsPool = new();
    private readonly SimplePool<BlockClickEffect> blockClickEffectPool = new();
    private Block? activeBlock;
    private readonly List<Block> allBlocks = [];
    private readonly List<Block> prevAllBlocks = [];
    private readonly Dictionary<PickArea, Block> allColliders = [];
    private readonly List<Vector2> gridPositions = [];
    private int movingRow = -1;
    private int movingColumn = -1;
    private readonly List<Endpoint> endpoints = [];
    private readonly ConnectionData connectionData = new();
    private readonly List<int> endPointsWithPath = [];
    private float distanceSwipedInPixels;
    private bool isHiddenLevelInComplete;
    private SceneObject? tutorial;
    private Block? currentActiveTutorialBlock;
    private int tutorialIndex = -1;
    private bool isOnlyRowMove;
    private bool isOnlyColumnMove;

    // Evaluation: the solver and its inputs, reused from evaluation to evaluation.
    private readonly ConnectionSolver solver = new();
    private int[] cellColors = [];
    private SolverEndpoint[] solverEndpoints = [];
    private DirectionSet[] connectionSides = [];
    private bool lastEvaluationComplete;
    private int evaluationCount;

    // The board's own placement tweens (pause, unpause, slide away), aborted before the next.
    private BaseTween? boardMoveTween;
    private BaseTween? boardScaleTween;
    private Action? unpauseComplete;
    private Action? hideLevelIncomplete;

    /// <summary>The current block size, set by every level build; 1.5 at start-up.</summary>
    public static float BlockSize => blockSize;

    /// <summary>Distance between the centres of neighbouring cells at the current block size.</summary>
    public static float Pitch => blockSize + margin;

    public bool IsInteractable => isInteractable;

    public GridSize GridSize => gridSize;

    public Vector2 GridDimension => gridDimension;

    public Block? ActiveBlock => activeBlock;

    /// <summary>The level's blocks indexed by cell id.</summary>
    public List<Block> AllBlocks => allBlocks;

    /// <summary>Cell centres indexed by cell id, in board coordinates.</summary>
    public List<Vector2> GridPositions => gridPositions;

    /// <summary>The number of endpoints of the level.</summary>
    public int TotalEndpoints => endpoints.Count;

    /// <summary>The level's endpoints in endpoint order.</summary>
    public IReadOnlyList<Endpoint> Endpoints => endpoints;

    /// <summary>Cell ids of the endpoints the last evaluation found connected, in the order found.</summary>
    public IReadOnlyList<int> EndPointsWithPath => endPointsWithPath;

    /// <summary>The connections of the last evaluation: one path per connected pair, worked out when the board is solved.</summary>
    public ConnectionData ConnectionData => connectionData;

    /// <summary>Whether the last evaluation found every endpoint connected.</summary>
    public bool LastEvaluationComplete => lastEvaluationComplete;

    /// <summary>How many evaluations have run on this board.</summary>
    public int EvaluationCount => evaluationCount;

    public int MovingRow => movingRow;

    public int MovingColumn => movingColumn;

    public int TutorialIndex => tutorialIndex;

    public Block? CurrentActiveTutorialBlock => currentActiveTutorialBlock;

    public bool IsOnlyRowMove => isOnlyRowMove;

    public bool IsOnlyColumnMove => isOnlyColumnMove;

    public int IdleBlocks => blocksPool.Count;

    public int IdleEndpoints => endpointsPool.Count;

    public int IdleClickPlayers => blockClickEffectPool.Count;

    /// <summary>The board's world position in the plane.</summary>
    public Vector2 BoardWorldPosition
    {
        get
        {
            var p = SceneObject.WorldPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Forgets every listener and puts the block size and the shared displacement back; for tests.</summary>
    public static void ResetForTests()
    {
        GridLevelMake = null;
        LevelComplete = null;
        MakeNextLevel = null;
        blockSize = maxBlockSize;
        Block.ResetForTests();
    }

    protected override void Awake()
    {
        unpauseComplete = UnpauseComplete;
        hideLevelIncomplete = HideLevelIncomplete;
    }

    // ---- build, teardown and pause ------------------------------------------------------------

    /// <summary>Prepares the three pools and fills them with 16 blocks, 8 endpoints and 10 click-sound players.</summary>
    public void Init()
    {
        var board = SceneObject;
        blocksPool.CreateFunction = _ => Clone(blockTemplate, nameof(blockTemplate)).GetComponent<Block>();
        blocksPool.OnPush = b => b.SceneObject.SetActive(false);
        blocksPool.OnPop = b => b.SceneObject.SetActive(true);
        endpointsPool.CreateFunction = _ => Clone(endpointTemplate, nameof(endpointTemplate)).GetComponent<Endpoint>();
        endpointsPool.OnPush = e => e.SceneObject.SetActive(false);
        endpointsPool.OnPop = e => e.SceneObject.SetActive(true);
        blockClickEffectPool.CreateFunction = _ =>
        {
            var effect = Clone(blockClickEffectTemplate, nameof(blockClickEffectTemplate)).GetComponent<BlockClickEffect>();
            effect?.Init(this);
            return effect;
        };
        blockClickEffectPool.OnPush = e => e.SceneObject.SetActive(false);
        blockClickEffectPool.OnPop = e => e.SceneObject.SetActive(true);
        blocksPool.Populate(INITIAL_BLOCKS);
        endpointsPool.Populate(INITIAL_ENDPOINTS);
        blockClickEffectPool.Populate(INITIAL_CLICK_PLAYERS);

        SceneObject Clone(SceneObject? template, string name)
        {
            if (template is null) throw new InvalidOperationException($"the board has no {name}");
            var clone = template.Instantiate(board);
            clone.SetParent(board);
            return clone;
        }
    }

    /// <summary>Builds a level on the empty board; it appears over 1.5 s and takes input after 0.6 s.</summary>
    public void MakeLevel(LevelData levelData)
    {
        if (allBlocks.Count > 0 || endpoints.Count > 0)
        {
            // Blocks left from an earlier level would break the cell-id indexing.
            Log.Warning("a level was built on a board that still held pieces; they were put away first");
            ClearBoardNow();
        }
        StopRoutine(nameof(GridDelay));
        activeBlock = null;
        movingRow = -1;
        movingColumn = -1;
        Block.Displacement = Vector2.Zero;
        isInteractable = false;
        lastEvaluationComplete = false;

        isHiddenLevelInComplete = false;
        gridSize = levelData.gridSize;
        blockSize = GridUtils.GetBlockSize(gridSize, margin, RunTimeData.WorldDimensions);
        gridPositions.Clear();
        gridPositions.AddRange(GridUtils.GetGridPositions(gridSize, blockSize, margin));
        var columns = gridSize.x;
        var rows = gridSize.y;
        gridDimension = new Vector2(
            columns * blockSize + (columns - 1) * margin + 3f,
            rows * blockSize + (rows - 1) * margin + 3f);

        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var id = r * columns + c;
                var block = blocksPool.Pop()!;
                block.SceneObject.SetParent(SceneObject);
                var data = levelData.blocksData[id];
                block.Init(this, id, gridPositions[id], data.colorId, data.blockType);
                allBlocks.Add(block);
                allColliders[block.GetBlockCollider] = block;
            }
        }

        var endpointScale = blockSize * 0.25f;
        foreach (var group in levelData.gridEndPointsData)
        {
            foreach (var data in group.endpointData)
            {
                var endpoint = endpointsPool.Pop()!;
                endpoint.SceneObject.SetParent(SceneObject);
                endpoint.Init(this, group.colorId, data.id, data.direction, endpointScale);
                endpoints.Add(endpoint);
            }
        }

        solverEndpoints = new SolverEndpoint[endpoints.Count];
        for (var i = 0; i < endpoints.Count; i++) solverEndpoints[i] = new SolverEndpoint(endpoints[i].Id, endpoints[i].ColorId, endpoints[i].Direction);
        if (cellColors.Length < gridSize.CellCount) cellColors = new int[gridSize.CellCount];
        if (connectionSides.Length < gridSize.CellCount) connectionSides = new DirectionSet[gridSize.CellCount];

        StartRoutine(nameof(GridDelay), GridDelay());
    }

    /// <summary>The staged start of a level: announce it, then enable input and evaluate (or start the tutorial).</summary>
    public IEnumerator GridDelay()
    {
        yield return new WaitSeconds(GlobalData.SHORT_ANIM_TIME);
        GridLevelMake?.Invoke();
        yield return new WaitSeconds(GlobalData.SHORT_ANIM_TIME);

        tutorialIndex = -1;
        isOnlyRowMove = false;
        isOnlyColumnMove = false;
        // The tutorial teaches through its overlay; a board without one plays every level plainly.
        if (tutorialTemplate is not null)
        {
            tutorialIndex = RunTimeData.CurrentLevel switch
            {
                0 => 0,
                1 => 1,
                2 => 3,
                _ => -1,
            };
        }

        if (tutorialIndex == -1)
        {
            tutorial?.SetActive(false);
            isInteractable = true;
            GridCheckResult(CheckGrid(allBlocks));
            yield break;
        }

        if (tutorial is null)
        {
            tutorial = tutorialTemplate!.Instantiate(SceneObject);
            tutorial.SetParent(SceneObject);
            tutorial.LocalPosition = Vector3.Zero;
        }
        else
        {
            tutorial.SetActive(true);
        }
        yield return new WaitSeconds(0.9f);
        SetCurrentActiveTutorialBlock();
        isInteractable = true;
    }

    /// <summary>Removes a completed level: endpoints fly out, blocks shrink away; <see cref="MakeNextLevel"/> follows.</summary>
    public void HideLevel()
    {
        isInteractable = false;
        for (var i = 0; i < endpoints.Count; i++) endpoints[i].HideEndpoint();
        for (var i = 0; i < allBlocks.Count; i++) allBlocks[i].HideBlocks();
    }

    /// <summary>Removes an unfinished level (home or skip): the board slides up and empties; no notification follows.</summary>
    public void HideLevelGameplay()
    {
        isInteractable = false;
        // A level left during its entrance must not turn playable or be evaluated afterwards.
        StopRoutine(nameof(GridDelay));
        if (tutorial is not null) StopTutorial();
        isHiddenLevelInComplete = true;
        AbortBoardTweens();
        var h = RunTimeData.WorldDimensions.Y;
        boardMoveTween = SceneObject.SilkoMove(new Vector3(0f, h, 0f), GlobalData.SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut, 0f, hideLevelIncomplete);
    }

    /// <summary>End of the slide away: every piece goes back to its pool at once.</summary>
    public void HideLevelIncomplete()
    {
        boardMoveTween = null;
        for (var i = endpoints.Count - 1; i >= 0; i--) endpoints[i].HideEndpointGameplay();
        for (var i = allBlocks.Count - 1; i >= 0; i--) allBlocks[i].HideBlocksGameplay();
        tutorial?.SetActive(false);
        if (allBlocks.Count == 0) ResetBoardPlacement();
    }

    /// <summary>A block hands itself back; when the last one is in, the board is empty.</summary>
    public void AddBlocksToPool(Block block)
    {
        if (block == activeBlock)
        {
            // The held block left the board: the drag ends here, without evaluation.
            block.ResetActiveBlock();
            activeBlock = null;
            movingRow = -1;
            movingColumn = -1;
        }
        blocksPool.Push(block);
        allBlocks.Remove(block);
        allColliders.Remove(block.GetBlockCollider);
        if (allBlocks.Count > 0) return;
        if (isHiddenLevelInComplete)
        {
            ResetBoardPlacement();
        }
        else
        {
            MakeNextLevel?.Invoke();
        }
    }

    /// <summary>An endpoint hands itself back.</summary>
    public void AddEndpointsToPool(Endpoint endpoint)
    {
        endpointsPool.Push(endpoint);
        endpoints.Remove(endpoint);
    }

    /// <summary>Moves the board up and shrinks it to fit while the in-level options are open, and back.</summary>
    public void PauseLevel(bool isPause)
    {
        var h = RunTimeData.WorldDimensions.Y;
        AbortBoardTweens();
        if (isPause)
        {
            isInteractable = false;
            var available = 0.6f * h;
            var s = gridDimension.Y > available ? available / gridDimension.Y : 1f;
            boardMoveTween = SceneObject.SilkoMove(new Vector3(0f, 0.68f * h - 9.6f, 0f), GlobalData.SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut);
            boardScaleTween = SceneObject.SilkoScale(new Vector3(s, s, s), GlobalData.SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut);
        }
        else
        {
            boardMoveTween = SceneObject.SilkoMove(Vector3.Zero, GlobalData.SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut);
            boardScaleTween = SceneObject.SilkoScale(Vector3.One, GlobalData.SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut, 0f, unpauseComplete);
        }
    }

    /// <summary>End of an unpause: the board takes input again (unless it was left or solved meanwhile).</summary>
    public void UnpauseComplete()
    {
        boardScaleTween = null;
        if (isHiddenLevelInComplete || lastEvaluationComplete || allBlocks.Count == 0) return;
        isInteractable = true;
    }

    // ---- input ----------------------------------------------------------------------------------

    protected internal override void Update()
    {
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
        if (block is null) return;
        block.DragStart(position);
        for (var i = 0; i < endpoints.Count; i++)
        {
            if (endPointsWithPath.Contains(endpoints[i].Id)) endpoints[i].ShowActiveEndpoint(false);
        }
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
        block.ScaleTo(HELD_SCALE, GlobalData.ULTRA_SHORT_ANIM_TIME);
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

        if (ax > ay && ay < half && !isOnlyColumnMove)
        {
            if (movingColumn != -1)
            {
                if (ax < AXIS_SWITCH_MINIMUM) return;
                SetColumn(false);
            }
            Block.Displacement = new Vector2(displacement.X, 0f);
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
                Block.Displacement = new Vector2(pitch, 0f);
            }
            else if (displacement.X < -pitch && column == 0)
            {
                Block.Displacement = new Vector2(-pitch, 0f);
            }
            SetRow(true);
        }
        else if (ax < ay && ax < half && !isOnlyRowMove)
        {
            if (movingRow != -1)
            {
                if (ay < AXIS_SWITCH_MINIMUM) return;
                SetRow(false);
            }
            Block.Displacement = new Vector2(0f, displacement.Y);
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
                Block.Displacement = new Vector2(0f, pitch);
            }
            else if (displacement.Y < -pitch && row == 0)
            {
                Block.Displacement = new Vector2(0f, -pitch);
            }
            SetColumn(true);
        }
    }

    /// <summary>
    /// The finger lifted, with the active block's last per-frame movement: the line settles
    /// (a flick commits one more cell), the distance is recorded and the board is evaluated.
    /// </summary>
    public void DragEnd(Vector2 dragSpeed)
    {
        var block = activeBlock;
        if (block is null) return;
        var p = block.SceneObject.WorldPosition;
        var cell = gridPositions[block.Id];
        block.ScaleTo(1f, GlobalData.ULTRA_SHORT_ANIM_TIME);
        activeBlock = null;
        var threshold = GlobalData.THRESHOLD_DRAG_SPEED;

        if (movingRow != -1)
        {
            if (dragSpeed.X > threshold && p.X > cell.X)
            {
                ChangeRowId(GridUtils.Direction.Right);
            }
            else if (dragSpeed.X < -threshold && p.X < cell.X)
            {
                ChangeRowId(GridUtils.Direction.Left);
            }
            SetRow(false);
        }
        if (movingColumn != -1)
        {
            if (dragSpeed.Y > threshold && p.Y > cell.Y)
            {
                ChangeColumnId(GridUtils.Direction.Top);
            }
            else if (dragSpeed.Y < -threshold && p.Y < cell.Y)
            {
                ChangeColumnId(GridUtils.Direction.Bottom);
            }
            SetColumn(false);
        }

        var metres = distanceSwipedInPixels / Scene.Screen.Dpi * METRES_PER_INCH;
        RunTimeData.AddDistance(metres);
        AchievementsController.CheckDistanceSwipedAchievement(RunTimeData.CurrentDistanceSwiped);

        if (isInteractable) GridCheckResult(CheckGrid(allBlocks));
    }

    /// <summary>Starts (true) or stops (false) the blocks of the moving row following the displacement.</summary>
    public void SetRow(bool isMoving)
    {
        if (movingRow < 0) return;
        var columns = gridSize.x;
        var start = movingRow * columns;
        for (var c = 0; c < columns; c++)
        {
            var block = allBlocks[start + c];
            if (block != activeBlock) block.SetMovingBlock(isMoving);
        }
        if (!isMoving) movingRow = -1;
    }

    /// <summary>Starts (true) or stops (false) the blocks of the moving column following the displacement.</summary>
    public void SetColumn(bool isMoving)
    {
        if (movingColumn < 0) return;
        var columns = gridSize.x;
        for (var r = 0; r < gridSize.y; r++)
        {
            var block = allBlocks[r * columns + movingColumn];
            if (block != activeBlock) block.SetMovingBlock(isMoving);
        }
        if (!isMoving) movingColumn = -1;
    }

    /// <summary>Shifts the moving row one cell Right or Left; the block pushed off one end wraps to the other.</summary>
    public void ChangeRowId(GridUtils.Direction moveDirection)
    {
        var columns = gridSize.x;
        var start = movingRow * columns;
        var half = Pitch / 2f;
        if (moveDirection == GridUtils.Direction.Right)
        {
            for (var c = 0; c < columns; c++)
            {
                var block = allBlocks[start + c];
                if (c == columns - 1) block.ChangeBlockId(start, GridUtils.Direction.Right);
                else block.ChangeBlockId(start + c + 1);
            }
            Block.Displacement = new Vector2(-half, 0f);
        }
        else if (moveDirection == GridUtils.Direction.Left)
        {
            for (var c = 0; c < columns; c++)
            {
                var block = allBlocks[start + c];
                if (c == 0) block.ChangeBlockId(start + columns - 1, GridUtils.Direction.Left);
                else block.ChangeBlockId(start + c - 1);
            }
            Block.Displacement = new Vector2(half, 0f);
        }
        PlayBlockClickEffect();
        UpdateAllBlocks();
    }

    /// <summary>Shifts the moving column one cell Top or Bottom; the block pushed off one end wraps to the other.</summary>
    public void ChangeColumnId(GridUtils.Direction moveDirection)
    {
        var columns = gridSize.x;
        var rows = gridSize.y;
        var half = Pitch / 2f;
        if (moveDirection == GridUtils.Direction.Top)
        {
            for (var r = 0; r < rows; r++)
            {
                var cell = r * columns + movingColumn;
                var block = allBlocks[cell];
                if (r == rows - 1) block.ChangeBlockId(movingColumn, GridUtils.Direction.Top);
                else block.ChangeBlockId(cell + columns);
            }
            Block.Displacement = new Vector2(0f, -half);
        }
        else if (moveDirection == GridUtils.Direction.Bottom)
        {
            for (var r = 0; r < rows; r++)
            {
                var cell = r * columns + movingColumn;
                var block = allBlocks[cell];
                if (r == 0) block.ChangeBlockId(movingColumn + columns * (rows - 1), GridUtils.Direction.Bottom);
                else block.ChangeBlockId(cell - columns);
            }
            Block.Displacement = new Vector2(0f, half);
        }
        PlayBlockClickEffect();
        UpdateAllBlocks();
    }

    /// <summary>Re-indexes the block list by block ids after a shift.</summary>
    public void UpdateAllBlocks()
    {
        prevAllBlocks.Clear();
        prevAllBlocks.AddRange(allBlocks);
        foreach (var block in prevAllBlocks) block.UpdateAllBlocks();
    }

    /// <summary>Plays one click, when sound effects are on.</summary>
    public void PlayBlockClickEffect()
    {
        if (RunTimeData.GetSetting(GlobalData.EFFECTS) != 0) return;
        blockClickEffectPool.Pop();
    }

    /// <summary>A click-sound player whose clip has ended hands itself back.</summary>
    public void AddBlockClickEffectToPool(BlockClickEffect blockClickEffect) => blockClickEffectPool.Push(blockClickEffect);

    // ---- evaluation -----------------------------------------------------------------------------

    /// <summary>Evaluates the board: which endpoints are connected; true when every endpoint is.</summary>
    public bool CheckGrid(List<Block> blocks)
    {
        endPointsWithPath.Clear();
        connectionData.connections.Clear();
        evaluationCount++;
        var n = gridSize.CellCount;
        if (n == 0 || blocks.Count < n)
        {
            lastEvaluationComplete = false;
            return false;
        }
        for (var i = 0; i < n; i++) cellColors[i] = blocks[i].ColorId;
        // The connections describe every evaluation, not only the one that completes the level.
        solver.Evaluate(gridSize.x, gridSize.y, cellColors.AsSpan(0, n), solverEndpoints, ConnectionDetail.Always);
        foreach (var id in solver.EndPointsWithPath) endPointsWithPath.Add(id);
        if (solver.HasConnectionDetail)
        {
            solver.ConnectionSides.CopyTo(connectionSides);
            foreach (var c in solver.Connections)
            {
                connectionData.connections.Add(new Connection(endpoints[c.StartEndpoint], endpoints[c.EndEndpoint], solver.GetPath(c)));
            }
        }
        lastEvaluationComplete = IsAllEndpointsConnected();
        return lastEvaluationComplete;
    }

    /// <summary>False when nothing is connected; otherwise whether the cell of every endpoint is in the connected set.</summary>
    public bool IsAllEndpointsConnected()
    {
        if (endPointsWithPath.Count == 0) return false;
        for (var i = 0; i < endpoints.Count; i++)
        {
            if (!endPointsWithPath.Contains(endpoints[i].Id)) return false;
        }
        return true;
    }

    /// <summary>Acts on an evaluation: completes the level, or shows the connected endpoints' outlines.</summary>
    public void GridCheckResult(bool isGridComplete)
    {
        if (isGridComplete)
        {
            isInteractable = false;
            LevelComplete?.Invoke();
            ProcessConnections();
            return;
        }
        if (tutorialIndex == -1)
        {
            for (var i = 0; i < endpoints.Count; i++)
            {
                if (endPointsWithPath.Contains(endpoints[i].Id)) endpoints[i].ShowActiveEndpoint(true);
            }
            return;
        }
        // A tutorial step runs: its overlay shows the step again or the next one; outlines stay
        // hidden. Past the last step every block becomes pickable again.
        if (tutorialIndex >= TUTORIAL_STEPS) EndTutorial();
    }

    /// <summary>Draws the solution: every block shows the sides its connections use, every endpoint completes.</summary>
    public void ProcessConnections()
    {
        var n = Math.Min(allBlocks.Count, gridSize.CellCount);
        for (var i = 0; i < n; i++)
        {
            var sides = connectionSides[i];
            if (sides == DirectionSet.None) continue;
            foreach (var d in GridUtils.AllDirections)
            {
                if (sides.Contains(d)) allBlocks[i].AddConnection(d);
            }
        }
        for (var i = 0; i < allBlocks.Count; i++) allBlocks[i].ShowConnections();
        for (var i = 0; i < endpoints.Count; i++) endpoints[i].LevelComplete();
    }

    /// <summary>The side of cell <paramref name="startIndex"/> that faces cell <paramref name="endIndex"/>.</summary>
    public GridUtils.Direction GetConnectionDirection(int startIndex, int endIndex) => GridUtils.GetConnectionDirection(startIndex, endIndex, gridSize.x);

    // ---- tutorial state -------------------------------------------------------------------------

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

    // ---- helpers ---------------------------------------------------------------------------------

    private void AbortBoardTweens()
    {
        boardMoveTween?.AbortTween();
        boardMoveTween = null;
        boardScaleTween?.AbortTween();
        boardScaleTween = null;
    }

    private void ResetBoardPlacement()
    {
        AbortBoardTweens();
        SceneObject.LocalPosition = Vector3.Zero;
        SceneObject.LocalScale = Vector3.One;
    }

    /// <summary>Puts every piece of the board away at once, without any notification.</summary>
    private void ClearBoardNow()
    {
        isHiddenLevelInComplete = true;
        HideLevelIncomplete();
        ResetBoardPlacement();
    }
}
