using Calmora.Audio;
using Calmora.Platform;
using static Calmora.Audio.AudioData;

namespace Calmora.Tests.Audio;

/// <summary>
/// Listens to the shipped sounds (as made by tools/make-music.py and tools/make-sounds.py) the
/// way the game loads them: levels below full scale, no offset, where their energy lies, and a
/// music loop that is long enough and meets itself without a click.
/// </summary>
public sealed class ShippedSoundTests
{
    private static readonly Lazy<AudioData> shipped = new(() => AudioData.Load(new DataAssets(DataAssets.FindRoot())));

    private static AudioData Shipped => shipped.Value;

    [Fact]
    public void TheTableHasOneRowWithASoundForEachEffectAndAVolumeForTheMusic()
    {
        var rows = Shipped.audioEffectData;
        Assert.Equal(Enum.GetValues<AudioEffectType>().Order(), rows.Select(r => r.audioEffectType).Order());
        Assert.All(rows, r => Assert.NotNull(r.audioClip));
        Assert.All(rows, r => Assert.InRange(r.volume, 0.05f, 1f));
        Assert.NotNull(Shipped.baseTrack?.audioClip);
        Assert.InRange(Shipped.baseTrack!.volume, 0.05f, 1f);
    }

    public static TheoryData<int> TrackChannels => [0, 1];

    [Theory]
    [MemberData(nameof(TrackChannels))]
    public void TheBaseTrackLoopsForAMinuteWithoutAClickAtTheSeam(int channel)
    {
        var clip = Shipped.baseTrack!.audioClip!;
        Assert.Equal(2, clip.Channels);
        Assert.Equal(Shipped.baseTrack.loopLength, clip.Samples.Length / clip.Channels);
        var track = new SoundMeasures(clip, channel);
        Assert.True(track.Seconds >= 60, $"the loop lasts {track.Seconds:0.000} s");

        var (seamStep, nearbyStep, seamBend, nearbyBend) = track.Seam();
        // At the seam the wave moves and turns no more than it does around it: no step, no kink.
        Assert.True(seamStep <= nearbyStep, $"seam step {seamStep:0.00000} against {nearbyStep:0.00000} nearby");
        Assert.True(seamBend <= nearbyBend, $"seam bend {seamBend:0.00000} against {nearbyBend:0.00000} nearby");
    }

    [Fact]
    public void TheBaseTrackIsStreamedAndItsStreamPlaysTheWholeDecodeLoopAfterLoop()
    {
        var clip = Shipped.baseTrack!.audioClip!;
        Assert.True(clip.IsStreamed);
        Assert.Equal(Shipped.baseTrack.loopLength, clip.Frames);
        var whole = clip.Samples;
        using var stream = clip.OpenStream();
        // Pieces of uneven sizes, as a sound device's buffers take them, across the blended start and the loop's end.
        var played = new short[whole.Length];
        var count = 0;
        var sizes = new[] { 2, 882 * 2, 4096 * 2, 22050 * 2, 7 * 2 };
        for (var i = 0; count < played.Length; i++)
        {
            var read = stream.Read(played.AsSpan(count, Math.Min(sizes[i % sizes.Length], played.Length - count)));
            Assert.True(read > 0, $"the stream ended {count / 2} frames in");
            count += read;
        }
        Assert.Equal(0, stream.Read(new short[64]));
        Assert.True(whole.AsSpan().SequenceEqual(played), $"the stream differs from the decode at frame {whole.AsSpan().CommonPrefixLength(played) / 2}");
        // Round again: the same samples.
        stream.Rewind();
        var again = new short[30000 * 2];
        Assert.Equal(again.Length, stream.Read(again));
        Assert.True(whole.AsSpan(0, again.Length).SequenceEqual(again));
    }

    [Theory]
    [MemberData(nameof(TrackChannels))]
    public void TheBaseTrackIsCalmAndClean(int channel)
    {
        var track = new SoundMeasures(Shipped.baseTrack!.audioClip!, channel);
        Assert.InRange(track.PeakDb, -12, -1);
        Assert.InRange(track.RmsDb, -24, -10);
        Assert.InRange(Math.Abs(track.Offset), 0, 1e-3);
        // Soft and low: almost everything between the bass and the bells, nothing rumbling or hissing.
        Assert.True(track.EnergyShare(40, 1500) > 0.97, $"{track.EnergyShare(40, 1500):P1} between 40 Hz and 1.5 kHz");
        Assert.True(track.EnergyShare(0, 30) < 0.005);
        Assert.True(track.EnergyShare(5000, double.MaxValue) < 0.001);
    }

