/*
 * Checks how LevelFile turns JSON into level records and back, and what a reader is told when the
 * JSON is wrong. The same small level of 2 x 1 cells runs through most tests: NAMED and NUMBERED
 * spell its values in two ways, and the Level helper builds it from parts so that one part can be
 * swapped for a faulty one. Failures are expected as a LevelFileException whose message starts
 * with the file's name; missing fields are also listed in its Problems. The last tests feed in
 * huge values and very many faults, where the message must stay short although the list of
 * problems stays whole.
 */
using Calmora.Board.Rules;
using static Calmora.Board.Rules.GridUtils;

namespace Calmora.Tests.Board;

public class LevelFileTests
{
    /// <summary>
    /// One side is written "Left" and the other "right", so reading a name must not depend on its
    /// case.
    /// </summary>
    private const string NAMED = """
        {"gridSize": {"x": 2, "y": 1},
         "gridEndPointsData": [{"colorId": 1, "endpointData": [{"id": 0, "direction": "Left"}, {"id": 1, "direction": "right"}]}],
         "blocksData": [{"colorId": 1, "blockType": "Default"}, {"colorId": 1, "blockType": "Default"}]}
        """;

    /// <summary>
    /// The same level as NAMED by number: 3 is Left, 1 is Right and block type 0 is Default.
    /// Renumbering either enum would change what such files mean.
    /// </summary>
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
        Assert.All(level.blocksData, b => Assert.Equal(BlockType.Default, b.blockType));
    }

    [Fact]
    public void LevelsAreWrittenByNameAndReadBackUnchanged()
    {
        // Starting from numbers shows that the names in the output come from the writer and are
        // not copied from the input.
        var level = LevelFile.ParseLevel(NUMBERED, "level.json");

        var text = LevelFile.FormatLevel(level);

        Assert.Contains("\"direction\": \"Left\"", text);
        Assert.Contains("\"blockType\": \"Default\"", text);
        // Comparing the text of a second pass with the first covers each written value at once,
        // without a field by field comparison.
        Assert.Equal(text, LevelFile.FormatLevel(LevelFile.ParseLevel(text, "again")));
        var list = new LevelManagerData { levelData = [level, level.Clone()] };
        Assert.Equal(2, LevelFile.ParseLevelList(LevelFile.FormatLevelList(list), "list").levelData.Count);
    }

    [Fact]
    public void AFewestIsReadWrittenAndClonedAndALevelWithoutOneWritesNone()
    {
        var level = LevelFile.ParseLevel(NAMED, "level.json");
        Assert.Null(level.fewest);
        // A null fewest leaves the member out altogether instead of writing it as null.
        Assert.DoesNotContain("fewest", LevelFile.FormatLevel(level));

        level.fewest = 4;
        var text = LevelFile.FormatLevel(level);
        // This pins the layout as well: fewest follows gridSize on the first line, before the line
        // break.
        Assert.StartsWith("{\"gridSize\": {\"x\": 2, \"y\": 1}, \"fewest\": 4,\n", text);
        Assert.Equal(4, LevelFile.ParseLevel(text, "again").fewest);
        Assert.Equal(4, level.Clone().fewest);
        // Two levels alike in all but what is said about them are alike.
        Assert.Equal(LevelFile.Fingerprint(LevelFile.ParseLevel(NAMED, "level.json")), LevelFile.Fingerprint(level));
        // The replacement must match the written spacing exactly. If the layout changed, the text
        // would stay valid, nothing would be thrown and this assertion would fail.
        var e = Assert.Throws<LevelFileException>(() => LevelFile.ParseLevel(text.Replace("\"fewest\": 4", "\"fewest\": \"four\""), "bad.json"));
        Assert.Contains("fewest", e.Message);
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
        // The whole message is compared, so a missing file gets this plain wording and not the
        // text of the underlying I/O exception.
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
        // The list mixes both spellings, so its two levels are read by name and by number within
        // one file.
        File.WriteAllText(many, "{\"levelData\": [" + NAMED + ", " + NUMBERED + "]}");

        Assert.Single(LevelFile.ReadAny(single).levelData);
        Assert.Equal(2, LevelFile.ReadAny(many).levelData.Count);
    }

    /// <summary>
    /// Files are parsed from their bytes: a byte-order mark is left out, and bytes that are not
    /// UTF-8 (in a name or between values) are refused as malformed JSON naming the file, never
    /// read as something else nor let through as another kind of failure.
    /// </summary>
    [Fact]
    public void FilesAreReadFromTheirBytesAMarkLeftOutAndBytesThatAreNotUtf8Refused()
    {
        using var folder = new Controller.TempFolder();
        var marked = folder.File("marked.json");
        // The preamble is the UTF-8 byte-order mark, put in front by hand because GetBytes does
        // not write it. A JSON parser given the raw bytes would stop at the mark.
        File.WriteAllBytes(marked, [.. System.Text.Encoding.UTF8.Preamble, .. System.Text.Encoding.UTF8.GetBytes("{\"levelData\": [" + NAMED + "]}")]);
        Assert.Single(LevelFile.ReadLevelList(marked).levelData);
        Assert.Single(LevelFile.ReadAny(marked).levelData);
        var markedLevel = folder.File("marked-level.json");
        File.WriteAllBytes(markedLevel, [.. System.Text.Encoding.UTF8.Preamble, .. System.Text.Encoding.UTF8.GetBytes(NAMED)]);
        Assert.Equal(2, LevelFile.ReadLevel(markedLevel).blocksData.Count);

        // The first text spoils a value inside its quotes (both block types, as Replace changes
        // each match), the second puts the character where a member name should start.
        foreach (var broken in new[] { NAMED.Replace("Default", "Def\u00ffault", StringComparison.Ordinal), NAMED.Replace("\"gridSize\"", "\u00ff", StringComparison.Ordinal) })
        {
            // The lengths differ, since one text grows by two characters and the other shrinks by
            // nine, so the two files get different names.
            var path = folder.File($"broken-{broken.Length}.json");
            File.WriteAllBytes(path, System.Text.Encoding.Latin1.GetBytes(broken));
            var error = Assert.Throws<LevelFileException>(() => LevelFile.ReadLevel(path));
            Assert.StartsWith(path + ": ", error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void RecordsKeepWhatTheirConstructorsAreGiven()
    {
        var block = new BlocksData(2, BlockType.Default);
        var endpoints = new List<EndpointData> { new(4, Direction.Top) };
        var group = new GridEndPointData(3, endpoints);
        // Added after the group was built, yet counted below: the group holds the caller's own
        // list and not a copy, so a later change to that list changes the level.
        endpoints.Add(new EndpointData(5, Direction.Left));

        Assert.Equal((2, BlockType.Default), (block.colorId, block.blockType));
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

        // The order is 1, 7, 3, 5 and not sorted by cell. Code that refers to endpoints by their
        // place in this list depends on that.
        Assert.Equal([1, 7, 3, 5], SolverEndpoint.FromLevel(level).Select(e => e.CellId));
        Assert.Equal([0, 0, 1, 1], SolverEndpoint.FromLevel(level).Select(e => e.ColorId));
    }

    private const string GOOD_ENDPOINTS = "[{\"colorId\": 1, \"endpointData\": [{\"id\": 0, \"direction\": \"Left\"}, {\"id\": 1, \"direction\": \"Right\"}]}]";
    /// <summary>
    /// The second block has no blockType and the level still reads, so that field is optional while
    /// colorId is required.
    /// </summary>
    private const string GOOD_BLOCKS = "[{\"colorId\": 1, \"blockType\": \"Default\"}, {\"colorId\": 1}]";

    /// <summary>
    /// Each argument is raw JSON put in unchecked, so a test can replace one part with a broken one
    /// and keep the rest good. Doubled braces stand for literal ones.
    /// </summary>
    private static string Level(string size = "{\"x\": 2, \"y\": 1}", string endpoints = GOOD_ENDPOINTS, string blocks = GOOD_BLOCKS) =>
        $"{{\"gridSize\": {size}, \"gridEndPointsData\": {endpoints}, \"blocksData\": {blocks}}}";

    /// <summary>
    /// Each level lacks one required field, and the message gives the path to it with indexes from
    /// 0, so blocksData[1] is the second block.
    /// </summary>
    public static TheoryData<string, string, string> MissingField => new()
    {
        { "block colour", Level(blocks: "[{\"colorId\": 1}, {\"blockType\": \"Default\"}]"), "blocksData[1] has no \"colorId\"" },
        { "group colour", Level(endpoints: "[{\"endpointData\": [{\"id\": 0, \"direction\": \"Left\"}, {\"id\": 1, \"direction\": \"Right\"}]}]"), "gridEndPointsData[0] has no \"colorId\"" },
        { "endpoint side", Level(endpoints: "[{\"colorId\": 1, \"endpointData\": [{\"id\": 0, \"direction\": \"Left\"}, {\"id\": 1}]}]"), "gridEndPointsData[0].endpointData[1] has no \"direction\"" },
        { "endpoint cell", Level(endpoints: "[{\"colorId\": 1, \"endpointData\": [{\"direction\": \"Left\"}, {\"id\": 1, \"direction\": \"Right\"}]}]"), "gridEndPointsData[0].endpointData[0] has no \"id\"" },
        { "rows", Level(size: "{\"x\": 2}"), "gridSize has no \"y\"" },
        { "board size", "{\"gridEndPointsData\": [], \"blocksData\": []}", "the level has no \"gridSize\"" },
    };

    [Theory]
    [MemberData(nameof(MissingField))]
    public void AMissingFieldIsABrokenRuleNamingTheFieldNeverAValueReadInItsPlace(string what, string level, string message)
    {
        var single = Assert.Throws<LevelFileException>(() => LevelFile.ParseLevel(level, "one.json"));
        // The good level comes first, so the broken one must be reported as level 1: levels in a
        // list are numbered from 0.
        var inList = Assert.Throws<LevelFileException>(() => LevelFile.ParseLevelList($"{{\"levelData\": [{Level()}, {level}]}}", "list.json"));

        // Exactly one problem is allowed, so a missing field must not set off further complaints
        // that follow from it.
        var problem = Assert.Single(single.Problems);
        Assert.Equal((LevelRules.REQUIRED_FIELD, message), (problem.Rule, problem.Message));
        Assert.Equal($"one.json: {LevelRules.REQUIRED_FIELD}: {message}", single.Message);
        Assert.Equal($"list.json: level 1: {LevelRules.REQUIRED_FIELD}: {message}", inList.Message);
        // Nothing the file never gave is named.
        Assert.DoesNotContain("Top", single.Message);
        // The same level with the field given reads.
        Assert.Equal(2, LevelFile.ParseLevel(Level(), what).blocksData.Count);
    }

    [Fact]
    public void EveryMissingFieldIsListedAtOnce()
    {
        // Four fields are missing across a group, its two endpoints and a block, so a reader that
        // stopped at the first would fail here.
        var level = Level(
            endpoints: "[{\"endpointData\": [{\"id\": 0}, {\"direction\": \"Right\"}]}]",
            blocks: "[{}, {\"colorId\": 1}]");

        var error = Assert.Throws<LevelFileException>(() => LevelFile.ParseLevel(level, "level.json"));

        // The order is compared too: a group comes before its own endpoints, and the endpoint
        // groups before the blocks.
        Assert.Equal(
        [
            "gridEndPointsData[0] has no \"colorId\"",
            "gridEndPointsData[0].endpointData[0] has no \"direction\"",
            "gridEndPointsData[0].endpointData[1] has no \"id\"",
            "blocksData[0] has no \"colorId\"",
        ], error.Problems.Select(p => p.Message));
        Assert.Equal(4, error.Message.Split('\n').Length);
    }

    [Fact]
    public void OtherFilesOfLevelRecordsRequireTheSameFields()
    {
        // Deserialized directly with the shared options, a record fails with JsonException itself,
        // as Assert.Throws accepts no derived type. The requirement therefore comes with the
        // options and the record, not with ParseLevel.
        var error = Assert.Throws<System.Text.Json.JsonException>(() => System.Text.Json.JsonSerializer.Deserialize<EndpointData>("{\"id\": 3}", LevelFile.JsonOptions));

        Assert.Contains("direction", error.Message);
    }

    /// <summary>
    /// Ten million characters once as a value and once as a member name, since the two reach the
    /// message by different errors.
    /// </summary>
    public static TheoryData<string, string, string> HugeValue => new()
    {
        { "side", Level(endpoints: $"[{{\"colorId\": 1, \"endpointData\": [{{\"id\": 0, \"direction\": \"{new string('L', 10_000_000)}\"}}]}}]"), "is not a Direction" },
        { "field name", $"{{\"gridSize\": {{\"x\": 2, \"y\": 1}}, \"{new string('q', 10_000_000)}\": 1}}", "could not be mapped" },
    };

    [Theory]
    [MemberData(nameof(HugeValue))]
    public void AHugeValueIsCutInTheMessage(string what, string level, string reason)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelFile.ParseLevel(level, "big.json"));

        // Twice the line limit leaves room for the file name and the ellipsis, yet is far below
        // the ten million characters put in.
        Assert.True(error.Message.Length < 2 * ProblemOutput.MAX_LINE_LENGTH, $"{what}: {error.Message.Length} characters");
        Assert.Contains(reason, error.Message);
        Assert.Contains(ProblemOutput.ELLIPSIS, error.Message);
    }

    [Fact]
    public void AHundredThousandMissingFieldsMakeOneScreenOfMessage()
    {
        var blocks = "[" + string.Join(", ", Enumerable.Repeat("{\"blockType\": \"Default\"}", 100_000)) + "]";

        var error = Assert.Throws<LevelFileException>(() => LevelFile.ParseLevel(Level(blocks: blocks), "many.json"));

        var lines = error.Message.Split('\n');
        // Cutting applies to the message alone: the exception still carries each problem. The
        // count is exact, so the 100,000 blocks on a board of two cells add no complaint about
        // their number.
        Assert.Equal(100_000, error.Problems.Count);
        Assert.Equal(ProblemOutput.MAX_LISTED + 1, lines.Length);
        Assert.Equal($"many.json: {LevelRules.REQUIRED_FIELD}: blocksData[0] has no \"colorId\"", lines[0]);
        // The last line counts what was left out: with 20 listed, it says 99980 more.
        Assert.Equal($"... and {100_000 - ProblemOutput.MAX_LISTED} more", lines[^1]);
    }
}
