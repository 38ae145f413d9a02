/*
 * Builds a minimal package for one target on disk, so the archive writer and checker can run
 * without a real build. The constructor fills the stage folder, Write and Delete let a caller
 * alter it, and PackAndCheck then packs it and returns what ArchiveCheck reports. Stage and
 * archive both lie under one uniquely named Root, which Dispose removes. Executables are bare
 * headers made by Program and Pe.
 */
using System.Buffers.Binary;

namespace Springbell.Package.Tests;

/// <summary>A staged package folder with everything a package must hold, as small files with the right headers,
/// packed into an archive of the target's kind; deleted afterwards.</summary>
public sealed class FakePackage : IDisposable
{
    public const string Version = "9.8.7";
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "sb-package-" + Guid.NewGuid().ToString("N"));
    internal Target Target { get; }
    public string Top => Path.Combine(Root, "stage", Target.BaseName(Version));
    public string Archive => Path.Combine(Root, Target.ArchiveName(Version));

    internal FakePackage(Target target)
    {
        Target = target;
        // With no program folder the prefix is empty rather than "/", since Path.Combine drops Top
        // when the second path is rooted.
        string prog = target.ProgramFolder.Length == 0 ? "" : target.ProgramFolder + "/";
        Write(prog + target.Executable, Program(target));
        // A single byte is enough for files whose content does not matter here: they exist and are
        // not empty.
        foreach (var lib in target.NativeLibraries) Write(prog + lib, [1]);
        Write(prog + "Springbell.dll", [1]);
        Write(prog + (target.IsWindows ? "coreclr.dll" : target.IsMac ? "libcoreclr.dylib" : "libcoreclr.so"), [1]);
        Write(prog + "System.Private.CoreLib.dll", [1]);
        var content = target.ContentFolder + "/";
        foreach (var rel in new[] { "settings.json", "Publisher/ads.json", "Fonts/DroidSansFallbackFull.ttf", "Fonts/DejaVuSans.ttf", "Scenes/TitleScene.json" })
            Write(content + rel, [1]);
        foreach (int size in ArchiveCheck.IconSizes) Write($"{content}Icon/springbell-{size}.png", [1]);
        Write(PackageLayout.Readme, [1]);
        foreach (var (name, _) in PackageLayout.LicenceFiles("")) Write($"{PackageLayout.Licences}/{name}", [1]);
        if (target.IsLinux) Write(PackageLayout.DesktopScript, [1]);
        if (target.IsMac)
        {
            // The plist comes from the real writer, with the same version and executable name as
            // the rest of the package.
            Write(PackageLayout.InfoPlistPath, System.Text.Encoding.UTF8.GetBytes(InfoPlist.Write("com.example.bell", Version, target.Executable)));
            // An icns header alone: the magic and a big-endian total length of 8, which is the
            // header itself.
            Write(PackageLayout.IconPath, "icns\0\0\0\x08"u8.ToArray());
        }
    }

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file, so it can also replace
    /// something the constructor wrote.
    /// </summary>
    public void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Top, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Delete(string relative) => File.Delete(Path.Combine(Top, relative));

    /// <summary>Packs the folder; <paramref name="executable"/> decides the execute bits (the layout's rule by default).</summary>
    internal List<string> PackAndCheck(Func<string, bool>? executable = null)
    {
        // Passing another rule packs the same files with different execute bits.
        Archives.Write(Top, Target.BaseName(Version), Archive, executable ?? (rel => PackageLayout.IsExecutable(Target, rel)));
        return ArchiveCheck.Check(Archive, Target, Version);
    }

    internal static byte[] Program(Target target)
    {
        if (target.IsLinux)
        {
            // A 64-byte ELF header: the magic, then 64-bit, little-endian, version 1. The machine
            // field at offset 18 says x86-64.
            var elf = new byte[64];
            new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1, 1 }.CopyTo(elf, 0);
            BinaryPrimitives.WriteUInt16LittleEndian(elf.AsSpan(18), 0x3E);
            return elf;
        }
        if (target.IsMac)
        {
            var macho = new byte[32];
            BinaryPrimitives.WriteUInt32LittleEndian(macho, 0xFEEDFACF);
            // The CPU type follows the 64-bit Mach-O magic and is arm64 or x86-64, chosen by the
            // end of the Rid.
            BinaryPrimitives.WriteUInt32LittleEndian(macho.AsSpan(4), target.Rid.EndsWith("arm64") ? 0x0100000Cu : 0x01000007u);
            return macho;
        }
        return Pe(withIcon: true);
    }

    /// <summary>A PE32+ x64 header with one section holding a resource directory of RT_ICON and, if asked, RT_GROUP_ICON.</summary>
    public static byte[] Pe(bool withIcon)
    {
        // Headers fill the first 0x200 bytes and the resource section starts at 0x200.
        var b = new byte[0x400];
        var s = b.AsSpan();
        s[0] = (byte)'M'; s[1] = (byte)'Z';
        const int pe = 0x40, opt = pe + 24, optSize = 0xF0;
        // The DOS header's field at 0x3C gives the offset of the PE signature.
        BinaryPrimitives.WriteInt32LittleEndian(s[0x3C..], pe);
        "PE\0\0"u8.CopyTo(s[pe..]);
        BinaryPrimitives.WriteUInt16LittleEndian(s[(pe + 4)..], 0x8664);
        BinaryPrimitives.WriteUInt16LittleEndian(s[(pe + 6)..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[(pe + 20)..], optSize);
        BinaryPrimitives.WriteUInt16LittleEndian(s[opt..], 0x20B);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(opt + 112 + 16)..], 0x1000);   // resources: RVA
        BinaryPrimitives.WriteUInt32LittleEndian(s[(opt + 112 + 20)..], 0x100);    // and size
        // The section table follows the optional header: 0x58 + 0xF0 = 0x148.
        var section = s.Slice(opt + optSize, 40);
        ".rsrc"u8.CopyTo(section);
        // Virtual size, virtual address, raw size and raw offset, in that order. They map RVA
        // 0x1000 to file offset 0x200, which is how a reader gets from the data directory to the
        // bytes at dir.
        BinaryPrimitives.WriteUInt32LittleEndian(section[8..], 0x100);
        BinaryPrimitives.WriteUInt32LittleEndian(section[12..], 0x1000);
        BinaryPrimitives.WriteUInt32LittleEndian(section[16..], 0x100);
        BinaryPrimitives.WriteUInt32LittleEndian(section[20..], 0x200);
        var dir = s[0x200..];
        var types = withIcon ? new[] { 3, 14 } : new[] { 3 };
        // Offset 14 counts the entries with numeric ids. They start after the 16-byte directory
        // header, 8 bytes apart, so RT_ICON (3) is at 16 and RT_GROUP_ICON (14) at 24.
        BinaryPrimitives.WriteUInt16LittleEndian(dir[14..], (ushort)types.Length);
        for (int i = 0; i < types.Length; i++) BinaryPrimitives.WriteUInt32LittleEndian(dir[(16 + 8 * i)..], (uint)types[i]);
        return b;
    }

    public void Dispose()
    {
        // An IOException during cleanup is swallowed so that it does not fail a test; other
        // exceptions still surface.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
