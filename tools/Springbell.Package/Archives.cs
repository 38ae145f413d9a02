using System.Formats.Tar;
using System.IO.Compression;

namespace Springbell.Package;

/// <summary>One file or folder of a package as it goes into the archive: its path with "/" and its Unix mode.</summary>
internal sealed record ArchiveItem(string Path, bool IsDirectory, UnixFileMode Mode, long Length);

/// <summary>
/// Writes a staged package folder as a .tar.gz or a .zip with its top folder, keeping the execute bits the
/// Unix systems need (zip entries carry them in their external attributes, as Unix zip tools write them), and
/// lists an archive's entries back for the checks.
/// </summary>
internal static class Archives
{
    const UnixFileMode Executable = (UnixFileMode)0b111_101_101;   // 0755
    const UnixFileMode Plain = (UnixFileMode)0b110_100_100;        // 0644

    /// <summary>Packs <paramref name="folder"/> as the one top folder <paramref name="topName"/>; the files for which
    /// <paramref name="isExecutable"/> holds (by path below the top folder) are made executable.</summary>
    public static void Write(string folder, string topName, string archive, Func<string, bool> isExecutable)
    {
        var temp = archive + ".part";
        File.Delete(temp);
        var entries = Walk(folder).ToList();
        using (var output = File.Create(temp))
        {
            if (archive.EndsWith(".tar.gz", StringComparison.Ordinal)) WriteTarGz(output, folder, topName, entries, isExecutable);
            else if (archive.EndsWith(".zip", StringComparison.Ordinal)) WriteZip(output, folder, topName, entries, isExecutable);
            else throw new PackageException($"no archive format for '{archive}'");
        }
        File.Move(temp, archive, overwrite: true);
    }

    /// <summary>Folders and files below <paramref name="root"/>, folders first, in ordinal order, as "/" paths.</summary>
    static IEnumerable<(string Relative, bool IsDirectory)> Walk(string root)
    {
        foreach (var dir in Directory.EnumerateDirectories(root).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(root, dir).Replace('\\', '/');
            yield return (rel, true);
            foreach (var (r, d) in Walk(dir)) yield return (rel + "/" + r, d);
        }
        foreach (var file in Directory.EnumerateFiles(root).Order(StringComparer.Ordinal))
            yield return (Path.GetFileName(file), false);
    }

    static void WriteTarGz(Stream output, string folder, string top, List<(string Relative, bool IsDirectory)> entries, Func<string, bool> isExecutable)
    {
        using var gzip = new GZipStream(output, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, top + "/") { Mode = Executable });
        foreach (var (rel, isDir) in entries)
        {
            if (isDir)
            {
                tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, $"{top}/{rel}/") { Mode = Executable });
                continue;
            }
            using var data = File.OpenRead(Path.Combine(folder, rel));
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, $"{top}/{rel}")
            {
                Mode = isExecutable(rel) ? Executable : Plain,
                DataStream = data,
            });
        }
    }

    static void WriteZip(Stream output, string folder, string top, List<(string Relative, bool IsDirectory)> entries, Func<string, bool> isExecutable)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create);
        const int regular = 0x8000, directory = 0x4000;   // S_IFREG, S_IFDIR
        zip.CreateEntry(top + "/").ExternalAttributes = (directory | (int)Executable) << 16;
        foreach (var (rel, isDir) in entries)
        {
            if (isDir)
            {
                zip.CreateEntry($"{top}/{rel}/").ExternalAttributes = (directory | (int)Executable) << 16;
                continue;
            }
            var entry = zip.CreateEntry($"{top}/{rel}", CompressionLevel.SmallestSize);
            entry.ExternalAttributes = (regular | (int)(isExecutable(rel) ? Executable : Plain)) << 16;
            using var to = entry.Open();
            using var from = File.OpenRead(Path.Combine(folder, rel));
            from.CopyTo(to);
        }
    }

    /// <summary>Every entry of an archive, with the bytes of those <paramref name="wanted"/> asks for.</summary>
    public static List<ArchiveItem> List(string archive, Func<string, bool> wanted, Dictionary<string, byte[]> contents)
    {
        var items = new List<ArchiveItem>();
        if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            using var file = File.OpenRead(archive);
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            while (tar.GetNextEntry() is { } e)
            {
                var path = e.Name.TrimEnd('/');
                bool dir = e.EntryType == TarEntryType.Directory;
                items.Add(new ArchiveItem(path, dir, e.Mode, e.Length));
                if (!dir && e.DataStream != null && wanted(path)) contents[path] = ReadAll(e.DataStream);
            }
            return items;
        }
        using var zip = ZipFile.OpenRead(archive);
        foreach (var e in zip.Entries)
        {
            bool dir = e.FullName.EndsWith('/');
            var path = e.FullName.TrimEnd('/');
            items.Add(new ArchiveItem(path, dir, (UnixFileMode)((e.ExternalAttributes >> 16) & 0xFFF), e.Length));
            if (!dir && wanted(path))
            {
                using var s = e.Open();
                contents[path] = ReadAll(s);
            }
        }
        return items;
    }

    static byte[] ReadAll(Stream s)
    {
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }
}
