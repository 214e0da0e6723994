/*
 * Checks the pointer replays that solve a level by dragging. The first class tests the conversion
 * of a solver's drag into a finger drag and the timing and positions of the events built from it.
 * The second plays such replays through the headless desktop program and reads completion from its
 * JSON dump, both for replays written by the solve command and for the recorded solutions of the
 * shipped levels.
 */
using System.Globalization;
using System.Text.Json;
using Calmora.Board.Rules;
using Calmora.Board.Rules.Design;
using Calmora.LevelTools;
using Calmora.Platform;
using Calmora.Tutorial;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Tools;

public class ReplayWriterTests
{
    /// <summary>
    /// On this 4 x 3 board cell = row * 4 + column, so row 1 column 3 is 7 and row 2 column 2 is
    /// 10. A shift of more than half the line is played backwards as shift minus length: 3 - 4 = -1
    /// and 2 - 3 = -1. Exactly half, 2 of 4, keeps its direction.
    /// </summary>
    [Theory]
    // length 4: right 1 from column 0; right 3 is left 1 from column 3; right 2 goes right.
    [InlineData(true, 1, 1, 4, 1)]
    [InlineData(true, 1, 3, 7, -1)]
    [InlineData(true, 2, 2, 8, 2)]
    // length 3: up 2 is down 1 from the top row.
    [InlineData(false, 2, 2, 10, -1)]
    [InlineData(false, 0, 1, 0, 1)]
    public void ADragStartsFromABlockThatNeverReachesTheEndOfItsLine(bool isRow, int line, int shift, int pressCell, int cells)
    {
        Assert.Equal(new FingerDrag(pressCell, isRow, cells), ReplayWriter.ToFingerDrag(new Drag(isRow, line, shift), 4, 3));
    }

    [Fact]
    public void AReplayPressesACellCentreSlidesSlowlyByWholeCellsAndRestsBeforeLifting()
    {
        var level = new LevelData { gridSize = new GridSize(3, 3) };
        // Cell 3 is row 1 column 0, slid two cells right; cell 1 is row 0 column 1, slid one cell
        // up.
        var events = ReplayWriter.Build(level, [new FingerDrag(3, true, 2), new FingerDrag(1, false, 1)]);

        // 3 columns: block size 1.5, pitch 1.8 units = 101.25 pixels at 56.25 pixels a unit.
        Assert.Equal(new InputEvent(2.0f, PointerAction.Down, new(168.8f, 540f)), events[0]);
        // Two pitches of 101.25 from the press at 168.75 end at 371.25, which the tenth-of-a-pixel
        // positions give as 371.3.
        var firstUp = events.FindIndex(e => e.action == PointerAction.Up);
        Assert.Equal(371.3f, events[firstUp].position.X, 1);
        Assert.Equal(540f, events[firstUp].position.Y);
        var moves = events.Take(firstUp).Skip(1).ToList();
        Assert.All(moves, e => Assert.Equal(540f, e.position.Y));
        // A move covers at most 10 pixels; the extra 0.05 allows for positions rounded to tenths.
        Assert.True(moves.Zip(moves.Skip(1)).All(p => p.Second.position.X - p.First.position.X <= 10.05f));
        // Zipping the last three moves with the last two pairs neighbours, so the final two steps
        // are checked to be at most a pixel each.
        Assert.True(moves.TakeLast(3).Zip(moves.TakeLast(2)).All(p => p.Second.position.X - p.First.position.X <= 1.05f));
        // The finger rests about 0.3 s before lifting; the limits here and for the next press sit
        // 0.01 s lower to absorb float rounding.
        Assert.True(events[firstUp].t - moves[^1].t >= 0.29f);
        Assert.True(events.Zip(events.Skip(1)).All(p => p.Second.t > p.First.t));
        var secondDown = events[firstUp + 1];
        Assert.Equal(PointerAction.Down, secondDown.action);
        // The next press waits about 0.7 s after the release, leaving the line time to settle.
        Assert.True(secondDown.t - events[firstUp].t >= 0.69f);
        // A column drag upwards moves up the screen.
        Assert.True(events[^1].position.Y < secondDown.position.Y);
    }
}

