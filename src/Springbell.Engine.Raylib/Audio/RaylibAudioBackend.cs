using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

/// <summary>
/// The engine's audio on raylib's device. A source that loops plays its clip as a music stream (decoded
/// as it plays, looping without a seam, fed every frame); any other plays it as a sound from memory.
/// Each clip's sound is decoded once; sources share it through a small pool of aliases so the same
/// effect can overlap itself. Main thread only.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    const int MaxVoicesPerClip = 8;

    sealed class ClipSound
    {
        public Sound master;
        public bool ok;
        public readonly List<Sound> voices = new();
        public readonly List<SourceState?> owners = new();
        public int next;
    }

    sealed class SourceState
    {
        public ClipSound? clip;
        public int voice = -1;
        public Music music;
        public bool hasMusic;
    }

    readonly Logger log;
    readonly Dictionary<AudioClip, ClipSound> sounds = new();
    readonly HashSet<string> reported = new();
    readonly List<SourceState> streams = new();
    bool disposed;

    RaylibAudioBackend(Logger log) => this.log = log;

    /// <summary>Opens the default audio device; null (after one log line) when there is none. Needs no window; any one thread.</summary>
    public static RaylibAudioBackend? TryOpen(Logger log)
    {
        // raylib's own messages must not reach standard output, also when the device opens before the window.
        RaylibLog.Install(log);
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            log.Write(LogLevel.Warning, "No audio device could be opened; the game runs silently.");
            return null;
        }
        return new RaylibAudioBackend(log);
    }

    public bool IsAvailable => true;

    static SourceState StateOf(AudioSource s)
    {
        if (s.BackendState is SourceState st) return st;
        st = new SourceState();
        s.BackendState = st;
        return st;
    }

    public void Play(AudioSource s)
    {
        var st = StateOf(s);
        Halt(st);
        s.PlaybackPosition = 0;
        var clip = s.clip;
        if (clip?.Path == null) return;
        if (s.loop)
        {
            var music = RL.LoadMusicStream(clip.Path);
            if (!RL.IsMusicValid(music)) { Report(clip); return; }
            music.Looping = true;
            st.music = music;
            st.hasMusic = true;
            streams.Add(st);
            RL.SetMusicPitch(music, Pitch(s));
            RL.PlayMusicStream(music);
            return;
        }
        var cs = SoundOf(clip);
        if (cs == null) return;
        int v = TakeVoice(cs, st);
        var voice = cs.voices[v];
        RL.SetSoundPitch(voice, Pitch(s));
        RL.PlaySound(voice);
    }

    static float Pitch(AudioSource s) => s.pitch > 0.01f ? s.pitch : 0.01f;

    ClipSound? SoundOf(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var cs))
        {
            cs = new ClipSound { master = RL.LoadSound(clip.Path!) };
            cs.ok = RL.IsSoundValid(cs.master);
            if (!cs.ok) Report(clip);
            sounds[clip] = cs;
        }
        return cs.ok ? cs : null;
    }

    /// <summary>A free voice of the clip (a new alias while there are fewer than the limit, else the oldest).</summary>
    static int TakeVoice(ClipSound cs, SourceState st)
    {
        int v = -1;
        for (int i = 0; i < cs.voices.Count; i++)
            if (!RL.IsSoundPlaying(cs.voices[i])) { v = i; break; }
        if (v < 0 && cs.voices.Count < MaxVoicesPerClip)
        {
            cs.voices.Add(cs.voices.Count == 0 ? cs.master : RL.LoadSoundAlias(cs.master));
            cs.owners.Add(null);
            v = cs.voices.Count - 1;
        }
        if (v < 0)
        {
            v = cs.next;
            cs.next = (cs.next + 1) % cs.voices.Count;
            RL.StopSound(cs.voices[v]);
        }
        var previous = cs.owners[v];
        if (previous != null && previous != st) previous.voice = -1;
        cs.owners[v] = st;
        st.clip = cs;
        st.voice = v;
        return v;
    }

    void Report(AudioClip clip)
    {
        if (reported.Add(clip.name)) log.Write(LogLevel.Warning, $"Audio clip '{clip.name}' couldn't be decoded; it stays silent.");
    }

    bool Owns(SourceState st) => st.clip != null && st.voice >= 0 && st.voice < st.clip.owners.Count && st.clip.owners[st.voice] == st;

    /// <summary>Stops whatever the source has playing and lets go of its stream.</summary>
    void Halt(SourceState st)
    {
        if (st.hasMusic)
        {
            RL.StopMusicStream(st.music);
            RL.UnloadMusicStream(st.music);
            st.hasMusic = false;
            streams.Remove(st);
        }
        if (Owns(st)) RL.StopSound(st.clip!.voices[st.voice]);
    }

    public void Stop(AudioSource s)
    {
        if (s.BackendState is SourceState st) Halt(st);
        s.PlaybackPosition = 0;
    }

    public void Pause(AudioSource s)
    {
        if (s.BackendState is not SourceState st) return;
        if (st.hasMusic) RL.PauseMusicStream(st.music);
        else if (Owns(st)) RL.PauseSound(st.clip!.voices[st.voice]);
    }

    public void Apply(AudioSource s, float effectiveVolume)
    {
        if (s.BackendState is not SourceState st) return;
        if (st.hasMusic)
        {
            RL.SetMusicVolume(st.music, effectiveVolume);
            RL.SetMusicPitch(st.music, Pitch(s));
        }
        else if (Owns(st))
        {
            var voice = st.clip!.voices[st.voice];
            RL.SetSoundVolume(voice, effectiveVolume);
            RL.SetSoundPitch(voice, Pitch(s));
        }
    }

    public bool IsPlaying(AudioSource s)
    {
        if (s.BackendState is not SourceState st) return false;
        if (st.hasMusic) return RL.IsMusicStreamPlaying(st.music);
        return Owns(st) && RL.IsSoundPlaying(st.clip!.voices[st.voice]);
    }

    public float Position(AudioSource s)
    {
        if (s.BackendState is SourceState { hasMusic: true } st) return RL.GetMusicTimePlayed(st.music);
        return s.PlaybackPosition;
    }

    public void Update(float realDelta, IReadOnlyCollection<AudioSource> playing)
    {
        // Streams are fed whether or not the engine counts their source as playing (a paused listener).
        for (int i = 0; i < streams.Count; i++) RL.UpdateMusicStream(streams[i].music);
        if (playing is HashSet<AudioSource> set)
        {
            foreach (var s in set) Advance(s, realDelta);
        }
        else
        {
            foreach (var s in playing) Advance(s, realDelta);
        }
    }

    static void Advance(AudioSource s, float dt)
    {
        if (s.IsStarted && s.BackendState is SourceState { hasMusic: false }) s.PlaybackPosition += dt * s.pitch;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var st in streams.ToArray()) Halt(st);
        foreach (var cs in sounds.Values)
        {
            if (!cs.ok) continue;
            for (int i = 1; i < cs.voices.Count; i++) RL.UnloadSoundAlias(cs.voices[i]);
            RL.UnloadSound(cs.master);
        }
        sounds.Clear();
        RL.CloseAudioDevice();
    }
}
