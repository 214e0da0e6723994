using Calmora.Board;
using Calmora.Board.Design;
using Calmora.LevelTools;
using Calmora.Platform;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Tools;

public class LevelCommandsTests
{
    private const string ONE_DRAG = """
        {"gridSize": {"x": 3, "y": 3},
         "gridEndPointsData": [{"colorId": 0, "endpointData": [{"id": 1, "direction": "Bottom"}, {"id": 7, "direction": "Top"}]}],
         "blocksData": [{"colorId": 1}, {"colorId": 0}, {"colorId": 1}, {"colorId": 0}, {"colorId": 1}, {"colorId": 1}, {"colorId": 1}, {"colorId": 0}, {"colorId": 1}]}
        """;

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = LevelCommands.Run([.. args, "--assets", DataAssets.FindRoot()], stdout, stderr);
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
        Assert.Contains("1. row 1 right 1", stdout);
    }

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
        Assert.Contains("checked 1 level(s): clean", stdout);
    }

    [Fact]
    public void SolveRefusesALevelThatBreaksTheBoardsRules()
    {
        using var folder = new TempFolder();
        var path = folder.File("level.json");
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

        var (code, _, stderr) = Run("generate", "--size", "4x3", "--colours", "2", "--drags", "2", "--count", "2", "--seed", "9", "--out", path);

        Assert.True(code == 0, stderr);
        var made = LevelFile.ReadLevelList(path);
        Assert.Equal(2, made.levelData.Count);
        Assert.All(made.levelData, l => Assert.Equal(new GridSize(4, 3), l.gridSize));
        Assert.All(made.levelData, l => Assert.Equal(2, DragSolver.Solve(l).DragCount));
        Assert.Contains("level 2 of 2", stderr);
    }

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
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void APlanLineWithoutItsPathIsAUsageMistake()
    {
        using var folder = new TempFolder();
        var plan = folder.File("plan.txt");
        File.WriteAllText(plan, "include\n");

        var (code, _, stderr) = Run("generate", "--plan", plan, "--out", folder.File("out.json"));

        Assert.Equal(1, code);
        Assert.Contains("include PATH", stderr);
    }
}
