using Calmora.Board;
using static Calmora.Board.GridUtils;

namespace Calmora.Tests.Board;

public class LevelFileTests
{
    private const string NAMED = """
        {"gridSize": {"x": 2, "y": 1},
         "gridEndPointsData": [{"colorId": 1, "endpointData": [{"id": 0, "direction": "Left"}, {"id": 1, "direction": "right"}]}],
         "blocksData": [{"colorId": 1, "blockType": "Default"}, {"colorId": 1, "blockType": "Default"}]}
        """;

    private const string NUMBERED = """
        {"gridSize": {"x": 2, "y": 1},
         "gridEndPointsData": [{"colorId": 1, "endpointData": [{"id": 0, "direction": 3}, {"id": 1, "direction": 1}]}],
         "blocksData": [{"colorId": 1, "blockType": 0}, {"colorId": 1, "blockType": 0}]}
        """;

    [Theory]
    [InlineData(NAMED)]
    [InlineData(NUMBERED)]
    public void DirectionsAndBlockTypesAreReadByNameOrByNumber(string json)
    {
        var level = LevelFile.ParseLevel(json, "level.json");

        Assert.Equal(new GridSize(2, 1), level.gridSize);
        var endpoints = level.gridEndPointsData[0].endpointData;
        Assert.Equal((0, Direction.Left), (endpoints[0].id, endpoints[0].direction));
        Assert.Equal((1, Direction.Right), (endpoints[1].id, endpoints[1].direction));
        Assert.All(level.blocksData, b => Assert.Equal(Block.BlockType.Default, b.blockType));
    }

    [Fact]
    public void LevelsAreWrittenByNameAndReadBackUnchanged()
    {
        var level = LevelFile.ParseLevel(NUMBERED, "level.json");

        var text = LevelFile.FormatLevel(level);

        Assert.Contains("\"direction\": \"Left\"", text);
        Assert.Contains("\"blockType\": \"Default\"", text);
        Assert.Equal(text, LevelFile.FormatLevel(LevelFile.ParseLevel(text, "again")));
        var list = new LevelManagerData { levelData = [level, level.Clone()] };
        Assert.Equal(2, LevelFile.ParseLevelList(LevelFile.FormatLevelList(list), "list").levelData.Count);
    }

    public static TheoryData<string, string> Malformed => new()
    {
        { "{\"gridSize\": {\"x\": 2, \"y\": 1},\n \"blocksData\": [{\"colorId\": 1,, }]}", "line 2" },
        { "{\"gridSize\": {\"x\": 2, \"y\": 1}, \"gridEndPointsData\": [{\"colorId\": 0, \"endpointData\": [{\"id\": 0, \"direction\": \"Up\"}]}]}", "\"Up\" is not a Direction" },
        { "{\"gridSize\": {\"x\": 2, \"y\": 1}, \"gridEndPointsData\": [{\"colorId\": 0, \"endpointData\": [{\"id\": 0, \"direction\": 7}]}]}", "7 is not a Direction" },
        { "{\"gridSize\": {\"x\": 2, \"y\": 1}, \"gridEndPointsData\": [{\"colorId\": 0, \"endpointData\": [{\"id\": 0, \"direction\": \"Right, Bottom\"}]}]}", "\"Right, Bottom\" is not a Direction" },
        { "{\"gridSize\": {\"x\": 2, \"y\": 1}, \"colour\": 3}", "colour" },
        { "{\"gridSize\": {\"x\": 2, \"y\": 1}, \"blocksData\": null}", "\"blocksData\" is null" },
        { "{\"gridSize\": {\"x\": 2, \"y\": 1}, \"gridEndPointsData\": [null]}", "gridEndPointsData[0] is null" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedFileIsReportedWithItsNameAndTheReason(string json, string reason)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelFile.ParseLevel(json, "levels/broken.json"));

        Assert.Equal("levels/broken.json", error.File);
        Assert.StartsWith("levels/broken.json: ", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void SyntaxErrorsGiveTheLineAndPosition()
    {
        var error = Assert.Throws<LevelFileException>(() => LevelFile.ParseLevel("{\"gridSize\": {\"x\": 2, \"y\": 1},\n  \"blocksData\": [}", "x.json"));

        Assert.Matches(@"at line 2, position \d+", error.Message);
    }

    [Fact]
    public void AMissingFileIsNamed()
    {
        var error = Assert.Throws<LevelFileException>(() => LevelFile.ReadLevel("/nonexistent/level.json"));

        Assert.Equal("/nonexistent/level.json: the file is missing", error.Message);
    }

    [Fact]
    public void ReadAnyTakesOneLevelOrAList()
    {
        using var folder = new Controller.TempFolder();
        var single = folder.File("one.json");
        var many = folder.File("many.json");
        File.WriteAllText(single, NAMED);
        File.WriteAllText(many, "{\"levelData\": [" + NAMED + ", " + NUMBERED + "]}");

        Assert.Single(LevelFile.ReadAny(single).levelData);
        Assert.Equal(2, LevelFile.ReadAny(many).levelData.Count);
    }

    [Fact]
    public void RecordsKeepWhatTheirConstructorsAreGiven()
    {
        var block = new BlocksData(2, Block.BlockType.Default);
        var endpoints = new List<EndpointData> { new(4, Direction.Top) };
        var group = new GridEndPointData(3, endpoints);
        endpoints.Add(new EndpointData(5, Direction.Left));

        Assert.Equal((2, Block.BlockType.Default), (block.colorId, block.blockType));
        Assert.Same(endpoints, group.endpointData);
        Assert.Equal(2, group.endpointData.Count);
    }

    [Fact]
    public void EndpointOrderIsGroupByGroupInListOrder()
    {
        var level = new LevelData
        {
            gridEndPointsData =
            [
                new GridEndPointData(0, [new EndpointData(1, Direction.Bottom), new EndpointData(7, Direction.Top)]),
                new GridEndPointData(1, [new EndpointData(3, Direction.Left), new EndpointData(5, Direction.Right)]),
            ],
        };

        Assert.Equal([1, 7, 3, 5], SolverEndpoint.FromLevel(level).Select(e => e.CellId));
        Assert.Equal([0, 0, 1, 1], SolverEndpoint.FromLevel(level).Select(e => e.ColorId));
    }
}
