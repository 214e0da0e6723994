using System.Text.Json.Serialization;
using Calmora.Platform;

namespace Calmora.Audio;

/// <summary>One row of the effect table: which effect, its sound and the volume it plays at.</summary>
public sealed class AudioEffectData
{
    public AudioData.AudioEffectType audioEffectType;

    /// <summary>The sound's file name in the assets' audio folder.</summary>
    [JsonPropertyName("audioClip")]
    public string audioClipFile = "";

    /// <summary>The sound, once loaded; none when its file could not be played.</summary>
    [JsonIgnore]
    public AudioClip? audioClip;

    /// <summary>Playback volume, 0 to 1.</summary>
    public float volume = 0.3f;
}
