/*
 * Checks the rules a level must keep and how broken ones are printed. Most tests start from
 * GoodLevel, which one drag solves, spoil a value and run LevelRules.Check, or CheckData for the
 * rules that need no search, with palettes of a chosen size. Check also searches for a solution,
 * both to tell whether there is one and to prove the level's fewest. The other tests cover
 * ProblemOutput, which shortens single lines and limits how many are listed, so that a huge or
 * badly broken level still gives a screenful of text.
 */
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
using static Calmora.Board.Rules.GridUtils;

namespace Calmora.Tests.Board;

public class LevelRulesTests
{
    // A 3 x 3 board: colour 0 fills column 1 but row 1 holds it in column 0, so one drag
    // (row 1 to the right) joins the two endpoints of column 1.
    private static LevelData GoodLevel() => new()
    {
        gridSize = new GridSize(3, 3),
        gridEndPointsData = [new GridEndPointData(0, [new EndpointData(1, Direction.Bottom), new EndpointData(7, Direction.Top)])],
        blocksData = new[] { 1, 0, 1, 0, 1, 1, 1, 0, 1 }.Select(c => new BlocksData(c, BlockType.Default)).ToList(),
    };

    /// <summary>
    /// The number of colours sets the valid ids: with 2, ids 0 and 1 pass and 2 is already beyond
    /// the palette.
    /// </summary>
    private static ColorData Palettes(int colors) => new()
    {
        palettes = [new Palette { refName = "few", blockColors = Enumerable.Repeat(Color.White, colors).ToList() }],
    };

