namespace Calmora.Platform;

/// <summary>
/// Plays a clip. Whether it is playing follows the frame clock (a clip plays for its length
/// from the frame it was started), so the game behaves the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float startedAt;
    private bool playing;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (playing) Scene.Audio.SetVolume(this, volume);
        }
    }

    public bool Loop { get; set; }

    public bool IsPlaying => playing && Clip is not null && (Loop || Clock.Time - startedAt < Clip.Length);

    public void Play()
    {
        if (Clip is null) return;
        if (playing) Scene.Audio.Stop(this);
        playing = true;
        startedAt = Clock.Time;
        Scene.Audio.Play(this);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        Scene.Audio.Stop(this);
    }

    protected override void OnDisable() => Stop();
}
