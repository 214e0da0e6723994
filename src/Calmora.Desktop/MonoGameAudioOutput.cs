using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// Plays audio sources through MonoGame's sound (OpenAL): one sound effect per clip, made on
/// its first play, and one instance per playing source, taken from the clip's idle instances
/// and given back when the source stops or its sound ends, so that a click once warm makes no
/// garbage. <see cref="Create"/> gives silence when there is no sound device; a device that
/// fails later turns the output silent too.
/// </summary>
internal sealed class MonoGameAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>A clip's sound effect (null when it cannot be played) and its instances not playing.</summary>
    private sealed class ClipSound(SoundEffect? effect)
    {
        public SoundEffect? Effect { get; } = effect;

        public Stack<SoundEffectInstance> Idle { get; } = new();
    }

    private readonly Dictionary<int, ClipSound> sounds = [];
    private readonly Dictionary<AudioSource, (SoundEffectInstance instance, ClipSound sound)> playing = [];
    private readonly List<AudioSource> finished = [];
    private bool failed;

    private MonoGameAudioOutput() { }

    /// <summary>The MonoGame output, or the silent one when no sound device can be opened.</summary>
    public static IAudioOutput Create()
    {
        try
        {
            // Opening the device happens on first use of the sound system; try it now.
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            instance.Volume = 0f;
            return new MonoGameAudioOutput();
        }
        catch (Exception e)
        {
            Log.Info($"no sound device, playing silently ({e.GetType().Name}: {e.Message})");
            return SilentAudioOutput.Instance;
        }
    }

    public bool IsSilent => failed;

    /// <summary>Instances made so far (playing or idle); a clip played over and over makes as many as play at once.</summary>
    public int InstancesMade { get; private set; }

    public void Play(AudioSource source)
    {
        if (failed || source.Clip is not { } clip) return;
        try
        {
            Release(source);
            var sound = SoundOf(clip);
            if (sound.Effect is null) return;
            SoundEffectInstance instance;
            if (sound.Idle.Count > 0)
            {
                instance = sound.Idle.Pop();
            }
            else
            {
                instance = sound.Effect.CreateInstance();
                InstancesMade++;
            }
            instance.IsLooped = source.Loop;
            instance.Volume = Math.Clamp(source.Volume, 0f, 1f);
            instance.Play();
            playing[source] = (instance, sound);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    public void Stop(AudioSource source)
    {
        if (failed) return;
        try
        {
            Release(source);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    // Each call catches in place, with no delegate to wrap it: a fade sets the volume every
    // frame and the host steps the output every frame, so the frames of music make no garbage.
    public void SetVolume(AudioSource source, float volume)
    {
        if (failed || !playing.TryGetValue(source, out var entry)) return;
        try
        {
            entry.instance.Volume = Math.Clamp(volume, 0f, 1f);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    /// <summary>Takes back the instances whose sound has ended; the host calls it once a frame.</summary>
    public void Update()
    {
        if (failed || playing.Count == 0) return;
        try
        {
            finished.Clear();
            foreach (var (source, entry) in playing)
            {
                if (entry.instance.State == SoundState.Stopped) finished.Add(source);
            }
            foreach (var source in finished) Release(source);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    private ClipSound SoundOf(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip.Id, out var sound))
        {
            sound = new ClipSound(EffectOf(clip));
            sounds[clip.Id] = sound;
        }
        return sound;
    }

    private static SoundEffect? EffectOf(AudioClip clip)
    {
        SoundEffect? effect = null;
        if (clip.Samples.Length >= clip.Channels)
        {
            var (samples, rate) = WithinPlayableRate(clip.Samples, clip.SampleRate, clip.Channels);
            var bytes = MemoryMarshal.AsBytes(samples.AsSpan()).ToArray();
            if (!BitConverter.IsLittleEndian)
            {
                for (var i = 0; i < bytes.Length; i += 2) (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
            }
            try
            {
                effect = new SoundEffect(bytes, rate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            }
            catch (ArgumentException e)
            {
                // This clip stays silent; the others, and the device, are fine.
                Log.Warning($"sound \"{clip.Name}\" cannot be played ({e.Message})");
            }
        }
        return effect;
    }

    /// <summary>The sound device plays 8000 to 48000 samples a second; a clip outside that is resampled (linearly) to the nearest end.</summary>
    internal static (short[] samples, int rate) WithinPlayableRate(short[] samples, int rate, int channels)
    {
        var target = Math.Clamp(rate, MinRate, MaxRate);
        if (target == rate || rate <= 0) return (samples, rate);
        var frames = samples.Length / channels;
        var outFrames = Math.Max(1, (int)((long)frames * target / rate));
        var result = new short[outFrames * channels];
        for (var f = 0; f < outFrames; f++)
        {
            var at = (double)f * rate / target;
            var i = Math.Min((int)at, frames - 1);
            var j = Math.Min(i + 1, frames - 1);
            var w = at - i;
            for (var c = 0; c < channels; c++)
            {
                result[f * channels + c] = (short)Math.Round(samples[i * channels + c] * (1 - w) + samples[j * channels + c] * w);
            }
        }
        return (result, target);
    }

    private const int MinRate = 8000;
    private const int MaxRate = 48000;

    /// <summary>Stops the source's sound and keeps its instance for the clip's next play.</summary>
    private void Release(AudioSource source)
    {
        if (!playing.Remove(source, out var entry)) return;
        entry.instance.Stop();
        entry.sound.Idle.Push(entry.instance);
    }

    /// <summary>A device that goes away mid-game leaves the game silent rather than stopped.</summary>
    private void Fail(Exception e)
    {
        failed = true;
        Log.Warning($"sound stopped working, continuing silently ({e.GetType().Name}: {e.Message})");
    }

    public void Dispose()
    {
        foreach (var (instance, _) in playing.Values)
        {
            try { instance.Dispose(); } catch (Exception e) when (e is not OutOfMemoryException) { }
        }
        playing.Clear();
        foreach (var sound in sounds.Values)
        {
            foreach (var instance in sound.Idle)
            {
                try { instance.Dispose(); } catch (Exception e) when (e is not OutOfMemoryException) { }
            }
            try { sound.Effect?.Dispose(); } catch (Exception e) when (e is not OutOfMemoryException) { }
        }
        sounds.Clear();
    }
}
