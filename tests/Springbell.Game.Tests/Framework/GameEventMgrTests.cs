/*
 * Pins down the contract of the event bus: which listeners a send reaches, what its bool result
 * means, and which keys and subscriptions are refused. Listeners made by one helper write into a
 * shared list, so a test can compare the order and content of deliveries with one array. Refusals
 * are read from the return value and from the warnings that the ServiceWorld has logged.
 */
using Springbell.Engine;
using Springbell.Game.Tests.Services;

namespace Springbell.Game.Tests.Framework;

public class GameEventMgrTests
{
    const TEventLayer.LayerEnum Kernel = TEventLayer.LayerEnum.KERNEL_EVT;
    const TEventLayer.LayerEnum Ui = TEventLayer.LayerEnum.UI_EVT;

    /// <summary>
    /// The test framework makes a new object of this class for each test, so the list starts empty.
    /// </summary>
    readonly List<string> calls = new();
    /// <summary>
    /// Each call returns a new delegate, even for the same name. A test that subscribes twice or
    /// unsubscribes must therefore keep the delegate in a variable.
    /// </summary>
    OnEvent Listener(string name) => (key, param) => calls.Add($"{name}:{key}:{param.Length}");

    [Fact]
    public void Keys_and_layers_reach_their_own_lists_only()
    {
        using var w = new ServiceWorld();
        var bus = GameEventMgr.Instance;
        Assert.True(bus.Subscribe(TGlobalEvents.APP_ISBACKGROUND, Listener("bg"), Kernel));
        Assert.True(bus.Subscribe(TGlobalEvents.APP_ISFOCUS, Listener("focus"), Kernel));
        // 1002 is also the number of APP_ISBACKGROUND, so this subscription differs from the first
        // in its layer alone.
        Assert.True(bus.Subscribe(1002, Listener("ui"), Ui));

        Assert.True(bus.Send(TGlobalEvents.APP_ISBACKGROUND, Kernel));
        Assert.True(bus.Send(1002, Ui, "a", 2));
        Assert.True(bus.Send(TGlobalEvents.APP_ISFOCUS, Kernel));
        // Listeners get the composite key (layer × 65536 + key) and the parameters.
        Assert.Equal(new[] { "bg:1002:0", $"ui:{65536 + 1002}:2", "focus:1003:0" }, calls);
    }

    [Fact]
    public void A_listener_that_leaves_during_a_send_does_not_stop_the_ones_after_it()
    {
        using var w = new ServiceWorld();
        var bus = GameEventMgr.Instance;
        OnEvent? once = null;
        // The lambda captures the variable and not its value, so once is already assigned when the
        // bus calls it.
        once = (k, p) => { calls.Add("once"); bus.Unsubscribe(7, once!, Kernel); };
        bus.Subscribe(7, Listener("a"), Kernel);
        bus.Subscribe(7, once, Kernel);
        bus.Subscribe(7, Listener("b"), Kernel);

        // The first send must still reach "b" although "once" leaves the list just before it; the
        // second send finds only "a" and "b".
        bus.Send(7, Kernel);
        bus.Send(7, Kernel);
        Assert.Equal(new[] { "a:7:0", "once", "b:7:0", "a:7:0", "b:7:0" }, calls);

        // Emptied lists stay: a send still counts as delivered.
        var only = Listener("c");
        bus.Subscribe(8, only, Kernel);
        bus.Unsubscribe(8, only, Kernel);
        Assert.True(bus.Send(8, Kernel));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(65536, true)]
    [InlineData(65537, false)]
    [InlineData(-1, false)]
    public void Keys_outside_the_layer_range_are_refused_with_the_range_warning(int key, bool accepted)
    {
        using var w = new ServiceWorld();
        var bus = GameEventMgr.Instance;
        // The upper end of the range is inclusive: 65536 is accepted and 65537 is refused.
        Assert.Equal(accepted, bus.Subscribe(key, Listener("x"), Ui));
        Assert.Equal(accepted, bus.Send(key, Ui));
        // A refused key warns once for Subscribe and once for Send, hence two.
        Assert.Equal(accepted ? 0 : 2, w.Count("键值超出TEventLayer的极限范围:" + key, LogLevel.Warning));
    }

    [Fact]
    public void The_same_listener_twice_and_events_nobody_heard_of()
    {
        using var w = new ServiceWorld();
        var bus = GameEventMgr.Instance;
        OnEvent a = Listener("a");
        Assert.True(bus.Subscribe(5, a, Kernel));
        Assert.False(bus.Subscribe(5, a, Kernel));
        Assert.Equal(1, w.Count("Already Register Same Event:5", LogLevel.Warning));
        // One recorded call proves that the refused second subscription did not add the listener
        // again.
        bus.Send(5, Kernel);
        Assert.Single(calls);

        // An enumeration key is reported by its name, as the caller wrote it.
        OnEvent focus = Listener("focus");
        Assert.True(bus.Subscribe(TGlobalEvents.APP_ISFOCUS, focus, Kernel));
        Assert.False(bus.Subscribe(TGlobalEvents.APP_ISFOCUS, focus, Kernel));
        Assert.Equal(1, w.Count("Already Register Same Event:APP_ISFOCUS", LogLevel.Warning));

        // An event without a list makes Send return false, and the unchanged log count shows that
        // this is not reported as a problem.
        int logged = w.Logs.Count;
        Assert.False(bus.Send(6, Kernel));
        Assert.Equal(logged, w.Logs.Count);
    }

    [Fact]
    public void Cleaning_up_a_layer_leaves_the_others()
    {
        using var w = new ServiceWorld();
        var bus = GameEventMgr.Instance;
        bus.Subscribe(1, Listener("kernel"), Kernel);
        bus.Subscribe(1, Listener("ui"), Ui);
        bus.Subscribe(2, Listener("audio"), TEventLayer.LayerEnum.AUDIO_EVT);

        bus.CleanUp(Ui);
        Assert.True(bus.Send(1, Kernel));
        // A cleaned layer loses its lists altogether, so Send returns false, unlike a list emptied
        // by Unsubscribe, which still returns true.
        Assert.False(bus.Send(1, Ui));
        Assert.True(bus.Send(2, TEventLayer.LayerEnum.AUDIO_EVT));

        bus.CleanUpAll();
        Assert.False(bus.Send(1, Kernel));
    }
}
