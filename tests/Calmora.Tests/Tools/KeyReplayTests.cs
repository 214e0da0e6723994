/*
 * Checks that levels can be solved with keys or a gamepad alone, first on the generated press list
 * and then by real playback. A solution becomes finger drags, the drags become timed presses, and
 * these are written as a replay which the desktop program plays headless in this process. The
 * program prints its state as JSON, from which the tests read completion, cursor, held block and
 * distance. Replays and saves go to a temporary folder per test, so runs do not see each other's
 * progress.
 */
using System.Globalization;
using System.Text.Json;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.LevelTools;
using Calmora.Platform;
using Calmora.Tests.Board.Controller;
using Calmora.Tutorial;

namespace Calmora.Tests.Tools;

public class KeyReplayWriterTests
{
    [Fact]
    public void TheCursorGoesTheShorterWayRoundToEachBlockWhichTheArrowsSlideBetweenTwoSpaces()
    {
        // Cells are numbered row by row from the bottom, cell = row * 4 + column, so 7 is row 1
        // column 3 and 8 is the top-left cell where the cursor first appears.
        var level = new LevelData { gridSize = new GridSize(4, 3) };
        // Row 1 from cell 7 (column 3) one left, then column 0 up two from cell 0.
        var presses = KeyReplayWriter.Build(level, [new FingerDrag(7, true, -1), new FingerDrag(0, false, 2)]);

        Assert.Equal(
            [
                Key.Space,
                // From the top-left cell 8: column 0 to 3 is one to the left, row 2 to 1 one down.
                Key.Left, Key.Down, Key.Space, Key.Left, Key.Space,
                // The cursor stayed on the block, now in cell 6: column 2 to 0 two either way (right first), row 1 to 0 one down.
                Key.Right, Key.Right, Key.Down, Key.Space, Key.Up, Key.Up, Key.Space,
            ],
            presses.Select(p => p.key));
        // Playback input starts at 2 s. Neighbouring presses are at least 0.05 s apart, with 1e-4
        // allowed for float rounding.
        Assert.Equal(2.0f, presses[0].t);
        Assert.True(presses.Zip(presses.Skip(1)).All(p => p.Second.t - p.First.t >= 0.05f - 1e-4f));
        // The line settles after each release before the cursor moves on.
        Assert.True(presses[6].t - presses[5].t >= 0.7f);
        // The time is written with three decimals and a dot; this pins the exact text of a replay
        // line.
        Assert.Equal("{\"t\": 2.000, \"phase\": \"key\", \"key\": \"Space\"}", KeyReplayWriter.Lines(presses)[0]);
    }
}

public class KeyReplayPlaybackTests
{
    private static readonly string assets = DataAssets.FindRoot();

