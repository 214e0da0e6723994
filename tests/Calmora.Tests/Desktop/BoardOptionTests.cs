/*
 * Checks how --board and --today are read, and that the game and the level tools take a board code
 * to mean the same board. RunGame calls Program.Run inside the test process and catches its output
 * in string writers, while the bad command lines go through HarnessFixture. The longest test joins
 * both sides: the tools solve a board and write a replay, then the game plays that replay and its
 * JSON dump is compared with the solution.
 */
using System.Text.Json;
using Calmora.Board.Rules.Endless;
using Calmora.Desktop;
using Calmora.Platform;
using Calmora.Tests.Game;

namespace Calmora.Tests.Desktop;

/// <summary>--board and --today on the game's command line, and the level tools' --board.</summary>
[Collection("Serial")]
public sealed class BoardOptionTests : IDisposable
{
    private readonly HarnessFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// No window is passed, so the arguments must lead to a run without one: --headless or the
    /// level tools. The levels and other data are the real assets.
    /// </summary>
    private static (int code, string stdout, string stderr) RunGame(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr, runWindow: null, assetsRoot: DataAssets.FindRoot());
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The first row differs from the valid M1-53AW-Y4NE only in its last character, which is
    /// enough to be called a typo. C1-0000-04Q3 already stands for a listed level, so --level
    /// beside it is refused.
    /// </summary>
    [Theory]
    [InlineData("--board M1-53AW-Y4NX", "a typo")]
    [InlineData("--board X1-53AW-Y4NE", "names no board size")]
    [InlineData("--board M1-53AW", "not the shape of a board code")]
    [InlineData("--board M2-0000-000A", "")]
    [InlineData("--today 2027-13-01", "--today needs a date as YYYY-MM-DD")]
    [InlineData("--board M1-53AW-Y4NE --level-file x.json", "give --board or --level-file, not both")]
    [InlineData("--board C1-0000-04Q3 --level 3", "leave out --level")]
    public void ABadCodeOrDateStopsWithAMessageAndExitCode2(string line, string message)
    {
        // The line is split at every space, so no argument in the rows may contain one.
        var (code, stdout, stderr) = f.Run([.. line.Split(' '), "--headless", "--dump"]);
        Assert.Equal(GameOptions.EXIT_BAD_INPUT, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("calmora: ", stderr);
        Assert.Contains(message, stderr);
        // Stack trace lines in .NET begin this way; bad input must end in a message, not a trace.
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void ACodeOfALevelTheListDoesNotHaveIsRefused()
    {
        // ForLevel makes a well-formed code, so the refusal has to come from looking the level up
        // in the list.
        var (code, stdout, stderr) = RunGame("--board", BoardCode.ForLevel(100_000).ToString(), "--headless", "--dump");
        Assert.Equal(GameOptions.EXIT_BAD_INPUT, code);
        Assert.Equal("", stdout);
        Assert.Contains("level 100000", stderr);
    }

    [Fact]
    public void ACodeReadsAsTheRecordOfItsBoard()
    {
        // Lower case and spaces instead of dashes are accepted, and give the same code as the
        // strict form.
        Assert.True(GameOptions.TryParse(["--board", "m1 53aw y4ne", "--today", "2027-02-03"], out var options, out var error), error);
        Assert.Equal(BoardCode.Parse("M1-53AW-Y4NE"), options.Board);
        Assert.Equal(new DateOnly(2027, 2, 3), options.Today);
        Assert.True(options.IsHarness);
        // An M1 code names no listed level, so the number stays at the default, while the C1 code
        // below sets it to 151.
        Assert.Equal(GameOptions.DEFAULT_FILE_LEVEL, options.LevelNumber);
        Assert.True(GameOptions.TryParse(["--board", "C1-0000-04Q3"], out options, out _));
        Assert.Equal(151, options.LevelNumber);
    }

    /// <summary>The level tools solve a code's board and write a replay; the game plays the code with it and ends solved in the proven fewest.</summary>
    [Fact]
    public void ACodesBoardSolvedByTheToolsIsSolvedInTheGame()
    {
        const string text = "M1-53AW-Y4NE";
        // The tools write this file in the first run and the game reads it in the second.
        var replay = f.File("board.jsonl");
        var (solveCode, solved, solveErr) = RunGame("levels", "solve", "--board", text, "--replay", replay);
        Assert.True(solveCode == 0, solveErr);
        Assert.Contains($"{text}: fewest drags 4", solved);
        Assert.Contains($"calmora --board {text} --headless", solved);

        var (code, stdout, stderr) = RunGame("--board", text, "--headless", "--replay", replay, "--dump");
        Assert.True(code == 0, stderr);
        // Other output may come before the dump, so only the last line is parsed.
        using var dump = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]);
        var root = dump.RootElement;
        Assert.Equal("endless", root.GetProperty("mode").GetString());
        Assert.Equal(text, root.GetProperty("boardCode").GetString());
        Assert.Equal(4, root.GetProperty("fewest").GetInt32());
        // As many moves as the proven fewest means the replay wasted no drag.
        Assert.Equal(4, root.GetProperty("moves").GetInt32());
        Assert.True(root.GetProperty("puzzleComplete").GetBoolean());
    }

    [Fact]
    public void AListedLevelCarriesItsCodeInTheDump()
    {
        var (code, stdout, stderr) = RunGame("--level", "7", "--headless", "--seconds", "0.2", "--dump");
        Assert.True(code == 0, stderr);
        using var dump = JsonDocument.Parse(stdout.Trim());
        Assert.Equal("levels", dump.RootElement.GetProperty("mode").GetString());
        Assert.Equal(BoardCode.ForLevel(7).ToString(), dump.RootElement.GetProperty("boardCode").GetString());
    }

    /// <summary>
    /// A bad code ends with exit code 2 from either command; a good one prints JSON holding the
    /// fewest drags.
    /// </summary>
    [Theory]
    [InlineData("solve", "M1-53AW-Y4NX", 2)]
    [InlineData("generate", "Q1-53AW-Y4NE", 2)]
    [InlineData("generate", "C1-0000-04Q3", 0)]
    [InlineData("generate", "S1-0000-C1SA", 0)]
    public void TheLevelToolsReadCodes(string command, string text, int expected)
    {
        var (code, stdout, stderr) = RunGame("levels", command, "--board", text);
        Assert.True(expected == code, stderr);
        if (expected == 0) Assert.Contains("\"fewest\": ", stdout);
        else Assert.Contains("is not a board code", stderr);
    }
}
