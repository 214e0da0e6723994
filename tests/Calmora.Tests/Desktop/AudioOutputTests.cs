/*
 * Tests the OpenAL output, the LateAudioOutput that holds sounds until a device is attached, and
 * the resampling of clips. Most tests put an output in the Scene.Audio of a HeadlessHost and drive
 * it through AudioSource components, so calls take the same path as in a scene. The native
 * environment and Log.Sink belong to the whole process, and the Serial collection keeps these
 * tests from running beside others in it. The late output is checked against CallLog, which
 * compares the exact calls and their order.
 */
using System.Runtime.InteropServices;
using Calmora.Desktop;
using Calmora.Platform;

namespace Calmora.Tests.Desktop;

/// <summary>Sound through OpenAL on its null device, so no speaker is needed.</summary>
[Collection("Serial")]
public sealed class AudioOutputTests
{
    // OpenAL reads the native environment, which Environment.SetEnvironmentVariable does not change on Unix.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>
    /// The length counts the samples of all channels together, and is cut to whole frames before
    /// the channels are multiplied in: 0.05 s at 22050 Hz is 1102.5, so 1102 frames, or 2204
    /// samples in stereo.
    /// </summary>
    private static AudioClip Tone(float seconds, int channels = 1, int rate = 22050)
    {
        var samples = new short[(int)(rate * seconds) * channels];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(MathF.Sin(i * 0.1f) * 8000);
        return new AudioClip("tone", samples, channels, rate);
    }

