using System.Diagnostics;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// Plays audio sources through OpenAL (OpenAL Soft), asleep whenever it can be:
/// - a clip held in memory becomes one OpenAL buffer, made on its first play; sources are taken
///   from a pool of idle ones and given back when their sound ends or is stopped, so a click
///   once warm makes no garbage;
/// - a streamed clip (the music) is fed into its source's queue of <see cref="StreamBuffers"/>
///   buffers of <see cref="StreamBufferSeconds"/> each by the output's own thread, which decodes
///   a buffer when one has played and otherwise sleeps: it wakes once a buffer's length, never
///   polls, and a looping clip runs on from its end into its start with no gap;
/// - the device is paused while nothing has played for <see cref="IdleSeconds"/>, and while the
///   host is suspended (the window minimised or out of focus), so its mixing thread stops too;
///   sources left playing resume where they stood.
/// <see cref="Create"/> gives silence when there is no sound device; a device that fails later
/// turns the output silent too.
/// </summary>
internal sealed class OpenAlAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>The length of each of a streamed clip's queued buffers.</summary>
    public const double StreamBufferSeconds = 1.0;

    /// <summary>Buffers queued ahead for a streamed clip: its sound decoded up to this many buffers ahead.</summary>
    public const int StreamBuffers = 3;

    /// <summary>How long the device runs on with nothing playing before it is paused.</summary>
    public const double IdleSeconds = 3.0;

    /// <summary>
    /// The device's buffering, in OpenAL Soft's own configuration: a period of 4096 frames (85 ms
    /// at 48 kHz) in place of its 20 ms, two of them queued, so that its mixing thread wakes a
    /// quarter as often while sound plays and an effect still sounds within a sixth of a second.
    /// This file is the only say the game has: the library reads it once, when its first device
    /// opens, gives every device of the process the same period, and ignores ALC_REFRESH (asked
    /// of a context or of a device reset alike). A longer period wakes less while the music
    /// plays but delays every effect by as much, so this one is a balance: its null and wave
    /// drivers mix a period once it has passed, up to 85 ms after the play call (about 130 ms
    /// for the first sound after the device was paused); a sound server plays it behind the two
    /// queued periods.
    /// </summary>
    internal const string BufferingConfiguration = "# Written by Calmora: the sound device's buffering.\n[general]\nperiod_size = 4096\nperiods = 2\n";

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>
    /// Gives OpenAL Soft the game's buffering (<see cref="BufferingConfiguration"/>) through its
    /// ALSOFT_CONF file, written to <paramref name="cacheFolder"/>, unless the player (or a test)
    /// names a configuration of their own there, which is left alone. Called before any thread
    /// of the game starts: the library reads its configuration when the device first opens.
    /// </summary>
    public static void PrepareBuffering(string cacheFolder)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_CONF"))) return;
        try
        {
            var path = Path.Combine(cacheFolder, "alsoft.conf");
            if (!File.Exists(path) || File.ReadAllText(path) != BufferingConfiguration)
            {
                Directory.CreateDirectory(cacheFolder);
                File.WriteAllText(path, BufferingConfiguration);
            }
            Environment.SetEnvironmentVariable("ALSOFT_CONF", path);
            // The library reads the native environment, which the runtime's copy does not reach on Unix.
            if (!OperatingSystem.IsWindows()) SetNativeEnvironment("ALSOFT_CONF", path, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // The device's own buffering then: more wake-ups, the same sound.
        }
    }

    private const int ExpectedVoices = 32;

    private const int MinRate = 8000;
    private const int MaxRate = 48000;

    /// <summary>A source playing one audio source's sound; <see cref="Feed"/> is set for a streamed clip. A value, so that a click makes no garbage.</summary>
    private readonly record struct Voice(uint Source, StreamFeed? Feed);

    /// <summary>
    /// A streamed clip's stream and the buffers it is fed through; kept for the clip's next play
    /// (the music switched off and on again), which starts it again from the start, so that a
    /// play opens no decoder anew.
    /// </summary>
    private sealed class StreamFeed(IAudioStream stream, AudioClip clip, uint[] buffers) : IDisposable
    {
        public IAudioStream Stream { get; } = stream;

        public AudioClip Clip { get; } = clip;

        public bool Loop { get; set; }

        public uint[] Buffers { get; } = buffers;

        /// <summary>The stream has given its last samples (never, for a loop).</summary>
        public bool Ended { get; set; }

        /// <summary>The stream is to go back to the clip's start before it is next read (on the feeding thread).</summary>
        public bool RewindPending { get; set; }

        /// <summary>Back to the clip's start, for a new play.</summary>
        public void Restart(bool loop)
        {
            RewindPending = true;
            Loop = loop;
            Ended = false;
        }

        public void Dispose() => Stream.Dispose();
    }

    private readonly OpenAlNative al;
    private readonly nint device;
    private readonly nint context;
    private readonly (OpenAlNative.DeviceFn pause, OpenAlNative.DeviceFn resume)? pauseCalls;
    // Guards everything below, shared by the frame thread and the feeding thread.
    private readonly object gate = new();
    private readonly Dictionary<int, uint> clipBuffers = [];
    // Room for as many sounds at once as a game makes, so that the first overlapping clicks grow nothing.
    private readonly Stack<uint> idleSources = new(ExpectedVoices);
    private readonly List<StreamFeed> idleFeeds = [];
    private readonly Dictionary<AudioSource, Voice> playing = new(ExpectedVoices);
    private readonly List<AudioSource> finished = new(ExpectedVoices);
    private short[] streamScratch = [];
    private Thread? feeder;
    private bool deviceRunning = true;
    private bool suspended;
    private long idleSince;
    private bool failed;
    private bool disposed;

    private OpenAlAudioOutput(OpenAlNative al, nint device, nint context)
    {
        this.al = al;
        this.device = device;
        this.context = context;
        pauseCalls = al.PauseCalls(device);
        idleSince = Stopwatch.GetTimestamp();
    }

    /// <summary>The OpenAL output, or the silent one when no sound device can be opened.</summary>
    public static IAudioOutput Create()
    {
        var al = OpenAlNative.Load(out var problem);
        if (al is null)
        {
            Log.Info($"no sound device, playing silently ({problem})");
            return SilentAudioOutput.Instance;
        }
        var device = al.OpenDevice(0);
        if (device == 0)
        {
            Log.Info("no sound device, playing silently (OpenAL opened no device)");
            return SilentAudioOutput.Instance;
        }
        var context = al.CreateContext(device, null);
        if (context == 0 || al.MakeContextCurrent(context) == 0)
        {
            if (context != 0) al.DestroyContext(context);
            al.CloseDevice(device);
            Log.Info("no sound device, playing silently (OpenAL made no context)");
            return SilentAudioOutput.Instance;
        }
        var output = new OpenAlAudioOutput(al, device, context);
        // Nothing plays yet: the device sleeps from the start if nothing comes soon.
        output.StartFeeding();
        return output;
    }

    public bool IsSilent => failed;

    /// <summary>Sources made so far (playing or idle); sounds played over and over make as many as play at once.</summary>
    public int SourcesMade { get; private set; }

    /// <summary>Whether the device is mixing (not paused).</summary>
    public bool IsDeviceRunning
    {
        get
        {
            lock (gate) return deviceRunning;
        }
    }

    public void Play(AudioSource source)
    {
        if (failed || source.Clip is not { } clip) return;
        lock (gate)
        {
            try
            {
                Release(source);
                Voice voice;
                if (clip.IsStreamed)
                {
                    // Decoded on the feeding thread, which starts the source once its first buffer is queued.
                    voice = new Voice(TakeSource(), TakeFeed(clip, source.Loop));
                    al.Sourcei(voice.Source, OpenAlNative.AL_LOOPING, 0);
                }
                else
                {
                    if (BufferOf(clip) is not { } buffer) return;
                    voice = new Voice(TakeSource(), null);
                    al.Sourcei(voice.Source, OpenAlNative.AL_BUFFER, (int)buffer);
                    al.Sourcei(voice.Source, OpenAlNative.AL_LOOPING, source.Loop ? 1 : 0);
                }
                al.Sourcef(voice.Source, OpenAlNative.AL_GAIN, Math.Clamp(source.Volume, 0f, 1f));
                ResumeDevice();
                if (voice.Feed is null) al.SourcePlay(voice.Source);
                playing[source] = voice;
                if (al.GetError() is var error and not OpenAlNative.AL_NONE) throw new InvalidOperationException($"OpenAL error 0x{error:X}");
                if (voice.Feed is not null) StartFeeding();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Fail(e);
            }
        }
    }

    public void Stop(AudioSource source)
    {
        if (failed) return;
        lock (gate)
        {
            try
            {
                Release(source);
                NoteIdle();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Fail(e);
            }
        }
    }

    // No delegate and no allocation: a fade sets the volume every frame.
    public void SetVolume(AudioSource source, float volume)
    {
        if (failed) return;
        lock (gate)
        {
            if (playing.TryGetValue(source, out var voice)) al.Sourcef(voice.Source, OpenAlNative.AL_GAIN, Math.Clamp(volume, 0f, 1f));
        }
    }

    /// <summary>Takes back the sources whose sound has ended; the host calls it once a frame.</summary>
    public void Update()
    {
        if (failed) return;
        lock (gate)
        {
            if (playing.Count == 0) return;
            try
            {
                finished.Clear();
                foreach (var (source, voice) in playing)
                {
                    if (voice.Feed is { Ended: false }) continue;
                    al.GetSourcei(voice.Source, OpenAlNative.AL_SOURCE_STATE, out var state);
                    if (state != OpenAlNative.AL_PLAYING) finished.Add(source);
                }
                foreach (var source in finished) Release(source);
                if (finished.Count > 0) NoteIdle();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Fail(e);
            }
        }
    }

    /// <summary>
    /// The host is suspended (minimised, out of focus) or back: the device pauses at once, every
    /// sound where it stands, and runs again on return if something plays.
    /// </summary>
    public void SetSuspended(bool value)
    {
        if (failed) return;
        lock (gate)
        {
            suspended = value;
            if (value) PauseDevice();
            else if (playing.Count > 0) ResumeDevice();
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>A source from the pool, or a new one.</summary>
    private uint TakeSource()
    {
        if (idleSources.Count > 0) return idleSources.Pop();
        al.GenSources(1, out var source);
        if (al.GetError() is var error and not OpenAlNative.AL_NONE) throw new InvalidOperationException($"OpenAL made no source (0x{error:X})");
        // Centred on the listener: a mono sound comes from both sides alike.
        al.Sourcei(source, OpenAlNative.AL_SOURCE_RELATIVE, 1);
        SourcesMade++;
        return source;
    }

    /// <summary>The clip's feed from its last play, started again, or a new one.</summary>
    private StreamFeed TakeFeed(AudioClip clip, bool loop)
    {
        for (var i = 0; i < idleFeeds.Count; i++)
        {
            var idle = idleFeeds[i];
            if (idle.Clip != clip) continue;
            idleFeeds.RemoveAt(i);
            idle.Restart(loop);
            return idle;
        }
        var buffers = new uint[StreamBuffers];
        for (var b = 0; b < buffers.Length; b++) al.GenBuffers(1, out buffers[b]);
        return new StreamFeed(clip.OpenStream(), clip, buffers) { Loop = loop };
    }

    /// <summary>The clip's buffer, made on its first play; null for a clip that cannot be played (it stays silent).</summary>
    private uint? BufferOf(AudioClip clip)
    {
        if (clipBuffers.TryGetValue(clip.Id, out var made)) return made == 0 ? null : made;
        uint buffer = 0;
        if (clip.Samples.Length >= clip.Channels)
        {
            var (samples, rate) = WithinPlayableRate(clip.Samples, clip.SampleRate, clip.Channels);
            var whole = samples.Length - samples.Length % clip.Channels;
            al.GenBuffers(1, out buffer);
            al.BufferData(buffer, Format(clip.Channels), ref samples[0], whole * sizeof(short), rate);
            if (al.GetError() is var error and not OpenAlNative.AL_NONE)
            {
                Log.Warning($"sound \"{clip.Name}\" cannot be played (OpenAL error 0x{error:X})");
                al.DeleteBuffers(1, ref buffer);
                buffer = 0;
            }
        }
        clipBuffers[clip.Id] = buffer;
        return buffer == 0 ? null : buffer;
    }

    private static int Format(int channels) => channels == 2 ? OpenAlNative.AL_FORMAT_STEREO16 : OpenAlNative.AL_FORMAT_MONO16;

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

    /// <summary>Decodes the next buffer's length of the feed into <paramref name="buffer"/> (running on into the start of a loop); false when nothing was left.</summary>
    private bool Fill(StreamFeed feed, uint buffer)
    {
        var clip = feed.Clip;
        var wanted = (int)(clip.SampleRate * StreamBufferSeconds) * clip.Channels;
        if (streamScratch.Length < wanted) streamScratch = new short[wanted];
        if (feed.RewindPending)
        {
            feed.Stream.Rewind();
            feed.RewindPending = false;
        }
        var count = 0;
        var rewound = false;
        while (count < wanted)
        {
            var read = feed.Stream.Read(streamScratch.AsSpan(count, wanted - count));
            count += read;
            if (read > 0)
            {
                rewound = false;
                continue;
            }
            // At the end: a loop goes on from its start (once, so an empty stream cannot spin).
            if (!feed.Loop || rewound) break;
            feed.Stream.Rewind();
            rewound = true;
        }
        if (count == 0)
        {
            feed.Ended = true;
            return false;
        }
        al.BufferData(buffer, Format(clip.Channels), ref streamScratch[0], count * sizeof(short), clip.SampleRate);
        return true;
    }

    /// <summary>Refills the processed buffers of every streamed voice and restarts one that ran dry.</summary>
    private void FeedPlaying()
    {
        foreach (var voice in playing.Values)
        {
            if (voice.Feed is not { } feed || feed.Ended) continue;
            var source = voice.Source;
            al.GetSourcei(source, OpenAlNative.AL_BUFFERS_QUEUED, out var queued);
            al.GetSourcei(source, OpenAlNative.AL_BUFFERS_PROCESSED, out var processed);
            // Buffers never queued yet (all of them at the voice's start), then those played.
            for (var i = queued; i < feed.Buffers.Length && !feed.Ended; i++)
            {
                var fresh = feed.Buffers[i];
                if (Fill(feed, fresh)) al.SourceQueueBuffers(source, 1, ref fresh);
            }
            for (var i = 0; i < processed && !feed.Ended; i++)
            {
                uint buffer = 0;
                al.SourceUnqueueBuffers(source, 1, ref buffer);
                if (Fill(feed, buffer)) al.SourceQueueBuffers(source, 1, ref buffer);
            }
            al.GetSourcei(source, OpenAlNative.AL_SOURCE_STATE, out var state);
            al.GetSourcei(source, OpenAlNative.AL_BUFFERS_QUEUED, out queued);
            // Just started, or starved (the thread came late): play on from what is queued.
            if (state != OpenAlNative.AL_PLAYING && queued > 0 && deviceRunning) al.SourcePlay(source);
        }
    }

    /// <summary>Wakes the feeding thread (started on first use) to look again: a sound began or ended, the host was suspended.</summary>
    private void StartFeeding()
    {
        lock (gate)
        {
            if (feeder is null)
            {
                feeder = new Thread(FeedLoop) { IsBackground = true, Name = "Calmora sound" };
                feeder.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// The feeding thread: tops up the streamed voices, pauses the device once it has been idle
    /// long enough, and sleeps until a buffer has played, the idle time is up, or it is signalled.
    /// </summary>
    private void FeedLoop()
    {
        lock (gate)
        {
            while (!disposed)
            {
                var wait = Timeout.Infinite;
                try
                {
                    if (deviceRunning && !failed)
                    {
                        var streaming = false;
                        foreach (var voice in playing.Values) streaming |= voice.Feed is { Ended: false };
                        if (streaming)
                        {
                            FeedPlaying();
                            wait = (int)(StreamBufferSeconds * 1000);
                        }
                        else if (playing.Count == 0)
                        {
                            var left = IdleSeconds - Stopwatch.GetElapsedTime(idleSince).TotalSeconds;
                            if (left <= 0) PauseDevice();
                            else wait = (int)Math.Ceiling(left * 1000);
                        }
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Fail(e);
                }
                Monitor.Wait(gate, wait);
            }
        }
    }

    /// <summary>Nothing plays any more: the idle time starts, and the feeding thread times the pause.</summary>
    private void NoteIdle()
    {
        if (playing.Count > 0) return;
        idleSince = Stopwatch.GetTimestamp();
        Monitor.PulseAll(gate);
    }

    private void PauseDevice()
    {
        if (!deviceRunning || pauseCalls is not { } calls) return;
        calls.pause(device);
        deviceRunning = false;
    }

    private void ResumeDevice()
    {
        if (deviceRunning || suspended || pauseCalls is not { } calls) return;
        calls.resume(device);
        deviceRunning = true;
    }

    /// <summary>Stops the source's sound and gives its OpenAL source (and stream buffers) back.</summary>
    private void Release(AudioSource source)
    {
        if (!playing.Remove(source, out var voice)) return;
        al.SourceStop(voice.Source);
        // Detaches the buffer, or unqueues the stream's buffers.
        al.Sourcei(voice.Source, OpenAlNative.AL_BUFFER, 0);
        if (voice.Feed is { } feed) idleFeeds.Add(feed);
        idleSources.Push(voice.Source);
    }

    /// <summary>A device that goes away mid-game leaves the game silent rather than stopped.</summary>
    private void Fail(Exception e)
    {
        if (failed) return;
        failed = true;
        Log.Warning($"sound stopped working, continuing silently ({e.GetType().Name}: {e.Message})");
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            Monitor.PulseAll(gate);
            try
            {
                foreach (var source in playing.Keys.ToList()) Release(source);
                while (idleSources.Count > 0)
                {
                    var source = idleSources.Pop();
                    al.DeleteSources(1, ref source);
                }
                foreach (var feed in idleFeeds)
                {
                    feed.Dispose();
                    for (var i = 0; i < feed.Buffers.Length; i++) al.DeleteBuffers(1, ref feed.Buffers[i]);
                }
                idleFeeds.Clear();
                foreach (var id in clipBuffers.Keys.ToList())
                {
                    var buffer = clipBuffers[id];
                    if (buffer != 0) al.DeleteBuffers(1, ref buffer);
                }
                clipBuffers.Clear();
                al.MakeContextCurrent(0);
                al.DestroyContext(context);
                al.CloseDevice(device);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warning($"the sound device did not close cleanly ({e.Message})");
            }
        }
        feeder?.Join(TimeSpan.FromSeconds(1));
    }
}
