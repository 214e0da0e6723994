using System.Diagnostics;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Theme;
using Calmora.Tutorial;
using SilkolySmooth;

namespace Calmora.Bench;

/// <summary>
/// The tutorial's hint on the headless host: the shipped level 0 with its palette and steps,
/// its overlay looping the hint of step 0 (outline fading in, gliding and recolouring, markers
/// swelling, the connection growing and retracting). Bytes allocated per frame once the loop
/// has gone round twice (target 0), and the time of a frame.
/// </summary>
internal static class TutorialBench
{
    public static void Run()
    {
        var assets = new DataAssets(DataAssets.FindRoot());
        var host = new HeadlessHost();
        var colors = assets.Load<ColorData>("ColorData");
        var cam = CamController.Create(host.Scene, colors.palettes[0].gradient.Evaluate(0f));
        RunTimeData.Install(host.Scene, new RunTimeData(colors, null, 0, 0f, 0, 0, cam.cam));
        Silkoly.Init(host.Scene);
        var board = BoardTemplates.CreateBoard(host.Scene, new AudioClip("click", new short[3300], 1, 44100));
        TutorialTemplates.GiveTo(board, TutorialSteps.Load(assets) ?? throw new InvalidOperationException("the assets hold no tutorial steps"));
        board.Init();
        board.MakeLevel(LevelFile.ReadLevelList(assets.PathOf("LevelManagerData")).levelData[0]);

        // The loop begins 1.5 s after the level is made; let it go round twice.
        host.RunFor(1.5f + 2f * TutorialTimeline.LOOP_TIME);
        const int frames = 3600;
        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        host.Steps(frames);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var loops = frames / 60f / TutorialTimeline.LOOP_TIME;
        Console.WriteLine($"tutorial hint looping: {(double)bytes / frames:0.##} bytes per frame ({bytes} over {frames} frames, {loops:0.#} loops; target 0), {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us per frame, playing {board.IsTutorialPlaying}");
    }
}
