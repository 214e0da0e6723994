/*
 * Checks the tutorial steps as plain data, with no board scene or clock. The shipped asset is
 * loaded and its steps are held against the shipped levels, then hand-made steps go through
 * `Problem` on a 3 x 3 board, and lastly `Load` meets a missing, a broken and an unreadable file.
 * Two meanings of null run through the tests: from `Load` it means there are no steps, from
 * `Problem` that the step fits.
 */
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Tests.Board.Controller;
using Calmora.Tutorial;
using static Calmora.Board.Rules.GridUtils;

namespace Calmora.Tests.Tutorial;

/// <summary>The tutorial's steps as data: reading the asset, and whether a step can be followed on a board.</summary>
public class TutorialDataTests
{
    [Fact]
    public void TheShippedStepsAreFourAndEachFitsTheLevelsThatShowIt()
    {
        var steps = TutorialSteps.Load(new DataAssets(TutorialFixtures.Assets))!;
        Assert.Equal(4, steps.tutorialStepData.Count);
        var levels = TutorialFixtures.ShippedLevels();
        for (var level = 0; level < 3; level++)
        {
            // A step is judged on the board size of the level that shows it, since the same cell
            // number falls in another row or column when the width changes.
            foreach (var index in TutorialSteps.StepsOf(level))
            {
                Assert.Null(steps.tutorialStepData[index].Problem(levels[level].gridSize.x, levels[level].gridSize.y));
            }
        }
        Assert.Empty(TutorialRules.Check(new LevelManagerData { levelData = levels }, steps));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 3, 3)]
    [InlineData(3, -1, -1)]
    [InlineData(-1, -1, -1)]
    public void EachTutorialLevelHasItsOwnRunOfSteps(int level, int first, int last)
    {
        // Level 1 gives first 1 and last 2, so the expected run is Range(1, 2), steps 1 and 2. A
        // level without a tutorial gives -1 for both and an empty run.
        Assert.Equal(first, GridController.FirstTutorialStepOf(level));
        Assert.Equal(last, GridController.LastTutorialStepOf(level));
        Assert.Equal(first == -1 ? [] : Enumerable.Range(first, last - first + 1), TutorialSteps.StepsOf(level));
    }

    /// <summary>
    /// The last value is a fragment of the expected problem, or null for a step that fits. Cells
    /// count along the rows from 0 to 8, so 3 to 4 stays in row 1, 1 to 7 stays in column 1, and 9
    /// is already off the board.
    /// </summary>
    public static TheoryData<string, TutorialStepData, string?> Steps => new()
    {
        { "a row step", TutorialFixtures.Step(3, 4, row: true, (1, Direction.Bottom), (7, Direction.Top)), null },
        { "a column step round the edge", TutorialFixtures.Step(1, 7, row: false, (3, Direction.Left), (5, Direction.Right)), null },
        { "a goal off the board", TutorialFixtures.Step(3, 9, row: true, (1, Direction.Bottom), (7, Direction.Top)), "must both be on the board" },
        { "an endpoint off the board", TutorialFixtures.Step(3, 4, row: true, (1, Direction.Bottom), (10, Direction.Top)), "endpoints" },
        { "a row step to another row", TutorialFixtures.Step(3, 7, row: true, (1, Direction.Bottom), (7, Direction.Top)), "same row" },
        { "a column step to another column", TutorialFixtures.Step(3, 4, row: false, (1, Direction.Bottom), (7, Direction.Top)), "same column" },
        { "a step that goes nowhere", TutorialFixtures.Step(4, 4, row: true, (1, Direction.Bottom), (7, Direction.Top)), "another cell" },
        { "both axes", new TutorialStepData { blockStartIndex = 3, blockEndIndex = 4, isOnlyRowMove = true, isOnlyColumnMove = true }, "exactly one" },
        { "no axis", new TutorialStepData { blockStartIndex = 3, blockEndIndex = 4 }, "exactly one" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void AStepFitsABoardWhenOneDragOfItsBlockAlongItsAxisReachesItsGoal(string what, TutorialStepData step, string? problem)
    {
        var found = step.Problem(3, 3);
        if (problem is null) Assert.True(found is null, $"{what}: {found}");
        else Assert.True(found is not null && found.Contains(problem, StringComparison.Ordinal), $"{what}: {found}");
    }

    [Fact]
    public void AnAssetFolderWithoutStepsGivesNoStepsAndBrokenStepsStopWithTheFile()
    {
        using var folder = new TempFolder();
        var root = folder.File("assets");
        Directory.CreateDirectory(Path.Combine(root, "data"));
        var assets = new DataAssets(root);
        // The data folder exists but the file does not, which must give null and not an exception.
        Assert.Null(TutorialSteps.Load(assets));

        var path = assets.PathOf("TutorialStepData");
        foreach (var (text, reason) in new[]
        {
            ("{ \"tutorialStepData\": [", "malformed JSON"),
            ("{\"tutorialStepData\": [{\"blockStartIndex\": 3, \"startEndpoint\": {\"id\": 1, \"direction\": \"Bottom\"}, \"endEndpoint\": {\"id\": 7, \"direction\": \"Top\"}}]}", "holds 1 steps"),
            ("{\"tutorialStepData\": [null]}", "must be a list of steps"),
        })
        {
            // The same `assets` serves each pass, so `Load` has to read the file afresh on every
            // call.
            File.WriteAllText(path, text);
            var e = Assert.Throws<LevelFileException>(() => TutorialSteps.Load(assets));
            Assert.Equal(path, e.File);
            Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        }
        // The file must go first, as a directory can't be created under its name. A directory
        // there can't be read as a file, and must raise `LevelFileException` instead of passing
        // for missing steps.
        File.Delete(path);
        Directory.CreateDirectory(path);
        Assert.Throws<LevelFileException>(() => TutorialSteps.Load(assets));
    }
}
