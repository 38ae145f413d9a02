using System.Buffers.Binary;
using System.IO.Compression;

namespace Springbell.Platform;

/// <summary>
/// Reads the PNG files the game meets (baked atlases, fetched pictures): 8-bit grey, grey with alpha, RGB,
/// RGBA and palette images, not interlaced. Anything else, or a damaged file, gives null.
/// </summary>
public static class PngDecoder
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.Length >= 8 && bytes[..8].SequenceEqual(Signature);

    public static PixelImage? Decode(byte[] bytes)
    {
        try { return DecodeOrThrow(bytes); }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException or EndOfStreamException)
        {
            return null;
        }
    }

    static PixelImage? DecodeOrThrow(byte[] bytes)
    {
        if (!IsPng(bytes)) return null;
        int pos = 8, width = 0, height = 0, depth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            int len = checked((int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos)));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            pos += 12 + len;
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    depth = data[8];
                    colorType = data[9];
                    interlace = data[12];
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                case "IDAT": idat.Write(data); break;
                case "IEND": pos = bytes.Length; break;
            }
        }
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (width <= 0 || height <= 0 || depth != 8 || channels == 0 || interlace != 0) return null;
        if (colorType == 3 && palette == null) return null;

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        var raw = new byte[(long)(stride + 1) * height];
        z.ReadExactly(raw);

        var prev = new byte[stride];
        var line = new byte[stride];
        var rgba = new byte[(long)width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int off = y * (stride + 1);
            Unfilter(raw[off], raw.AsSpan(off + 1, stride), line, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, i = x * channels;
                switch (colorType)
                {
                    case 0: rgba[o] = rgba[o + 1] = rgba[o + 2] = line[i]; rgba[o + 3] = 255; break;
                    case 4: rgba[o] = rgba[o + 1] = rgba[o + 2] = line[i]; rgba[o + 3] = line[i + 1]; break;
                    case 2: rgba[o] = line[i]; rgba[o + 1] = line[i + 1]; rgba[o + 2] = line[i + 2]; rgba[o + 3] = 255; break;
                    case 6: line.AsSpan(i, 4).CopyTo(rgba.AsSpan(o, 4)); break;
                    case 3:
                        int p = line[i];
                        rgba[o] = palette![p * 3]; rgba[o + 1] = palette[p * 3 + 1]; rgba[o + 2] = palette[p * 3 + 2];
                        rgba[o + 3] = paletteAlpha != null && p < paletteAlpha.Length ? paletteAlpha[p] : (byte)255;
                        break;
                }
            }
            (prev, line) = (line, prev);
        }
        return new PixelImage(width, height, rgba);
    }

    static void Unfilter(byte filter, ReadOnlySpan<byte> src, byte[] dst, byte[] prev, int bpp)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int a = i >= bpp ? dst[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            int v = filter switch
            {
                0 => src[i],
                1 => src[i] + a,
                2 => src[i] + b,
                3 => src[i] + ((a + b) >> 1),
                4 => src[i] + Paeth(a, b, c),
                _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
            };
            dst[i] = (byte)v;
        }
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