public class ReplayPlaybackTests
{

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(40)]
    public void TheSolveToolsReplayCompletesTheLevelHeadless(int level)
    {
        using var folder = new TempFolder();
        var replay = folder.File("replay.jsonl");
        var solveOut = new StringWriter();
        var assets = DataAssets.FindRoot();
        Assert.Equal(0, LevelCommands.Run(["solve", level.ToString(CultureInfo.InvariantCulture), "--replay", replay, "--assets", assets], solveOut, new StringWriter()));
        // Takes the run length from the playback command that solve prints, so the advised length
        // is tested along with the replay.
        var seconds = solveOut.ToString().Split("--seconds ")[1].Split(' ')[0];
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Calmora.Desktop.Program.Run(["--level", level.ToString(CultureInfo.InvariantCulture), "--headless", "--replay", replay, "--seconds", seconds, "--dump", "--data-dir", folder.File("saves")], stdout, stderr, runWindow: null);

        Assert.True(code == 0, stderr.ToString());
        var dump = JsonDocument.Parse(stdout.ToString()).RootElement;
        Assert.True(dump.GetProperty("complete").GetBoolean(), stdout.ToString());
    }

    [Fact]
    public void EveryShippedLevelsRecordedSolutionPlayedByFingerCompletesItHeadless()
    {
        using var folder = new TempFolder();
        var assets = DataAssets.FindRoot();
        var levels = LevelFile.ReadLevelList(Path.Combine(assets, "data", "LevelManagerData.json")).levelData;
        var solutions = File.ReadAllLines(ShippedContentTests.RepositoryFile("tools", "levels", "solutions.txt"));
        // One replay path serves all levels and is rewritten in each pass, and the saves folder
        // below is shared as well, so the levels have to be played one after another.
        var replay = folder.File("replay.jsonl");
        var steps = TutorialSteps.Read(Path.Combine(assets, "data", "TutorialStepData.json"));
        var failures = new List<string>();

        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var drags = LevelCommands.ParseSolutionLine(solutions[i][(solutions[i].IndexOf(':') + 1)..]);
            var fingers = drags.Select(d => ReplayWriter.ToFingerDrag(d, level.gridSize.x, level.gridSize.y)).ToList();
            // A negative first step means the level has no tutorial, and the recorded solution is
            // used as it stands.
            if (TutorialSteps.FirstStepOf(i) >= 0)
            {
                // A tutorial level lets only the hinted block move along the hinted axis: its
                // solution is played the way the hints show it, in as many drags.
                var hinted = TutorialReplay.FingerDrags(level, steps, i);
                // A missing or different number of hinted drags is recorded as a failure, but the
                // loop goes on with the recorded solution so that later levels are still tested.
                if (hinted is null || hinted.Count != drags.Count) failures.Add($"level {i}: the tutorial's {hinted?.Count} drag(s) do not match its recorded solution of {drags.Count}");
                else fingers = hinted;
            }
            var events = ReplayWriter.Build(level, fingers);
            ReplayWriter.Write(replay, events);
            // Rounding up keeps the run from ending before the last event.
            var seconds = Math.Ceiling(ReplayWriter.Duration(events)).ToString(CultureInfo.InvariantCulture);
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            var number = i.ToString(CultureInfo.InvariantCulture);
            var code = Calmora.Desktop.Program.Run(["--level", number, "--headless", "--replay", replay, "--seconds", seconds, "--dump", "--data-dir", folder.File("saves")], stdout, stderr, runWindow: null);

            // The exit code comes first, because a failed run may have printed no JSON to parse.
            if (code != 0) failures.Add($"level {i}: exit {code}: {stderr}");
            else if (!JsonDocument.Parse(stdout.ToString()).RootElement.GetProperty("complete").GetBoolean()) failures.Add($"level {i}: not complete: {stdout}");
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
