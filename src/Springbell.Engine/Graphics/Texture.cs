using System.Buffers.Binary;
using System.Numerics;

namespace Springbell.Engine;

/// <summary>
/// A picture the renderer draws. The engine knows its size; the backend decodes its pixels from
/// <see cref="Path"/> or <see cref="EncodedBytes"/>, or takes <see cref="Pixels"/> as they are, the first time it is
/// drawn and keeps its own handle.
/// </summary>
public sealed class Texture
{
    public int width { get; }
    public int height { get; }
    public string? Path { get; }
    public byte[]? EncodedBytes { get; }
    /// <summary>Pixels made in code: 8-bit RGBA, rows top first, <see cref="width"/> x <see cref="height"/>.</summary>
    public byte[]? Pixels { get; }
    /// <summary>The backend's decoded texture, set by the backend.</summary>
    public object? BackendHandle { get; set; }
    public string name { get; set; }
    /// <summary>The sprites cut from this picture when it is an atlas (empty otherwise).</summary>
    public IReadOnlyList<Sprite> Sprites { get; internal set; } = [];

    public Texture(string name, int width, int height, string? path = null, byte[]? encoded = null)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        Path = path;
        EncodedBytes = encoded;
    }

    Texture(string name, int width, int height, byte[] pixels) : this(name, width, height) => Pixels = pixels;

    /// <summary>A texture of pixels made in code (8-bit RGBA, rows top first), which the backend uploads as they are:
    /// nothing to encode or decode.</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"{width} x {height} RGBA pixels take {(long)width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        return new Texture(name, width, height, rgba);
    }

    /// <summary>A texture from PNG or JPEG bytes; null when the bytes are neither.</summary>
    public static Texture? FromEncoded(string name, byte[] bytes) =>
        ImageHeader.TryReadSize(bytes, out var w, out var h) ? new Texture(name, w, h, null, bytes) : null;
}

/// <summary>A rectangle of an atlas texture with a pivot (0..1, y up).</summary>
public sealed class Sprite
{
    public string name { get; }
    public Texture texture { get; }
    /// <summary>Pixel rectangle in the texture, origin top-left.</summary>
    public RectInt rect { get; }
    public Vector2 pivot { get; }
    /// <summary>Size in design units at native size (the atlas may be baked at a higher resolution).</summary>
    public Vector2 size { get; }
    /// <summary>Every pixel of <see cref="rect"/> is fully opaque, as the backend found when it decoded the atlas;
    /// such a sprite drawn at full alpha needs no blending with what lies under it.</summary>
    public bool opaque { get; set; }

    public Sprite(string name, Texture texture, RectInt rect, Vector2 pivot, Vector2 size)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.size = size;
    }

    public override string ToString() => $"Sprite({name})";
}

public readonly record struct RectInt(int x, int y, int width, int height);

/// <summary>A normalised or design-space rectangle.</summary>
public record struct Rect(float x, float y, float width, float height)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

internal static class ImageHeader
{
    public static bool TryReadSize(ReadOnlySpan<byte> b, out int w, out int h)
    {
        w = h = 0;
        if (b.Length >= 24 && b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G')
        {
            w = (int)BinaryPrimitives.ReadUInt32BigEndian(b[16..]);
            h = (int)BinaryPrimitives.ReadUInt32BigEndian(b[20..]);
            return w > 0 && h > 0;
        }
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < b.Length)
            {
                if (b[i] != 0xFF) { i++; continue; }
                byte marker = b[i + 1];
                if (marker == 0xD8 || marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7)) { i += 2; continue; }
                int len = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
                if (marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC)
                {
                    h = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]);
                    w = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]);
                    return w > 0 && h > 0;
                }
                i += 2 + len;
            }
        }
        return false;
    }
}
