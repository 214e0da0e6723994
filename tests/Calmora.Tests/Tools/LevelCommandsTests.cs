/*
 * Runs the level tool's commands in-process and checks exit codes, messages and written files. The
 * Run helpers capture both output streams and append the assets folder, so a test passes just the
 * arguments it is about. Levels are made from one small valid level by text replacement, each
 * change breaking one rule. The expected codes keep two kinds of failure apart: 1 for a mistake in
 * the command or plan syntax, 2 for content or a path that cannot be used.
 */
using Calmora.Board.Rules;
using Calmora.Board.Rules.Design;
using Calmora.LevelTools;
using Calmora.Platform;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Tools;

public class LevelCommandsTests
{
    /// <summary>
    /// A valid 3 x 3 level one drag from solved. From the bottom its rows are 1 0 1, 0 1 1 and 1 0
    /// 1, and colour 0 must join the bottom of cell 1 to the top of cell 7. Sliding row 1 right by
    /// one makes it 1 0 1, which fills the middle column with colour 0. Other tests replace exact
    /// pieces of this text, so its spacing matters too.
    /// </summary>
    private const string ONE_DRAG = """
        {"gridSize": {"x": 3, "y": 3},
         "gridEndPointsData": [{"colorId": 0, "endpointData": [{"id": 1, "direction": "Bottom"}, {"id": 7, "direction": "Top"}]}],
         "blocksData": [{"colorId": 1}, {"colorId": 0}, {"colorId": 1}, {"colorId": 0}, {"colorId": 1}, {"colorId": 1}, {"colorId": 1}, {"colorId": 0}, {"colorId": 1}]}
        """;

    /// <summary>
    /// Uses the assets of the repository; RunWith serves tests that need an altered copy.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(params string[] args) => RunWith(DataAssets.FindRoot(), args);

