using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
using static Calmora.Board.Rules.GridUtils;

namespace Calmora.Tests.Board.Controller;

/// <summary>Small palettes and levels built in the test, and the reset of every class-wide value.</summary>
internal static class BoardFixtures
{
    public const int R = 0;
    public const int B = 1;
    public const int G = 2;

    /// <summary>Palettes whose colours tell palette and colour id apart: red channel = palette / 10, green = colour id / 10.</summary>
    public static ColorData Colors(int palettes = 4, int colours = 5)
    {
        var data = new ColorData();
        for (var p = 0; p < palettes; p++)
        {
            var palette = new Palette
            {
                refName = $"p{p}",
                gradient = new Gradient(new Color(p / 10f, 0f, 0f), new Color(p / 10f, 0f, 1f)),
            };
            for (var c = 0; c < colours; c++) palette.blockColors.Add(new Color(p / 10f, c / 10f, 0.5f));
            data.palettes.Add(palette);
        }
        return data;
    }

    /// <summary>
    /// A level from its rows of colour ids, top row first (as the board is seen), and its
    /// endpoints as (colour, cell, side) in endpoint order, grouped by colour as they come.
    /// </summary>
    public static LevelData Level(int[][] rowsTopFirst, params (int color, int cell, Direction side)[] endpoints)
    {
        var rows = rowsTopFirst.Length;
        var columns = rowsTopFirst[0].Length;
        var level = new LevelData { gridSize = new GridSize(columns, rows) };
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++) level.blocksData.Add(new BlocksData(rowsTopFirst[rows - 1 - r][c], BlockType.Default));
        }
        foreach (var (color, cell, side) in endpoints)
        {
            var group = level.gridEndPointsData.Count > 0 && level.gridEndPointsData[^1].colorId == color ? level.gridEndPointsData[^1] : null;
            if (group is null)
            {
                group = new GridEndPointData(color, []);
                level.gridEndPointsData.Add(group);
            }
            group.endpointData.Add(new EndpointData(cell, side));
        }
        return level;
    }

    /// <summary>A board of one colour with no endpoints.</summary>
    public static LevelData Plain(int columns, int rows, int color = R)
    {
        var rowsTopFirst = new int[rows][];
        for (var r = 0; r < rows; r++) rowsTopFirst[r] = Enumerable.Repeat(color, columns).ToArray();
        return Level(rowsTopFirst);
    }

    /// <summary>Stripes of colour: column c has colour c mod 5, so no two neighbours in a row match.</summary>
    public static LevelData Striped(int columns, int rows)
    {
        var rowsTopFirst = new int[rows][];
        for (var r = 0; r < rows; r++) rowsTopFirst[r] = Enumerable.Range(0, columns).Select(c => c % 5).ToArray();
        return Level(rowsTopFirst);
    }

    /// <summary>The worked example before the move: red endpoints on cells 0 (Left) and 2 (Right), blue on 6 (Left) and 8 (Right).</summary>
    public static LevelData WorkedExample() => Level(
        [[B, R, B], [B, B, R], [R, R, R]],
        (R, 0, Direction.Left), (R, 2, Direction.Right), (B, 6, Direction.Left), (B, 8, Direction.Right));

    /// <summary>
    /// Eight copies of a 3 x 2 board, colours alternating, with endpoints of colour 1 left of
    /// cell 0 and right of cell 2: a level list for play-mode sessions that need levels but no
    /// particular one.
    /// </summary>
    public static LevelManagerData AlternatingList()
    {
        var list = new LevelManagerData();
        var level = new LevelData
        {
            gridSize = new GridSize(3, 2),
            gridEndPointsData = [new GridEndPointData(1, [new EndpointData(0, Direction.Left), new EndpointData(2, Direction.Right)])],
            blocksData = new[] { 0, 1, 0, 1, 0, 1 }.Select(c => new BlocksData(c, BlockType.Default)).ToList(),
        };
        for (var i = 0; i < 8; i++) list.levelData.Add(level);
        return list;
    }

    public static AudioClip Click() => new("click", new short[(int)(44100 * 0.075f)], 1, 44100);
}
