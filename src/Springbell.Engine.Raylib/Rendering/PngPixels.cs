using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.Intrinsics;
using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>
/// Decodes the kind of PNG the content tool bakes every atlas as (8-bit RGBA, not interlaced) straight into the
/// pixel buffer the GPU upload reads: the compressed rows are inflated by the runtime's zlib and each row is
/// unfiltered in place against the row above it, so no other copy of the picture is ever made. That is several
/// times quicker than raylib's general decoder, and the start and every room's prefetch wait on it. Any other
/// kind of PNG is left to raylib's decoder (<see cref="Decode"/>), as is a file this one cannot read, so a broken
/// picture is reported exactly as before.
/// </summary>
internal static unsafe class PngPixels
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Pictures wider or higher than this are left to raylib (a GPU takes no larger texture anyway).</summary>
    const int MaxSide = 16384;

    /// <summary>The picture's pixels as 8-bit RGBA, as raylib's own decoding and conversion would give them; an
    /// image of width 0 when the file cannot be decoded (raylib has logged why).</summary>
    public static RImage Decode(string path)
    {
        if (TryDecode(path, out var image)) return image;
        var img = File.Exists(path) ? RL.LoadImage(path) : default;
        // The GPU takes 8-bit RGBA as it is; any other layout would be converted in the upload, on the main thread.
        if (img.Width > 0 && img.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        return img;
    }

    /// <summary>Decodes an 8-bit RGBA, non-interlaced PNG file into a raylib image (freed with <see cref="RL.UnloadImage"/>);
    /// false, with nothing allocated, for any other file or one that is cut short or damaged.</summary>
    public static bool TryDecode(string path, out RImage image)
    {
        image = default;
        FileStream file;
        // Unbuffered: the inflater asks for its input in large reads, and a buffer would be garbage left after every picture.
        try { file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        using (file) return TryDecode(file, out image);
    }

    internal static bool TryDecode(Stream file, out RImage image)
    {
        image = default;
        byte* pixels = null;
        try
        {
            Span<byte> head = stackalloc byte[8 + 8 + 13 + 4];
            if (!Fill(file, head) || !head[..8].SequenceEqual(Signature)) return false;
            // IHDR comes first: width, height, bit depth, colour type, compression, filter method, interlace.
            if (BinaryPrimitives.ReadInt32BigEndian(head[8..]) != 13 || !head.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
            var ihdr = head.Slice(16, 13);
            int width = BinaryPrimitives.ReadInt32BigEndian(ihdr), height = BinaryPrimitives.ReadInt32BigEndian(ihdr[4..]);
            if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return false;
            if (ihdr[8] != 8 || ihdr[9] != 6 || ihdr[10] != 0 || ihdr[11] != 0 || ihdr[12] != 0) return false;

            var data = new ImageData(file);
            if (!data.Begin()) return false;
            int stride = width * 4;
            pixels = (byte*)RL.MemAlloc((uint)((long)stride * height));
            if (pixels == null) return false;
            using (var z = new ZLibStream(data, CompressionMode.Decompress))
            {
                Span<byte> filter = stackalloc byte[1];
                for (int y = 0; y < height; y++)
                {
                    var row = new Span<byte>(pixels + (long)y * stride, stride);
                    if (!Fill(z, filter) || !Fill(z, row)) return Fail(ref pixels);
                    var above = y == 0 ? default : new ReadOnlySpan<byte>(pixels + (long)(y - 1) * stride, stride);
                    if (!Unfilter(filter[0], row, above)) return Fail(ref pixels);
                }
            }
            image = new RImage { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            pixels = null;
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException) { return Fail(ref pixels); }
        finally { if (pixels != null) RL.MemFree(pixels); }
    }

    static bool Fail(ref byte* pixels)
    {
        if (pixels != null) RL.MemFree(pixels);
        pixels = null;
        return false;
    }

    static bool Fill(Stream s, Span<byte> into)
    {
        while (into.Length > 0)
        {
            int n = s.Read(into);
            if (n <= 0) return false;
            into = into[n..];
        }
        return true;
    }

    /// <summary>
    /// Undoes a row's filter in place (four bytes a pixel); <paramref name="above"/> is the row above, already
    /// unfiltered, or empty for the first row (which filters against zeros). False for an unknown filter.
    /// </summary>
    internal static bool Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above)
    {
        const int bpp = 4;
        bool first = above.IsEmpty;
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                Sub(row);
                return true;
            case 2:
                if (first) return true;
                Up(row, above);
                return true;
            case 3:
                for (int i = 0; i < bpp; i++) row[i] = (byte)(row[i] + (first ? 0 : above[i] >> 1));
                for (int i = bpp; i < row.Length; i++) row[i] = (byte)(row[i] + ((row[i - bpp] + (first ? 0 : above[i])) >> 1));
                return true;
            case 4:
                // Above the first row everything is zero, and the predictor is then always the left pixel.
                if (first) Sub(row);
                else Paeth(row, above);
                return true;
            default:
                return false;
        }
    }

    static void Sub(Span<byte> row)
    {
        for (int i = 4; i < row.Length; i++) row[i] = (byte)(row[i] + row[i - 4]);
    }

    static void Up(Span<byte> row, ReadOnlySpan<byte> above)
    {
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
            for (; i + 16 <= row.Length; i += 16)
                (Vector128.Create(row.Slice(i, 16)) + Vector128.Create(above.Slice(i, 16))).CopyTo(row.Slice(i, 16));
        for (; i < row.Length; i++) row[i] = (byte)(row[i] + above[i]);
    }

    /// <summary>The Paeth predictor, a pixel at a time with its four channels side by side: each pixel needs the one
    /// to its left finished, but its channels are independent.</summary>
    static void Paeth(Span<byte> row, ReadOnlySpan<byte> above)
    {
        if (!Vector128.IsHardwareAccelerated)
        {
            PaethScalar(row, above);
            return;
        }
        fixed (byte* r = row)
        fixed (byte* u = above)
        {
            Vector128<short> a = Vector128<short>.Zero, c = Vector128<short>.Zero, mask = Vector128.Create((short)0xFF);
            for (int i = 0; i < row.Length; i += 4)
            {
                var b = Widen(*(uint*)(u + i));
                // p = a + b - c; the distances of p to a, b and c; ties go to a, then b.
                var toB = b - c;
                var toA = a - c;
                var pa = Abs(toB);
                var pb = Abs(toA);
                var pc = Abs(toA + toB);
                var smallest = Vector128.Min(pa, Vector128.Min(pb, pc));
                var predicted = Vector128.ConditionalSelect(Vector128.Equals(smallest, pa), a, Vector128.ConditionalSelect(Vector128.Equals(smallest, pb), b, c));
                a = (Widen(*(uint*)(r + i)) + predicted) & mask;
                *(uint*)(r + i) = Vector128.Narrow(a.AsUInt16(), a.AsUInt16()).AsUInt32().ToScalar();
                c = b;
            }
        }
    }

    /// <summary>|x|; on x64 as the larger of x and -x, two instructions: the native build targets the x64 baseline,
    /// which has no absolute-value instruction, and there the runtime's own absolute value takes five.</summary>
    static Vector128<short> Abs(Vector128<short> x) =>
        System.Runtime.Intrinsics.X86.Sse2.IsSupported ? Vector128.Max(x, -x) : Vector128.Abs(x);

    static Vector128<short> Widen(uint pixel) => Vector128.WidenLower(Vector128.CreateScalar(pixel).AsByte()).AsInt16();

    internal static void PaethScalar(Span<byte> row, ReadOnlySpan<byte> above)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= 4 ? row[i - 4] : 0, b = above[i], c = i >= 4 ? above[i - 4] : 0;
            int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
            row[i] = (byte)(row[i] + (pa <= pb && pa <= pc ? a : pb <= pc ? b : c));
        }
    }

    /// <summary>The concatenated data of a PNG's IDAT chunks, read from the file as the inflater asks for it (the
    /// chunks' checksums are not checked, as raylib's decoder does not; the zlib stream carries its own).</summary>
    sealed class ImageData(Stream file) : Stream
    {
        readonly byte[] header = new byte[12];
        int left;
        bool ended;

        /// <summary>Skips the chunks before the first IDAT; false when the file ends first.</summary>
        public bool Begin()
        {
            var chunk = header.AsSpan(0, 8);
            while (true)
            {
                if (!Fill(file, chunk)) return false;
                int length = BinaryPrimitives.ReadInt32BigEndian(chunk);
                if (length < 0) return false;
                if (chunk[4..].SequenceEqual("IDAT"u8))
                {
                    left = length;
                    return true;
                }
                if (chunk[4..].SequenceEqual("IEND"u8)) return false;
                if (!Skip(length + 4L)) return false;
            }
        }

        bool Skip(long bytes)
        {
            if (file.CanSeek)
            {
                if (file.Position + bytes > file.Length) return false;
                file.Seek(bytes, SeekOrigin.Current);
                return true;
            }
            Span<byte> sink = stackalloc byte[256];
            while (bytes > 0)
            {
                int n = file.Read(sink[..(int)Math.Min(bytes, sink.Length)]);
                if (n <= 0) return false;
                bytes -= n;
            }
            return true;
        }

        public override int Read(Span<byte> buffer)
        {
            while (left == 0)
            {
                if (ended) return 0;
                // The CRC of the chunk just read, then the next chunk's header: more image data only if it is an IDAT.
                if (!Fill(file, header)) { ended = true; return 0; }
                left = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4));
                if (!header.AsSpan(8).SequenceEqual("IDAT"u8) || left < 0) { ended = true; left = 0; return 0; }
            }
            int n = file.Read(buffer[..Math.Min(buffer.Length, left)]);
            if (n <= 0) { ended = true; left = 0; return 0; }
            left -= n;
            return n;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
