using System.Buffers.Binary;

namespace Springbell.Content;

/// <summary>One square PNG picture of an icon, <see cref="Size"/> pixels wide and high.</summary>
internal sealed record IconPicture(int Size, byte[] Png);

/// <summary>
/// The two icon files the desktop systems want beside the loose PNGs, both written as plain containers of PNG
/// pictures: Windows' .ico (Vista and later read PNG entries at any size) and macOS's .icns (PNG entries, by the
/// type codes for 16 to 1024 pixels).
/// </summary>
internal static class IconContainers
{
    /// <summary>An .ico: the 6-byte header, one 16-byte entry per picture, then the pictures. A size of 256 is
    /// written as 0, as the format asks; larger pictures have no place in it.</summary>
    public static byte[] Ico(IReadOnlyList<IconPicture> pictures)
    {
        var fitting = pictures.Where(p => p.Size is > 0 and <= 256).OrderBy(p => p.Size).ToList();
        if (fitting.Count == 0) throw new BakeException("an .ico needs at least one picture of 256 pixels or less");
        int offset = 6 + 16 * fitting.Count;
        var bytes = new byte[offset + fitting.Sum(p => p.Png.Length)];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);             // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)fitting.Count);
        for (int i = 0; i < fitting.Count; i++)
        {
            var p = fitting[i];
            var entry = span.Slice(6 + 16 * i, 16);
            entry[0] = entry[1] = (byte)(p.Size == 256 ? 0 : p.Size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);        // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);       // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)p.Png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            p.Png.CopyTo(span[offset..]);
            offset += p.Png.Length;
        }
        return bytes;
    }

    /// <summary>The .icns type codes of PNG pictures by pixel size (the 1x entries; 1024 is 512 at 2x).</summary>
    static readonly Dictionary<int, string> IcnsTypes = new()
    {
        [16] = "icp4", [32] = "icp5", [64] = "icp6", [128] = "ic07", [256] = "ic08", [512] = "ic09", [1024] = "ic10",
    };

    /// <summary>An .icns: "icns" and the file's length, then per picture its type code, the entry's length
    /// (header included) and the PNG, all big-endian. Sizes without a type code are left out.</summary>
    public static byte[] Icns(IReadOnlyList<IconPicture> pictures)
    {
        var fitting = pictures.Where(p => IcnsTypes.ContainsKey(p.Size)).OrderBy(p => p.Size).ToList();
        if (fitting.Count == 0) throw new BakeException("an .icns needs a picture of 16, 32, 64, 128, 256, 512 or 1024 pixels");
        var bytes = new byte[8 + fitting.Sum(p => 8 + p.Png.Length)];
        var span = bytes.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)bytes.Length);
        int at = 8;
        foreach (var p in fitting)
        {
            System.Text.Encoding.ASCII.GetBytes(IcnsTypes[p.Size]).CopyTo(span[at..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(at + 4)..], (uint)(8 + p.Png.Length));
            p.Png.CopyTo(span[(at + 8)..]);
            at += 8 + p.Png.Length;
        }
        return bytes;
    }
}
