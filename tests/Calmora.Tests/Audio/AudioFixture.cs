using Calmora.Audio;
using Calmora.Platform;
using Calmora.Services;
using SilkolySmooth;

namespace Calmora.Tests.Audio;

/// <summary>An audio output that keeps every request it gets, with the frame time.</summary>
internal sealed class RecordingAudioOutput(FrameClock clock) : IAudioOutput
{
    public List<(string what, AudioSource source, float time, float volume)> Calls { get; } = [];

    public void Play(AudioSource source) => Calls.Add(("play", source, clock.Time, source.Volume));

    public void Stop(AudioSource source) => Calls.Add(("stop", source, clock.Time, source.Volume));

    public void SetVolume(AudioSource source, float volume) => Calls.Add(("volume", source, clock.Time, volume));

    public int Count(string what, AudioSource source) => Calls.Count(c => c.what == what && c.source == source);

    public int Count(string what) => Calls.Count(c => c.what == what);
}

/// <summary>
/// A headless scene with the tween runner, an audio controller built from a small table (a
/// click of 0.1 s per effect, a one-second looping track) and settings held in memory.
/// </summary>
internal sealed class AudioFixture : IDisposable
{
    public const float CLIP_SECONDS = 0.1f;
    public const int RATE = 44100;

    private readonly List<(LogLevel level, string message)> logged = [];
    private readonly Action<LogLevel, string> previousSink;

    public AudioFixture(IEnumerable<AudioData.AudioEffectType>? rows = null, bool withAds = true)
    {
        previousSink = Log.Sink;
        Log.Sink = (level, message) => logged.Add((level, message));
        ClearClassWideTweens();
        Host = new HeadlessHost();
        Silkoly.Init(Host.Scene);
        Output = new RecordingAudioOutput(Host.Scene.Clock);
        Host.Scene.Audio = Output;
        Data = Table(rows ?? [AudioData.AudioEffectType.ButtonClick, AudioData.AudioEffectType.PuzzleComplete, AudioData.AudioEffectType.BlockClick]);
        Ads = withAds ? AdsController.Create(Host.Scene) : null;
        Controller = AudioController.Create(Host.Scene, Data, key => Settings.TryGetValue(key, out var v) ? v : 0, Ads);
    }

    public HeadlessHost Host { get; }

    public RecordingAudioOutput Output { get; }

    public AudioData Data { get; }

    public AdsController? Ads { get; }

    public AudioController Controller { get; }

    /// <summary>Stored settings; a key left out reads 0 (on).</summary>
    public Dictionary<string, int> Settings { get; } = [];

    public AudioSource Track => Controller.baseTrack;

    public IReadOnlyList<(LogLevel level, string message)> Logged => logged;

    public static AudioClip Clip(string name, float seconds, int channels = 1) =>
        new(name, new short[(int)Math.Round(seconds * RATE) * channels], channels, RATE);

    /// <summary>A table with one row per entry of <paramref name="rows"/>, volumes 0.3, 0.4, 0.5, ... in row order.</summary>
    public static AudioData Table(IEnumerable<AudioData.AudioEffectType> rows)
    {
        var data = new AudioData
        {
            baseTrack = new BaseTrackData { audioClipFile = "track.wav", audioClip = Clip("track", 1f, 2), volume = AudioController.DEFAULT_BASE_TRACK_MAX_VOLUME },
        };
        var volume = 0.3f;
        foreach (var type in rows)
        {
            data.audioEffectData.Add(new AudioEffectData { audioEffectType = type, audioClipFile = $"{type}.wav", audioClip = Clip(type.ToString(), CLIP_SECONDS), volume = volume });
            volume += 0.1f;
        }
        return data;
    }

    /// <summary>Runs the first frame (the controller starts) and the end of loading (<see cref="AudioController.Init"/>).</summary>
    public void StartAndInit()
    {
        Host.Step();
        Controller.Init();
    }

    public void SetMusic(bool on)
    {
        Settings[AudioController.MUSIC_KEY] = on ? 0 : 1;
        Controller.MusicPreferenceChange();
    }

    /// <summary>Every effect player in the scene.</summary>
    public List<AudioEffect> Players() => [.. Host.Scene.Components.OfType<AudioEffect>()];

    public void Dispose()
    {
        Log.Sink = previousSink;
        ClearClassWideTweens();
    }

    /// <summary>
    /// Where the tween runner's list is still class-wide rather than its scene's, clears what
    /// other tests left running, so that none of it runs in this scene's frames. A runner that
    /// belongs to its scene has no such list, and nothing is done.
    /// </summary>
    private static void ClearClassWideTweens() =>
        typeof(Silkoly).GetMethod("ResetForTests", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)?.Invoke(null, null);
}
