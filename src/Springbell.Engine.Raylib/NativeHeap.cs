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

    /// <summary>Call before the window and its threads allocate; does nothing where the C library is not glibc.</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(M_MMAP_THRESHOLD, Threshold); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
