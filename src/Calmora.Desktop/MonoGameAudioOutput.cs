using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// Plays audio sources through MonoGame's sound (OpenAL): one sound effect per clip, made on
/// its first play, and one instance per playing source. <see cref="Create"/> gives silence
/// when there is no sound device; a device that fails later turns the output silent too.
/// </summary>
internal sealed class MonoGameAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<int, SoundEffect?> effects = [];
    private readonly Dictionary<AudioSource, SoundEffectInstance> playing = [];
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

    public void Play(AudioSource source)
    {
        if (failed || source.Clip is not { } clip) return;
        try
        {
            Release(source);
            var effect = EffectOf(clip);
            if (effect is null) return;
            var instance = effect.CreateInstance();
            instance.IsLooped = source.Loop;
            instance.Volume = Math.Clamp(source.Volume, 0f, 1f);
            instance.Play();
            playing[source] = instance;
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
        if (failed || !playing.TryGetValue(source, out var instance)) return;
        try
        {
            instance.Volume = Math.Clamp(volume, 0f, 1f);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    /// <summary>Lets go of instances whose sound has ended; the host calls it once a frame.</summary>
    public void Update()
    {
        if (failed || playing.Count == 0) return;
        try
        {
            finished.Clear();
            foreach (var (source, instance) in playing)
            {
                if (instance.State == SoundState.Stopped) finished.Add(source);
            }
            foreach (var source in finished) Release(source);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    private SoundEffect? EffectOf(AudioClip clip)
    {
        if (effects.TryGetValue(clip.Id, out var effect)) return effect;
        effect = null;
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
        effects[clip.Id] = effect;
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

    private void Release(AudioSource source)
    {
        if (!playing.Remove(source, out var instance)) return;
        instance.Stop();
        instance.Dispose();
    }

    /// <summary>A device that goes away mid-game leaves the game silent rather than stopped.</summary>
    private void Fail(Exception e)
    {
        failed = true;
        Log.Warning($"sound stopped working, continuing silently ({e.GetType().Name}: {e.Message})");
    }

    public void Dispose()
    {
        foreach (var instance in playing.Values)
        {
            try { instance.Dispose(); } catch (Exception e) when (e is not OutOfMemoryException) { }
        }
        playing.Clear();
        foreach (var effect in effects.Values)
        {
            try { effect?.Dispose(); } catch (Exception e) when (e is not OutOfMemoryException) { }
        }
        effects.Clear();
    }
}
