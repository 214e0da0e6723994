using System.Diagnostics;
using Calmora.Desktop;
using Calmora.Desktop.Session;
using Calmora.Platform;

namespace Calmora.Bench;

/// <summary>
/// Bytes allocated per frame while the music plays: the whole game run on the fixed 60 fps clock
/// on the home screen, its sound through the window's OpenAL output (the silent one where no
/// device opens), the output's once-a-frame step included as the window runs it. Measured on the
/// frames of steady play and on those of the music's fades, its toggle switched off and on again
/// over and over; the frames of the switch itself, which start a fade, are counted apart. The
/// target is zero for the frames while the music plays.
/// </summary>
internal static class MusicBench
{
    private const int WarmRounds = 150;
    private const int Rounds = 40;

    // One round: the toggle off, its fade and a stopped second, the toggle on, its fade and two seconds of play.
    private const int FadeFrames = 60;
    private const int StoppedFrames = 60;
    private const int PlayingFrames = 120;

    public static void Run() => TemporaryFolder.Use("music", folder =>
    {
        // A returning player, so the home screen stays up with nothing else going on.
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "{\"int\": {\"level\": 4}, \"float\": {}, \"string\": {}}");
        Measure(folder);
    });

    private static void Measure(string folder)
    {
        if (!GameOptions.TryParse(["--headless", "--data-dir", folder], out var options, out var error)) throw new InvalidOperationException(error);
        var runner = SessionRunner.Load(options);
        var host = new HeadlessHost(null, options.ScreenWidth, options.ScreenHeight, options.Dpi);
        var output = OpenAlAudioOutput.Create();
        host.Scene.Audio = output;
        runner.Build(host.Scene);
        var play = (PlayScene)runner.Kind;
        var store = play.Preferences;
        void Frame()
        {
            host.Step();
            (output as OpenAlAudioOutput)?.Update();
        }
        // Loading, and the music's first fade in.
        for (var i = 0; i < 180; i++) Frame();
        var controller = play.Audio.Controller ?? throw new InvalidOperationException("the audio controller did not arrive");

        long playing = 0, fading = 0, switching = 0, stopped = 0;
        int playingFrames = 0, fadingFrames = 0, allocatingFrames = 0;
        void Switch(int music)
        {
            store.SetInt(Calmora.Shared.GlobalData.MUSIC, music);
            var before = GC.GetAllocatedBytesForCurrentThread();
            controller.MusicPreferenceChange();
            Frame();
            switching += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Frame by frame, so that what the JIT allocates while it recompiles a long loop is not counted.
        long Frames(int count, ref int counted, bool measured)
        {
            long bytes = 0;
            for (var i = 0; i < count; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                Frame();
                var frame = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes += frame;
                if (measured && frame > 0) allocatingFrames++;
            }
            if (measured) counted += count;
            return bytes;
        }
        var watch = new Stopwatch();
        for (var round = 0; round < WarmRounds + Rounds; round++)
        {
            var measured = round >= WarmRounds;
            if (round == WarmRounds)
            {
                (playing, fading, switching, stopped, playingFrames, fadingFrames, allocatingFrames) = (0, 0, 0, 0, 0, 0, 0);
                watch.Start();
            }
            Switch(1);
            fading += Frames(FadeFrames, ref fadingFrames, measured);
            var ignored = 0;
            stopped += Frames(StoppedFrames, ref ignored, false);
            Switch(0);
            fading += Frames(FadeFrames, ref fadingFrames, measured);
            playing += Frames(PlayingFrames, ref playingFrames, measured);
        }
        watch.Stop();
        // Where no device opens, OpenAL Soft's null driver (ALSOFT_DRIVERS=null) still runs the output.
        var audio = output is OpenAlAudioOutput ? "OpenAL" : "silent (no sound device; run with ALSOFT_DRIVERS=null to measure the OpenAL output)";
        Console.WriteLine($"output: {audio}; music {(controller.baseTrack.IsPlaying ? "playing" : "stopped")} at volume {controller.baseTrack.Volume:0.###}, {Rounds} rounds after {WarmRounds} warm ones");
        Console.WriteLine($"allocated per frame: playing {(double)playing / playingFrames:0.##} bytes, fading {(double)fading / fadingFrames:0.##} bytes; {allocatingFrames} of {playingFrames + fadingFrames} frames allocated (target 0)");
        Console.WriteLine($"allocated per switch of the toggle: {(double)switching / (2 * Rounds):0.#} bytes (its new fade), with the music stopped: {(double)stopped / (StoppedFrames * Rounds):0.##} bytes per frame");
        Console.WriteLine($"time per frame: {watch.Elapsed.TotalMilliseconds * 1000 / (Rounds * (2 * FadeFrames + StoppedFrames + PlayingFrames + 2)):0.0} us");
        (output as IDisposable)?.Dispose();
    }
}
