/*
 * Checks the game's data files against the level tools and the tutorial rules. Two tests run the
 * tools' commands in-process with string writers and judge the exit code, while the others read
 * the files and examine the result directly. Recorded solutions are matched to levels by position
 * alone, so line i of solutions.txt must stay in step with entry i of the level list. The list is
 * read anew for each test, and only the assets path is shared.
 */
using Calmora.Board.Rules;
using Calmora.Board.Rules.Design;
using Calmora.LevelTools;
using Calmora.Platform;
using Calmora.Tutorial;

namespace Calmora.Tests.Tools;

/// <summary>
/// The shipped level list, tutorial steps and palettes keep their rules. The check proves every
/// level's fewest drags on every processor, so these run apart from the tests that keep time.
/// </summary>
[Collection("Serial")]
public class ShippedContentTests
{
    private static readonly string assets = DataAssets.FindRoot();

    private static LevelManagerData Levels() => LevelFile.ReadLevelList(Path.Combine(assets, "data", "LevelManagerData.json"));

    /// <summary>
    /// Climbs from the test binaries' folder through its parents, so the match nearest to the
    /// binaries wins. Passing the file system's root without a match throws instead of returning
    /// null.
    /// </summary>
    internal static string RepositoryFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine([dir.FullName, .. parts]);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(string.Join("/", parts));
    }

    [Fact]
    public void TheShippedListIsClean()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = LevelCommands.Run(["check", "--assets", assets], stdout, stderr);

        Assert.True(code == 0, stdout + stderr.ToString());
        Assert.EndsWith("clean", stdout.ToString().Trim());
    }

    [Fact]
    public void EveryShippedLevelIsSolvedByItsRecordedFewestDragsAndNotSooner()
    {
        var levels = Levels();
        var lines = File.ReadAllLines(RepositoryFile("tools", "levels", "solutions.txt"));
        Assert.Equal(levels.levelData.Count, lines.Length);
        var counts = new List<int>();
        for (var i = 0; i < lines.Length; i++)
        {
            // Parses what follows the first colon. Without a colon IndexOf gives -1, so the slice
            // starts at 0 and the whole line is parsed.
            var drags = LevelCommands.ParseSolutionLine(lines[i][(lines[i].IndexOf(':') + 1)..]);
            var level = levels.levelData[i];
            Assert.True(DragSolver.Replays(level, drags), $"level {i}");
            // Replays every proper prefix, from no drags up to one short of the full list, so a
            // solution with superfluous drags at its end fails.
            for (var k = 0; k < drags.Count; k++) Assert.False(DragSolver.Replays(level, drags.Take(k).ToList()), $"level {i} after {k} drags");
            counts.Add(drags.Count);
            Assert.True(level.fewest == drags.Count, $"level {i} gives fewest {level.fewest}; its recorded solution takes {drags.Count}");
        }

        Assert.True(levels.levelData.Count >= 150);
        Assert.Equal(1, counts[0]);
        Assert.True(counts.TakeLast(10).Min() >= 6, string.Join(" ", counts));
        // The curve rises: every stretch of 20 levels is on average no easier than the one before.
        var averages = counts.Chunk(20).Select(c => c.Average()).ToList();
        // The last chunk may be short: 150 levels give seven groups of 20 and one of 10. Equal
        // averages pass.
        for (var i = 1; i < averages.Count; i++) Assert.True(averages[i] >= averages[i - 1], string.Join(" ", averages));
    }

    [Fact]
    public void TheShippedListIsWrittenAsTheLevelToolsWriteIt()
    {
        var path = Path.Combine(assets, "data", "LevelManagerData.json");
        // Compares the whole text, so even a hand edit that only changes the spacing fails.
        Assert.Equal(File.ReadAllText(path), LevelFile.FormatLevelList(Levels()));
    }

    [Fact]
    public void TheShippedListCoversTheSizesAndColours()
    {
        var levels = Levels().levelData;

        Assert.Equal(new GridSize(3, 3), levels[0].gridSize);
        Assert.Contains(levels, l => l.gridSize.x >= 6 && l.gridSize.y >= 8);
        // Counts colours by the end points' ids, not by the blocks on the grid.
        var colours = levels.Select(l => l.gridEndPointsData.Select(g => g.colorId).Distinct().Count()).ToList();
        Assert.Equal(1, colours.Min());
        Assert.Equal(5, colours.Max());
        Assert.Equal(levels.Count, levels.Select(LevelFile.FormatLevel).Distinct().Count());
    }

    [Fact]
    public void TheTutorialStepsFitTheFirstThreeLevels()
    {
        var steps = TutorialSteps.Read(Path.Combine(assets, "data", "TutorialStepData.json"));

        Assert.Empty(TutorialRules.Check(Levels(), steps));
        Assert.Equal([true, false, false, true], steps.tutorialStepData.Select(s => s.isOnlyRowMove));
    }

    [Fact]
    public void TheShippedPalettesAreClean()
    {
        var stdout = new StringWriter();

        var code = LevelCommands.Run(["palettes", "--assets", assets], stdout, new StringWriter());

        Assert.True(code == 0, stdout.ToString());
    }
}
