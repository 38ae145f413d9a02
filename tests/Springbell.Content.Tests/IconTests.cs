/*
 * Bakes an SVG icon through the command line in a throwaway root and checks the files that appear
 * under content/Icon. The loose PNGs are read first and kept by size; the .ico and .icns
 * containers are then parsed by hand and their entries compared byte for byte with those PNGs, so
 * the PNG loop has to run before both container loops. The remaining checks cover a changed
 * source, which the check command must report, and a source the bake must refuse.
 */
using System.Buffers.Binary;
using System.Text;

namespace Springbell.Content.Tests;

public sealed class IconTests
{
    /// <summary>
    /// Hands back the exit code without asserting on it, because one test needs a successful bake
    /// and the other a refusal.
    /// </summary>
    static (int Code, string Out, string Err) BakeIcon(TempRoot root, string svg)
    {
        root.Write("art/AppIcon.svg", svg);
        return root.Run("bake");
    }

    /// <summary>The PNG's own width and height, from its header.</summary>
    static (int, int) PngSize(ReadOnlySpan<byte> png) =>
        ((int)BinaryPrimitives.ReadUInt32BigEndian(png[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(png[20..]));

    [Fact]
    public void The_icon_is_baked_as_pngs_of_every_size_and_as_ico_and_icns_containers_that_hold_them()
    {
        using var root = new TempRoot();
        var (code, _, err) = BakeIcon(root, TempRoot.Svg(64, 64, "#F2C14E"));
        Assert.True(code == 0, err);

        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            pngs[size] = root.Read($"content/Icon/springbell-{size}.png");
            Assert.Equal((size, size), PngSize(pngs[size]));
        }

        // .ico: little-endian header and entries, 256 written as 0, each entry's bytes the PNG of its size.
        var ico = root.Read("content/Icon/springbell.ico").AsSpan();
        // Eight PNGs are baked but only seven go in here: an entry's size is a single byte in
        // which 0 means 256, so 512 cannot be written.
        Assert.Equal((0, 1, 7), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico[2..]), BinaryPrimitives.ReadUInt16LittleEndian(ico[4..])));
        var icoSizes = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            // Entries of 16 bytes follow the 6-byte header, so entry 2 starts at 6 + 32 = 38. The
            // offset inside an entry counts from the start of the file.
            var entry = ico.Slice(6 + 16 * i, 16);
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]), offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.True(ico.Slice(offset, length).SequenceEqual(pngs[size]), $"ico entry {size}");
            icoSizes.Add(size);
        }
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, icoSizes);

        // .icns: big-endian, the file's length in the header, entries of type code, length with header, PNG.
        var icns = root.Read("content/Icon/springbell.icns").AsSpan();
        Assert.Equal("icns", Encoding.ASCII.GetString(icns[..4]));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns[4..]));
        var types = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns.Slice(at, 4));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns[(at + 4)..]);
            // The stored length includes the 8 bytes of type and length, hence the subtraction
            // here and the plain step by length below.
            var png = icns.Slice(at + 8, length - 8);
            Assert.True(png.SequenceEqual(pngs[PngSize(png).Item1]), $"icns entry {type}");
            types.Add(type);
            at += length;
        }
        Assert.Equal(new[] { "icp4", "icp5", "icp6", "ic07", "ic08", "ic09" }, types);

        Assert.Equal(0, root.Run("check").Code);
        // Only the fill differs from the baked SVG, so the size cannot give the change away.
        root.Write("art/AppIcon.svg", TempRoot.Svg(64, 64, "#D9534F"));
        Assert.Contains("icon: art/AppIcon.svg changed", root.Run("check").Out);
    }

    [Fact]
    public void An_icon_that_is_not_square_is_refused()
    {
        using var root = new TempRoot();
        var (code, _, err) = BakeIcon(root, TempRoot.Svg(64, 48, "#F2C14E"));
        Assert.Equal(1, code);
        Assert.Contains("an icon must be square", err);
    }
}
