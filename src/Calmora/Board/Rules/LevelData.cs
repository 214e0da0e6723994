using System.Text.Json.Serialization;

namespace Calmora.Board.Rules;

/// <summary>One level: the board's size, its endpoints grouped by colour and the block of each cell.</summary>
public sealed class LevelData
{
    /// <summary>Columns (<c>x</c>) and rows (<c>y</c>).</summary>
    public GridSize gridSize = new(3, 3);

    /// <summary>The endpoints, grouped by colour; endpoint order is group by group, each in list order.</summary>
    public List<GridEndPointData> gridEndPointsData = [];

    /// <summary>The block of each cell, in cell-id order; entries beyond columns × rows are ignored.</summary>
    public List<BlocksData> blocksData = [];

    /// <summary>
    /// The fewest drags that solve the level, as the drag search proved it (the level tools
    /// write it and <c>levels check</c> holds it to the search); none when the file does not say.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? fewest;

    /// <summary>Every endpoint in endpoint order with its group's colour.</summary>
    public IEnumerable<(int colorId, EndpointData endpoint)> EndpointsInOrder()
    {
        foreach (var group in gridEndPointsData)
        {
            foreach (var endpoint in group.endpointData) yield return (group.colorId, endpoint);
        }
    }

    /// <summary>The number of endpoints of the level.</summary>
    [JsonIgnore]
    public int EndpointCount => gridEndPointsData.Sum(g => g.endpointData?.Count ?? 0);

    /// <summary>The colour id of every cell, in cell-id order (only the first columns × rows blocks).</summary>
    public int[] CellColors()
    {
        var count = Math.Min(gridSize.x * gridSize.y, blocksData.Count);
        var colors = new int[Math.Max(count, 0)];
        for (var i = 0; i < colors.Length; i++) colors[i] = blocksData[i].colorId;
        return colors;
    }

    /// <summary>A deep copy, sharing nothing with this level.</summary>
    public LevelData Clone() => new()
    {
        gridSize = gridSize,
        gridEndPointsData = gridEndPointsData
            .Select(g => new GridEndPointData(g.colorId, g.endpointData.Select(e => new EndpointData(e.id, e.direction)).ToList()))
            .ToList(),
        blocksData = blocksData.Select(b => new BlocksData(b.colorId, b.blockType)).ToList(),
        fewest = fewest,
    };
}
