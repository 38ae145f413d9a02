using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Springbell.Engine;

/// <summary>
/// Files the game writes in its data directory (the log, the analytics file, the window's place, screenshots),
/// opened without following a symbolic link in their place: a link there (to a file elsewhere, say) is refused
/// with an <see cref="IOException"/> that says so, never written through. On Linux the open itself refuses it
/// (O_NOFOLLOW), so nothing can slip a link in between a check and the write; elsewhere the path is checked
/// just before it is opened. Reads bounded in size are here too.
/// </summary>
public static partial class DataFile
{
    /// <summary>Opens <paramref name="path"/> for appending, creating it when it is missing.</summary>
    public static FileStream OpenAppend(string path) => Open(path, append: true);

    /// <summary>Creates <paramref name="path"/> afresh (an existing file is emptied).</summary>
    public static FileStream Create(string path) => Open(path, append: false);

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> through "<paramref name="path"/>.tmp" and a
    /// rename, so a crash mid-write leaves the old file; the temporary file is never left behind, also when the
    /// rename fails (a folder in the file's place).</summary>
    public static void WriteReplacing(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + ".tmp";
        try
        {
            // A leftover temporary file (or a link in its place) goes first: the rename below replaces the
            // file's own entry, so a link at the file's path is replaced, not written through.
            File.Delete(temp);
            using (var s = Create(temp)) s.Write(bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Throws when <paramref name="path"/> is a symbolic link (a folder the game writes into, such as screenshots/).</summary>
    public static void RefuseLink(string path)
    {
        if (IsLink(path)) throw LinkRefused(path);
    }

    /// <summary>Whether <paramref name="path"/> itself is a symbolic link (not what it points to).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// The whole file, or an <see cref="IOException"/> saying it is larger than <paramref name="maxBytes"/>. At most
    /// that many bytes and one more are read, so a file that grows without end (a link to a device) is refused too.
    /// </summary>
    public static byte[] ReadBounded(string path, int maxBytes)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        if (s.CanSeek && s.Length > maxBytes) throw TooLarge(path, s.Length, maxBytes);
        using var into = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = s.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1L - into.Length))) > 0)
        {
            into.Write(chunk, 0, n);
            if (into.Length > maxBytes) throw TooLarge(path, into.Length, maxBytes);
        }
        return into.ToArray();
    }

    static IOException TooLarge(string path, long size, int max) =>
        new($"'{path}' is too large (over {max / 1024} KB{(size > max + 1L ? $": {size / 1024} KB" : "")}); it is not read");

    static IOException LinkRefused(string path) =>
        new($"'{path}' is a symbolic link; the game does not write through links in its data folder");

    static FileStream Open(string path, bool append)
    {
        path = Path.GetFullPath(path);
        if (NoFollow.Flags is { } f)
        {
            int flags = f.WriteOnly | f.Create | f.CloseOnExec | f.NoFollow | f.NonBlock | (append ? f.Append : f.Truncate);
            int fd = NoFollow.open(path, flags, 0b110_100_100);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == f.Loop) throw LinkRefused(path);
                throw new IOException($"'{path}' can't be opened for writing: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            try { return new FileStream(handle, FileAccess.Write, 1); }
            catch
            {
                handle.Dispose();
                throw;
            }
        }
        RefuseLink(path);
        return new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>open(2) with the flags of this machine's Linux ABI; null flags where they are not known.</summary>
    static partial class NoFollow
    {
        public sealed record OpenFlags(int WriteOnly, int Create, int Truncate, int Append, int NonBlock, int NoFollow, int CloseOnExec, int Loop);

        public static readonly OpenFlags? Flags = Known();

        static OpenFlags? Known()
        {
            if (!OperatingSystem.IsLinux()) return null;
            return RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 or Architecture.X86 => new(1, 0x40, 0x200, 0x400, 0x800, 0x20000, 0x80000, 40),
                Architecture.Arm64 or Architecture.Arm => new(1, 0x40, 0x200, 0x400, 0x800, 0x8000, 0x80000, 40),
                _ => null,
            };
        }

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int open(string path, int flags, int mode);
    }
}