    /// <summary>
    /// The assets option goes last, after the caller's arguments. So "report --file" reaches the
    /// tool as --file followed by another option, and must still be reported as lacking its value.
    /// </summary>
    private static (int code, string stdout, string stderr) RunWith(string assets, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = LevelCommands.Run([.. args, "--assets", assets], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void SolvePrintsTheFewestDragsOfALevelFile()
    {
        using var folder = new TempFolder();
        var path = folder.File("level.json");
        File.WriteAllText(path, ONE_DRAG);

        var (code, stdout, _) = Run("solve", "--file", path);

        Assert.Equal(0, code);
        Assert.Contains("fewest drags 1", stdout);
        // Row 1 is the middle row, as rows count from 0 at the bottom.
        Assert.Contains("1. row 1 right 1", stdout);
    }

    /// <summary>
    /// Each row pairs a broken text with the reason expected for it: JSON cut off on its second
    /// line, an endpoint on a side that is not the board's edge, a middle column joined from the
    /// start because cells 3 and 4 swap colours, and a colour id of 9. Replace returns its input
    /// unchanged when nothing matches, so edits to ONE_DRAG must keep these patterns matching.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "{\"gridSize\": {\"x\": 3, \"y\": 3},\n \"blocksData\": [", "malformed JSON at line 2" },
        { ONE_DRAG.Replace("\"direction\": \"Top\"", "\"direction\": \"Left\""), "endpoint-side" },
        { ONE_DRAG.Replace("{\"colorId\": 0}, {\"colorId\": 1}, {\"colorId\": 1}, {\"colorId\": 1}, {\"colorId\": 0}", "{\"colorId\": 1}, {\"colorId\": 0}, {\"colorId\": 1}, {\"colorId\": 1}, {\"colorId\": 0}"), "solved-at-start" },
        { ONE_DRAG.Replace("{\"colorId\": 0}, {\"colorId\": 1}]", "{\"colorId\": 0}, {\"colorId\": 9}]"), "colour-ids" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void CheckStopsABrokenFileWithExitCodeTwoAndSaysWhy(string json, string reason)
    {
        using var folder = new TempFolder();
        var path = folder.File("broken.json");
        File.WriteAllText(path, json);

        var (code, stdout, stderr) = Run("check", "--file", path);

        Assert.Equal(2, code);
        // The reason and path may appear on either stream, so both are searched together.
        Assert.Contains(reason, stdout + stderr);
        Assert.Contains(path, stdout + stderr);
    }

    [Fact]
    public void CheckPassesAGoodFile()
    {
        using var folder = new TempFolder();
        var path = folder.File("good.json");
        File.WriteAllText(path, ONE_DRAG);

        var (code, stdout, _) = Run("check", "--file", path);

        Assert.Equal(0, code);
        // The check counts a single-level file as a list of one.
        Assert.Contains("checked 1 level(s): clean", stdout);
    }

    [Fact]
    public void SolveRefusesALevelThatBreaksTheBoardsRules()
    {
        using var folder = new TempFolder();
        var path = folder.File("level.json");
        // A 3 x 3 board has cells 0 to 8, so an endpoint on cell 12 lies outside it.
        File.WriteAllText(path, ONE_DRAG.Replace("\"id\": 7", "\"id\": 12"));

        var (code, _, stderr) = Run("solve", "--file", path);

        Assert.Equal(2, code);
        Assert.Contains("endpoint-cell", stderr);
    }

    /// <summary>Every tool says why a file is no good and ends with exit code 2, as the game does.</summary>
    public static TheoryData<string, string, string> RefusedByEveryTool => new()
    {
        { "solve", ONE_DRAG.Replace("{\"colorId\": 0}, {\"colorId\": 1}]", "{\"colorId\": 0}, {\"colorId\": 9}]"), "colour-ids" },
        { "report", ONE_DRAG.Replace("{\"colorId\": 0}, {\"colorId\": 1}]", "{\"colorId\": 0}, {\"colorId\": 9}]"), "colour-ids" },
        { "solve", ONE_DRAG.Replace(", {\"id\": 7, \"direction\": \"Top\"}", ""), "single endpoint" },
        { "report", ONE_DRAG.Replace("{\"id\": 1, \"direction\": \"Bottom\"}, {\"id\": 7, \"direction\": \"Top\"}", ""), "can never be solved" },
    };

    /// <summary>
    /// The rows cover a colour id the palette lacks, a colour left with one endpoint, and a level
    /// with no endpoints, which nothing could ever complete.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedByEveryTool))]
    public void SolveAndReportRefuseWhatTheGameRefusesOrCanNeverSolve(string command, string json, string reason)
    {
        using var folder = new TempFolder();
        var path = folder.File("level.json");
        File.WriteAllText(path, json);

        var (code, stdout, stderr) = Run(command, "--file", path);

        Assert.Equal(2, code);
        Assert.Contains(reason, stdout + stderr);
    }

    [Fact]
    public void GenerateWritesLevelsOfTheAskedDifficulty()
    {
        using var folder = new TempFolder();
        var path = folder.File("made.json");

        // The seed fixes the random choices, so the test asks for the same levels on each run.
        var (code, _, stderr) = Run("generate", "--size", "4x3", "--colours", "2", "--drags", "2", "--count", "2", "--seed", "9", "--out", path);

        Assert.True(code == 0, stderr);
        var made = LevelFile.ReadLevelList(path);
        Assert.Equal(2, made.levelData.Count);
        Assert.All(made.levelData, l => Assert.Equal(new GridSize(4, 3), l.gridSize));
        // Solves each made level again instead of relying on the stored count; the next check then
        // compares that stored count with the same number.
        Assert.All(made.levelData, l => Assert.Equal(2, DragSolver.Solve(l).DragCount));
        Assert.All(made.levelData, l => Assert.Equal(2, l.fewest));
        // Progress is reported on the error stream, apart from normal output.
        Assert.Contains("level 2 of 2", stderr);
    }

    /// <summary>
    /// Code 1 covers unknown commands, missing or out-of-range values and numbers that do not
    /// parse, even for a level index such as 9999. Asking for help succeeds with 0. The last two
    /// rows give 2 because the command is well formed but its path cannot be read or written.
    /// </summary>
    [Theory]
    [InlineData(new[] { "frobnicate" }, 1)]
    [InlineData(new[] { "solve" }, 1)]
    [InlineData(new[] { "solve", "9999" }, 1)]
    [InlineData(new[] { "help" }, 0)]
    [InlineData(new[] { "solve", "3", "--time-limit", "Infinity" }, 1)]
    [InlineData(new[] { "solve", "3", "--time-limit", "1e13" }, 1)]
    [InlineData(new[] { "generate", "--colours", "40" }, 1)]
    [InlineData(new[] { "generate", "--seed", "1.5" }, 1)]
    [InlineData(new[] { "generate", "--plan", "/nonexistent/plan.txt" }, 2)]
    [InlineData(new[] { "solve", "3", "--replay", "/nonexistent/folder/replay.jsonl" }, 2)]
    public void UsageMistakesAreNotReportedAsBrokenLevels(string[] args, int expected)
    {
        var (code, _, stderr) = Run(args);
        Assert.Equal(expected, code);
        // "   at " begins the lines of a .NET stack trace, so this proves the user gets a message
        // and not a raw exception.
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void APlanLineWithoutItsPathIsAUsageMistake()
    {
        using var folder = new TempFolder();
        var plan = folder.File("plan.txt");
        // The plan can be read but its include line is incomplete, hence 1 and not 2, with the
        // right form shown in the message.
        File.WriteAllText(plan, "include\n");

        var (code, _, stderr) = Run("generate", "--plan", plan, "--out", folder.File("out.json"));

        Assert.Equal(1, code);
        Assert.Contains("include PATH", stderr);
    }

    /// <summary>
    /// An unknown option must be named as such whether or not a word follows it, and an option
    /// valid for one command is still unknown to another, as --no-solve is to solve.
    /// </summary>
    [Theory]
    [InlineData("check --bogus", "unknown option --bogus")]
    [InlineData("check --bogus value", "unknown option --bogus")]
    [InlineData("solve 3 --no-solve", "unknown option --no-solve")]
    [InlineData("palettes --png out.png", "unknown option --png")]
    [InlineData("report --file", "--file needs a value")]
    [InlineData("check --file --no-solve", "--file needs a value")]
    [InlineData("check extra", "unexpected argument \"extra\"")]
    public void AnUnknownOptionIsNamedAsUnknown(string line, string message)
    {
        var (code, stdout, stderr) = Run(line.Split(' '));
        Assert.Equal(1, code);
        // Nothing on standard output shows that the arguments are refused before the command
        // starts its work.
        Assert.Equal("", stdout);
        Assert.Contains(message, stderr);
    }

    [Theory]
    [InlineData("check --file DIR", "--file")]
    [InlineData("solve --file DIR", "--file")]
    [InlineData("report --file DIR", "--file")]
    [InlineData("palettes --file DIR", "--file")]
    [InlineData("generate --plan DIR", "--plan")]
    [InlineData("solve 3 --replay DIR", "--replay")]
    [InlineData("report --file LEVEL --png DIR", "--png")]
    [InlineData("generate --size 3x3 --colours 1 --drags 1 --out DIR", "--out")]
    [InlineData("generate --plan PLAN --solutions DIR", "--solutions")]
    [InlineData("generate --plan INCLUDES-DIR", "include")]
    public void AFolderGivenForAFileIsNamedAsAFolder(string line, string option)
    {
        using var folder = new TempFolder();
        var dir = folder.File("a-folder");
        Directory.CreateDirectory(dir);
        File.WriteAllText(folder.File("level.json"), ONE_DRAG);
        File.WriteAllText(folder.File("plan.txt"), "include level.json\n");
        // The include names the folder relatively while the message must show its full path, so
        // includes resolve against the plan's own folder.
        File.WriteAllText(folder.File("includes.txt"), "include a-folder\n");
        // Placeholders are swapped after the split, so a temporary path containing spaces stays
        // one argument.
        var args = line.Split(' ').Select(a => a switch
        {
            "DIR" => dir,
            "LEVEL" => folder.File("level.json"),
            "PLAN" => folder.File("plan.txt"),
            "INCLUDES-DIR" => folder.File("includes.txt"),
            _ => a,
        }).ToArray();

        var (code, stdout, stderr) = Run(args);

        Assert.Equal(2, code);
        Assert.Contains($"{dir}: is a directory", stderr);
        Assert.Contains(option, stderr);
        // Opening a folder as a file in .NET usually fails with an access denied error, which
        // would mislead the user; the tool has to recognise the folder itself.
        Assert.DoesNotContain("denied", stderr);
        Assert.DoesNotContain("   at ", stderr);
        // Nothing was made: a refused output stops the command before its work.
        Assert.DoesNotContain("written", stdout);
    }

    /// <summary>
    /// Well-formed JSON with no level in it, so it passes parsing and must be caught by a later
    /// check.
    /// </summary>
    private const string EMPTY_LIST = "{\"levelData\": []}";

    /// <summary>
    /// check and report refuse the list itself with 2. solve gives 1, because asking for a level
    /// from a list of 0 is treated as a bad level number.
    /// </summary>
    [Theory]
    [InlineData("check", 2, "level-count")]
    [InlineData("report", 2, "holds no level")]
    [InlineData("solve", 1, "holds 0 levels")]
    public void AnEmptyLevelListIsRefusedAsTheGameRefusesIt(string command, int expected, string reason)
    {
        using var folder = new TempFolder();
        var path = folder.File("empty.json");
        File.WriteAllText(path, EMPTY_LIST);

        var (code, stdout, stderr) = Run(command, "--file", path);

        Assert.Equal(expected, code);
        Assert.Contains(reason, stdout + stderr);
        Assert.DoesNotContain(": clean", stdout);
    }

    /// <summary>
    /// The first text labels the case in assertion messages; the others are the plan, the exit code
    /// and the expected reason.
    /// </summary>
    public static TheoryData<string, string, int, string> PlansTheGameWouldRefuse => new()
    {
        { "nothing but comments", "# no level here\n", 2, "makes no level" },
        { "an empty list", "include empty.json\n", 2, "makes no level" },
        { "a level the board cannot hold", "include broken.json\n", 2, LevelRules.COLOR_IDS },
    };

    [Theory]
    [MemberData(nameof(PlansTheGameWouldRefuse))]
    public void GenerateMakesNoListTheGameWouldRefuse(string what, string plan, int expected, string reason)
    {
        using var folder = new TempFolder();
        // Both include targets are written for each case, and the plan text decides which of them
        // is used.
        File.WriteAllText(folder.File("empty.json"), EMPTY_LIST);
        File.WriteAllText(folder.File("broken.json"), ONE_DRAG.Replace("{\"colorId\": 0}, {\"colorId\": 1}]", "{\"colorId\": 0}, {\"colorId\": 9}]"));
        File.WriteAllText(folder.File("plan.txt"), plan);
        var output = folder.File("out.json");

        var (code, _, stderr) = Run("generate", "--plan", folder.File("plan.txt"), "--out", output);

        Assert.True(code == expected, what);
        Assert.Contains(reason, stderr);
        // A refused plan must leave no output behind that could be mistaken for a finished level
        // list.
        Assert.False(File.Exists(output), what);
    }

    [Fact]
    public void GenerateRefusesToMakeNoLevel()
    {
        // A count of 0 is a bad argument, so the code is 1, unlike a plan that yields no level,
        // which gives 2.
        var (code, _, stderr) = Run("generate", "--size", "3x3", "--colours", "1", "--drags", "1", "--count", "0");
        Assert.Equal(1, code);
        Assert.Contains("--count", stderr);
    }

    [Theory]
    [InlineData("check")]
    [InlineData("check --file LEVEL")]
    [InlineData("solve 3")]
    [InlineData("report --file LEVEL")]
    [InlineData("generate --size 3x3 --colours 1 --drags 1")]
    public void APaletteTableTheGameCannotStartWithStopsEveryLevelTool(string line)
    {
        using var folder = new TempFolder();
        var assets = folder.File("assets");
        Directory.CreateDirectory(Path.Combine(assets, "data"));
        // Copies the shipped data so that palette 1 can be broken without touching the real
        // assets. The rest stays valid, leaving the palette as the cause of the refusal.
        foreach (var file in Directory.GetFiles(Path.Combine(DataAssets.FindRoot(), "data"), "*.json")) File.Copy(file, Path.Combine(assets, "data", Path.GetFileName(file)));
        var palettes = Path.Combine(assets, "data", "ColorData.json");
        var table = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(palettes))!;
        table["palettes"]![1] = null;
        File.WriteAllText(palettes, table.ToJsonString());
        File.WriteAllText(folder.File("level.json"), ONE_DRAG);
        var args = line.Split(' ').Select(a => a == "LEVEL" ? folder.File("level.json") : a).ToArray();

        // RunWith is needed here, since Run would point the command at the intact assets.
        var (code, _, stderr) = RunWith(assets, args);

        Assert.Equal(2, code);
        Assert.Contains("palette 1 needs block colours", stderr);
        Assert.DoesNotContain("   at ", stderr);
    }
}
