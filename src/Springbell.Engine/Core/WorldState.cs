namespace Springbell.Engine;

/// <summary>
/// One instance of <typeparamref name="T"/> per engine world, made with its initial values the first time a
/// world asks for it. Code that keeps run-time state in statics keeps the fields in such a class and its
/// statics as views onto the current world's instance, so every new world starts from the initial values and
/// worlds running side by side never share them:
/// <code>
/// sealed class WorldStatics { public int nowRoomNumber; public bool isDetail; }
/// static WorldStatics PerWorld => WorldState&lt;WorldStatics&gt;.Current;
/// public static ref int nowRoomNumber => ref PerWorld.nowRoomNumber;
/// </code>
/// </summary>
public static class WorldState<T> where T : class, new()
{
    static readonly int slot = WorldStateSlots.Next();

    /// <summary>The current world's instance.</summary>
    public static T Current => EngineWorld.Current.GetState<T>(slot);

    /// <summary>The instance of <paramref name="world"/>.</summary>
    public static T Of(EngineWorld world) => world.GetState<T>(slot);
}

static class WorldStateSlots
{
    static int count;
    public static int Next() => Interlocked.Increment(ref count) - 1;
}
