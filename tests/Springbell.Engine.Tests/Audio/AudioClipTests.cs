/*
 * Builds small WAV and Ogg files byte by byte, writes them to a temporary folder and checks the
 * length, rate and channel count that AudioClip.FromFile reports. Wav nests the parts made by
 * Chunk into one RIFF chunk, OggPage makes a single page, and Load turns the bytes into a clip.
 * The sample data is all zeros, so the expected lengths rest on header fields and byte counts
 * alone.
 */
using System.Buffers.Binary;
using System.Text;
using Springbell.Engine;

namespace Springbell.Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so the theory rows can all write "a.wav"
    /// without meeting each other's file.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("sb-audio-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    static byte[] Chunk(string id, byte[] body)
    {
        // RIFF chunks start on even offsets, so an odd body gets one zero byte that the size field
        // leaves out: 5 bytes give a 14-byte array whose size field says 5.
        var c = new byte[8 + body.Length + (body.Length & 1)];
        Encoding.ASCII.GetBytes(id).CopyTo(c, 0);
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(4), body.Length);
        body.CopyTo(c, 8);
        return c;
    }

    /// <summary>A 16-bit PCM file with an optional chunk of <paramref name="padding"/> bytes before its data.</summary>
    static byte[] Wav(int rate, int channels, int dataBytes, int padding = 0)
    {
        var fmt = new byte[16];
        BinaryPrimitives.WriteInt16LittleEndian(fmt, 1);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(2), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        // Bytes per second, which turns a data size into a length: 22050 Hz mono gives 44100, so
        // 22050 data bytes last 0.5 s.
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(12), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(14), 16);
        var body = new List<byte>(Encoding.ASCII.GetBytes("WAVE"));
        body.AddRange(Chunk("fmt ", fmt));
        if (padding > 0) body.AddRange(Chunk("LIST", new byte[padding]));
        body.AddRange(Chunk("data", new byte[dataBytes]));
        return Chunk("RIFF", body.ToArray());
    }

    static byte[] OggPage(long granule, int rate, int channels, int size)
    {
        var p = new byte[size];
        Encoding.ASCII.GetBytes("OggS").CopyTo(p, 0);
        BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
        // Offset 39 is the channel byte of a Vorbis identification header after a 27-byte page
        // header, a one-entry segment table, 7 bytes of packet type and name and a 4-byte version;
        // the rate follows at 40, so size must be at least 44.
        p[39] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(p.AsSpan(40), rate);
        return p;
    }

    AudioClip? Load(string name, byte[] bytes)
    {
        var file = Path.Combine(dir, name);
        File.WriteAllBytes(file, bytes);
        return AudioClip.FromFile(name, file);
    }

    [Theory]
    [InlineData(44100, 2, 44100 * 4 * 3, 0, 3f)]         // a long track: its length comes from the header alone
    [InlineData(22050, 1, 22050, 0, 0.5f)]                // a short effect, read whole
    [InlineData(8000, 1, 16000, 200_000, 1f)]             // a chunk bigger than the header read before the data
    public void WavLengthComesFromItsHeader(int rate, int channels, int dataBytes, int padding, float seconds)
    {
        var clip = Load("a.wav", Wav(rate, channels, dataBytes, padding));
        Assert.NotNull(clip);
        Assert.Equal(seconds, clip!.length, 3);
        Assert.Equal(rate, clip.frequency);
        Assert.Equal(channels, clip.channels);
    }

    [Fact]
    public void OggLengthComesFromItsLastPage()
    {
        var first = OggPage(0, 48000, 2, 4096);
        var filler = new byte[300_000];
        // The granule position counts samples, so 48000 * 7 at 48000 Hz means 7 s. The filler puts
        // this page more than 300,000 bytes into the file, out of reach of a read of the start
        // alone.
        var last = OggPage(48000 * 7, 48000, 2, 64);
        var clip = Load("b.ogg", [.. first, .. filler, .. last]);
        Assert.NotNull(clip);
        Assert.Equal(7f, clip!.length, 3);
        Assert.Equal(2, clip.channels);
    }

    [Fact]
    public void AFileThatIsNoAudioStaysSilent()
    {
        // Unreadable content gives a clip of length 0 rather than null, so callers can hold and
        // play it without a special case.
        var clip = Load("c.wav", Encoding.ASCII.GetBytes("not a sound at all, only text padding it out to some length"));
        Assert.NotNull(clip);
        Assert.Equal(0, clip!.length);
    }
}
