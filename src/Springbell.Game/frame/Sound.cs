using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// Music, one-shot effects and voices by name, each on a player node of its own under the persistent
/// node "Sound", and the saved sound switch. Muting works on the global listener volume: with the
/// switch off every sound is still started and tracked, but nothing is heard.
/// </summary>
public static class Sound
{
    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public Node? parent;
        public Dictionary<string, SoundPlayer> BGM = new();
        public Dictionary<string, SoundPlayer> SE = new();
        public Dictionary<string, SoundPlayer> Voice = new();
        public float masterVolume = 1f;
        public bool isLipAnimation;
        public bool isInitialized;
        public bool isEnable = true;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    public static ref Node? parent => ref PerWorld.parent;
    public static ref Dictionary<string, SoundPlayer> BGM => ref PerWorld.BGM;
    public static ref Dictionary<string, SoundPlayer> SE => ref PerWorld.SE;
    public static ref Dictionary<string, SoundPlayer> Voice => ref PerWorld.Voice;
    public static ref float masterVolume => ref PerWorld.masterVolume;
    /// <summary>A voice has started and no one-shot sound has ended since.</summary>
    public static ref bool isLipAnimation => ref PerWorld.isLipAnimation;
    public static ref bool isInitialized => ref PerWorld.isInitialized;

    /// <summary>The sound switch.</summary>
    public static bool isEnable { get => PerWorld.isEnable; private set => PerWorld.isEnable = value; }

    /// <summary>Once per engine world: the persistent "Sound" node, empty maps, the saved switch.</summary>
    public static void Initialize()
    {
        if (isInitialized) return;
        parent = Node.Create("Sound");
        Node.DontDestroyOnLoad(parent);
        BGM = new Dictionary<string, SoundPlayer>();
        SE = new Dictionary<string, SoundPlayer>();
        Voice = new Dictionary<string, SoundPlayer>();
        isEnable = UserData.GetBool("Sound_enable", 1);
        if (!isEnable) AudioListener.volume = 0;
        isInitialized = true;
    }

    public static void PlayBGM(string fileName, float volume)
    {
        if (BGM.ContainsKey(fileName)) return;
        StopBGM(0.2f);
        var player = CreatePlayer("BGM_" + fileName);
        BGM[fileName] = player;
        player.Play(Resources.Load<AudioClip>("Sounds/BGM/" + fileName), volume, true);
    }

    /// <summary>Stops every music player at once, whatever <paramref name="fadeTime"/> is.</summary>
    public static void StopBGM(float fadeTime)
    {
        foreach (var player in BGM.Values)
            if (Alive(player)) player.FadeOut(fadeTime);
        BGM = new Dictionary<string, SoundPlayer>();
    }

    /// <summary>Plays an effect once; the same effect restarts rather than overlapping itself, and any voice stops.</summary>
    public static void PlaySE(string fileName, float volume)
    {
        StopSE(fileName);
        StopAllVoice();
        var player = CreatePlayer("SE_" + fileName);
        SE[fileName] = player;
        player.Play(Resources.Load<AudioClip>("Sounds/SE/" + fileName), volume, false);
    }

    public static void StopSE(string fileName)
    {
        if (!SE.TryGetValue(fileName, out var player)) return;
        if (Alive(player)) player.Stop();
        SE.Remove(fileName);
    }

    public static void StopAllSE()
    {
        foreach (var player in SE.Values)
            if (Alive(player)) player.Stop();
        SE = new Dictionary<string, SoundPlayer>();
    }

    public static void PlayVoice(string characterName, string fileName, float volume)
    {
        StopAllVoice();
        var player = CreatePlayer("Voice_" + fileName);
        Voice[characterName] = player;
        player.Play(Resources.Load<AudioClip>("Sounds/Voise/" + fileName), volume, false);
        isLipAnimation = true;
    }

    public static void StopVoice(string characterName)
    {
        if (!Voice.TryGetValue(characterName, out var player)) return;
        if (Alive(player)) player.Stop();
        Voice.Remove(characterName);
    }

    public static void StopAllVoice()
    {
        foreach (var player in Voice.Values)
            if (Alive(player)) player.Stop();
        Voice = new Dictionary<string, SoundPlayer>();
    }

    public static void StopAllSound()
    {
        StopBGM(0.5f);
        StopAllSE();
        StopAllVoice();
    }

    public static void SetSoundEnable()
    {
        isEnable = true;
        AudioListener.volume = 1;
        Debug.Log("音出る");
        UserData.SetInt("Sound_enable", 1);
    }

    public static void SetSoundDisable()
    {
        isEnable = false;
        AudioListener.volume = 0;
        Debug.Log("音出ない");
        UserData.SetInt("Sound_enable", 0);
    }

    static SoundPlayer CreatePlayer(string nodeName)
    {
        // Screens played before start-up (a scene opened directly) still get the sound node.
        if (!isInitialized || parent == null || parent.IsDestroyed) { isInitialized = false; Initialize(); }
        var node = Node.Create(nodeName, parent);
        return node.AddComponent<SoundPlayer>();
    }

    static bool Alive(SoundPlayer player) => !player.IsDestroyed && !player.gameObject.IsDestroyQueued;
}
