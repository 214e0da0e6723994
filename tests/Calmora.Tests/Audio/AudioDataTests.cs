/*
 * Checks how `AudioData.Load` reads the sound table and how `SeamlessLoop.Make` prepares a looping
 * clip. The table tests write real JSON and WAV files into a temporary folder, then load them
 * through `DataAssets`, so parsing, file lookup and decoding run together. The loop tests work in
 * memory on a computed stereo sine whose seam can be predicted sample by sample. Tests that expect
 * a warning swap `Log.Sink` and put it back in a `finally` block.
 */
using Calmora.Audio;
using Calmora.Platform;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Audio;

/// <summary>
/// Runs in the serial collection because a test here replaces `Log.Sink`, which is shared by the
/// whole process.
/// </summary>
[Collection("Serial")]
public sealed class AudioDataTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private DataAssets Assets(string json, params string[] sounds)
    {
        Directory.CreateDirectory(Path.Combine(folder.Path, "data"));
        Directory.CreateDirectory(Path.Combine(folder.Path, "audio"));
        File.WriteAllText(Path.Combine(folder.Path, "data", "AudioData.json"), json);
        // Each sound is 441 mono frames at 44100 Hz, which is the 0.01 s length asserted after
        // loading. Sounds not listed are not written, which is how a test gets a missing file.
        foreach (var name in sounds) WriteWav(Path.Combine(folder.Path, "audio", name), new short[441], 1, 44100);
        return new DataAssets(folder.Path);
    }

    /// <summary>
    /// Writes a minimal 16-bit PCM file. `samples` holds the values of all channels interleaved, so
    /// its length is not the frame count.
    /// </summary>
    internal static void WriteWav(string path, short[] samples, int channels, int rate)
    {
        using var writer = new BinaryWriter(File.Create(path));
        // The u8 literals are written as bare bytes; `BinaryWriter` would put a length in front of
        // a string and break the header.
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own eight-byte header: 4 for the form name, 24 for the
        // format chunk and 8 for the data header make 36. With 441 samples it is 36 + 882 = 918.
        writer.Write(36 + samples.Length * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        // The casts set the field widths: these header fields take two bytes, and an int would
        // shift everything after them.
        writer.Write((short)1);
        writer.Write((short)channels);
        writer.Write(rate);
        writer.Write(rate * channels * 2);
        writer.Write((short)(channels * 2));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples.Length * 2);
        foreach (var s in samples) writer.Write(s);
    }

    [Fact]
    public void ATableNamingItsSoundsLoadsThemWithTheirVolumes()
    {
        var data = AudioData.Load(Assets("""
            {
              "baseTrack": { "audioClip": "track.wav", "volume": 0.2 },
              "audioEffectData": [
                { "audioEffectType": "ButtonClick", "audioClip": "a.wav", "volume": 0.3 },
                { "audioEffectType": 2, "audioClip": "b.wav" }
              ]
            }
            """, "track.wav", "a.wav", "b.wav"));
        // An effect can be given by name or by number: 2 is read as `BlockClick`.
        Assert.Equal([AudioData.AudioEffectType.ButtonClick, AudioData.AudioEffectType.BlockClick], data.audioEffectData.Select(r => r.audioEffectType));
        // The second row names no volume and gets 0.3 by default.
        Assert.Equal([0.3f, 0.3f], data.audioEffectData.Select(r => r.volume));
        Assert.All(data.audioEffectData, r => Assert.Equal(0.01f, r.audioClip!.Length, 4));
        Assert.Equal(0.2f, data.baseTrack!.volume);
        Assert.NotNull(data.baseTrack.audioClip);
    }

    /// <summary>
    /// Each row pairs a table with a fragment its error message must contain. An unknown effect
    /// name already fails in parsing, while an unknown number parses and is refused by a check of
    /// its own.
    /// </summary>
    public static TheoryData<string, string> BadTables => new()
    {
        { """{ "audioEffectData": [ { "audioEffectType": "Whistle", "audioClip": "a.wav" } ] }""", "malformed JSON" },
        { """{ "audioEffectData": [ { "audioEffectType": 7, "audioClip": "a.wav" } ] }""", "7 is not an effect" },
        { """{ "audioEffectData": [ { "audioEffectType": "ButtonClick", "audioClip": "a.wav", "volume": 1.5 } ] }""", "outside 0 to 1" },
        { """{ "audioEffectData": [ { "audioEffectType": "ButtonClick", "audioClip": "a.wav", "volume": -0.1 } ] }""", "outside 0 to 1" },
        { """{ "audioEffectData": [ { "audioEffectType": "ButtonClick", "audioClip": "../data/AudioData.json" } ] }""", "must be a file name" },
        { """{ "audioEffectData": [ { "audioEffectType": "ButtonClick", "audioClip": "/etc/passwd" } ] }""", "must be a file name" },
        { """{ "audioEffectData": [ { "audioEffectType": "ButtonClick", "audioClip": "..\\a.wav" } ] }""", "must be a file name" },
        { """{ "audioEffectData": [ { "audioEffectType": "ButtonClick", "audioClip": "" } ] }""", "must be a file name" },
        { """{ "baseTrack": { "audioClip": "a.wav", "loopLength": -4 } }""", "negative" },
        { """{ "audioEffectData": [ null ] }""", "is null" },
        { """{ "audioEffectData": [ """, "malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void AMalformedTableIsRefusedNamingTheFileAndTheReason(string json, string reason)
    {
        // `a.wav` does exist, so a refusal comes from the table's content and not from a missing
        // sound.
        var assets = Assets(json, "a.wav");
        var e = Assert.Throws<DataAssetException>(() => AudioData.Load(assets));
        Assert.EndsWith("AudioData.json", e.File);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void ASoundThatCannotBeReadIsReportedAndStaysSilent()
    {
        var warnings = new List<string>();
        var previous = Log.Sink;
        // The handler locks the list because the sink is process-wide and may be called from
        // another thread.
        Log.Sink = (level, message) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(message); };
        try
        {
            var assets = Assets("""{ "audioEffectData": [ { "audioEffectType": "ButtonClick", "audioClip": "missing.wav" }, { "audioEffectType": "BlockClick", "audioClip": "a.wav" } ] }""", "a.wav");
            var data = AudioData.Load(assets);
            // A missing sound does not fail the load: its row stays with a null clip, and the row
            // after it still gets its sound.
            Assert.Null(data.audioEffectData[0].audioClip);
            Assert.NotNull(data.audioEffectData[1].audioClip);
        }
        finally
        {
            Log.Sink = previous;
        }
        Assert.Contains(warnings, w => w.Contains("missing.wav"));
    }
}

/// <summary>
/// Shares the serial collection because one test replaces `Log.Sink`.
/// </summary>
[Collection("Serial")]
public sealed class SeamlessLoopTests
{
    private const int RATE = 22050;

    /// <summary>
    /// Frames of a stereo sine that repeats every <paramref name="loop"/> frames, then the
    /// overlap (the loop's start again). The file's first frames carry an error that fades out
    /// over the overlap's length, as a lossy encoder codes the start of a file: the loop's end
    /// runs on into the overlap smoothly, but not into the file's own start.
    /// </summary>
    private static AudioClip LoopWithOffsetOverlap(int loop, int overlap, short offset)
    {
        // Two values per frame: left at `2 * f`, right at `2 * f + 1`.
        var samples = new short[(loop + overlap) * 2];
        for (var f = 0; f < loop + overlap; f++)
        {
            // Five whole cycles fit in the loop, so frame `loop` has the same phase as frame 0 and
            // the overlap repeats the start.
            var value = 8000 * Math.Sin(2 * Math.PI * 5 * f / loop);
            // With an offset of 600 and an overlap of 1024, the error is 600 at frame 0, 300 at
            // frame 512 and zero from frame 1024 on.
            var shift = f < overlap ? offset * (1.0 - (double)f / overlap) : 0;
            samples[2 * f] = (short)Math.Round(value + shift);
            // The right channel mirrors the left, so mixing up the channels would show in the
            // comparisons.
            samples[2 * f + 1] = (short)Math.Round(-value - shift);
        }
        return new AudioClip("loop", samples, 2, RATE);
    }

    [Fact]
    public void TheOverlapIsBlendedIntoTheStartSoTheSeamFollowsTheDecodedStream()
    {
        const int loop = 22050;
        const int overlap = 1024;
        var clip = LoopWithOffsetOverlap(loop, overlap, 600);
        var looped = SeamlessLoop.Make(clip, loop);
        Assert.Equal(loop * 2, looped.Samples.Length);
        // 22050 frames at `RATE` last exactly one second.
        Assert.Equal(1f, looped.Length, 4);
        for (var c = 0; c < 2; c++)
        {
            var last = looped.Samples[(loop - 1) * 2 + c];
            var first = looped.Samples[c];
            // The loop's first frame is (all but) the overlap's first: the stream's own next frame.
            Assert.InRange(first - clip.Samples[loop * 2 + c], -2, 2);
            // The sine moves at most 11.4 between frames, so 13 leaves room for rounding but not
            // for the 600 offset.
            Assert.InRange(Math.Abs(first - last), 0, 13);
            // Past the overlap the loop is the file's own frames.
            Assert.Equal(clip.Samples[overlap * 2 + c], looped.Samples[overlap * 2 + c]);
        }
        // Across the blend no step is much bigger than the sine's own (at most 11.4 a frame).
        var maxStep = 0;
        // Runs eight frames past the overlap so that the change from blended to untouched frames
        // is covered as well.
        for (var f = 1; f < overlap + 8; f++) maxStep = Math.Max(maxStep, Math.Abs(looped.Samples[2 * f] - looped.Samples[2 * (f - 1)]));
        Assert.InRange(maxStep, 0, 14);
    }

    [Fact]
    public void WithoutTheBlendTheSameFileWouldStepAtTheSeam()
    {
        const int loop = 22050;
        var clip = LoopWithOffsetOverlap(loop, 1024, 600);
        var cut = clip.Samples[..(loop * 2)];
        // The uncut start is 600 and the loop's last left sample about -11, a jump of some 611.
        // This shows that the test clip really has the seam the blend must remove.
        Assert.True(Math.Abs(cut[0] - cut[(loop - 1) * 2]) > 500);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(23074)]
    public void NoLoopLengthOrTheWholeClipLoopsTheClipAsItIs(int loopLength)
    {
        // The clip has 22050 + 1024 = 23074 frames, the second length tested. In both cases the
        // very same object must come back, not a copy.
        var clip = LoopWithOffsetOverlap(22050, 1024, 600);
        Assert.Same(clip, SeamlessLoop.Make(clip, loopLength));
    }

    [Fact]
    public void ALoopLongerThanTheClipIsReportedAndTheWholeClipLoops()
    {
        var warnings = new List<string>();
        var previous = Log.Sink;
        Log.Sink = (level, message) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(message); };
        AudioClip looped;
        // This clip has 1010 frames, so a loop of 5000 cannot fit.
        var clip = LoopWithOffsetOverlap(1000, 10, 0);
        try
        {
            looped = SeamlessLoop.Make(clip, 5000);
        }
        finally
        {
            Log.Sink = previous;
        }
        Assert.Same(clip, looped);
        Assert.Contains(warnings, w => w.Contains("5000"));
    }
}
