using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The framework's publish-and-subscribe bus. An event is an integer key (an enumeration such as
/// <see cref="TGlobalEvents"/> serves directly) within a layer; listeners are called synchronously inside
/// <see cref="Send"/>, in the order they subscribed. Main thread only.
/// </summary>
public sealed class GameEventMgr : Singleton<GameEventMgr>
{
    const int InitialCapacity = 50;
    const string RangeWarning = "键值超出TEventLayer的极限范围:";

    Dictionary<int, ListenerWrap> mAllListenerMap = new(InitialCapacity);

    GameEventMgr() { }

    public void InitModule() { }

    public bool Subscribe<TKey>(TKey key, OnEvent fun, TEventLayer.LayerEnum layer) where TKey : IConvertible
    {
        ArgumentNullException.ThrowIfNull(fun);
        if (!TryKey(key, out int k)) return false;
        int composite = Composite(k, layer);
        if (!mAllListenerMap.TryGetValue(composite, out var wrap))
        {
            wrap = new ListenerWrap();
            mAllListenerMap[composite] = wrap;
        }
        if (wrap.Add(fun)) return true;
        // The key as the caller gave it: an enumeration is named, a plain number shown as it is.
        Debug.LogWarning("Already Register Same Event:" + key);
        return false;
    }

    public void Unsubscribe<TKey>(TKey key, OnEvent fun, TEventLayer.LayerEnum layer) where TKey : IConvertible
    {
        int k = Convert.ToInt32(key);
        if (mAllListenerMap.TryGetValue(Composite(k, layer), out var wrap)) wrap.Remove(fun);
    }

    /// <summary>Calls the listeners of the key in the layer. False when the key is out of range or nobody ever
    /// subscribed to it; true otherwise, also when every listener has left again.</summary>
    public bool Send<TKey>(TKey key, TEventLayer.LayerEnum layer, params object[] param) where TKey : IConvertible
    {
        if (!TryKey(key, out int k)) return false;
        int composite = Composite(k, layer);
        if (!mAllListenerMap.TryGetValue(composite, out var wrap)) return false;
        return wrap.Fire(composite, param ?? Array.Empty<object>());
    }

    /// <summary>Removes every listener list of the layer (keys layer × 65536 to layer × 65536 + 65536).</summary>
    public void CleanUp(TEventLayer.LayerEnum layer)
    {
        int low = (int)layer * TEventLayer.maxEventCount, high = low + TEventLayer.maxEventCount;
        var keys = new List<int>();
        foreach (var k in mAllListenerMap.Keys)
            if (k >= low && k <= high) keys.Add(k);
        foreach (var k in keys) mAllListenerMap.Remove(k);
    }

    public void CleanUpAll() => mAllListenerMap = new Dictionary<int, ListenerWrap>(InitialCapacity);

    static int Composite(int key, TEventLayer.LayerEnum layer) => (int)layer * TEventLayer.maxEventCount + key;

    /// <summary>The key as an integer, or false (with the range warning) when it lies outside 0 to 65536: a
    /// negative key would land in the layer below.</summary>
    static bool TryKey<TKey>(TKey key, out int k) where TKey : IConvertible
    {
        k = Convert.ToInt32(key);
        if (k >= 0 && k <= TEventLayer.maxEventCount) return true;
        Debug.LogWarning(RangeWarning + key);
        return false;
    }

    /// <summary>The listeners of one composite key, in subscription order.</summary>
    public sealed class ListenerWrap
    {
        LinkedList<OnEvent>? mEventList;

        /// <summary>Calls every listener with the key and the parameters; the next listener is taken before each
        /// call, so a listener may unsubscribe itself. False only when no listener was ever added.</summary>
        public bool Fire(int key, object[] param)
        {
            if (mEventList == null) return false;
            var node = mEventList.First;
            while (node != null)
            {
                var next = node.Next;
                node.Value(key, param);
                node = next;
            }
            return true;
        }

        /// <summary>Appends a listener; false when an equal one (same target and method) is there already.</summary>
        public bool Add(OnEvent listener)
        {
            mEventList ??= new LinkedList<OnEvent>();
            if (mEventList.Contains(listener)) return false;
            mEventList.AddLast(listener);
            return true;
        }

        public void Remove(OnEvent listener) => mEventList?.Remove(listener);
    }
}
