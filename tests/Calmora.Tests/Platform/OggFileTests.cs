/*
 * Exercises the OGG decoder and the loader that chooses between OGG and WAV, starting from a short
 * fixture tone. Most bad inputs are made from that tone: PageStarts walks its pages so that tests
 * can cut it at a boundary, flip a bit inside a page, or give damaged pages a matching checksum.
 * Wav builds the small counterpart for the loader tests. Refusals must surface as
 * DataAssetException carrying the file's name or path. Tests that write files use a temporary
 * folder made in the constructor and removed in Dispose.
 */
using System.Buffers.Binary;
using Calmora.Board;
using Calmora.Platform;

namespace Calmora.Tests.Platform;

public sealed class OggFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives every case its own folder
    /// and no file is left over from another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "calmora-ogg-" + Guid.NewGuid().ToString("N"));

    public OggFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>0.2 s of a 440 Hz sine at half amplitude, stereo, 22050 Hz (tools/make-test-ogg.sh).</summary>
    private static string TonePath => Fixture("tone.ogg");

    private static byte[] Tone => File.ReadAllBytes(TonePath);

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    /// <summary>A 16-bit mono WAV at 8000 Hz.</summary>
    private static byte[] Wav(params short[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 4 for "WAVE", 24 for the fmt chunk and 8
        // for the data header make 36, plus the samples. Four samples give 44 in a file of 52
        // bytes.
        w.Write((uint)(36 + samples.Length * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16u);
        // Format 1 is plain PCM; the second 1 is the channel count.
        w.Write((ushort)1);
        w.Write((ushort)1);
        w.Write(8000u);
        // Bytes per second: 8000 frames of one 2-byte sample. The block size of 2 and the 16 bits
        // below must agree with it.
        w.Write(16000u);
        w.Write((ushort)2);
        w.Write((ushort)16);
        w.Write("data"u8);
        w.Write((uint)(samples.Length * 2));
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Start offsets of the file's pages.</summary>
    private static List<int> PageStarts(byte[] file)
    {
        var starts = new List<int>();
        var pos = 0;
        // Expects a whole, undamaged file; on a cut one the header reads below would run past the
        // end of the array.
        while (pos < file.Length)
        {
            starts.Add(pos);
            // An Ogg page has a 27-byte header whose last byte counts the segment table entries,
            // and those entries add up to the body length. Two entries of 255 and 10 give a page
            // of 27 + 2 + 265 = 294 bytes.
            var segments = file[pos + 26];
            var body = 0;
            for (var i = 0; i < segments; i++) body += file[pos + 27 + i];
            pos += 27 + segments + body;
        }
        return starts;
    }

    [Fact]
    public void TheToneDecodesToItsChannelsRateAndLength()
    {
        var clip = OggFile.Read(TonePath);
        Assert.Equal("tone", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(0.2f, clip.Length, 0.01f);
        // Half amplitude, so the peak is near 16384 and nothing clips.
        var peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 14000, 19000);
        // 440 Hz over 0.2 s crosses zero about 176 times in each channel; a wrong interleave or rate would not.
        for (var c = 0; c < 2; c++)
        {
            var crossings = 0;
            // Samples are interleaved, so i - 2 is the same channel's previous sample. A sine
            // crosses zero twice a cycle: 440 × 0.2 × 2 = 176, with 10 allowed either way for the
            // ends and the encoding loss.
            for (var i = c + 2; i < clip.Samples.Length; i += 2)
            {
                if ((clip.Samples[i - 2] < 0) != (clip.Samples[i] < 0)) crossings++;
            }
            Assert.InRange(crossings, 166, 186);
        }
    }

    public static TheoryData<string, byte[], string> Broken()
    {
        var tone = Tone;
        var lastPage = PageStarts(tone)[^1];
        var random = new byte[4000];
        // The fixed seed gives the same bytes in each run, so the expected reason stays valid.
        new Random(7).NextBytes(random);
        var randomAfterMagic = (byte[])random.Clone();
        "OggS"u8.CopyTo(randomAfterMagic);
        var flipped = (byte[])tone.Clone();
        // One bit changes halfway through the last page while the length stays the same, so it is
        // the page's checksum that gives the damage away.
        flipped[lastPage + (tone.Length - lastPage) / 2] ^= 0x40;
        var threeChannels = File.ReadAllBytes(Fixture("three-channels.ogg"));
        return new()
        {
            { "empty", [], "no OggS header" },
            { "random bytes", random, "no OggS header" },
            { "random bytes after the magic", randomAfterMagic, "" },
            { "cut inside the first page", tone[..40], "cut short" },
            { "cut inside the headers", tone[..(lastPage / 2)], "cut short" },
            { "cut before the end page", tone[..lastPage], "cut short (the stream has no end page)" },
            { "cut inside the sound", tone[..(tone.Length - 100)], "cut short" },
            { "last byte missing", tone[..^1], "cut short" },
            { "a damaged byte in the sound", flipped, "bad checksum" },
            { "three channels", threeChannels, "3 channels" },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void RefusesWhatItCannotPlayNamingTheFile(string name, byte[] file, string reason)
    {
        var e = Assert.Throws<DataAssetException>(() => OggFile.Decode(file, name));
        // Decode sees only bytes; the name passed in serves to tell the player or log which file
        // was at fault, so it must come back unchanged.
        Assert.Equal(name, e.File);
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void DamagedSoundWithRightChecksumsNeverCrashesTheDecoder()
    {
        var tone = Tone;
        // Offsets come from the intact tone, because damage to a copy's segment table would send
        // the page walk astray.
        var starts = PageStarts(tone);
        // One seeded generator runs through all trials, so a failing trial number can be
        // reproduced, but only by running the trials from the first one.
        var random = new Random(12345);
        for (var trial = 0; trial < 300; trial++)
        {
            var file = (byte[])tone.Clone();
            for (var flips = random.Next(1, 5); flips > 0; flips--) file[random.Next(file.Length)] = (byte)random.Next(256);
            // Re-sign each page that still has its shape, so the damage reaches the decoder.
            foreach (var start in starts)
            {
                if (start + 27 > file.Length || !file.AsSpan(start, 4).SequenceEqual("OggS"u8)) continue;
                // The size grows in two steps with a bounds check after each: the table must lie
                // inside the file before its entries are read, and the body before the page is
                // sliced. A damaged count or entry can push either past the end, and such a page
                // keeps its old checksum.
                var size = 27 + file[start + 26];
                if (start + size > file.Length) continue;
                for (var i = 0; i < file[start + 26]; i++) size += file[start + 27 + i];
                if (start + size > file.Length) continue;
                // Bytes 22 to 25 of a page hold its checksum, which covers header, table and body;
                // without a matching one the decoder would stop at "bad checksum".
                BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(start + 22), OggFile.PageCrc(file.AsSpan(start, size)));
            }
            // Both outcomes pass: the damage may still decode to some sound, or be refused with
            // DataAssetException. Any other exception, such as an index out of range, fails the
            // trial.
            var error = Record.Exception(() => OggFile.Decode(file, "damaged"));
            Assert.True(error is null or DataAssetException, $"trial {trial}: {error}");
        }
    }

    [Fact]
    public void AMissingFileIsReportedWithItsPath()
    {
        var ogg = Path.Combine(folder, "none.ogg");
        // An extension the loader does not know sends it to the file's first bytes, so a missing
        // file must be reported properly on that route too.
        var unknown = Path.Combine(folder, "none.snd");
        Assert.Equal(ogg, Assert.Throws<DataAssetException>(() => OggFile.Read(ogg)).File);
        Assert.Equal(ogg, Assert.Throws<DataAssetException>(() => AudioClips.Load(ogg)).File);
        Assert.Equal(unknown, Assert.Throws<DataAssetException>(() => AudioClips.Load(unknown)).File);
    }

    /// <summary>File name, whether it holds the OGG tone (else a mono WAV), and the channels read (0: refused).</summary>
    public static TheoryData<string, bool, int> Picks => new()
    {
        { "click.wav", false, 1 },
        { "click.WAVE", false, 1 },
        { "tone.ogg", true, 2 },
        { "tone.OGA", true, 2 },
        { "tone.sound", true, 2 },
        { "click.bin", false, 1 },
        { "click", false, 1 },
        // The extension decides when there is one the game knows.
        { "tone.wav", true, 0 },
        { "click.ogg", false, 0 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void LoadPicksTheReaderByExtensionThenByMagic(string fileName, bool ogg, int channels)
    {
        var path = Path.Combine(folder, fileName);
        File.WriteAllBytes(path, ogg ? Tone : Wav(1, 2, 3, 4));
        // Zero channels marks the rows where a known extension contradicts the content: OGG bytes
        // named .wav go to the WAV reader and are refused there, with no second try by magic.
        if (channels == 0)
        {
            var e = Assert.Throws<DataAssetException>(() => AudioClips.Load(path));
            Assert.Equal(path, e.File);
            Assert.Contains(ogg ? "not a WAV file" : "not an OGG file", e.Reason);
            return;
        }
        var clip = AudioClips.Load(path);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(ogg ? 22050 : 8000, clip.SampleRate);
        Assert.Equal(Path.GetFileNameWithoutExtension(fileName), clip.Name);
    }

    [Fact]
    public void AFileOfNeitherKindIsRefused()
    {
        var path = Path.Combine(folder, "notes.txt");
        // Neither the .txt extension nor the first bytes point to a reader, so both ways of
        // choosing are used up.
        File.WriteAllText(path, "not a sound");
        var e = Assert.Throws<DataAssetException>(() => AudioClips.Load(path));
        Assert.Equal(path, e.File);
        Assert.Contains("neither RIFF nor OggS", e.Reason);
    }

    [Fact]
    public void TheBoardClickCanBeAnOggFile()
    {
        Directory.CreateDirectory(Path.Combine(folder, "audio"));
        File.Copy(TonePath, Path.Combine(folder, "audio", "BlockClick.ogg"));
        var clip = BoardTemplates.LoadClickClip(folder);
        Assert.NotNull(clip);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
    }
}
