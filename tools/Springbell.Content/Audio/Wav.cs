using System.Buffers.Binary;

namespace Springbell.Content;

/// <summary>16-bit PCM, mono, 44100 Hz WAV files: a RIFF header, a fmt chunk and a data chunk, nothing else.</summary>
internal static class Wav
{
    public const int SampleRate = 44100;

    public static byte[] Encode(ReadOnlySpan<short> samples)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);               // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);               // mono
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], SampleRate * 2);  // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);               // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);              // bits per sample
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + i * 2)..], samples[i]);
        return bytes;
    }
}
