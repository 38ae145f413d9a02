using System.Runtime.InteropServices;

namespace Springbell.Engine.Raylib;

/// <summary>
/// The C heap's handling of large blocks, which holds the window's pictures (the software rasteriser keeps textures
/// in process memory, the decoders their pixels). glibc raises its threshold for giving a block its own mapping each
/// time such a block is freed, up to 32 MB: after the first atlas was decoded and freed, every later picture came from
/// the main heap, whose freed middle is never returned, so memory only grew. A fixed threshold keeps every block of a
/// quarter megabyte or more in a mapping of its own, returned to the system when it is freed.
/// </summary>
public static partial class NativeHeap
{
    const int M_MMAP_THRESHOLD = -3;
    const int Threshold = 256 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    const int MADV_DONTNEED = 4;

    [LibraryImport("libc", EntryPoint = "madvise", SetLastError = true)]
    private static partial int MAdvise(nint address, nuint length, int advice);

    static bool noPageRelease = !OperatingSystem.IsLinux();

    /// <summary>
    /// Gives the whole pages inside [<paramref name="start"/>, <paramref name="start"/> + <paramref name="length"/>) of a
    /// block back to the system while the block stays allocated: what is read there afterwards is zero. For a picture
    /// whose first rows are on the GPU already, so its upload does not hold the picture twice. Does nothing where the
    /// system has no such call.
    /// </summary>
    public static unsafe void ReleasePages(void* start, long length)
    {
        if (noPageRelease || length <= 0) return;
        long page = Environment.SystemPageSize;
        long from = ((long)start + page - 1) / page * page, to = ((long)start + length) / page * page;
        if (to <= from) return;
        try { MAdvise((nint)from, (nuint)(to - from), MADV_DONTNEED); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { noPageRelease = true; }
    }

    /// <summary>Call before the window and its threads allocate; does nothing where the C library is not glibc.</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(M_MMAP_THRESHOLD, Threshold); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
