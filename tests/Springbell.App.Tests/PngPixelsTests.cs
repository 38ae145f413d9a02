/*
 * Checks PngPixels against raylib's own decoder and against pictures built in memory. The atlas
 * test compares raw pixels of the real content, while the others write a small file with the
 * nested Png encoder, decode it and compare with the pixels they began from. TryDecode is called
 * directly where it matters whether the fast decoder took the file, and Decode where the fallback
 * to raylib counts too. Images hold native memory, so each one decoded successfully is unloaded
 * after its bytes are compared or copied.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Raylib_cs;
using Springbell.Engine.Raylib;
using Springbell.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace Springbell.App.Tests;

/// <summary>
/// The atlas decoder gives the pixels raylib's decoder gives, for every atlas of the game and for each of PNG's row
/// filters; any other kind of PNG, and a file that is cut short or damaged, is left to raylib, which decodes it or
/// reports it as it always did.
/// </summary>
public class PngPixelsTests
{
    /// <summary>
    /// The cases come from the folder's contents, so a new atlas is tested without a change here.
    /// Ordinal order keeps the list the same on machines with different cultures.
    /// </summary>
    public static TheoryData<string> Atlases()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(FixtureContent.RealContent(), "Images"), "*.png").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public unsafe void Every_atlas_decodes_to_the_pixels_raylib_decodes(string name)
    {
        var path = Path.Combine(FixtureContent.RealContent(), "Images", name);
        // TryDecode rather than Decode, which would hide a refused atlas by falling back to
        // raylib.
        Assert.True(PngPixels.TryDecode(path, out var ours), "an atlas the content tool baked is one the decoder reads");
        var theirs = RL.LoadImage(path);
        try
        {
            // Size and format have to agree before the bytes are compared, since the length below
            // assumes four bytes a pixel in both buffers.
            Assert.Equal((theirs.Width, theirs.Height, PixelFormat.UncompressedR8G8B8A8), (ours.Width, ours.Height, ours.Format));
            Assert.Equal(theirs.Format, ours.Format);
            long bytes = (long)ours.Width * ours.Height * 4;
            Assert.True(new ReadOnlySpan<byte>(ours.Data, (int)bytes).SequenceEqual(new ReadOnlySpan<byte>(theirs.Data, (int)bytes)));
        }
        finally
        {
            RL.UnloadImage(ours);
            RL.UnloadImage(theirs);
        }
    }

    /// <summary>
    /// Each case is four rows high, so the first row has nothing above it and the others do. Width
    /// 5 gives rows of 20 bytes and width 33 rows of 132. With -1 the filter is y % 5, so rows 0 to
    /// 3 use filters 0 to 3.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]    // none
    [InlineData(1, 5)]    // sub
    [InlineData(2, 5)]    // up
    [InlineData(3, 5)]    // average
    [InlineData(4, 5)]    // Paeth
    [InlineData(4, 33)]   // Paeth over rows longer than a vector
    [InlineData(2, 33)]
    [InlineData(-1, 9)]   // a different filter on each row
    public void Each_row_filter_is_undone(int filter, int width)
    {
        var pixels = Noise(width, 4, seed: filter + 7);
        using var dir = new TempFolder("sb-png");
        var path = Path.Combine(dir.Path, "p.png");
        File.WriteAllBytes(path, Png.Encode(pixels, width, 4, colourType: 6, y => filter >= 0 ? filter : y % 5));
        Assert.Equal(pixels, DecodeBytes(path));
    }

    [Fact]
    public void The_vector_Paeth_matches_the_byte_by_byte_one()
    {
        // Any bytes are valid filtered input, so noise serves without encoding. Both methods
        // rewrite their first row in place, which is why expected has to be a copy made before
        // either runs. The 257 pixels make 1028 bytes, not a multiple of 8 or more, so wide steps
        // leave a remainder.
        var above = Noise(257, 1, seed: 3);
        var row = Noise(257, 1, seed: 4);
        var expected = row.ToArray();
        PngPixels.PaethScalar(expected, above);
        Assert.True(PngPixels.Unfilter(4, row, above));
        Assert.Equal(expected, row);
    }

    /// <summary>
    /// Each entry turns a valid file into a bad one; some ignore their input and build their own.
    /// The cut at 33 bytes keeps the 8-byte signature and the 25-byte IHDR chunk (4 length, 4 type,
    /// 13 data, 4 checksum) and nothing after them. The cut at two thirds ends inside the second
    /// IDAT chunk.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged() => new()
    {
        { "cut off inside the image data", b => b[..(b.Length * 2 / 3)] },
        { "image data that does not inflate", b => Corrupt(b, "IDAT", 8) },
        { "an unknown row filter", b => Png.Encode(Noise(6, 3, 1), 6, 3, 6, _ => 5) },
        { "no image data", b => b[..33] },
        { "not a PNG", _ => "GIF89a, not what it says"u8.ToArray() },
        { "an empty file", _ => Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_left_to_raylib_which_reports_it(string what, Func<byte[], byte[]> damage)
    {
        using var dir = new TempFolder("sb-png");
        var path = Path.Combine(dir.Path, "p.png");
        File.WriteAllBytes(path, damage(Png.Encode(Noise(40, 30, 2), 40, 30, 6, y => y % 5)));
        // The case's name serves as the failure message. A refusal must also leave an empty image,
        // so that a caller can't mistake half-decoded pixels for a picture.
        Assert.False(PngPixels.TryDecode(path, out var image), what);
        Assert.Equal(0, image.Width);
        // Only a return without an exception is required here; what raylib makes of a damaged file
        // is not compared.
        var fallback = PngPixels.Decode(path);
        RL.UnloadImage(fallback);
    }

    [Fact]
    public void A_missing_file_decodes_to_nothing()
    {
        // The new GUID in the name keeps a leftover file in the temp folder from matching.
        var image = PngPixels.Decode(Path.Combine(Path.GetTempPath(), "sb-no-such-picture-" + Guid.NewGuid().ToString("N") + ".png"));
        Assert.Equal(0, image.Width);
    }

    [Fact]
    public void Other_kinds_of_PNG_are_decoded_by_raylib_into_RGBA()
    {
        // Three bytes a pixel (no alpha): not the atlas kind, so raylib decodes it and the result is converted.
        var rgb = Noise(7, 3, 5);
        using var dir = new TempFolder("sb-png");
        var path = Path.Combine(dir.Path, "rgb.png");
        File.WriteAllBytes(path, Png.Encode(rgb, 7, 3, colourType: 2, y => y % 5));
        // Shows that the comparison below tests raylib's result and its conversion, not the fast
        // decoder.
        Assert.False(PngPixels.TryDecode(path, out _));
        var expected = new byte[7 * 3 * 4];
        for (int i = 0; i < 7 * 3; i++)
        {
            // Three source bytes become four. Pixel 2, for example, moves from bytes 6-8 to bytes
            // 8-10 and gets its alpha at 11. Noise makes four channels by default, so rgb holds 84
            // bytes, of which the encoder and this loop use the first 63.
            rgb.AsSpan(i * 3, 3).CopyTo(expected.AsSpan(i * 4));
            expected[i * 4 + 3] = 255;
        }
        Assert.Equal(expected, DecodeBytes(path));
    }

    /// <summary>
    /// Copies the pixels into a managed array before unloading, because the span points into native
    /// memory that is freed in the finally block.
    /// </summary>
    static unsafe byte[] DecodeBytes(string path)
    {
        var image = PngPixels.Decode(path);
        try
        {
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failing case can be repeated.
    /// </summary>
    static byte[] Noise(int width, int height, int seed, int channels = 4)
    {
        var bytes = new byte[width * height * channels];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>The file with some bytes of the first <paramref name="chunk"/>'s data after <paramref name="skip"/> changed.</summary>
    static byte[] Corrupt(byte[] png, string chunk, int skip)
    {
        // Works on a copy and walks the chunks from byte 8, just past the signature. At most 24
        // bytes are flipped, fewer if the chunk's data ends sooner; with a skip of 8 these are
        // data bytes 8 to 31. The stored checksum is left as it was.
        var b = png.ToArray();
        for (int p = 8; p + 8 <= b.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(p));
            if (System.Text.Encoding.ASCII.GetString(b, p + 4, 4) == chunk)
            {
                for (int i = p + 8 + skip; i < p + 8 + Math.Min(length, skip + 24); i++) b[i] ^= 0x5A;
                return b;
            }
            // The length field counts data only; the other 12 bytes are length, type and checksum.
            // In files from Encode the walk goes from 8 to 33 past IHDR and to 72 past tEXt, where
            // the first IDAT starts.
            p += 12 + length;
        }
        throw new InvalidOperationException("no such chunk");
    }

    /// <summary>A minimal PNG writer with the row filter chosen per row, to make every case the decoder meets.</summary>
    static class Png
    {
        /// <summary>
        /// Writes each row as its filter number followed by the filtered bytes, then compresses all
        /// rows as one stream. A filter number above 4 is written as given with unpredicted bytes,
        /// which is how the unknown-filter case is made.
        /// </summary>
        public static byte[] Encode(byte[] pixels, int width, int height, int colourType, Func<int, int> filterOf)
        {
            int bpp = colourType == 6 ? 4 : 3, stride = width * bpp;
            var raw = new MemoryStream();
            for (int y = 0; y < height; y++)
            {
                int f = filterOf(y);
                raw.WriteByte((byte)f);
                for (int i = 0; i < stride; i++)
                {
                    int x = pixels[y * stride + i];
                    // Neighbours are taken from the unfiltered pixels: a is the same channel one
                    // pixel to the left, b the byte above, c the one above and to the left.
                    // Outside the picture they count as 0, and a decoder has to assume the same.
                    int a = i >= bpp ? pixels[y * stride + i - bpp] : 0;
                    int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                    int c = y > 0 && i >= bpp ? pixels[(y - 1) * stride + i - bpp] : 0;
                    int predicted = f switch
                    {
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => 0,
                    };
                    // The cast keeps the low eight bits, so the difference wraps. For x = 5 and a
                    // prediction of 10 it stores 251, and 251 + 10 wraps back to 5.
                    raw.WriteByte((byte)(x - predicted));
                }
            }
            var compressed = new MemoryStream();
            // The stream has to be disposed before compressed is read, since the end of the zlib
            // data is written only then.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);

            var png = new MemoryStream();
            png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
            // Bytes 10 to 12 stay zero, which means standard compression, standard filtering and
            // no interlacing.
            var ihdr = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
            BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
            ihdr[8] = 8;
            ihdr[9] = (byte)colourType;
            Chunk(png, "IHDR", ihdr);
            Chunk(png, "tEXt", "Comment\0skipped by decoders"u8.ToArray());
            // The image data split over two chunks, as encoders do for large pictures.
            var data = compressed.ToArray();
            // The split falls in the middle of one zlib stream, so neither half inflates alone; a
            // decoder has to join them first.
            Chunk(png, "IDAT", data[..(data.Length / 2)]);
            Chunk(png, "IDAT", data[(data.Length / 2)..]);
            Chunk(png, "IEND", Array.Empty<byte>());
            return png.ToArray();
        }

        /// <summary>
        /// Ties go to a, then b, then c, and encoder and decoder must agree on that order. With a =
        /// 8, b = 26, c = 20, p is 14 and the distances are 6, 12 and 6, so the result is 8 and not
        /// 20.
        /// </summary>
        static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }

        /// <summary>
        /// The CRC-32 that PNG uses, worked out bit by bit without a table: it starts with all bits
        /// set and is inverted at the end.
        /// </summary>
        static uint Crc(byte[] bytes)
        {
            uint crc = 0xFFFFFFFF;
            foreach (var b in bytes)
            {
                crc ^= b;
                for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
            return ~crc;
        }

        /// <summary>
        /// The length covers the data alone, while the checksum covers type and data. The buffer n
        /// can serve for both because the length is already written when the checksum replaces it.
        /// </summary>
        static void Chunk(Stream s, string type, byte[] data)
        {
            Span<byte> n = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
            s.Write(n);
            var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            s.Write(typed);
            BinaryPrimitives.WriteUInt32BigEndian(n, Crc(typed));
            s.Write(n);
        }
    }
}
