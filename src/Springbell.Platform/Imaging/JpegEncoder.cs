namespace Springbell.Platform;

/// <summary>
/// A baseline JPEG encoder: YCbCr without subsampling, the standard quantisation tables scaled by a quality
/// of 1 to 100, and the standard Huffman tables. Transparent pixels are laid over white.
/// </summary>
public static class JpegEncoder
{
    static readonly byte[] ZigZag =
    {
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    };

    static readonly byte[] LumaQuant =
    {
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    };

    static readonly byte[] ChromaQuant =
    {
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99, 24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    };

    static readonly byte[] DcLumaBits = { 0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0 };
    static readonly byte[] DcChromaBits = { 0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0 };
    static readonly byte[] DcValues = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };
    static readonly byte[] AcLumaBits = { 0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d };
    static readonly byte[] AcLumaValues =
    {
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07,
        0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08, 0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0,
        0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49,
        0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69,
        0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7,
        0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5,
        0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    };
    static readonly byte[] AcChromaBits = { 0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77 };
    static readonly byte[] AcChromaValues =
    {
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71,
        0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91, 0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0,
        0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48,
        0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68,
        0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5,
        0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3,
        0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    };

    static readonly float[,] Cosines = BuildCosines();
    static readonly float InvSqrt2 = 1 / MathF.Sqrt(2);

    static float[,] BuildCosines()
    {
        var c = new float[8, 8];
        for (int x = 0; x < 8; x++)
            for (int u = 0; u < 8; u++)
                c[x, u] = MathF.Cos((2 * x + 1) * u * MathF.PI / 16);
        return c;
    }

    sealed class Huffman
    {
        public readonly ushort[] code = new ushort[256];
        public readonly byte[] length = new byte[256];

        public Huffman(byte[] bits, byte[] values)
        {
            int k = 0, c = 0;
            for (int len = 1; len <= 16; len++)
            {
                for (int i = 0; i < bits[len - 1]; i++)
                {
                    code[values[k]] = (ushort)c;
                    length[values[k]] = (byte)len;
                    k++;
                    c++;
                }
                c <<= 1;
            }
        }
    }

    static readonly Huffman DcLuma = new(DcLumaBits, DcValues);
    static readonly Huffman DcChroma = new(DcChromaBits, DcValues);
    static readonly Huffman AcLuma = new(AcLumaBits, AcLumaValues);
    static readonly Huffman AcChroma = new(AcChromaBits, AcChromaValues);

    public static byte[] Encode(PixelImage image, int quality = 90)
    {
        ArgumentNullException.ThrowIfNull(image);
        quality = Math.Clamp(quality, 1, 100);
        var lq = Scale(LumaQuant, quality);
        var cq = Scale(ChromaQuant, quality);

        using var ms = new MemoryStream();
        WriteHeaders(ms, image.Width, image.Height, lq, cq);
        var bits = new BitWriter(ms);
        var y = new float[64];
        var cb = new float[64];
        var cr = new float[64];
        int dcY = 0, dcCb = 0, dcCr = 0;
        for (int by = 0; by < image.Height; by += 8)
            for (int bx = 0; bx < image.Width; bx += 8)
            {
                LoadBlock(image, bx, by, y, cb, cr);
                dcY = EncodeBlock(bits, y, lq, dcY, DcLuma, AcLuma);
                dcCb = EncodeBlock(bits, cb, cq, dcCb, DcChroma, AcChroma);
                dcCr = EncodeBlock(bits, cr, cq, dcCr, DcChroma, AcChroma);
            }
        bits.Flush();
        ms.WriteByte(0xFF);
        ms.WriteByte(0xD9);
        return ms.ToArray();
    }

    static byte[] Scale(byte[] table, int quality)
    {
        int s = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var r = new byte[64];
        for (int i = 0; i < 64; i++) r[i] = (byte)Math.Clamp((table[i] * s + 50) / 100, 1, 255);
        return r;
    }

    static void WriteHeaders(Stream s, int width, int height, byte[] lq, byte[] cq)
    {
        s.Write([0xFF, 0xD8]);
        // JFIF 1.01, no density, no thumbnail
        s.Write([0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        s.Write([0xFF, 0xDB, 0, 132]);
        s.WriteByte(0);
        for (int k = 0; k < 64; k++) s.WriteByte(lq[ZigZag[k]]);
        s.WriteByte(1);
        for (int k = 0; k < 64; k++) s.WriteByte(cq[ZigZag[k]]);
        s.Write([0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3,
                 1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1]);
        WriteHuffman(s, 0x00, DcLumaBits, DcValues);
        WriteHuffman(s, 0x10, AcLumaBits, AcLumaValues);
        WriteHuffman(s, 0x01, DcChromaBits, DcValues);
        WriteHuffman(s, 0x11, AcChromaBits, AcChromaValues);
        s.Write([0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0]);
    }

    static void WriteHuffman(Stream s, byte classAndId, byte[] bits, byte[] values)
    {
        int len = 2 + 1 + 16 + values.Length;
        s.Write([0xFF, 0xC4, (byte)(len >> 8), (byte)len, classAndId]);
        s.Write(bits);
        s.Write(values);
    }

    static void LoadBlock(PixelImage img, int bx, int by, float[] y, float[] cb, float[] cr)
    {
        var p = img.Rgba;
        for (int row = 0; row < 8; row++)
        {
            int sy = Math.Min(by + row, img.Height - 1);
            for (int col = 0; col < 8; col++)
            {
                int sx = Math.Min(bx + col, img.Width - 1);
                int o = (sy * img.Width + sx) * 4;
                float a = p[o + 3] / 255f;
                float r = p[o] * a + 255 * (1 - a), g = p[o + 1] * a + 255 * (1 - a), b = p[o + 2] * a + 255 * (1 - a);
                int i = row * 8 + col;
                y[i] = 0.299f * r + 0.587f * g + 0.114f * b - 128;
                cb[i] = -0.168736f * r - 0.331264f * g + 0.5f * b;
                cr[i] = 0.5f * r - 0.418688f * g - 0.081312f * b;
            }
        }
    }

    static int EncodeBlock(BitWriter bits, float[] block, byte[] quant, int previousDc, Huffman dc, Huffman ac)
    {
        // Separable forward DCT: along the rows first, then along the columns.
        Span<float> rows = stackalloc float[64];
        for (int yy = 0; yy < 8; yy++)
            for (int u = 0; u < 8; u++)
            {
                float sum = 0;
                for (int xx = 0; xx < 8; xx++) sum += block[yy * 8 + xx] * Cosines[xx, u];
                rows[yy * 8 + u] = sum;
            }
        Span<int> q = stackalloc int[64];
        for (int v = 0; v < 8; v++)
            for (int u = 0; u < 8; u++)
            {
                float sum = 0;
                for (int yy = 0; yy < 8; yy++) sum += rows[yy * 8 + u] * Cosines[yy, v];
                float cu = u == 0 ? InvSqrt2 : 1, cv = v == 0 ? InvSqrt2 : 1;
                q[v * 8 + u] = (int)MathF.Round(0.25f * cu * cv * sum / quant[v * 8 + u]);
            }

        int diff = q[0] - previousDc;
        int size = Category(diff);
        bits.Write(dc.code[size], dc.length[size]);
        if (size > 0) bits.Write(Amplitude(diff, size), size);

        int run = 0;
        for (int k = 1; k < 64; k++)
        {
            int c = q[ZigZag[k]];
            if (c == 0) { run++; continue; }
            while (run > 15)
            {
                bits.Write(ac.code[0xF0], ac.length[0xF0]);
                run -= 16;
            }
            int s = Category(c);
            int symbol = (run << 4) | s;
            bits.Write(ac.code[symbol], ac.length[symbol]);
            bits.Write(Amplitude(c, s), s);
            run = 0;
        }
        if (run > 0) bits.Write(ac.code[0x00], ac.length[0x00]);
        return q[0];
    }

    static int Category(int v)
    {
        v = Math.Abs(v);
        int n = 0;
        while (v > 0) { n++; v >>= 1; }
        return n;
    }

    static int Amplitude(int v, int size) => v >= 0 ? v : v + (1 << size) - 1;

    sealed class BitWriter
    {
        readonly Stream s;
        uint buffer;
        int count;

        public BitWriter(Stream s) => this.s = s;

        public void Write(int value, int length)
        {
            for (int i = length - 1; i >= 0; i--)
            {
                buffer = (buffer << 1) | (uint)((value >> i) & 1);
                if (++count == 8) Emit();
            }
        }

        void Emit()
        {
            byte b = (byte)buffer;
            s.WriteByte(b);
            if (b == 0xFF) s.WriteByte(0); // a data 0xFF is followed by a zero so it isn't read as a marker
            buffer = 0;
            count = 0;
        }

        public void Flush()
        {
            while (count != 0) Write(1, 1);
        }
    }
}
