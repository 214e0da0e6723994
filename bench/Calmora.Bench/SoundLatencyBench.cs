using System.Diagnostics;
using System.Globalization;
using Calmora.Audio;
using Calmora.Desktop;
using Calmora.Platform;

namespace Calmora.Bench;

/// <summary>
/// How late an effect sounds after its play call with the game's own buffering
/// (<see cref="OpenAlAudioOutput.BufferingConfiguration"/>): the window's OpenAL output, its
/// device OpenAL Soft's wave writer, which mixes a period once that period has passed and
/// writes it at once; the time from the play call until the file grows past the point it had
/// reached is the time the effect waited to be mixed. Measured with the music playing (the
/// device running), and for the first effect after the device was paused by
/// <see cref="OpenAlAudioOutput.IdleSeconds"/> of silence; beside them, the wake-ups a second
/// of the process while only the music plays (the wave writer, as the null driver, sleeps half
/// a period between mixes), the other side of the same period. A sound server or a sound card adds
/// what it has queued on top (with two periods queued, one to two periods).
/// OpenAL Soft reads its configuration once a process, so the measure runs in a child process
/// of its own with the configuration in its environment.
/// </summary>
internal static class SoundLatencyBench
{
    /// <summary>The argument that makes the benchmark's process the measuring child.</summary>
    public const string ChildArgument = "--sound-latency-child";

    private const int Running = 20;
    private const int AfterPause = 3;

    public static void Run() => TemporaryFolder.Use("latency", folder =>
    {
        var recording = Path.Combine(folder, "recording.wav");
        var configuration = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(configuration, $"{OpenAlAudioOutput.BufferingConfiguration}drivers = wave\n\n[wave]\nfile = {recording}\n");
        var info = new ProcessStartInfo(Environment.ProcessPath ?? throw new InvalidOperationException("no path to this benchmark's program")) { UseShellExecute = false };
        info.ArgumentList.Add(ChildArgument);
        info.ArgumentList.Add(recording);
        info.Environment["ALSOFT_CONF"] = configuration;
        info.Environment["ALSOFT_DRIVERS"] = "wave";
        using var child = Process.Start(info) ?? throw new InvalidOperationException("the measuring child did not start");
        child.WaitForExit();
        if (child.ExitCode != 0) Console.WriteLine($"the measuring child exited {child.ExitCode}");
    });

    /// <summary>The child's part: plays the shipped button click against the recording's progress.</summary>
    public static int Child(string recording)
    {
        if (OpenAlAudioOutput.Create() is not OpenAlAudioOutput output)
        {
            Console.WriteLine("skipped: OpenAL opened no wave writer (OpenAL Soft built without it?)");
            return 0;
        }
        using (output)
        {
            var sounds = AudioData.Load(new DataAssets(DataAssets.FindRoot()));
            var host = new HeadlessHost();
            host.Scene.Audio = output;
            var player = new SceneObject(host.Scene, "Player");
            var music = player.AddComponent<AudioSource>();
            music.Clip = sounds.baseTrack!.audioClip;
            music.Loop = true;
            music.Volume = sounds.baseTrack.volume;
            var click = player.AddComponent<AudioSource>();
            click.Clip = sounds.audioEffectData.Single(e => e.audioEffectType == AudioData.AudioEffectType.ButtonClick).audioClip;
            var random = new Random(27);
            var frameBytes = 2 * 4;

            music.Play();
            Thread.Sleep(1000);
            // What the music alone costs meanwhile: the process holds little else that wakes.
            var wakes = ProcessWakes.Over(Environment.ProcessId, () => Thread.Sleep(5000));
            var running = new List<double>();
            for (var i = 0; i < Running; i++)
            {
                Thread.Sleep(200 + random.Next(200));
                running.Add(MixedAfter(recording, frameBytes, click, output));
            }
            music.Stop();
            var paused = new List<double>();
            for (var i = 0; i < AfterPause; i++)
            {
                // The last click ends and is taken back, then the device's idle time runs out.
                Thread.Sleep(500);
                output.Update();
                Thread.Sleep(TimeSpan.FromSeconds(OpenAlAudioOutput.IdleSeconds + 0.5));
                if (output.IsDeviceRunning) Console.WriteLine("the device was still running after its idle time");
                paused.Add(MixedAfter(recording, frameBytes, click, output));
            }
            Console.WriteLine($"buffering: {OpenAlAudioOutput.BufferingConfiguration.Replace('\n', ' ').Trim()}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  music playing, nothing else: {wakes.WakesPerSecond:0.0} wake-ups a second over this process's threads ({wakes.Busiest})"));
            Console.WriteLine(Line("effect mixed after its play call, music playing", running));
            Console.WriteLine(Line("first effect after the device was paused", paused));
        }
        return 0;
    }

    /// <summary>Plays the click and waits for the recording to grow past where it stood: the milliseconds that took.</summary>
    private static double MixedAfter(string recording, int frameBytes, AudioSource click, OpenAlAudioOutput output)
    {
        var before = Length(recording);
        var clock = Stopwatch.StartNew();
        click.Play();
        while (Length(recording) < before + frameBytes && clock.Elapsed < TimeSpan.FromSeconds(2)) Thread.Sleep(1);
        var waited = clock.Elapsed.TotalMilliseconds;
        output.Update();
        return waited;
    }

    private static long Length(string path)
    {
        try
        {
            return new FileInfo(path).Length;
        }
        catch (FileNotFoundException)
        {
            return 0;
        }
    }

    private static string Line(string name, List<double> values)
    {
        var sorted = values.Order().ToList();
        return string.Create(CultureInfo.InvariantCulture, $"  {name,-50} median {sorted[sorted.Count / 2],5:0} ms, max {sorted[^1],5:0} ms ({sorted.Count} plays)");
    }
}