    /// <summary>
    /// Runs the game without a window and returns its exit code, its dump and both output streams
    /// joined for failure messages. The dump is parsed only on exit code 0; otherwise it is a
    /// default JsonElement whose properties throw when read, so callers must check the code first.
    /// Clone detaches the element from its JsonDocument.
    /// </summary>
    private static (int code, JsonElement dump, string output) Play(string level, string replay, string seconds, string saves)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Calmora.Desktop.Program.Run(["--level", level, "--headless", "--replay", replay, "--seconds", seconds, "--dump", "--data-dir", saves], stdout, stderr, runWindow: null);
        var output = stdout.ToString() + stderr;
        return (code, code == 0 ? JsonDocument.Parse(stdout.ToString()).RootElement.Clone() : default, output);
    }

    [Fact]
    public void EveryShippedLevelsRecordedSolutionPlayedByKeysOnlyCompletesItHeadlessWithTheFingersDistance()
    {
        using var folder = new TempFolder();
        var levels = LevelFile.ReadLevelList(Path.Combine(assets, "data", "LevelManagerData.json")).levelData;
        // Line i of the solutions holds the answer for level i, so the two lists must stay in the
        // same order.
        var solutions = File.ReadAllLines(ShippedContentTests.RepositoryFile("tools", "levels", "solutions.txt"));
        var steps = TutorialSteps.Read(Path.Combine(assets, "data", "TutorialStepData.json"));
        var failures = new List<string>();

        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            // Keeps what follows the first colon. Without a colon IndexOf gives -1, so the slice
            // starts at 0 and the whole line is parsed.
            var drags = LevelCommands.ParseSolutionLine(solutions[i][(solutions[i].IndexOf(':') + 1)..]);
            var fingers = drags.Select(d => ReplayWriter.ToFingerDrag(d, level.gridSize.x, level.gridSize.y)).ToList();
            // The tutorial's levels follow its steps, as a player must while it runs.
            if (TutorialSteps.FirstStepOf(i) >= 0) fingers = TutorialReplay.FingerDrags(level, steps, i) ?? fingers;
            var presses = KeyReplayWriter.Build(level, fingers);
            var replay = folder.File($"keys-{i}.jsonl");
            KeyReplayWriter.Write(replay, presses);
            // Rounded up to a whole second so that the run does not end before the last press has
            // played out.
            var seconds = Math.Ceiling(KeyReplayWriter.Duration(presses)).ToString(CultureInfo.InvariantCulture);
            // A saves folder of its own per level keeps the progress of one run out of the next.
            var (code, dump, output) = Play(i.ToString(CultureInfo.InvariantCulture), replay, seconds, folder.File($"saves-{i}"));

            // Pixels between neighbouring cell centres on a 540 x 1080 screen: the pitch in world
            // units times the pixels per unit, for example 1.8 * 56.25 = 101.25 with three
            // columns.
            var pitchPixels = new GridGeometry(level.gridSize, new ScreenMapping(540, 1080).WorldSize).Pitch * new ScreenMapping(540, 1080).PixelsPerUnit;
            // The distance a finger would cover: cells moved times pitch gives pixels, / 96 gives
            // inches, and the constant turns those into metres. Abs makes left and down drags
            // count like right and up ones.
            var metres = fingers.Sum(f => Math.Abs(f.Cells)) * pitchPixels / 96f * GridController.METRES_PER_INCH;
            // The order of these checks matters: the dump can be read only after the exit code
            // proved to be 0. Failures are gathered rather than asserted, so one run names each
            // level that fails.
            string? failure = null;
            if (code != 0) failure = $"level {i}: exit {code}: {output}";
            else if (!dump.GetProperty("complete").GetBoolean()) failure = $"level {i}: not complete: {output}";
            else if (Math.Abs(dump.GetProperty("distanceSwiped").GetDouble() - metres) > 1e-4) failure = $"level {i}: distance {dump.GetProperty("distanceSwiped")}, a finger's {metres}";
            if (failure is not null) failures.Add(failure);
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheTutorialsLevelsAreSolvedByKeysFollowingTheirStepsWhileTheStepsRun(int levelNumber)
    {
        using var folder = new TempFolder();
        var level = LevelFile.ReadLevelList(Path.Combine(assets, "data", "LevelManagerData.json")).levelData[levelNumber];
        var steps = TutorialSteps.Read(Path.Combine(assets, "data", "TutorialStepData.json"));
        // FingerDrags can return null; for these three levels it must not, and a null would stop
        // the test with an exception at fingers[0] at the latest.
        var fingers = TutorialReplay.FingerDrags(level, steps, levelNumber)!;
        var presses = KeyReplayWriter.Build(level, fingers);
        var replay = folder.File("keys.jsonl");
        KeyReplayWriter.Write(replay, presses);
        // Just after the first block is taken (the second Space; the first shows the cursor).
        var taken = presses.Where(p => p.key == Key.Space).ElementAt(1).t + 0.02f;

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // --dump-at adds a snapshot taken just after the block is picked up, besides the final
        // --dump. No --seconds is passed here.
        var code = Calmora.Desktop.Program.Run(["--level", levelNumber.ToString(CultureInfo.InvariantCulture), "--headless", "--replay", replay, "--dump-at", taken.ToString(CultureInfo.InvariantCulture), "--dump", "--data-dir", folder.File("saves")], stdout, stderr, runWindow: null);

        Assert.True(code == 0, stderr.ToString());
        // Each dump is one line of JSON in time order, so the first is the snapshot and the last
        // is the end state.
        var dumps = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(GridController.FirstTutorialStepOf(levelNumber), dumps[0].GetProperty("tutorialIndex").GetInt32());
        // A held block is reported by its cell number, so it must equal the cell the finger
        // version would press.
        Assert.Equal(fingers[0].PressCell, dumps[0].GetProperty("held").GetInt32());
        // Taking the block stopped the step's hint, as a finger's press does.
        Assert.False(dumps[0].GetProperty("tutorialPlaying").GetBoolean());
        Assert.True(dumps[^1].GetProperty("complete").GetBoolean(), stdout.ToString());
    }

    [Fact]
    public void DuringTheTutorialOnlyTheStepsBlockCanBeTakenAndOnlyAlongItsAxis()
    {
        using var folder = new TempFolder();
        // Level 0's step: the block of cell 3 one cell right. The cursor shows on cell 6, whose
        // block cannot be taken; down on cell 3, Up and Down are refused, Right moves it.
        var keys = new[] { Key.Space, Key.Space, Key.Down, Key.Space, Key.Up, Key.Down, Key.Right, Key.Space };
        var replay = folder.File("keys.jsonl");
        // Presses come 0.1 s apart from 2.0 s, the last at 2.7 s, which leaves 1.3 s for the board
        // to settle and complete before the run ends at 4 s.
        File.WriteAllLines(replay, keys.Select((key, k) => InputRecording.FormatKeyLine(2f + 0.1f * k, key)));

        var (code, dump, output) = Play("0", replay, "4", folder.File("saves"));

        Assert.True(code == 0, output);
        Assert.True(dump.GetProperty("complete").GetBoolean(), output);
        // One cell on a three-column board: 101.25 pixels / 96 * 0.0254 = 0.026789 m. A refused Up
        // or Down that still moved the block would add to this.
        Assert.Equal(0.026789, dump.GetProperty("distanceSwiped").GetDouble(), 5);
    }

    [Fact]
    public void TheSolveToolWritesAKeyReplayThatCompletesTheLevel()
    {
        using var folder = new TempFolder();
        var replay = folder.File("keys.jsonl");
        var solveOut = new StringWriter();
        // --keys makes solve write key presses instead of pointer events; the phase check on each
        // line proves it.
        Assert.Equal(0, LevelCommands.Run(["solve", "12", "--replay", replay, "--keys", "--assets", assets], solveOut, new StringWriter()));
        Assert.All(File.ReadAllLines(replay), line => Assert.Contains("\"phase\": \"key\"", line));
        // The tool prints a playback command, and the word after "--seconds " is the run length it
        // advises. Using it here also tests that this length is long enough.
        var seconds = solveOut.ToString().Split("--seconds ")[1].Split(' ')[0];

        var (code, dump, output) = Play("12", replay, seconds, folder.File("saves"));

        Assert.True(code == 0, output);
        Assert.True(dump.GetProperty("complete").GetBoolean(), output);
        // -1 means none: once the level is complete, no cursor is shown and no block is held.
        Assert.Equal(-1, dump.GetProperty("cursor").GetInt32());
        Assert.Equal(-1, dump.GetProperty("held").GetInt32());
    }

    [Fact]
    public void KeysWithoutAReplayFileToWriteAreRefusedBeforeTheSearch()
    {
        // The error must name the missing --replay option, so that the user learns what --keys
        // depends on.
        var stderr = new StringWriter();
        var code = LevelCommands.Run(["solve", "12", "--keys", "--assets", assets], new StringWriter(), stderr);
        Assert.NotEqual(0, code);
        Assert.Contains("--replay", stderr.ToString());
    }

    [Fact]
    public void AGamepadReplayTakesSlidesAndLetsGoWithTheDirectionPadAndA()
    {
        using var folder = new TempFolder();
        // Level 0: row 1 right 1 solves it. A shows the cursor on the top-left cell (6 of 3 x 3).
        var lines = new[] { "A", "DPadDown", "A", "DPadRight", "A" }
            .Select((button, k) => InputRecording.FormatButtonLine(2f + 0.05f * k, button));
        // The presses trace as follows: the cursor appears on cell 6, moves down to 3, takes that
        // block, slides it right to 4 and lets go.
        var replay = folder.File("pad.jsonl");
        File.WriteAllLines(replay, lines);

        var (code, dump, output) = Play("0", replay, "4", folder.File("saves"));

        Assert.True(code == 0, output);
        Assert.True(dump.GetProperty("complete").GetBoolean(), output);
    }

    /// <summary>
    /// Keys fall at 2.0, 2.1, 2.2 and 2.3 s, and each run stops about 0.05 s after one of them. At
    /// 2.05 the cursor is on 6 with nothing held, at 2.25 the block of cell 3 is held, and at 2.35
    /// cursor and block have both moved to cell 4.
    /// </summary>
    [Theory]
    [InlineData(2.05f, 6, -1)]
    [InlineData(2.25f, 3, 3)]
    [InlineData(2.35f, 4, 4)]
    public void TheDumpTellsTheCursorAndTheHeldBlock(float seconds, int cursor, int held)
    {
        using var folder = new TempFolder();
        // Level 5 (3 x 3): show the cursor, down to cell 3, take, slide right, and hold on.
        var replay = folder.File("keys.jsonl");
        File.WriteAllLines(replay, new[] { Key.Space, Key.Down, Key.Enter, Key.Right }.Select((key, k) => InputRecording.FormatKeyLine(2f + 0.1f * k, key)));

        var (code, dump, output) = Play("5", replay, seconds.ToString(CultureInfo.InvariantCulture), folder.File("saves"));

        Assert.True(code == 0, output);
        Assert.Equal(cursor, dump.GetProperty("cursor").GetInt32());
        Assert.Equal(held, dump.GetProperty("held").GetInt32());
    }
}