    [Fact]
    public void SourcesPlayStopAndChangeVolumeWithoutFailing()
    {
        // This has to come before Create, because OpenAL picks its driver from the variable when
        // it opens. The 1 replaces a value already set.
        if (OperatingSystem.IsLinux()) SetNativeEnvironment("ALSOFT_DRIVERS", "null", 1);
        var messages = new List<string>();
        // The log lines are kept so that, if Create gives back some other output, the assertion
        // below can show why.
        Log.Sink = (_, m) => messages.Add(m);
        IAudioOutput output;
        try
        {
            output = OpenAlAudioOutput.Create();
        }
        finally
        {
            // The sink is static, so it is reset even when Create throws; otherwise later tests
            // would log into this list.
            Log.Sink = null!;
        }
        Assert.True(output is OpenAlAudioOutput, string.Join('\n', messages));
        var host = new HeadlessHost();
        host.Scene.Audio = output;
        var obj = new SceneObject(host.Scene, "Player");
        var music = obj.AddComponent<AudioSource>();
        music.Clip = Tone(0.5f, channels: 2);
        music.Loop = true;
        var click = obj.AddComponent<AudioSource>();
        click.Clip = Tone(0.05f);
        var empty = obj.AddComponent<AudioSource>();
        // A clip with no samples must be playable too.
        empty.Clip = new AudioClip("empty", [], 1, 22050);
        // Rates the device does not take are resampled, and leave the other sounds playing.
        var high = obj.AddComponent<AudioSource>();
        high.Clip = Tone(0.05f, rate: 96000);
        var low = obj.AddComponent<AudioSource>();
        low.Clip = Tone(0.05f, channels: 2, rate: 4000);
        high.Play();
        low.Play();

        music.Play();
        click.Play();
        click.Play();
        empty.Play();
        music.Volume = 0.25f;
        host.RunFor(0.2f);
        (output as OpenAlAudioOutput)?.Update();
        // The host has run 0.2 s, longer than the 0.05 s click, so this stops a sound that has
        // already had time to end.
        click.Stop();
        music.Stop();
        obj.SetActive(false);

        Assert.False(((OpenAlAudioOutput)output).IsSilent);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void AClipPlayedOverAndOverReusesItsSourcesAndMakesAsManyAsPlayAtOnce()
    {
        if (OperatingSystem.IsLinux()) SetNativeEnvironment("ALSOFT_DRIVERS", "null", 1);
        using var output = Assert.IsType<OpenAlAudioOutput>(OpenAlAudioOutput.Create());
        var host = new HeadlessHost();
        host.Scene.Audio = output;
        var clip = Tone(0.05f);
        var clicks = Enumerable.Range(0, 3).Select(i =>
        {
            var source = new SceneObject(host.Scene, $"Click{i}").AddComponent<AudioSource>();
            source.Clip = clip;
            return source;
        }).ToList();

        // Three at once, then each played again and again, stopped or not.
        foreach (var click in clicks) click.Play();
        // Round 0 plays click 0 and stops click 1, round 5 plays 2 and stops 0, round 10 plays 1
        // and stops 2. Play therefore meets sources that are still sounding as well as stopped
        // ones.
        for (var round = 0; round < 50; round++)
        {
            clicks[round % 3].Play();
            if (round % 5 == 0) clicks[(round + 1) % 3].Stop();
            output.Update();
        }

        // After 53 plays there are still three sources, one for each sound that can play at once.
        Assert.Equal(3, output.SourcesMade);
        Assert.False(output.IsSilent);
    }

    [Fact]
    public void TheDeviceSleepsWhileTheHostIsSuspendedAndWakesWithItWhenSomethingPlays()
    {
        if (OperatingSystem.IsLinux()) SetNativeEnvironment("ALSOFT_DRIVERS", "null", 1);
        using var output = Assert.IsType<OpenAlAudioOutput>(OpenAlAudioOutput.Create());
        var host = new HeadlessHost();
        host.Scene.Audio = output;
        var obj = new SceneObject(host.Scene, "Player");
        var music = obj.AddComponent<AudioSource>();
        // A streamed loop, as the music is.
        var samples = Tone(0.5f, channels: 2).Samples;
        // The length is given in frames, so the 22050 stereo samples are halved to 11025, half a
        // second. One delegate opens a stream over the samples, the other hands them over whole.
        music.Clip = new AudioClip("streamed", 2, 22050, samples.Length / 2, () => new SampleStream(samples, 2), () => samples);
        music.Loop = true;
        music.Play();
        Assert.True(output.IsDeviceRunning);

        output.SetSuspended(true);
        Assert.False(output.IsDeviceRunning);
        // A sound asked for meanwhile waits with the rest.
        var click = obj.AddComponent<AudioSource>();
        click.Clip = Tone(0.05f);
        click.Play();
        Assert.False(output.IsDeviceRunning);

        output.SetSuspended(false);
        Assert.True(output.IsDeviceRunning);
        music.Stop();
        click.Stop();
        // Nothing plays: back from a suspension the device stays asleep until a sound comes.
        output.SetSuspended(true);
        output.SetSuspended(false);
        Assert.False(output.IsDeviceRunning);
        click.Play();
        Assert.True(output.IsDeviceRunning);
        Assert.False(output.IsSilent);
    }

    /// <summary>An output that writes down what it is asked.</summary>
    private sealed class CallLog : IAudioOutput
    {
        /// <summary>
        /// Calls are kept in order as text. The play line includes the volume read from the source
        /// at that moment, which shows whether a change made before the device opened has reached
        /// it.
        /// </summary>
        public List<string> Calls { get; } = [];

        public void Play(AudioSource source) => Calls.Add($"play {source.SceneObject.Name} at {source.Volume}");

        public void Stop(AudioSource source) => Calls.Add($"stop {source.SceneObject.Name}");

        public void SetVolume(AudioSource source, float volume) => Calls.Add($"volume {source.SceneObject.Name} {volume}");
    }

    [Fact]
    public void SoundsPlayedBeforeTheDeviceOpensStartWhenItDoesUnlessTheyEndedOrWereStopped()
    {
        var late = new LateAudioOutput();
        var host = new HeadlessHost();
        host.Scene.Audio = late;
        // Each source gets a scene object of its own, because CallLog tells sources apart by the
        // object's name.
        AudioSource Source(string name, float seconds, bool loop = false)
        {
            var source = new SceneObject(host.Scene, name).AddComponent<AudioSource>();
            source.Clip = Tone(seconds);
            source.Loop = loop;
            return source;
        }
        var music = Source("music", 0.5f, loop: true);
        var click = Source("click", 0.05f);
        var stopped = Source("stopped", 1f);
        music.Play();
        music.Volume = 0.2f;
        click.Play();
        stopped.Play();
        stopped.Stop();
        // 0.2 s outlasts the click but not the looping music. The stopped clip is 1 s long, so
        // only its Stop can keep it from starting later.
        host.RunFor(0.2f);

        var device = new CallLog();
        late.Attach(device);
        // The click is over by now; the music starts at the volume it reached meanwhile.
        Assert.Equal(["play music at 0.2"], device.Calls);
        // From here the device is attached, and each change must reach it straight away.
        music.Volume = 0.25f;
        click.Play();
        // A source played again is stopped first, as always.
        Assert.Equal(["play music at 0.2", "volume music 0.25", "stop click", "play click at 1"], device.Calls);
    }

    /// <summary>
    /// The playable range runs from 8000 to 48000 Hz. A rate outside it moves to the nearer end,
    /// and 22050 is left as it is.
    /// </summary>
    [Theory]
    [InlineData(96000, 1, 48000)]
    [InlineData(4000, 2, 8000)]
    [InlineData(22050, 1, 22050)]
    public void ClipsOutsideThePlayableRatesAreResampledToTheNearestEnd(int rate, int channels, int playedAt)
    {
        // A tenth of a second: 9600 samples at 96000 Hz mono must become 4800, and 800 at 4000 Hz
        // stereo must become 1600.
        var samples = new short[rate / 10 * channels];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(i % 100 * 100);

        var (played, playedRate) = OpenAlAudioOutput.WithinPlayableRate(samples, rate, channels);

        Assert.Equal(playedAt, playedRate);
        // A tenth of a second stays a tenth of a second, each channel kept.
        Assert.Equal(playedAt / 10 * channels, played.Length);
        Assert.Equal(samples[0], played[0]);
    }
}
