/*
 * Checks the reduced-motion setting in two ways. The first tests run the whole program twice on
 * one replay, with the setting off and on, and compare the dumps line by line once the setting
 * itself is removed. The others build one piece at a time, such as the board, the background, the
 * splash or the tutorial's outline, and look at positions, scales and colours, often frame by
 * frame. The setting arrives by preferences file, store, dictionary or delegate, and has to be in
 * place before the motion under test begins.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.LevelTools;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Tests.Board.Controller;
using Calmora.Tests.Ui;
using Calmora.Theme;
using Calmora.Tutorial;
using Calmora.Ui;
using SilkolySmooth;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Game;

/// <summary>
/// Reduced motion shortens or drops the decorative motion and nothing else: the same input
/// gives the same game, frame for frame, with the setting on or off.
/// </summary>
public class ReducedMotionTests
{
    private static readonly string assets = DataAssets.FindRoot();

    /// <summary>
    /// Gives each run its own data folder, so that progress saved by one cannot reach the other.
    /// The plain folder stays empty and its run starts on defaults; the reduced one holds nothing
    /// but the setting.
    /// </summary>
    private static string Folder(TempFolder root, string name, bool reduced)
    {
        var folder = root.File(name);
        Directory.CreateDirectory(folder);
        if (reduced) File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), "{\"int\": {\"reducedMotion\": 1}}");
        return folder;
    }

    /// <summary>A dump with the setting itself taken out, so that two runs can be compared.</summary>
    private static string WithoutTheSetting(string dump)
    {
        var node = JsonNode.Parse(dump)!.AsObject();
        (node["settings"] as JsonObject)?.Remove("reducedMotion");
        // Both sides pass through the same parse and write, so they can be compared as strings. A
        // dump without a settings object passes through with nothing removed.
        return node.ToJsonString();
    }

    private static List<string> Run(string[] args, out string error)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Calmora.Desktop.Program.Run(args, stdout, stderr, runWindow: null);
        // Set before the assertion, so that a failing run reports its exit code and its error
        // output.
        error = $"exit {code}: {stderr}";
        Assert.True(code == 0, error);
        return stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(WithoutTheSetting).ToList();
    }

    [Fact]
    public void ANewPlayersFirstTwoLevelsPlayTheSameFrameForFrameWithReducedMotion()
    {
        using var root = new TempFolder();
        var levels = LevelFile.ReadLevelList(Path.Combine(assets, "data", "LevelManagerData.json")).levelData;
        var steps = TutorialSteps.Read(Path.Combine(assets, "data", "TutorialStepData.json"));
        // Level 0 at once (its tutorial opens input at 3.0 s), a tap to go on, and level 1 by its steps.
        var lines = new List<string>();
        lines.AddRange(KeyReplayWriter.Lines(KeyReplayWriter.Build(levels[0], TutorialReplay.FingerDrags(levels[0], steps, 0)!, new KeyReplayOptions { StartTime = 3.2f })));
        lines.Add("{\"t\": 6.0, \"phase\": \"down\", \"x\": 270, \"y\": 300}");
        lines.Add("{\"t\": 6.05, \"phase\": \"up\", \"x\": 270, \"y\": 300}");
        lines.AddRange(KeyReplayWriter.Lines(KeyReplayWriter.Build(levels[1], TutorialReplay.FingerDrags(levels[1], steps, 1)!, new KeyReplayOptions { StartTime = 9.5f })));
        var replay = root.File("replay.jsonl");
        File.WriteAllLines(replay, lines);
        // A dump every quarter of a second, from the splash to the second level's completion.
        var at = Enumerable.Range(1, 59).SelectMany(i => new[] { "--dump-at", (0.25f * i).ToString(CultureInfo.InvariantCulture) }).ToArray();

        var plain = Folder(root, "plain", reduced: false);
        var reduced = Folder(root, "reduced", reduced: true);
        // The timed dumps run from 0.25 s to 59 × 0.25 = 14.75 s, and --dump adds the final one,
        // so the last line is the state at the end of the run.
        var withMotion = Run(["--headless", "--replay", replay, "--data-dir", plain, "--seconds", "15", "--dump", .. at], out _);
        var withoutMotion = Run(["--headless", "--replay", replay, "--data-dir", reduced, "--seconds", "15", "--dump", .. at], out _);

        var last = JsonDocument.Parse(withMotion[^1]).RootElement;
        // Two solved levels show that the replay really played; otherwise two runs in which
        // nothing happened would compare equal.
        Assert.Equal(2, last.GetProperty("levelsCompleted").GetInt32());
        // Equal counts come first, so the loop cannot index past the shorter list.
        Assert.Equal(withMotion.Count, withoutMotion.Count);
        for (var i = 0; i < withMotion.Count; i++) Assert.True(withMotion[i] == withoutMotion[i], $"at dump {i + 1}:\n{withMotion[i]}\n{withoutMotion[i]}");
        // The stored values are the same but for the setting itself.
        var kept = JsonNode.Parse(File.ReadAllText(Path.Combine(reduced, PreferenceStore.FileName)))!.AsObject();
        kept["int"]!.AsObject().Remove("reducedMotion");
        // ToJsonString keeps the order of the keys, so the two files must agree in order as well
        // as in values.
        Assert.Equal(JsonNode.Parse(File.ReadAllText(Path.Combine(plain, PreferenceStore.FileName)))!.ToJsonString(), kept.ToJsonString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(40)]
    [InlineData(80)]
    public void TheHarnessPlaysASolveReplayToTheSameDumpWithReducedMotion(int level)
    {
        using var root = new TempFolder();
        var replay = root.File("replay.jsonl");
        var solveOut = new StringWriter();
        Assert.Equal(0, LevelCommands.Run(["solve", level.ToString(CultureInfo.InvariantCulture), "--replay", replay, "--assets", assets], solveOut, new StringWriter()));
        // The solve command prints the run time its replay needs. This takes the word after
        // "--seconds ", so "--seconds 12.5 --dump" would give "12.5"; a changed output format
        // breaks the test here.
        var seconds = solveOut.ToString().Split("--seconds ")[1].Split(' ')[0];
        string[] Args(string folder) => ["--level", level.ToString(CultureInfo.InvariantCulture), "--headless", "--replay", replay, "--seconds", seconds, "--dump-at", "2.6", "--dump", "--data-dir", folder];

        var withMotion = Run(Args(Folder(root, "plain", reduced: false)), out _);
        var withoutMotion = Run(Args(Folder(root, "reduced", reduced: true)), out _);

        Assert.Equal(withMotion, withoutMotion);
        // Guards against two equal dumps of a board that was never solved.
        Assert.True(JsonDocument.Parse(withMotion[^1]).RootElement.GetProperty("complete").GetBoolean());
    }

    /// <summary>
    /// Puts the setting in the store before the scene is created with it, so the board has it from
    /// its first build.
    /// </summary>
    private static BoardScene ReducedBoard(TempFolder folder, int level = 7)
    {
        var preferences = new PreferenceStore(folder.Path);
        preferences.SetInt(GlobalData.REDUCED_MOTION, 1);
        return new BoardScene(level: level, preferences: preferences);
    }

    [Fact]
    public void ASolvedBoardShowsItsConnectionsWithoutThePulseAndItsEndpointsCompleteAtOnce()
    {
        using var folder = new TempFolder();
        using var s = ReducedBoard(folder);
        s.Build(WorkedExample());
        // Cell 4 is in the middle column, and 1.8 world units is one cell upwards, the move that
        // solves this board. The hold before the release keeps it from ending as a flick.
        s.Press(s.CellCentre(4));
        s.MoveBy(new Vector2(0f, 1.8f), 12);
        s.Hold(20);
        s.Release();

        Assert.Single(s.Completed);
        var shaped = s.Board.AllBlocks.Where(b => b.ConnectedDirections.Count >= 2).ToList();
        // Assert.All passes on an empty list, so the mask check in the loop would prove nothing
        // without this.
        Assert.NotEmpty(shaped);
        // The checks come before the step, so the first round sees the board as the release left
        // it, and the later ones catch a pulse that starts late.
        for (var frame = 0; frame < 20; frame++)
        {
            Assert.All(shaped, b => Assert.True(b.blockMask.SceneObject.ActiveSelf));
            Assert.All(s.Board.AllBlocks, b => Assert.Equal(1f, b.SceneObject.LocalScale.X, 4));
            Assert.All(s.Board.Endpoints, e => Assert.Equal(e.BaseScale * Endpoint.COMPLETED_SCALE, e.SceneObject.LocalScale.X, 4));
            Assert.All(s.Board.Endpoints, e => Assert.Equal(0f, e.SceneObject.LocalAngle, 3));
            s.Host.Step();
        }
    }

    [Fact]
    public void TheKeyboardCursorStepsFromCellToCell()
    {
        using var folder = new TempFolder();
        using var s = ReducedBoard(folder);
        s.Build(Striped(4, 3));
        s.Host.PressKey(Key.Right);
        s.Host.Steps(2);
        s.Host.PressKey(Key.Right);
        // A single frame follows the second press, so a gliding cursor would still be short of
        // cell 9's column. Only X is compared.
        s.Host.Step();
        Assert.Equal(s.CellCentre(9).X, s.Board.Keyboard.Cursor!.LocalPosition.X, 4);
    }

    [Fact]
    public void TheBackgroundChangesInOneStep()
    {
        var host = new HeadlessHost();
        var cam = CamController.Create(host.Scene, Color.Black);
        Silkoly.Init(host.Scene);
        var colors = Colors(3);
        RunTimeData.Install(host.Scene, new RunTimeData(colors, null, 1, 0f, 0, 0, cam.cam).ReadSettingsFrom(new Dictionary<string, int> { [GlobalData.REDUCED_MOTION] = 1 }));
        host.Step();

        cam.SetBgGradient(false, GlobalData.MID_ANIM_TIME, false);

        // No frame is stepped after the call, so the new colours must be set inside it, although a
        // duration is passed. Palette 1 is expected because the run-time data was created with it.
        Assert.Equal(colors.palettes[1].gradient.Keys[0].color, cam.bgLine.ColorGradient.Keys[0].color);
        Assert.Equal(colors.palettes[1].gradient.Keys[1].color, cam.bgLine.ColorGradient.Keys[1].color);
    }

    [Fact]
    public void TheLevelNumberStandsStillAndTheBarTakesTapsWhenItWouldAfterTheFlight()
    {
        // Returns the first frame, counted from 1, in which the bar takes input, or -1 if 199
        // frames pass without it. Positions are collected only while the level number is active,
        // so their count is also the time it is shown.
        int ReadyFrame(bool reduced, out List<Vector2> positions)
        {
            var f = new UiFixture(level: 7);
            if (reduced) f.Progress.SetSetting(GlobalData.REDUCED_MOTION, 1);
            f.Hub.ShowGameplayPanel();
            var number = f.Ui.Gameplay.startLevelNumber.SceneObject.GetComponent<UiRect>()!;
            positions = [];
            for (var frame = 1; frame < 200; frame++)
            {
                f.Host.Step();
                if (f.Ui.Gameplay.startLevelNumber.SceneObject.ActiveSelf) positions.Add(number.AnchoredPosition);
                if (f.Ui.Gameplay.isInteractable) return frame;
            }
            return -1;
        }

        var flying = ReadyFrame(reduced: false, out var flight);
        var still = ReadyFrame(reduced: true, out var standing);

        // Without this, two runs that both gave up with -1 would count as equal.
        Assert.True(flying > 0);
        Assert.Equal(flying, still);
        // Shows that the number does travel when the setting is off, so the zero positions below
        // are the setting's doing.
        Assert.Contains(flight, p => p.Y < -100f);
        // The number stays on screen for as many frames as the flight would have taken.
        Assert.Equal(flight.Count, standing.Count);
        Assert.All(standing, p => Assert.Equal(Vector2.Zero, p));
    }

    [Fact]
    public void TheSplashSquaresRestInsteadOfPulsing()
    {
        var host = new HeadlessHost();
        Silkoly.Init(host.Scene);
        var splash = SplashScreen.Create(host.Scene, Sprite.Solid("logo", 8, 4, 4f), Sprite.Solid("maker", 4, 4, 4f), square: Sprite.WhiteSquare);
        // Set before ShowLogo, so the squares' animation finds the setting when it starts.
        splash.isReducedMotion = () => true;

        splash.ShowLogo();
        for (var frame = 0; frame < 60; frame++)
        {
            host.Step();
            Assert.All(splash.loadingSquares, q => Assert.Equal(SplashScreen.LOADING_SQUARE_LARGE, q.LocalScale.X, 4));
        }
        // The logos still fade in as they would.
        Assert.True(splash.logo.Material!.GetColor(Material.TopColor).a > 0.5f);
    }

    [Fact]
    public void TheHomeLogosSquaresDoNotDipAndTheirMasksShowWhenTheyWould()
    {
        var host = new HeadlessHost();
        Silkoly.Init(host.Scene);
        RunTimeData.Install(host.Scene, new RunTimeData().ReadSettingsFrom(new Dictionary<string, int> { [GlobalData.REDUCED_MOTION] = 1 }));
        var logo = new SceneObject(host.Scene, "Logo");
        var anim = logo.AddComponent<GameLogoAnim>();
        for (var i = 0; i < 3; i++)
        {
            anim.logoSquares.Add(new SceneObject(host.Scene, "square" + i, logo));
            var mask = new SceneObject(host.Scene, "mask" + i, logo);
            // The masks start hidden, so one that is active later was switched on by the
            // animation.
            mask.SetActive(false);
            anim.logoMask.Add(mask);
        }
        host.Step();

        anim.AnimateLogo();
        for (var frame = 1; frame <= 30; frame++)
        {
            host.Step();
            Assert.All(anim.logoSquares, q => Assert.Equal(1f, q.LocalScale.X, 4));
            // The masks must be off in frames 1 to 11 and on from 12 to 30: leaving out the dip
            // does not bring them forward.
            Assert.All(anim.logoMask, m => Assert.Equal(frame >= 12, m.ActiveSelf));
        }
    }

    [Fact]
    public void TheTutorialsOutlineFadesFromTheStartCellToTheGoalInsteadOfGliding()
    {
        using var folder = new TempFolder();
        using var s = ReducedBoard(folder, level: 0);
        // The steps are handed to the board before the level is built, and the 2.5 s run below
        // gives the tutorial time to start playing.
        TutorialTemplates.GiveTo(s.Board, Calmora.Tests.Tutorial.TutorialFixtures.ShippedSteps());
        var level = Calmora.Tests.Tutorial.TutorialFixtures.ShippedLevels()[0];
        s.Build(level, settle: false);
        s.Host.RunFor(2.5f);
        var overlay = (Calmora.Tutorial.Tutorial)s.Board.Tutorial!;
        Assert.True(overlay.IsTutorialPlaying);
        var step = overlay.tutorialStepData[0];
        var start = s.CellCentre(step.blockStartIndex);
        var end = s.CellCentre(step.blockEndIndex);
        var seen = new HashSet<string>();
        for (var frame = 0; frame < 2 * 108; frame++)
        {
            s.Host.Step();
            var p = overlay.outline.SceneObject.LocalPosition;
            var at = new Vector2(p.X, p.Y);
            var onStart = Vector2.Distance(at, start) < 1e-3f;
            var onEnd = Vector2.Distance(at, end) < 1e-3f;
            // In each of the 216 frames the outline must be within a thousandth of a unit of one
            // of the two cells, even while it is transparent.
            Assert.True(onStart || onEnd, $"frame {frame}: the outline stands between the cells at {at}");
            // Only a clearly visible outline counts, so moving it between the cells while faded
            // out does not pass as showing it there.
            if (overlay.outline.Color.a > 0.5f) seen.Add(onStart ? "start" : "end");
            Assert.Null(overlay.OutlineMoveTween);
        }
        // It shows on both cells in turn, loop after loop.
        Assert.Equal(new HashSet<string> { "start", "end" }, seen);
    }
}
