/*
 * Reads a finished package archive and returns one line per problem; an empty list means that
 * every test passed. One pass over the archive lists all entries but keeps the bytes of only the
 * program, the Info.plist and the bundle icon, so other files are judged by presence, size and
 * mode. Only a missing or unreadable archive ends the check early; otherwise problems add up. The
 * program's bytes are then tested against the target's executable format, with a small PE reader
 * for Windows that also looks for an icon.
 */
using System.Buffers.Binary;
using System.Text;

namespace Springbell.Package;

/// <summary>
/// What a player package must hold, read back from its archive: one top folder; the program for the target's
/// system and processor (with the execute bit where it needs one), self-contained (a native program, or the
/// runtime beside it); the native libraries; the content; the icon (in the Windows executable, the macOS
/// bundle, and as PNGs for the window and the desktop entry); the licences and the README; for macOS an
/// Info.plist that names the program and the icon.
/// </summary>
internal static class ArchiveCheck
{
    /// <summary>
    /// A subset of the sizes the icon baker produces: 24 and 512 are baked but not required here.
    /// </summary>
    public static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256];

    public static List<string> Check(string archive, Target target, string version)
    {
        var problems = new List<string>();
        if (!File.Exists(archive)) return [$"{archive} does not exist"];
        var top = target.BaseName(version);
        // An empty program folder means that the program sits directly in the top folder, so no
        // slash may be added; a folder "bin" would give "bin/".
        string prog = target.ProgramFolder.Length == 0 ? "" : target.ProgramFolder + "/";
        string content = target.ContentFolder + "/";
        string exe = prog + target.Executable;
        // Paths whose content is needed later, relative to the top folder. A path read through
        // Bytes below has to be in this set, or it looks absent.
        var wanted = new HashSet<string>(StringComparer.Ordinal) { exe, PackageLayout.InfoPlistPath, PackageLayout.IconPath };

        var bytes = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        List<ArchiveItem> items;
        // The prefix test must come first, since slicing a path shorter than the top folder's name
        // would throw. With top "A", the entry "A/x" is looked up as "x".
        try { items = Archives.List(archive, p => p.StartsWith(top + "/", StringComparison.Ordinal) && wanted.Contains(p[(top.Length + 1)..]), bytes); }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException)
        {
            return [$"{archive} can't be read: {e.Message}"];
        }
        // At most three strays are reported, so an archive packed without its top folder does not
        // flood the list.
        foreach (var stray in items.Where(i => i.Path != top && !i.Path.StartsWith(top + "/", StringComparison.Ordinal)).Take(3))
            problems.Add($"'{stray.Path}' is outside the top folder {top}/");
        // From here on files are keyed by their path below the top folder, the form that Need and
        // the other tests use.
        var files = items.Where(i => !i.IsDirectory && i.Path.StartsWith(top + "/", StringComparison.Ordinal))
            .ToDictionary(i => i.Path[(top.Length + 1)..], StringComparer.Ordinal);
        byte[]? Bytes(string rel) => bytes.GetValueOrDefault(top + "/" + rel);

        // Reports a file as missing or as empty, never both.
        void Need(string rel, string what)
        {
            if (!files.TryGetValue(rel, out var f)) problems.Add($"{what} is missing: {rel}");
            else if (f.Length == 0) problems.Add($"{what} is empty: {rel}");
        }

        Need(exe, "the program");
        Need(PackageLayout.Readme, "the player's README");
        foreach (var (name, _) in PackageLayout.LicenceFiles(""))
            Need($"{PackageLayout.Licences}/{name}", "a licence");
        foreach (var rel in new[] { "settings.json", "Publisher/ads.json", "Fonts/DroidSansFallbackFull.ttf", "Fonts/DejaVuSans.ttf", "Scenes/TitleScene.json" })
            Need(content + rel, "content");
        foreach (int size in IconSizes)
            Need($"{content}Icon/springbell-{size}.png", "the icon");
        foreach (var lib in target.NativeLibraries)
            Need(prog + lib, "a native library");

        // Self-contained: a native program needs no runtime; any other needs the runtime beside it.
        bool managed = files.ContainsKey(prog + "Springbell.dll");
        if (managed)
        {
            // The runtime's native library has a different name on each system, so it follows the
            // target and not the machine running the check.
            var coreclr = target.IsWindows ? "coreclr.dll" : target.IsMac ? "libcoreclr.dylib" : "libcoreclr.so";
            Need(prog + coreclr, "the .NET runtime");
            Need(prog + "System.Private.CoreLib.dll", "the .NET runtime");
        }

        if (!target.IsWindows)
        {
            foreach (var rel in new[] { exe }.Concat(target.IsLinux ? [PackageLayout.DesktopScript] : []))
            {
                // A missing file is skipped here because Need reports it. The mode is shown in
                // octal: 644 lacks the owner's execute bit (100) and is reported, while 755
                // passes.
                if (files.TryGetValue(rel, out var f) && (f.Mode & UnixFileMode.UserExecute) == 0)
                    problems.Add($"{rel} is not executable (mode {Convert.ToString((int)f.Mode, 8)})");
            }
            if (target.IsLinux) Need(PackageLayout.DesktopScript, "the desktop entry's installer");
        }

        // When the program is missing its bytes are null and the format test is skipped, so the
        // absence is reported just once.
        if (Bytes(exe) is { } program && ExecutableProblem(target, program) is { } bad) problems.Add($"{exe}: {bad}");

        if (target.IsMac)
        {
            Need(PackageLayout.IconPath, "the bundle's icon");
            // The length is tested before the first four bytes are read; 8 bytes is the size of
            // the file's header, the tag and the total length.
            if (Bytes(PackageLayout.IconPath) is { } icns && (icns.Length < 8 || Encoding.ASCII.GetString(icns, 0, 4) != "icns"))
                problems.Add($"{PackageLayout.IconPath} is not an .icns file");
            if (Bytes(PackageLayout.InfoPlistPath) is not { } plist) problems.Add($"the bundle's Info.plist is missing: {PackageLayout.InfoPlistPath}");
            else
            {
                Dictionary<string, string> keys;
                // After a failed read the map is empty, so each Key call below adds its own line
                // as well.
                try { keys = InfoPlist.ReadStrings(Encoding.UTF8.GetString(plist)); }
                catch (Exception e) when (e is System.Xml.XmlException or PackageException) { keys = []; problems.Add($"Info.plist can't be read: {e.Message}"); }
                // A null expected value accepts any text that is not empty, as for the bundle
                // identifier.
                void Key(string key, string? expected)
                {
                    if (!keys.TryGetValue(key, out var v) || v.Length == 0) problems.Add($"Info.plist has no {key}");
                    else if (expected != null && v != expected) problems.Add($"Info.plist's {key} is '{v}', not '{expected}'");
                }
                Key("CFBundleExecutable", target.Executable);
                Key("CFBundleIconFile", InfoPlist.IconFile);
                Key("CFBundlePackageType", "APPL");
                Key("CFBundleShortVersionString", version);
                Key("CFBundleIdentifier", null);
            }
        }
        return problems;
    }

    /// <summary>Why <paramref name="program"/> is not an executable for the target, or null when it is one.</summary>
    internal static string? ExecutableProblem(Target target, byte[] program)
    {
        var b = program.AsSpan();
        // The machine field is the two bytes at offset 18, so more than 20 bytes are asked for
        // before reading it; 0x3E is x86-64.
        if (target.IsLinux)
            return b.Length > 20 && b[..4].SequenceEqual((ReadOnlySpan<byte>)[0x7F, (byte)'E', (byte)'L', (byte)'F']) && BinaryPrimitives.ReadUInt16LittleEndian(b[18..]) == 0x3E ? null : "not an x86-64 ELF program";
        if (target.IsMac)
        {
            // The CPU type is a 64-bit flag (0x01000000) plus the family, 12 for ARM or 7 for x86.
            // The magic tested below is that of a single-architecture 64-bit file, so a universal
            // binary is rejected.
            uint cpu = target.Rid.EndsWith("arm64", StringComparison.Ordinal) ? 0x0100000Cu : 0x01000007u;
            return b.Length > 8 && BinaryPrimitives.ReadUInt32LittleEndian(b) == 0xFEEDFACF && BinaryPrimitives.ReadUInt32LittleEndian(b[4..]) == cpu
                ? null : $"not a 64-bit Mach-O program for {target.Rid}";
        }
        if (!Pe.IsX64(b)) return "not an x64 Windows program";
        return Pe.ResourceTypes(b).Contains(Pe.GroupIcon) ? null : "carries no icon";
    }
}

