using Calmora.Desktop;

namespace Calmora.Tests.Desktop;

public class TextureCacheTests
{
    /// <summary>
    /// The levels worked out in the two kept buffers are the mip chain's, byte for byte, for
    /// thin, odd and square pictures one after another (the buffers left by a larger picture
    /// serve a smaller one, and a thin one needs more room for its first halving than a quarter).
    /// </summary>
    [Fact]
    public void LevelsWorkedOutInKeptBuffersAreTheMipChain()
    {
        var random = new Random(27);
        var scratch = Array.Empty<byte>();
        var halved = Array.Empty<byte>();
        foreach (var (width, height) in new[] { (1, 8), (8, 1), (5, 3), (64, 64), (3, 5), (1, 1), (33, 2) })
        {
            var pixels = new byte[width * height * 4];
            random.NextBytes(pixels);
            var expected = TextureCache.MipChain(width, height, pixels);
            var written = new List<byte[]>();
            TextureCache.WriteLevels(width, height, pixels, ref scratch, ref halved, (level, data, length) =>
            {
                Assert.Equal(written.Count, level);
                written.Add(data[..length]);
            });
            Assert.Equal(expected.Length, written.Count);
            for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], written[i]);
        }
    }

    /// <summary>
    /// A picture drawn into the kept full-size buffer (longer than the picture, left by a larger
    /// one) is worked where it is: the levels are still its mip chain, and no other buffer is made.
    /// </summary>
    [Fact]
    public void LevelsWorkedOutInTheBufferThePictureIsDrawnIntoAreTheMipChain()
    {
        var random = new Random(28);
        var halved = Array.Empty<byte>();
        var scratch = new byte[64 * 64 * 4 + 12];
        foreach (var (width, height) in new[] { (64, 64), (5, 3), (1, 8), (33, 2) })
        {
            var picture = new byte[width * height * 4];
            random.NextBytes(picture);
            var expected = TextureCache.MipChain(width, height, picture);
            random.NextBytes(scratch);
            picture.CopyTo(scratch, 0);
            var kept = scratch;
            var written = new List<byte[]>();
            TextureCache.WriteLevels(width, height, scratch, ref scratch, ref halved, (level, data, length) => written.Add(data[..length]));
            Assert.Same(kept, scratch);
            Assert.Equal(expected.Length, written.Count);
            for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], written[i]);
        }
    }
}