    /// <summary>
    /// Each entry spoils a fresh good level in place and names the rule that must report it. The
    /// wide board has 1431655766 x 3 = 4294967298 cells, which wraps to 2 in 32 bits, so the sides
    /// need checking before the product is used. Cell 7, in the last row, takes Top, and Bottom
    /// there breaks the side rule. The levels without a solution keep one block of colour 0 where
    /// the column needs three; with a fewest given as well, the solvable rule must still speak.
    /// </summary>
    public static TheoryData<string, Action<LevelData>, string> Broken => new()
    {
        { "too few blocks", l => l.blocksData.RemoveAt(8), LevelRules.BLOCK_COUNT },
        { "empty board", l => l.gridSize = new GridSize(0, 3), LevelRules.GRID_SIZE },
        // Columns x rows would overflow to a small cell count.
        { "board too wide", l => l.gridSize = new GridSize(1431655766, 3), LevelRules.GRID_SIZE },
        { "negative colour", l => l.blocksData[4].colorId = -1, LevelRules.COLOR_IDS },
        { "colour beyond the palettes", l => l.blocksData[4].colorId = 2, LevelRules.COLOR_IDS },
        { "endpoint colour beyond the palettes", l => l.gridEndPointsData[0].colorId = 5, LevelRules.COLOR_IDS },
        { "endpoint off the board", l => l.gridEndPointsData[0].endpointData[1].id = 9, LevelRules.ENDPOINT_CELL },
        { "endpoint inside the board", l => l.gridEndPointsData[0].endpointData[1].direction = Direction.Bottom, LevelRules.ENDPOINT_SIDE },
        { "endpoint side not a direction", l => l.gridEndPointsData[0].endpointData[1].direction = (Direction)6, LevelRules.ENDPOINT_SIDE },
        { "lone endpoint", l => l.gridEndPointsData.Add(new GridEndPointData(1, [new EndpointData(3, Direction.Left)])), LevelRules.ENDPOINT_PAIRS },
        { "no endpoints", l => l.gridEndPointsData.Clear(), LevelRules.ENDPOINT_PAIRS },
        { "two endpoints on one side", l => l.gridEndPointsData[0].endpointData.Add(new EndpointData(7, Direction.Top)), LevelRules.ENDPOINT_OVERLAP },
        { "solved when shown", l => { l.blocksData[3].colorId = 1; l.blocksData[4].colorId = 0; }, LevelRules.SOLVED_AT_START },
        { "no solution", l => { l.blocksData[3].colorId = 1; l.blocksData[7].colorId = 1; }, LevelRules.SOLVABLE },
        { "no solution but a fewest", l => { l.blocksData[3].colorId = 1; l.blocksData[7].colorId = 1; l.fewest = 1; }, LevelRules.SOLVABLE },
        { "a fewest above the proof", l => l.fewest = 2, LevelRules.FEWEST },
        { "a fewest below the proof", l => l.fewest = 0, LevelRules.FEWEST },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void EachRuleNamesTheLevelAndTheRule(string name, Action<LevelData> breakIt, string rule)
    {
        var level = GoodLevel();
        breakIt(level);

        var problems = LevelRules.Check(level, "level 12", new LevelRules.CheckOptions { Palettes = Palettes(2) });

        // One change may break several rules, so the expected one only has to be among those
        // reported.
        Assert.True(problems.Any(p => p.Rule == rule), $"{name}: {string.Join(" | ", problems)}");
        Assert.All(problems, p => Assert.StartsWith($"level 12: {p.Rule}: ", p.ToString()));
        Assert.All(problems, p => Assert.DoesNotContain('\n', p.ToString()));
    }

    [Fact]
    public void EveryRuleIsDocumentedForTheLevelDesigner()
    {
        // A new entry in Descriptions needs its name in backticks in this file, or the test fails.
        var readme = File.ReadAllText(Path.Combine(Repository.Root(), "tools", "levels", "README.md"));
        Assert.All(LevelRules.Descriptions, d => Assert.Contains($"`{d.rule}`", readme, StringComparison.Ordinal));
    }

    /// <summary>
    /// Null means that no number is claimed, so there is nothing to compare; 1 is the number the
    /// search proves for this level.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    public void AGoodLevelBreaksNoRuleWithItsFewestOrWithout(int? fewest)
    {
        var level = GoodLevel();
        level.fewest = fewest;
        Assert.Empty(LevelRules.Check(level, "level 0", new LevelRules.CheckOptions { Palettes = Palettes(2) }));
    }

    [Fact]
    public void AWrongFewestSaysWhatTheProofFound()
    {
        var level = GoodLevel();
        level.fewest = 3;
        var problem = Assert.Single(LevelRules.Check(level, "level 4", new LevelRules.CheckOptions { Palettes = Palettes(2) }));
        Assert.Equal("level 4: fewest: fewest is 3, but the fewest drags that solve the level are 1", problem.ToString());
        // Two drags (row 1 right, row 2 left); only the node budget stops the proof, after one drag.
        var twoDrags = GoodLevel();
        // Row 1 is 0 1 1 and row 2 is 1 1 0, so each needs its own drag to bring colour 0 into
        // column 1.
        twoDrags.blocksData = new[] { 1, 0, 1, 0, 1, 1, 1, 1, 0 }.Select(c => new BlocksData(c, BlockType.Default)).ToList();
        twoDrags.fewest = 2;
        Assert.Empty(LevelRules.Check(twoDrags, "level 4", new LevelRules.CheckOptions { Palettes = Palettes(2) }));
        // The same level that just passed now fails: a number that could not be proven within the
        // budget is reported under the fewest rule and not let through in silence.
        var unproven = Assert.Single(LevelRules.Check(twoDrags, "level 4", new LevelRules.CheckOptions { Palettes = Palettes(2), FewestNodeBudget = 5 }));
        Assert.Equal(LevelRules.FEWEST, unproven.Rule);
        Assert.Contains("could not prove (node budget of 5 boards used up after 1 drags", unproven.ToString());
        // Without the search the number is not checked.
        Assert.Empty(LevelRules.Check(level, "level 4", new LevelRules.CheckOptions { Palettes = Palettes(2), CheckSolvable = false }));
    }

    [Fact]
    public void DataRulesNameThePaletteThatLacksAColour()
    {
        var level = GoodLevel();
        // Colour 4 fits the six colours of "wide" (ids 0 to 5) but not the three of "narrow" (0 to
        // 2), so the problem must name the second alone.
        level.blocksData[4].colorId = 4;
        var palettes = new ColorData
        {
            palettes =
            [
                new Palette { refName = "wide", blockColors = Enumerable.Repeat(Color.White, 6).ToList() },
                new Palette { refName = "narrow", blockColors = Enumerable.Repeat(Color.White, 3).ToList() },
            ],
        };

        var problem = Assert.Single(LevelRules.CheckData(level, "level 3", palettes));

        Assert.Equal(LevelRules.COLOR_IDS, problem.Rule);
        Assert.Contains("cell 4", problem.Message);
        Assert.Contains("\"narrow\"", problem.Message);
        Assert.DoesNotContain("\"wide\"", problem.Message);
    }

    public static TheoryData<string, string> Printed => new()
    {
        // A short line is left as it is.
        { "level 2: colour-ids: block \"red\" is fine", "level 2: colour-ids: block \"red\" is fine" },
        // A long value is cut, and the rest of the line kept.
        { $"x.json: \"{new string('L', 500)}\" is not a Direction", $"x.json: \"{new string('L', 80)}...\" is not a Direction" },
        { $"The JSON property '{new string('q', 90)}' could not be mapped", $"The JSON property '{new string('q', 80)}...' could not be mapped" },
        { $"value \"{new string('v', 100)}", $"value \"{new string('v', 80)}..." },
        // A file's escape sequences and newlines do not reach the terminal.
        { "name \"a\u001b[31mb\nc\"", "name \"a\\u001b[31mb\\u000ac\"" },
        // Whatever else makes a line long.
        { new string('w', 1000), new string('w', ProblemOutput.MAX_LINE_LENGTH) + "..." },
    };

    [Theory]
    [MemberData(nameof(Printed))]
    public void PrintedProblemsCutLongValuesAndShowControlCharacters(string line, string printed)
    {
        Assert.Equal(printed, ProblemOutput.Shorten(line));
    }

    /// <summary>
    /// The counts lie on both sides of the limit of 20: 20 problems take 20 lines, 21 take 20 and a
    /// line saying 1 more, and 99,983 take no more lines than 21 do.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(20, 20)]
    [InlineData(21, 21)]
    [InlineData(99_983, 21)]
    public void AListShowsAScreenfulOfProblemsThenHowManyMore(int count, int lines)
    {
        var problems = Enumerable.Range(0, count).Select(i => new LevelProblem("level 1", LevelRules.ENDPOINT_OVERLAP, $"problem {i}"));

        var printed = ProblemOutput.Lines(problems, "levels.json: ");

        Assert.Equal(lines, printed.Count);
        // With no problems the list is empty, so there is no first line to look at.
        if (count > 0) Assert.Equal("levels.json: level 1: endpoint-overlap: problem 0", printed[0]);
        if (count > ProblemOutput.MAX_LISTED) Assert.Equal($"... and {count - ProblemOutput.MAX_LISTED} more", printed[^1]);
        else Assert.All(printed, line => Assert.StartsWith("levels.json: level 1: ", line));
    }

    [Fact]
    public void AHundredThousandEndpointsGiveOneScreenOfOutput()
    {
        var level = GoodLevel();
        // Repeat adds the same endpoint object 100,000 times, each on the side that the first
        // endpoint already holds.
        level.gridEndPointsData[0].endpointData.AddRange(Enumerable.Repeat(new EndpointData(1, Direction.Bottom), 100_000));

        var problems = LevelRules.Check(level, "level 0", new LevelRules.CheckOptions { Palettes = Palettes(2) });

        Assert.Contains(problems, p => p.Rule == LevelRules.ENDPOINT_COUNT);
        // Exactly one line over the limit: the listed problems and the closing count. Fewer
        // problems than the limit would fail here too.
        Assert.Equal(ProblemOutput.MAX_LISTED + 1, ProblemOutput.Lines(problems).Count);
        Assert.True(ProblemOutput.Join(problems).Length < 20 * ProblemOutput.MAX_LINE_LENGTH);
    }

    [Fact]
    public void AProblemNamingAHugePaletteNameIsOneShortLine()
    {
        var level = GoodLevel();
        level.blocksData[4].colorId = 3;
        // Two colours make id 3 in cell 4 invalid, which brings the ten million character name
        // into the message.
        var palettes = new ColorData { palettes = [new Palette { refName = new string('p', 10_000_000), blockColors = [Color.White, Color.White] }] };

        var problem = Assert.Single(LevelRules.CheckData(level, "level 3", palettes));

        // ToString does the shortening itself, so code that prints a single problem needs no call
        // to Shorten. The ellipsis is added on top of the line limit, hence the sum.
        Assert.True(problem.ToString().Length <= ProblemOutput.MAX_LINE_LENGTH + ProblemOutput.ELLIPSIS.Length);
        // The name is cut inside its quotes and the closing quote is kept, so the reader still
        // sees where the value ends.
        Assert.Contains($"\"{new string('p', ProblemOutput.MAX_VALUE_LENGTH)}...\"", problem.ToString());
    }
}
