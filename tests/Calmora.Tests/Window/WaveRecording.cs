using System.Buffers.Binary;
using Calmora.Platform;

namespace Calmora.Tests.Window;

/// <summary>
/// What a game run played, as OpenAL Soft's wave writer recorded it: the sound device of a host
/// started with <see cref="Environment"/> mixes into a WAV file in real time instead of a sound
/// card, so a position in the file is a moment of the run. The file's size taken while the run
/// goes on tells how far the recording has got (<see cref="FramesWritten"/>), which ties what the
/// test did to the samples.
/// </summary>
public sealed class WaveRecording : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"calmora-wave-{Guid.NewGuid():N}");

    public WaveRecording()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(ConfigPath, $"[general]\ndrivers=wave\n\n[wave]\nfile={FilePath}\n");
    }

    public string FilePath => Path.Combine(folder, "recording.wav");

    private string ConfigPath => Path.Combine(folder, "alsoft.conf");

    /// <summary>
    /// The host's environment for the recording: the configuration file, and the wave writer
    /// as the only driver (the test run's own ALSOFT_DRIVERS=null would win over the file).
    /// </summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?>
    {
        ["ALSOFT_CONF"] = ConfigPath,
        ["ALSOFT_DRIVERS"] = "wave",
    };

    /// <summary>Where the wave writer's file starts its samples: the header it writes on opening the device.</summary>
    private const int HEADER_BYTES = 68;

    /// <summary>Sample frames the writer has put in the file so far (what it still buffers aside).</summary>
    public long FramesWritten(int channels = 2, int bytesPerSample = 4)
    {
        try
        {
            var length = new FileInfo(FilePath).Length;
            return Math.Max(0, length - HEADER_BYTES) / (channels * bytesPerSample);
        }
        catch (FileNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>The recording as it stands.</summary>
    public Wave Read()
    {
        using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return Wave.Parse(memory.ToArray());
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>Samples of a recording, channel by channel, at full scale 1.</summary>
public sealed class Wave
{
    private Wave(int rate, float[][] channels)
    {
        Rate = rate;
        Channels = channels;
    }

    public int Rate { get; }

    public float[][] Channels { get; }

    public int Frames => Channels[0].Length;

    public double Seconds => (double)Frames / Rate;

    /// <summary>
    /// Reads a WAV file of 16-bit integer or 32-bit float samples (plain or extensible format).
    /// The data chunk of a file still being written says it is empty; it then runs to the end.
    /// </summary>
    public static Wave Parse(byte[] bytes)
    {
        if (bytes.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(bytes) != 0x52494646 || BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8)) != 0x57415645)
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }
        int channels = 0, rate = 0, bits = 0;
        var isFloat = false;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4)), int.MaxValue);
            var body = at + 8;
            if (id == "fmt ")
            {
                var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14));
                // The extensible format names its own in the first two bytes of its sub-format.
                if (format == 0xFFFE) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 24));
                isFloat = format == 3;
                if (!(isFloat && bits == 32) && !(format == 1 && bits == 16)) throw new InvalidDataException($"WAV format {format} with {bits}-bit samples is not read here");
            }
            else if (id == "data")
            {
                if (channels == 0) throw new InvalidDataException("the data chunk comes before the format");
                var end = size == 0 || body + (long)size > bytes.Length ? bytes.Length : body + size;
                var frameBytes = channels * bits / 8;
                var frames = (end - body) / frameBytes;
                var samples = new float[channels][];
                for (var c = 0; c < channels; c++) samples[c] = new float[frames];
                for (var f = 0; f < frames; f++)
                {
                    for (var c = 0; c < channels; c++)
                    {
                        var p = bytes.AsSpan(body + f * frameBytes + c * bits / 8);
                        samples[c][f] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(p) : BinaryPrimitives.ReadInt16LittleEndian(p) / 32768f;
                    }
                }
                return new Wave(rate, samples);
            }
            at = body + size + (size & 1);
        }
        throw new InvalidDataException("the WAV file has no data chunk");
    }

    /// <summary>The frame at a time in seconds, kept within the recording.</summary>
    public int FrameAt(double seconds) => (int)Math.Clamp(Math.Round(seconds * Rate), 0, Frames);

    /// <summary>The root mean square over both channels from <paramref name="from"/> to <paramref name="to"/> frames.</summary>
    public double Rms(long from, long to)
    {
        from = Math.Clamp(from, 0, Frames);
        to = Math.Clamp(to, from, Frames);
        if (to == from) return 0;
        double sum = 0;
        foreach (var channel in Channels)
        {
            for (var f = from; f < to; f++) sum += (double)channel[f] * channel[f];
        }
        return Math.Sqrt(sum / ((to - from) * Channels.Length));
    }

    /// <summary>The first frame at or after <paramref name="from"/> whose sample on any channel is above <paramref name="level"/>, or -1.</summary>
    public long FirstAbove(long from, double level)
    {
        for (var f = Math.Max(0, from); f < Frames; f++)
        {
            foreach (var channel in Channels)
            {
                if (Math.Abs(channel[f]) > level) return f;
            }
        }
        return -1;
    }

    /// <summary>The first frame at or after <paramref name="from"/> that begins <paramref name="span"/> frames all at or below <paramref name="level"/>, or -1.</summary>
    public long SilentFrom(long from, int span, double level = 1e-4)
    {
        var quiet = 0;
        for (var f = Math.Max(0, from); f < Frames; f++)
        {
            var loud = false;
            foreach (var channel in Channels) loud |= Math.Abs(channel[f]) > level;
            quiet = loud ? 0 : quiet + 1;
            if (quiet == span) return f - span + 1;
        }
        return -1;
    }

    /// <summary>
    /// How well channel <paramref name="channel"/> matches <paramref name="expected"/> (samples at this
    /// recording's rate) laid at one of the frames from <paramref name="from"/> to <paramref name="to"/>:
    /// the best normalised correlation (1 is the same wave at some gain), the frame it lies at and
    /// its gain (the recorded samples over the expected ones, by least squares).
    /// </summary>
    public (double correlation, long at, double gain) Match(float[] expected, int channel, long from, long to)
    {
        var x = Channels[channel];
        double expectedEnergy = 0;
        foreach (var v in expected) expectedEnergy += (double)v * v;
        var best = (correlation: -1.0, at: -1L, gain: 0.0);
        for (var lag = Math.Max(0, from); lag <= to && lag + expected.Length <= x.Length; lag++)
        {
            double dot = 0, energy = 0;
            for (var i = 0; i < expected.Length; i++)
            {
                var r = x[lag + i];
                dot += r * (double)expected[i];
                energy += (double)r * r;
            }
            if (energy <= 0) continue;
            var correlation = dot / Math.Sqrt(energy * expectedEnergy);
            if (correlation > best.correlation) best = (correlation, lag, dot / expectedEnergy);
        }
        return best;
    }

    /// <summary>One channel of a clip at <paramref name="rate"/> samples a second (linear interpolation), from <paramref name="start"/> seconds for <paramref name="seconds"/> seconds (the whole clip when none).</summary>
    public static float[] Resampled(AudioClip clip, int channel, int rate, double start = 0, double? seconds = null)
    {
        var frames = clip.Samples.Length / clip.Channels;
        var length = seconds ?? (double)frames / clip.SampleRate - start;
        var count = (int)(length * rate);
        var result = new float[count];
        for (var i = 0; i < count; i++)
        {
            var position = (start + (double)i / rate) * clip.SampleRate;
            var a = Math.Min((int)position, frames - 1);
            var b = Math.Min(a + 1, frames - 1);
            var w = position - a;
            result[i] = (float)((clip.Samples[a * clip.Channels + channel] * (1 - w) + clip.Samples[b * clip.Channels + channel] * w) / 32768.0);
        }
        return result;
    }
}
