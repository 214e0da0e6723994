using System.Text.Json.Serialization;
using Calmora.Platform;

namespace Calmora.Audio;

/// <summary>The music: its sound, the frames of it that loop, and its volume while music is on.</summary>
public sealed class BaseTrackData
{
    [JsonPropertyName("audioClip")]
    public string audioClipFile = "";

    /// <summary>
    /// Frames of the file that make the loop; frames after them repeat the loop's start and are
    /// blended into it (see <see cref="SeamlessLoop"/>). 0 loops the whole file.
    /// </summary>
    public int loopLength;

    public float volume = AudioController.DEFAULT_BASE_TRACK_MAX_VOLUME;

    [JsonIgnore]
    public AudioClip? audioClip;
}
