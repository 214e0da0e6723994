/*
 * Checks that a board written by KeptBoard.Format comes back through KeptBoard.Read as its undo
 * list, or is turned down with a verdict and a reason. Kept plays the three shared moves on a
 * fresh state and formats the result; Edited alters that JSON, and BrokenBoards pairs such texts
 * with words the problem must contain. The moves applied and the moves written have to be the same
 * list, because the reader compares the kept cells with what the undo list makes of the level.
 * Hash is also tested alone, on levels that differ in a single value.
 */
using System.Text.Json.Nodes;
using Calmora.Board.Rules;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Board;

public class KeptBoardTests
{
    /// <summary>
    /// Columns and rows differ in number, so the swapped size 3 x 4 still holds 12 cells and a cell
    /// count alone could not tell it from 4 x 3.
    /// </summary>
    private static LevelData FourByThree() => Level(
        [[B, R, G, B], [G, B, R, G], [R, G, B, R]],
        (R, 0, Direction.Left), (R, 3, Direction.Right), (B, 8, Direction.Left), (B, 11, Direction.Right));

    private static readonly BoardMove[] moves = [BoardMove.Parse("row 1 right 1"), BoardMove.Parse("column 2 up 1"), BoardMove.Parse("row 0 left 2")];

    private static string Kept(LevelData level, int number = 12)
    {
        var state = new BoardState(level);
        // Order counts: row 1 becomes G G B R, column 2 then goes up to B, B, G, and row 0, by now
        // B R B B, ends as B B B R.
        foreach (var move in moves) state.Apply(move);
        return KeptBoard.Format(number, level, state, moves);
    }

    /// <summary>The kept board with one member changed, as a hand edit would.</summary>
    private static string Edited(Action<JsonObject> edit)
    {
        var json = JsonNode.Parse(Kept(FourByThree()))!.AsObject();
        edit(json);
        return json.ToJsonString();
    }

    [Fact]
    public void AKeptBoardReadsBackAsItsUndoListForItsLevel()
    {
        var level = FourByThree();
        var text = Kept(level);
        Assert.StartsWith("{\"level\":12,\"levelHash\":\"", text);
        Assert.Contains("\"size\":[4,3]", text);
        Assert.Contains("\"moves\":3,\"undo\":[\"row 1 right 1\",\"column 2 up 1\",\"row 0 left 2\"]", text);

        var reading = KeptBoard.Read(text, 12, level);

        Assert.Equal(KeptBoard.Verdict.Restored, reading.Verdict);
        Assert.Equal(moves, reading.Undo);
        Assert.Null(reading.Problem);
        // The fingerprint is the level's alone: what is said about it does not change it.
        level.fewest = 5;
        Assert.Equal(KeptBoard.Verdict.Restored, KeptBoard.Read(text, 12, level).Verdict);
    }

    [Fact]
    public void ABoardKeptForAnotherLevelIsNoFault()
    {
        // The level's contents are the same as those read against, so the number, 11 against 12,
        // is what decides, and the verdict is OtherLevel rather than Broken.
        var reading = KeptBoard.Read(Kept(FourByThree(), number: 11), 12, FourByThree());
        Assert.Equal(KeptBoard.Verdict.OtherLevel, reading.Verdict);
        Assert.Empty(reading.Undo);
    }

    /// <summary>
    /// Rows count from 0, so row 3 lies just past a board of three rows. A move of 0 cells is
    /// refused too, as it would change nothing.
    /// </summary>
    public static TheoryData<string, string, string> BrokenBoards => new()
    {
        { "a cell too few", Edited(j => j["cells"]!.AsArray().RemoveAt(11)), "11 cells for the 12" },
        { "a cell too many", Edited(j => j["cells"]!.AsArray().Add(0)), "13 cells for the 12" },
        { "a cell of another colour", Edited(j => j["cells"]![0] = 4), "not what its moves make" },
        { "a colour that is not a number", Edited(j => j["cells"]![0] = "red"), "not a whole number" },
        { "another size", Edited(j => j["size"] = new JsonArray(3, 4)), "is not the level's 4 x 3" },
        { "a count that is not the list's", Edited(j => j["moves"] = 2), "counts 2 moves but lists 3" },
        { "a move off the board", Edited(j => j["undo"]![0] = "row 3 right 1"), "not a move of this board" },
        { "a move of no cells", Edited(j => j["undo"]![0] = "row 1 right 0"), "not a move of this board" },
        { "words that are no move", Edited(j => j["undo"]![0] = "slide it"), "is not a move" },
        { "no undo list", Edited(j => j.Remove("undo")), "\"undo\" is missing" },
        { "no fingerprint", Edited(j => j.Remove("levelHash")), "\"levelHash\" is missing" },
        { "a changed level", Edited(j => j["levelHash"] = "0000000000000000"), "level list has changed" },
        { "not JSON", "{\"level\": 12, \"cells\": [", "" },
        { "not an object", "[12]", "not a JSON object" },
        { "the level not a whole number", "{\"level\": 12.5}", "not a whole number" },
    };

    [Theory]
    [MemberData(nameof(BrokenBoards))]
    public void AKeptBoardThatDoesNotMatchItsLevelIsBrokenAndSaysWhy(string what, string text, string problem)
    {
        var reading = KeptBoard.Read(text, 12, FourByThree());
        Assert.True(reading.Verdict == KeptBoard.Verdict.Broken, $"{what}: {reading.Verdict}");
        Assert.Contains(problem, reading.Problem);
        Assert.Empty(reading.Undo);
    }

    [Fact]
    public void AChangedLevelGivesAnotherFingerprint()
    {
        var level = FourByThree();
        var moved = FourByThree();
        moved.gridEndPointsData[0].endpointData[0].direction = Direction.Bottom;
        var recoloured = FourByThree();
        // Cell 5 is row 1, column 1 (1 x 4 + 1), which held B.
        recoloured.blocksData[5].colorId = G;
        // Two levels built separately hash alike, so the hash comes from the contents and not from
        // the object.
        Assert.Equal(KeptBoard.Hash(level), KeptBoard.Hash(FourByThree()));
        Assert.NotEqual(KeptBoard.Hash(level), KeptBoard.Hash(moved));
        Assert.NotEqual(KeptBoard.Hash(level), KeptBoard.Hash(recoloured));
        Assert.Matches("^[0-9a-f]{16}$", KeptBoard.Hash(level));
    }
}
