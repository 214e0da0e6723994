using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// The scene's sound while the device is still to be opened: the window opens it only once its
/// first frame is on screen (nothing the first frame shows needs it, and its opening would take
/// a core from the engine's own start). Sources played before then are kept, and started when
/// the device comes (<see cref="Attach"/>), unless stopped meanwhile; from then on every call
/// goes straight to the device's output. Frame thread only.
/// </summary>
internal sealed class LateAudioOutput : IAudioOutput
{
    private readonly List<AudioSource> waiting = [];
    private IAudioOutput? output;

    /// <summary>The device's output, once attached.</summary>
    public IAudioOutput? Output => output;

    /// <summary>Hands over to the opened device, starting what was played meanwhile and is still playing.</summary>
    public void Attach(IAudioOutput opened)
    {
        output = opened;
        foreach (var source in waiting)
        {
            if (source.IsPlaying) opened.Play(source);
        }
        waiting.Clear();
    }

    public void Play(AudioSource source)
    {
        if (output is not null)
        {
            output.Play(source);
            return;
        }
        if (!waiting.Contains(source)) waiting.Add(source);
    }

    public void Stop(AudioSource source)
    {
        if (output is not null) output.Stop(source);
        else waiting.Remove(source);
    }

    // The source keeps its volume, which its start on attaching takes.
    public void SetVolume(AudioSource source, float volume) => output?.SetVolume(source, volume);
}
