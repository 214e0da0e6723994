/*
 * Turns the bytes of a PNG into RGBA rows, top to bottom, without ever holding the whole picture
 * unpacked. Open walks the chunks once, checks the header and notes where the IDAT pieces lie;
 * ChunkStream then feeds those pieces to a zlib stream as one run of data. Each ReadRow call
 * unpacks one row, undoes its filter against the row before, and converts it pixel by pixel. Rows
 * can therefore only be read forward, and the file's byte array must stay unchanged while the
 * reader is in use.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Calmora.Platform;

/// <summary>
/// Reads a PNG one row at a time, as straight RGBA with 8 bits a channel, holding no more than
/// two rows of the picture: what a very large downloaded picture is read with when it is only
/// to be shown smaller. Every colour type and bit depth of the format is read; an interlaced
/// picture is not (its rows do not come in order), and neither is anything but a whole PNG.
/// </summary>
internal sealed class PngRowReader : IDisposable
{
    private const int GRAY = 0;
    private const int RGB = 2;
    private const int PALETTE = 3;
    private const int GRAY_ALPHA = 4;
    private const int RGBA = 6;

    private readonly ZLibStream pixels;
    private readonly int depth;
    private readonly int colorType;
    private readonly int channels;
    private readonly int bytesPerPixel;
    /// <summary>
    /// 256 RGBA entries whatever the size of PLTE, so that an 8-bit sample cannot index past the
    /// end.
    /// </summary>
    private readonly byte[] palette = new byte[256 * 4];
    /// <summary>
    /// The one colour shown as fully transparent, at the file's own depth: one value for GRAY,
    /// three for RGB, null when there is none.
    /// </summary>
    private readonly int[]? transparent;
    private byte[] current;
    private byte[] previous;

    private PngRowReader(int width, int height, int depth, int colorType, byte[] plte, byte[]? trns, Stream idat)
    {
        Width = width;
        Height = height;
        this.depth = depth;
        this.colorType = colorType;
        channels = colorType switch { GRAY => 1, RGB => 3, PALETTE => 1, GRAY_ALPHA => 2, _ => 4 };
        // The distance in bytes to the matching byte of the pixel on the left, which the filters
        // need. It is 6 for 16-bit RGB, and at least 1 when several pixels share a byte.
        bytesPerPixel = Math.Max(1, channels * depth / 8);
        // Rows are padded to whole bytes: 10 gray pixels of 1 bit take (10 + 7) / 8 = 2 bytes. The
        // filter byte is not counted.
        var stride = (int)(((long)width * channels * depth + 7) / 8);
        current = new byte[stride];
        previous = new byte[stride];
        // Entries start as opaque black, so an index beyond the end of PLTE still gives a defined
        // colour.
        for (var i = 0; i < 256; i++) palette[i * 4 + 3] = 255;
        for (var i = 0; i + 2 < plte.Length && i / 3 < 256; i += 3)
        {
            palette[i / 3 * 4] = plte[i];
            palette[i / 3 * 4 + 1] = plte[i + 1];
            palette[i / 3 * 4 + 2] = plte[i + 2];
        }
        if (trns is not null)
        {
            if (colorType == PALETTE)
            {
                // tRNS may be shorter than the palette; the entries it does not reach stay opaque.
                for (var i = 0; i < trns.Length && i < 256; i++) palette[i * 4 + 3] = trns[i];
            }
            else if (colorType == GRAY && trns.Length >= 2)
            {
                transparent = [BinaryPrimitives.ReadUInt16BigEndian(trns)];
            }
            else if (colorType == RGB && trns.Length >= 6)
            {
                transparent = [BinaryPrimitives.ReadUInt16BigEndian(trns), BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)), BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4))];
            }
        }
        pixels = new ZLibStream(idat, CompressionMode.Decompress);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A reader of the rows of <paramref name="bytes"/>; null for an interlaced picture.</summary>
    /// <exception cref="FormatException">the bytes are not a PNG whose header and chunks can be read.</exception>
    public static PngRowReader? Open(byte[] bytes)
    {
        if (!PngPicture.HasPngSignature(bytes)) throw new FormatException("the bytes are not a PNG picture");
        var at = 8;
        byte[]? header = null;
        byte[] plte = [];
        byte[]? trns = null;
        // Only the positions of the IDAT data are stored; the other chunks are copied and applied
        // in the constructor, once all have been seen.
        var idat = new ChunkStream(bytes);
        while (true)
        {
            if (at + 8 > bytes.Length) throw new FormatException("the picture is cut short");
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            // The sum is done in long, so a huge length cannot wrap round and pass the check.
            // After it, the casts of length to int lose nothing.
            if (length > int.MaxValue || at + 12L + length > bytes.Length) throw new FormatException("the picture is cut short");
            var data = bytes.AsSpan(at + 8, (int)length);
            switch (type)
            {
                case "IHDR":
                    header = data.ToArray();
                    break;
                case "PLTE":
                    plte = data.ToArray();
                    break;
                case "tRNS":
                    trns = data.ToArray();
                    break;
                case "IDAT":
                    idat.Add(at + 8, (int)length);
                    break;
            }
            // A chunk is 4 bytes of length, 4 of type, the data and a 4-byte checksum: a 13-byte
            // IHDR moves the position from 8 to 33. Only IEND ends the walk, so a file without one
            // is refused as cut short.
            at += 12 + (int)length;
            if (type == "IEND") break;
        }
        if (header is not { Length: 13 }) throw new FormatException("the PNG picture has no header");
        var width = BinaryPrimitives.ReadInt32BigEndian(header);
        var height = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4));
        int depth = header[8], colorType = header[9], interlace = header[12];
        var valid = colorType switch
        {
            GRAY => depth is 1 or 2 or 4 or 8 or 16,
            PALETTE => depth is 1 or 2 or 4 or 8,
            RGB or GRAY_ALPHA or RGBA => depth is 8 or 16,
            _ => false,
        };
        // A width or height above int.MaxValue reads as negative and is refused here too. Bytes 10
        // and 11 are the compression and filter methods, for which PNG defines only 0.
        if (width <= 0 || height <= 0 || !valid || header[10] != 0 || header[11] != 0) throw new FormatException("the PNG picture's header cannot be read");
        if (interlace != 0) return null;
        return new PngRowReader(width, height, depth, colorType, plte, trns, idat);
    }

    /// <summary>Reads the next row into <paramref name="rgba"/> (<see cref="Width"/> × 4 bytes).</summary>
    /// <exception cref="FormatException">the pixel data ends early or is broken.</exception>
    public void ReadRow(Span<byte> rgba)
    {
        (previous, current) = (current, previous);
        int filter;
        try
        {
            // Each row begins with one byte naming its filter. ReadByte gives -1 at the end of the
            // data, while ReadExactly throws, so both ways of running out are turned into a
            // FormatException.
            filter = pixels.ReadByte();
            if (filter < 0) throw new FormatException("the picture is cut short");
            pixels.ReadExactly(current);
        }
        catch (EndOfStreamException)
        {
            throw new FormatException("the picture is cut short");
        }
        catch (InvalidDataException e)
        {
            throw new FormatException($"the picture's pixels cannot be read ({e.Message})");
        }
        Unfilter(filter);
        // The pixels go to rgba only; current keeps its unfiltered bytes, because the next row is
        // rebuilt from them.
        for (var x = 0; x < Width; x++) Pixel(x, rgba.Slice(x * 4, 4));
    }

    private void Unfilter(int filter)
    {
        // Works in place from left to right, so row[i - n] is already restored when it is added.
        // Sums wrap at 256, as the PNG filters require, and bytes left of the first pixel count as
        // 0.
        var row = current;
        var up = previous;
        var n = bytesPerPixel;
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (var i = n; i < row.Length; i++) row[i] += row[i - n];
                break;
            case 2:
                for (var i = 0; i < row.Length; i++) row[i] += up[i];
                break;
            case 3:
                // The two neighbours are added as int before halving: 200 and 100 give 150, not
                // the half of a wrapped sum.
                for (var i = 0; i < row.Length; i++) row[i] += (byte)(((i >= n ? row[i - n] : 0) + up[i]) / 2);
                break;
            case 4:
                for (var i = 0; i < row.Length; i++) row[i] += Paeth(i >= n ? row[i - n] : (byte)0, up[i], i >= n ? up[i - n] : (byte)0);
                break;
            default:
                throw new FormatException($"the picture's pixels cannot be read (row filter {filter})");
        }
    }

    private static byte Paeth(byte a, byte b, byte c)
    {
        // Picks the neighbour (a left, b above, c above left) closest to a + b - c. For 50, 60 and
        // 50 that is 60, so b is taken. Ties must go to a, then b, or the rows would differ from
        // what the encoder filtered.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Sample <paramref name="index"/> of the row at its full depth.</summary>
    private int Sample(int index)
    {
        switch (depth)
        {
            case 8:
                return current[index];
            case 16:
                return (current[index * 2] << 8) | current[index * 2 + 1];
            default:
                // Samples under 8 bits are packed from the high bit down. At depth 2, sample 5
                // starts at bit 10: byte 1, shifted right by 8 - 2 - 2 = 4 and masked with 3.
                var bit = index * depth;
                return (current[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
        }
    }

    /// <summary>A sample scaled to 8 bits.</summary>
    private byte Eight(int sample) => depth switch
    {
        16 => (byte)(sample >> 8),
        8 => (byte)sample,
        _ => (byte)(sample * 255 / ((1 << depth) - 1)),
    };

    private void Pixel(int x, Span<byte> rgba)
    {
        switch (colorType)
        {
            case GRAY:
            {
                var g = Sample(x);
                rgba[0] = rgba[1] = rgba[2] = Eight(g);
                // The comparison uses the full sample, not the 8-bit one: at depth 16, 0x1234 and
                // 0x12FF both scale to 0x12, yet only an exact match is transparent.
                rgba[3] = transparent is { } t && t[0] == g ? (byte)0 : (byte)255;
                break;
            }
            case PALETTE:
                // The sample is an index, so it is not scaled by Eight as a gray level would be.
                palette.AsSpan(Sample(x) * 4, 4).CopyTo(rgba);
                break;
            case RGB:
            {
                int r = Sample(x * 3), g = Sample(x * 3 + 1), b = Sample(x * 3 + 2);
                rgba[0] = Eight(r);
                rgba[1] = Eight(g);
                rgba[2] = Eight(b);
                rgba[3] = transparent is { } t && t[0] == r && t[1] == g && t[2] == b ? (byte)0 : (byte)255;
                break;
            }
            case GRAY_ALPHA:
                rgba[0] = rgba[1] = rgba[2] = Eight(Sample(x * 2));
                rgba[3] = Eight(Sample(x * 2 + 1));
                break;
            // Only RGBA gets here, since Open refuses unknown colour types.
            default:
                for (var c = 0; c < 4; c++) rgba[c] = Eight(Sample(x * 4 + c));
                break;
        }
    }

    public void Dispose() => pixels.Dispose();

    /// <summary>The IDAT chunks' data read one after another where they lie in the file's bytes, without a copy.</summary>
    private sealed class ChunkStream(byte[] bytes) : Stream
    {
        private readonly List<(int start, int length)> chunks = [];
        private int chunk;
        /// <summary>
        /// How much of the current chunk has been handed out; never more than its length.
        /// </summary>
        private int offset;

        public void Add(int start, int length) => chunks.Add((start, length));

        public override int Read(byte[] buffer, int index, int count) => Read(buffer.AsSpan(index, count));

        public override int Read(Span<byte> buffer)
        {
            // A loop rather than a single step, because IDAT chunks may be empty, and returning 0
            // for one would tell the zlib stream that the data had ended.
            while (chunk < chunks.Count && offset == chunks[chunk].length)
            {
                chunk++;
                offset = 0;
            }
            if (chunk == chunks.Count || buffer.Length == 0) return 0;
            var (start, length) = chunks[chunk];
            // A read stops at the end of its chunk and may give fewer bytes than asked; the next
            // call goes on with the following chunk.
            var n = Math.Min(buffer.Length, length - offset);
            bytes.AsSpan(start + offset, n).CopyTo(buffer);
            offset += n;
            return n;
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
