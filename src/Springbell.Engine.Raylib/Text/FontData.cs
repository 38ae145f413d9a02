using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;

namespace Springbell.Engine.Raylib;

/// <summary>
/// The bytes of a font file where the rasteriser can read them: the file mapped into memory (a read of the CJK
/// font's few megabytes touches only the tables and glyphs the rasteriser reads, so only those pages take memory),
/// or an array in memory, pinned.
/// </summary>
internal sealed unsafe class FontData : IDisposable
{
    readonly MemoryMappedFile? file;
    readonly MemoryMappedViewAccessor? view;
    GCHandle pin;
    byte* start;

    public int Length { get; }

    public ReadOnlySpan<byte> Span => start == null ? throw new ObjectDisposedException(nameof(FontData)) : new(start, Length);

    /// <summary>The first byte, for the rasteriser; valid until the data is disposed.</summary>
    public byte* Pointer => start == null ? throw new ObjectDisposedException(nameof(FontData)) : start;

    public FontData(byte[] bytes)
    {
        pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        start = (byte*)pin.AddrOfPinnedObject();
        Length = bytes.Length;
    }

    FontData(MemoryMappedFile file, MemoryMappedViewAccessor view, long length)
    {
        this.file = file;
        this.view = view;
        byte* p = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
        start = p + view.PointerOffset;
        Length = (int)length;
    }

    /// <summary>The file mapped read-only. Throws IOException when it can't be read, or is empty or over 2 GB.</summary>
    public static FontData Map(string path)
    {
        long length = new FileInfo(path).Length;
        if (length <= 0 || length > int.MaxValue) throw new IOException($"'{path}' is {length} bytes long");
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        try { return new FontData(file, file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read), length); }
        catch { file.Dispose(); throw; }
    }

    public void Dispose()
    {
        if (start == null) return;
        start = null;
        if (view != null)
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
            view.Dispose();
            file!.Dispose();
        }
        if (pin.IsAllocated) pin.Free();
    }
}
