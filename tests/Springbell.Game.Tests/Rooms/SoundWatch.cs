namespace Springbell.Game.Tests.Rooms;

/// <summary>Tells which effects were started since it was made (or last reset).</summary>
public sealed class SoundWatch
{
    Dictionary<string, SoundPlayer> before = new();

    public SoundWatch() => Reset();

    public void Reset() => before = new Dictionary<string, SoundPlayer>(Sound.SE);

    public bool Played(string se) =>
        Sound.SE.TryGetValue(se, out var now) && (!before.TryGetValue(se, out var old) || !ReferenceEquals(now, old));
}
