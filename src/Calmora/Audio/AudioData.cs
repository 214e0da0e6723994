using Calmora.Platform;

namespace Calmora.Audio;

/// <summary>
/// The effect table ("AudioData"): one row per effect, each with its clip and volume, and the
/// base track. Loaded from data/AudioData.json; the clips are files in the assets' audio folder.
/// </summary>
public sealed class AudioData
{
    public const string ASSET_NAME = "AudioData";

    public enum AudioEffectType
    {
        ButtonClick = 0,
        PuzzleComplete = 1,
        BlockClick = 2,
    }

    public List<AudioEffectData> audioEffectData = [];

    public BaseTrackData? baseTrack;

    /// <summary>
    /// Reads the table and its sounds. A table that is malformed (unknown effect, a volume
    /// outside 0 to 1, a clip named by anything but a plain file name) is refused with the file
    /// and the reason; a sound that cannot be read is reported and stays silent.
    /// </summary>
    public static AudioData Load(DataAssets assets)
    {
        var path = assets.PathOf(ASSET_NAME);
        var data = DataAssets.ReadFile<AudioData>(path, AudioJsonContext.Default);
        data.audioEffectData ??= [];
        var audioFolder = Path.Combine(assets.Root, "audio");
        for (var i = 0; i < data.audioEffectData.Count; i++)
        {
            var row = data.audioEffectData[i] ?? throw new DataAssetException(path, $"audioEffectData[{i}] is null");
            if (!Enum.IsDefined(row.audioEffectType)) throw new DataAssetException(path, $"audioEffectData[{i}]: {(int)row.audioEffectType} is not an effect (ButtonClick, PuzzleComplete or BlockClick)");
            CheckVolume(path, $"audioEffectData[{i}] ({row.audioEffectType})", row.volume);
            CheckFileName(path, $"audioEffectData[{i}] ({row.audioEffectType})", row.audioClipFile);
            row.audioClip = LoadClip(audioFolder, row.audioClipFile);
        }
        if (data.baseTrack is { } track)
        {
            CheckVolume(path, "baseTrack", track.volume);
            CheckFileName(path, "baseTrack", track.audioClipFile);
            if (track.loopLength < 0) throw new DataAssetException(path, $"baseTrack: loopLength {track.loopLength} is negative");
            // The music is streamed: decoded a few seconds ahead as it plays, never whole.
            var clip = LoadClip(audioFolder, track.audioClipFile, streamed: true);
            track.audioClip = clip is null ? null : SeamlessLoop.Make(clip, track.loopLength);
        }
        return data;
    }

    private static void CheckVolume(string path, string what, float volume)
    {
        if (!(volume >= 0f && volume <= 1f)) throw new DataAssetException(path, $"{what}: volume {volume} is outside 0 to 1");
    }

    /// <summary>A clip is named by its file name alone, so the table can only name sounds of the audio folder.</summary>
    private static void CheckFileName(string path, string what, string? name)
    {
        if (string.IsNullOrEmpty(name) || name != Path.GetFileName(name) || name is "." or ".." || name.Contains('\\') || name.Contains('/'))
        {
            throw new DataAssetException(path, $"{what}: audioClip \"{name}\" must be a file name in the audio folder");
        }
    }

    private static AudioClip? LoadClip(string audioFolder, string name, bool streamed = false)
    {
        try
        {
            var path = Path.Combine(audioFolder, name);
            return streamed ? AudioClips.Open(path) : AudioClips.Load(path);
        }
        catch (DataAssetException e)
        {
            Log.Warning($"the sound {name} cannot be played: {e.Message}");
            return null;
        }
    }
}