/// <summary>Just enough of the PE format to tell an x64 program and the kinds of resources it carries.</summary>
internal static class Pe
{
    public const int GroupIcon = 14;   // RT_GROUP_ICON

    /// <summary>
    /// Returns the offset of the PE signature, or -1. The offset is stored at 0x3C, hence the
    /// minimum length of 0x40. The 24 bytes asked for after it are the 4-byte signature and the
    /// 20-byte file header, which the callers read without testing again.
    /// </summary>
    static int Header(ReadOnlySpan<byte> b)
    {
        if (b.Length < 0x40 || b[0] != 'M' || b[1] != 'Z') return -1;
        int pe = BinaryPrimitives.ReadInt32LittleEndian(b[0x3C..]);
        return pe > 0 && pe + 24 < b.Length && b.Slice(pe, 4).SequenceEqual("PE\0\0"u8) ? pe : -1;
    }

    /// <summary>
    /// The machine field follows the 4-byte signature; 0x8664 is x64.
    /// </summary>
    public static bool IsX64(ReadOnlySpan<byte> b) => Header(b) is var pe and >= 0 && BinaryPrimitives.ReadUInt16LittleEndian(b[(pe + 4)..]) == 0x8664;

    /// <summary>The numeric types at the top of the resource directory (empty when there is none).</summary>
    public static List<int> ResourceTypes(ReadOnlySpan<byte> b)
    {
        var types = new List<int>();
        int pe = Header(b);
        if (pe < 0) return types;
        // Offset 6 holds the number of sections and offset 20 the size of the optional header,
        // both counted from the signature.
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(b[(pe + 6)..]);
        int optional = BinaryPrimitives.ReadUInt16LittleEndian(b[(pe + 20)..]);
        int opt = pe + 24;
        // A file cut off inside the optional header gives an empty list, which the caller reports
        // as having no icon.
        if (opt + optional > b.Length) return types;
        bool plus = BinaryPrimitives.ReadUInt16LittleEndian(b[opt..]) == 0x20B;
        // 0x20B marks PE32+, whose wider fields push the data directories from 96 to 112. Entries
        // take 8 bytes each, so the one for resources starts 16 bytes further on, at 128 or 112.
        int directories = opt + (plus ? 112 : 96);
        uint rva = BinaryPrimitives.ReadUInt32LittleEndian(b[(directories + 16)..]);   // entry 2: resources
        if (rva == 0) return types;
        for (int i = 0; i < sections; i++)
        {
            // Section headers are 40 bytes each and follow directly after the optional header.
            var s = b.Slice(opt + optional + 40 * i, 40);
            uint va = BinaryPrimitives.ReadUInt32LittleEndian(s[12..]), size = BinaryPrimitives.ReadUInt32LittleEndian(s[8..]);
            uint raw = BinaryPrimitives.ReadUInt32LittleEndian(s[20..]);
            if (rva < va || rva >= va + size) continue;
            // Turns the address in memory into an offset in the file. With a section at 0x5000
            // stored at 0x3000, the address 0x5010 becomes 0x3010.
            int dir = (int)(raw + (rva - va));
            if (dir + 16 > b.Length) return types;
            // The directory's 16-byte header ends with two counts, for named and for numbered
            // entries; both kinds follow in one run of 8-byte entries.
            int count = BinaryPrimitives.ReadUInt16LittleEndian(b[(dir + 12)..]) + BinaryPrimitives.ReadUInt16LittleEndian(b[(dir + 14)..]);
            for (int j = 0; j < count && dir + 16 + 8 * j + 8 <= b.Length; j++)
            {
                uint id = BinaryPrimitives.ReadUInt32LittleEndian(b[(dir + 16 + 8 * j)..]);
                // A set high bit means that the entry has a name instead of a number, so it is
                // left out.
                if ((id & 0x80000000) == 0) types.Add((int)id);
            }
            // The section holding the resources has been found, so the rest need no look.
            break;
        }
        return types;
    }
}
