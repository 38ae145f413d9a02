/*
 * Reads the length and format of WAV and Ogg files and plays the resulting clips on nodes through
 * an exchangeable backend. An AudioSource holds the settings and passes its calls to the current
 * world's AudioSystem, which owns the backend, keeps the set of sounding sources and works out how
 * loud each is heard. The AudioSystem sets a source's playing flag, while the backend keeps its
 * position. AudioSystem.Update has to be called as time passes: it advances the backend first,
 * then drops the sources that have ended or been paused.
 */
using System.Buffers.Binary;

namespace Springbell.Engine;

/// <summary>A sound file of the content; the engine knows its length, the backend decodes it.</summary>
public sealed class AudioClip
{
    public string name { get; }
    /// <summary>
    /// Null for the silent clip that FromFile makes of a file it can't interpret.
    /// </summary>
    public string? Path { get; }
    public float length { get; }
    public int frequency { get; }
    public int channels { get; }
    public object? BackendHandle { get; set; }

    public AudioClip(string name, string? path, float length, int frequency = 44100, int channels = 1)
    {
        this.name = name;
        Path = path;
        this.length = length;
        this.frequency = frequency;
        this.channels = channels;
    }

    /// <summary>
    /// Returns null when reading fails with an IOException, such as for a missing file. A file that
    /// is read but not understood, or is neither .wav nor .ogg, gives a clip without a path and of
    /// length 0, so a caller has two outcomes to handle.
    /// </summary>
    public static AudioClip? FromFile(string name, string file)
    {
        try
        {
            // Only the header is read (and an Ogg file's last page): the backend streams or decodes the file
            // itself, and reading a whole track here held the first title frame back.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            long size = stream.Length;
            var head = new byte[(int)Math.Min(size, HeaderBytes)];
            stream.ReadExactly(head);
            // The whole file is read only when its start wasn't enough, for instance when a large
            // chunk ahead of the sound pushes the data chunk past it. A file that fitted into head
            // isn't tried twice.
            if (file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) &&
                (TryWav(head, size, out var len, out var rate, out var ch) ||
                 head.Length < size && TryWav(File.ReadAllBytes(file), size, out len, out rate, out ch)))
                return new AudioClip(name, file, len, rate, ch);
            if (file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            {
                // A file that fits into head is its own tail; only a longer one needs a second
                // read at its end.
                var tail = head;
                if (size > head.Length)
                {
                    tail = new byte[(int)Math.Min(size, HeaderBytes)];
                    stream.Seek(size - tail.Length, SeekOrigin.Begin);
                    stream.ReadExactly(tail);
                }
                if (TryOgg(head, tail, out len, out rate, out ch) ||
                    tail.Length < size && TryOgg(head, File.ReadAllBytes(file), out len, out rate, out ch))
                    return new AudioClip(name, file, len, rate, ch);
            }
            Debug.LogWarning($"Audio file '{file}' could not be read; it stays silent.");
            return new AudioClip(name, null, 0);
        }
        catch (IOException e)
        {
            Debug.LogWarning($"Audio file '{file}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Used for both the start and the end of a file. An Ogg page is at most 27 + 255 + 255 * 255 =
    /// 65307 bytes, so 65536 bytes from the end reach back to the start of the last page.
    /// </summary>
    const int HeaderBytes = 64 * 1024;

    /// <summary>Reads a WAV header from the file's first bytes <paramref name="b"/> (the whole file or its start)
    /// of a file of <paramref name="fileLength"/> bytes; false when the data chunk does not begin within them.</summary>
    static bool TryWav(ReadOnlySpan<byte> b, long fileLength, out float length, out int rate, out int channels)
    {
        length = 0; rate = 0; channels = 0;
        if (b.Length < 44 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;
        // Chunks begin after the 12-byte RIFF/WAVE header. Each has a 4-byte id and a 4-byte size,
        // so its content starts at pos + 8.
        int pos = 12, bits = 16;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            if (id.SequenceEqual("fmt "u8))
            {
                if (pos + 24 > b.Length) return false;
                channels = BinaryPrimitives.ReadInt16LittleEndian(b[(pos + 10)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 12)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(b[(pos + 22)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format chunk must have come before the data, since the length is worked out
                // from its values.
                if (rate <= 0 || channels <= 0 || bits <= 0) return false;
                // Taken as unsigned, a size of 0xFFFFFFFF is a huge number rather than -1, and is
                // cut to what the file really holds after this chunk's header. For example, 88200
                // bytes at 44100 Hz, one channel and 16 bits last 88200 / (44100 * 1 * 2) = 1
                // second.
                long dataSize = Math.Min((uint)size, fileLength - pos - 8);
                length = dataSize / (float)(rate * channels * (bits / 8));
                return true;
            }
            // Chunks are padded to an even length that their size leaves out: 5 bytes of content
            // move pos on by 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        return false;
    }

    /// <summary>Reads an Ogg Vorbis stream's rate and channels from its first page (<paramref name="head"/>) and its
    /// length from the granule position of the last page found in <paramref name="tail"/> (the file's end).</summary>
    static bool TryOgg(ReadOnlySpan<byte> head, ReadOnlySpan<byte> tail, out float length, out int rate, out int channels)
    {
        length = 0; rate = 0; channels = 0;
        if (head.Length < 58 || !head[..4].SequenceEqual("OggS"u8)) return false;
        // The first page's header takes 27 bytes plus one segment entry, then come 7 bytes of
        // packet type and "vorbis" and 4 of version: 28 + 7 + 4 = 39.
        channels = head[39];
        rate = BinaryPrimitives.ReadInt32LittleEndian(head[40..]);
        var b = tail;
        // Searches backwards so that the last page is met first. Starting 14 bytes before the end
        // leaves room for the 8-byte granule at i + 6. A granule of 441000 at 44100 Hz means 10
        // seconds.
        for (int i = b.Length - 14; i >= 0; i--)
        {
            if (b[i] == 'O' && b[i + 1] == 'g' && b[i + 2] == 'g' && b[i + 3] == 'S')
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(b[(i + 6)..]);
                if (rate > 0) length = granule / (float)rate;
                return rate > 0;
            }
        }
        return false;
    }

    public override string ToString() => $"AudioClip({name}, {length:0.###} s)";
}

/// <summary>The device side of audio. The headless backend only keeps time, so one-shots end on time.</summary>
public interface IAudioBackend : IDisposable
{
    bool IsAvailable { get; }
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void Apply(AudioSource source, float effectiveVolume);
    bool IsPlaying(AudioSource source);
    float Position(AudioSource source);
    void Update(float realDelta, IReadOnlyCollection<AudioSource> playing);
}

public sealed class HeadlessAudioBackend : IAudioBackend
{
    public bool IsAvailable => true;
    public void Play(AudioSource s) => s.position = 0;
    public void Stop(AudioSource s) => s.position = 0;
    public void Pause(AudioSource s) { }
    public void Apply(AudioSource s, float v) { }
    /// <summary>
    /// A clip of length 0 counts as ended at once unless it loops.
    /// </summary>
    public bool IsPlaying(AudioSource s) => s.playing && s.clip != null && (s.loop || s.position < s.clip.length);
    public float Position(AudioSource s) => s.position;

    public void Update(float dt, IReadOnlyCollection<AudioSource> playing)
    {
        foreach (var s in playing)
        {
            if (!s.playing || s.clip == null) continue;
            s.position += dt * s.pitch;
            // Keeps the overshoot: in a 2 s loop, 2.2 becomes 0.2. Length 0 is left out because
            // the remainder would be NaN.
            if (s.loop && s.clip.length > 0) s.position %= s.clip.length;
        }
    }

    public void Dispose() { }
}

/// <summary>Plays clips on a node. The heard volume is the source's volume times the listener's.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool loop;
    float volumeValue = 1;
    public float pitch = 1;
    public bool playOnAwake;
    internal bool playing;
    internal float position;
    public object? BackendState { get; set; }

    /// <summary>Started and not stopped since (the audio system's count, which the backend reads).</summary>
    public bool IsStarted => playing;

    /// <summary>Seconds into the clip, kept by the audio backend.</summary>
    public float PlaybackPosition
    {
        get => position;
        set => position = value;
    }

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(value, 0, 1);
            // A source that is sounding changes at once; otherwise the new volume is applied by
            // the next Play.
            EngineWorld.CurrentOrNull?.audio.Refresh(this);
        }
    }

    public bool isPlaying => EngineWorld.CurrentOrNull?.audio.IsPlaying(this) ?? false;
    public float time => position;

    protected override void Start()
    {
        if (playOnAwake) Play();
    }

    public void Play() => EngineWorld.Current.audio.Play(this);
    public void Stop() => EngineWorld.CurrentOrNull?.audio.Stop(this);
    public void Pause() => EngineWorld.CurrentOrNull?.audio.Pause(this);

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();
}

/// <summary>The one listener: a global volume over every source.</summary>
public static class AudioListener
{
    public static float volume
    {
        get => EngineWorld.Current.audio.listenerVolume;
        set => EngineWorld.Current.audio.SetListenerVolume(value);
    }

    public static bool pause
    {
        get => EngineWorld.Current.audio.paused;
        set => EngineWorld.Current.audio.SetPaused(value);
    }
}

public sealed class AudioSystem : IDisposable
{
    IAudioBackend backend;
    /// <summary>
    /// Sources the backend has to advance. One that is paused stays in here until the next Update.
    /// </summary>
    readonly HashSet<AudioSource> playing = new();
    internal float listenerVolume = 1;
    internal bool paused;

    public AudioSystem(IAudioBackend backend) => this.backend = backend;

    public IAudioBackend Backend => backend;
    public int PlayingCount => playing.Count;

    public void SetBackend(IAudioBackend b)
    {
        // The system owns its backend, so the one being replaced is disposed here and the last one
        // in Dispose.
        backend.Dispose();
        backend = b;
    }

    internal void Play(AudioSource s)
    {
        if (s.clip == null) { s.playing = false; return; }
        s.playing = true;
        playing.Add(s);
        // Playing a source that already sounds starts it again rather than layering a second
        // sound, as the set holds it once.
        backend.Play(s);
        backend.Apply(s, Effective(s));
    }

    internal void Stop(AudioSource s)
    {
        // A one-shot that ran out has left the set but still has its flag, so it gets past this
        // check and is reset.
        if (!s.playing && !playing.Contains(s)) return;
        s.playing = false;
        playing.Remove(s);
        backend.Stop(s);
    }

    internal void Pause(AudioSource s)
    {
        s.playing = false;
        backend.Pause(s);
    }

    /// <summary>
    /// The flag alone isn't enough, because it stays set when a one-shot runs out.
    /// </summary>
    internal bool IsPlaying(AudioSource s) => s.playing && backend.IsPlaying(s);

    internal void Refresh(AudioSource s)
    {
        if (s.playing) backend.Apply(s, Effective(s));
    }

    /// <summary>
    /// Both factors lie within 0 to 1, so the product does too: 0.5 * 0.5 = 0.25.
    /// </summary>
    float Effective(AudioSource s) => paused ? 0 : s.volume * listenerVolume;

    internal void SetListenerVolume(float v)
    {
        listenerVolume = Math.Clamp(v, 0, 1);
        foreach (var s in playing) backend.Apply(s, Effective(s));
    }

    internal void SetPaused(bool p)
    {
        paused = p;
        foreach (var s in playing) backend.Apply(s, Effective(s));
    }

    internal void Update(float realDelta)
    {
        if (playing.Count == 0) return;
        // While paused the backend still runs but with no time passing, so the headless one holds
        // its positions.
        backend.Update(paused ? 0 : realDelta, playing);
        // Must follow the backend's update, so that a one-shot ending in this step leaves now.
        // Loops stay until stopped or paused.
        playing.RemoveWhere(s => !s.playing || (!s.loop && !backend.IsPlaying(s)));
    }

    public void Dispose() => backend.Dispose();
}
