using System.Numerics;
using Calmora.Platform;

namespace Calmora.Tests.Audio;

/// <summary>Measurements of one channel of a clip, as full-scale fractions (1 is 0 dBFS).</summary>
internal sealed class SoundMeasures
{
    private readonly double[] x;

    public SoundMeasures(AudioClip clip, int channel)
    {
        Rate = clip.SampleRate;
        var frames = clip.Samples.Length / clip.Channels;
        x = new double[frames];
        for (var f = 0; f < frames; f++) x[f] = clip.Samples[f * clip.Channels + channel] / 32768.0;
    }

    public int Rate { get; }

    public int Frames => x.Length;

    public double Seconds => (double)x.Length / Rate;

    public double Peak => x.Max(Math.Abs);

    public double PeakDb => Decibels(Peak);

    public double Rms => Math.Sqrt(x.Average(v => v * v));

    public double RmsDb => Decibels(Rms);

    public double Offset => x.Average();

    public double First => x[0];

    public double Last => x[^1];

    public static double Decibels(double fraction) => 20 * Math.Log10(Math.Max(fraction, 1e-12));

    /// <summary>
    /// The step from the last frame to the first when the clip loops, against the largest step
    /// between neighbouring frames within <paramref name="span"/> frames of the seam on either side;
    /// and the same for the change of slope (second difference).
    /// </summary>
    public (double seamStep, double nearbyStep, double seamBend, double nearbyBend) Seam(int span = 1024)
    {
        var n = x.Length;
        double At(int i) => x[((i % n) + n) % n];
        var nearbyStep = 0.0;
        var nearbyBend = 0.0;
        for (var i = -span; i < span; i++)
        {
            if (i == -1) continue;
            nearbyStep = Math.Max(nearbyStep, Math.Abs(At(i + 1) - At(i)));
            if (i is -2 or -1 or 0) continue;
            nearbyBend = Math.Max(nearbyBend, Math.Abs(At(i + 1) - 2 * At(i) + At(i - 1)));
        }
        var seamStep = Math.Abs(At(0) - At(-1));
        var seamBend = Math.Max(Math.Abs(At(0) - 2 * At(-1) + At(-2)), Math.Abs(At(1) - 2 * At(0) + At(-1)));
        return (seamStep, nearbyStep, seamBend, nearbyBend);
    }

    /// <summary>
    /// The share of the energy between <paramref name="low"/> and <paramref name="high"/> Hz,
    /// from the power spectra of Hann-windowed blocks spread over the clip (a short clip is one
    /// zero-padded block).
    /// </summary>
    public double EnergyShare(double low, double high, int blocks = 24)
    {
        var size = 4096;
        if (x.Length < size) size = (int)BitOperations.RoundUpToPowerOf2((uint)x.Length);
        var hop = x.Length <= size ? 0 : (x.Length - size) / Math.Max(1, blocks - 1);
        var count = hop == 0 ? 1 : blocks;
        double inside = 0, total = 0;
        var buffer = new Complex[size];
        for (var b = 0; b < count; b++)
        {
            var start = b * hop;
            for (var i = 0; i < size; i++)
            {
                var v = start + i < x.Length ? x[start + i] : 0.0;
                var window = count == 1 ? 1.0 : 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size);
                buffer[i] = new Complex(v * window, 0);
            }
            Fft(buffer);
            for (var k = 1; k < size / 2; k++)
            {
                var power = buffer[k].Magnitude * buffer[k].Magnitude;
                var hz = (double)k * Rate / size;
                total += power;
                if (hz >= low && hz < high) inside += power;
            }
        }
        return total == 0 ? 0 : inside / total;
    }

    /// <summary>The frequency with the most energy over the clip.</summary>
    public double LoudestFrequency()
    {
        var size = (int)Math.Min(16384, BitOperations.RoundUpToPowerOf2((uint)x.Length));
        var buffer = new Complex[size];
        for (var i = 0; i < size && i < x.Length; i++) buffer[i] = new Complex(x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size)), 0);
        Fft(buffer);
        var best = 1;
        for (var k = 1; k < size / 2; k++)
        {
            if (buffer[k].Magnitude > buffer[best].Magnitude) best = k;
        }
        return (double)best * Rate / size;
    }

    /// <summary>In-place radix-2 FFT; the length is a power of two.</summary>
    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (var length = 2; length <= n; length <<= 1)
        {
            var angle = -2 * Math.PI / length;
            var step = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (var i = 0; i < n; i += length)
            {
                var w = Complex.One;
                for (var k = 0; k < length / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + length / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + length / 2] = u - v;
                    w *= step;
                }
            }
        }
    }
}
