using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Util;

namespace Calmora.Board;

// The board's pieces: the pools of idle blocks, endpoints and click-sound players, made from
// the board's templates, and the pieces of the level in play, found by their pick area or by
// the cell they started in. The board keeps the level's lists (blocks by cell id, endpoints in
// endpoint order); this part hands the pieces out into them and takes them back.

/// <summary>The board's pools and the lookups of the level's pieces.</summary>
public sealed class BoardPieces(GridController board)
{
    private readonly SimplePool<Block> blocksPool = new();
    private readonly SimplePool<Endpoint> endpointsPool = new();
    private readonly SimplePool<BlockClickEffect> blockClickEffectPool = new();

    // The level's blocks by the cell they started in: the block standing in a cell is the one
    // the state names for it.
    private readonly List<Block> blocksByStartCell = [];

    // The pick area of every block of the level, for the touch to find its block.
    private readonly Dictionary<PickArea, Block> allColliders = [];

    public int IdleBlocks => blocksPool.Count;

    public int IdleEndpoints => endpointsPool.Count;

    public int IdleClickPlayers => blockClickEffectPool.Count;

    /// <summary>Prepares the three pools and fills them with <paramref name="blocks"/> blocks, <paramref name="endpoints"/> endpoints and <paramref name="clickPlayers"/> click-sound players.</summary>
    public void Init(int blocks, int endpoints, int clickPlayers)
    {
        var parent = board.SceneObject;
        blocksPool.CreateFunction = _ => Clone(board.blockTemplate, nameof(board.blockTemplate)).GetComponent<Block>();
        blocksPool.OnPush = b => b.SceneObject.SetActive(false);
        blocksPool.OnPop = b => b.SceneObject.SetActive(true);
        endpointsPool.CreateFunction = _ => Clone(board.endpointTemplate, nameof(board.endpointTemplate)).GetComponent<Endpoint>();
        endpointsPool.OnPush = e => e.SceneObject.SetActive(false);
        endpointsPool.OnPop = e => e.SceneObject.SetActive(true);
        blockClickEffectPool.CreateFunction = _ =>
        {
            var effect = Clone(board.blockClickEffectTemplate, nameof(board.blockClickEffectTemplate)).GetComponent<BlockClickEffect>();
            effect?.Init(board);
            return effect;
        };
        blockClickEffectPool.OnPush = e => e.SceneObject.SetActive(false);
        blockClickEffectPool.OnPop = e => e.SceneObject.SetActive(true);
        blocksPool.Populate(blocks);
        endpointsPool.Populate(endpoints);
        blockClickEffectPool.Populate(clickPlayers);

        SceneObject Clone(SceneObject? template, string name)
        {
            if (template is null) throw new InvalidOperationException($"the board has no {name}");
            var clone = template.Instantiate(parent);
            clone.SetParent(parent);
            return clone;
        }
    }

    /// <summary>
    /// Hands out the level's blocks into <paramref name="allBlocks"/>, one per cell in cell-id
    /// order, each at its cell of <paramref name="gridPositions"/> in the colour
    /// <paramref name="state"/> gives it, and its endpoints into <paramref name="endpoints"/>
    /// in endpoint order.
    /// </summary>
    public void HandOut(LevelData levelData, BoardState state, List<Vector2> gridPositions, float endpointScale, List<Block> allBlocks, List<Endpoint> endpoints)
    {
        var parent = board.SceneObject;
        var columns = levelData.gridSize.x;
        var rows = levelData.gridSize.y;
        blocksByStartCell.Clear();
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var id = r * columns + c;
                var block = blocksPool.Pop()!;
                block.SceneObject.SetParent(parent);
                block.Init(board, id, gridPositions[id], state.ColorAt(id), state.BlockTypes[id]);
                allBlocks.Add(block);
                blocksByStartCell.Add(block);
                allColliders[block.GetBlockCollider] = block;
            }
        }
        // A board that came back as it was kept has blocks away from the cells they started in.
        for (var id = 0; id < allBlocks.Count; id++) blocksByStartCell[state.StartCellAt(id)] = allBlocks[id];

        foreach (var group in levelData.gridEndPointsData)
        {
            foreach (var data in group.endpointData)
            {
                var endpoint = endpointsPool.Pop()!;
                endpoint.SceneObject.SetParent(parent);
                endpoint.Init(board, group.colorId, data.id, data.direction, endpointScale);
                endpoints.Add(endpoint);
            }
        }
    }

    /// <summary>Takes a block back into its pool.</summary>
    public void TakeBack(Block block)
    {
        blocksPool.Push(block);
        allColliders.Remove(block.GetBlockCollider);
    }

    /// <summary>The level's last block is back: no block started anywhere.</summary>
    public void Emptied() => blocksByStartCell.Clear();

    public void TakeBack(Endpoint endpoint) => endpointsPool.Push(endpoint);

    /// <summary>Plays one click from the pool of players.</summary>
    public void PlayClick() => blockClickEffectPool.Pop();

    public void TakeBack(BlockClickEffect effect) => blockClickEffectPool.Push(effect);

    /// <summary>The block whose pick area this is, or none.</summary>
    public Block? BlockOf(PickArea area) => allColliders.TryGetValue(area, out var block) ? block : null;

    /// <summary>Whether <paramref name="area"/> is the pick area of a block of the level.</summary>
    public bool IsPickArea(PickArea area) => allColliders.ContainsKey(area);

    /// <summary>The block that started the level in <paramref name="cell"/>.</summary>
    public Block BlockStartedIn(int cell) => blocksByStartCell[cell];
}