    public static TheoryData<AudioEffectType, double, double, double, double> Effects => new()
    {
        // effect, shortest and longest length in seconds, the band that holds its energy (Hz)
        { AudioEffectType.ButtonClick, 0.05, 0.25, 300, 3000 },
        { AudioEffectType.PuzzleComplete, 1.0, 3.0, 250, 4000 },
        { AudioEffectType.BlockClick, 0.03, 0.15, 500, 6000 },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void EachEffectIsShortCleanAndStartsAndEndsInSilence(AudioEffectType type, double shortest, double longest, double low, double high)
    {
        var clip = Shipped.audioEffectData.Single(r => r.audioEffectType == type).audioClip!;
        Assert.InRange(clip.SampleRate, 8000, 48000);
        var sound = new SoundMeasures(clip, 0);
        Assert.InRange(sound.Seconds, shortest, longest);
        Assert.InRange(sound.PeakDb, -12, -1);
        Assert.InRange(Math.Abs(sound.Offset), 0, 2e-3);
        // No click as it starts or stops.
        Assert.InRange(Math.Abs(sound.First), 0, 0.01);
        Assert.InRange(Math.Abs(sound.Last), 0, 0.01);
        Assert.True(sound.EnergyShare(low, high) > 0.9, $"{sound.EnergyShare(low, high):P1} between {low} and {high} Hz");
    }

    [Fact]
    public void EverySoundAtOnceAtItsTableVolumeStaysBelowFullScale()
    {
        var track = Shipped.baseTrack!;
        var loudest = track.volume * Math.Max(new SoundMeasures(track.audioClip!, 0).Peak, new SoundMeasures(track.audioClip!, 1).Peak);
        foreach (var row in Shipped.audioEffectData) loudest += row.volume * new SoundMeasures(row.audioClip!, 0).Peak;
        Assert.True(loudest < 1.0, $"the loudest moment reaches {SoundMeasures.Decibels(loudest):0.0} dBFS");
    }

    [Fact]
    public void TheChimeIsInTheKeyOfTheMusic()
    {
        // The chime's loudest note is one of the track's D major pentatonic notes (D, E, F#, A, B).
        var chime = new SoundMeasures(Shipped.audioEffectData.Single(r => r.audioEffectType == AudioEffectType.PuzzleComplete).audioClip!, 0);
        var midi = 69 + 12 * Math.Log2(chime.LoudestFrequency() / 440);
        var pitchClass = ((int)Math.Round(midi) % 12 + 12) % 12;
        Assert.Contains(pitchClass, new[] { 2, 4, 6, 9, 11 });
        Assert.InRange(Math.Abs(midi - Math.Round(midi)), 0, 0.3);
    }
}

public sealed class SoundMeasuresTests
{
    [Fact]
    public void ASineIsMeasuredAtItsFrequencyLevelAndSeam()
    {
        const int rate = 22050;
        // 441 Hz repeats every 50 frames, so 22050 frames loop seamlessly.
        var samples = new short[rate];
        for (var i = 0; i < rate; i++) samples[i] = (short)Math.Round(16384 * Math.Sin(2 * Math.PI * 441 * i / rate));
        var sine = new SoundMeasures(new AudioClip("sine", samples, 1, rate), 0);
        Assert.Equal(441, sine.LoudestFrequency(), 1.0);
        Assert.True(sine.EnergyShare(400, 480) > 0.99);
        Assert.Equal(-6.02, sine.PeakDb, 1);
        Assert.Equal(-9.03, sine.RmsDb, 1);
        var seam = sine.Seam();
        Assert.True(seam.seamStep <= seam.nearbyStep && seam.seamBend <= seam.nearbyBend);

        // A quarter of a period cut off the end leaves a step the seam check sees.
        var cut = new SoundMeasures(new AudioClip("cut", samples[..(rate - 12)], 1, rate), 0);
        var bad = cut.Seam();
        Assert.True(bad.seamStep > bad.nearbyStep);
    }
}
