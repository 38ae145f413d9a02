/*
 * Checks how the app's background and foreground changes, its named callbacks and the game pause
 * behave, each test inside a ServiceWorld of its own. The first two tests reach KXAppState from
 * two ends: through pause and focus notifications to the engine world, and by sending the bus
 * event directly. The other two switch TesselSystem's pause and look at what it leaves behind in
 * the clock rate and in audio sources. Steps that notify or destroy are followed by a frame before
 * the result is asserted.
 */
using Springbell.Engine;
using Springbell.Game.Tests.Services;

namespace Springbell.Game.Tests.Framework;

public class AppStateTests
{
    [Fact]
    public void Background_and_front_are_announced_from_the_device_order_of_notifications()
    {
        using var w = new ServiceWorld();
        var state = KXAppState.Instance;
        var seen = new List<string>();
        state.BindEvent_OnGameInBackgroud(() => seen.Add("bg"), "test");
        state.BindEvent_OnGameIsFocused(() => seen.Add("front"), "test");

        // Going to the background: paused, then focus lost.
        w.World.NotifyPause(true);
        // Pause and lost focus arrive before the same frame, yet they must add up to a single
        // "bg".
        w.World.NotifyFocus(false);
        w.Frames(1);
        Assert.Equal(new[] { "bg" }, seen);
        Assert.Equal(1, w.Count("[KXAppState]应用切入到了后台"));

        // Coming back: focus first, while still paused.
        w.World.NotifyFocus(true);
        w.Frames(1);
        w.World.NotifyPause(false);
        w.Frames(1);
        Assert.Equal(new[] { "bg", "front" }, seen);
        Assert.Equal(1, w.Count("[KXAppState]应用回到了前台"));

        // Focus changes of a running app announce nothing.
        w.World.NotifyFocus(false);
        w.Frames(1);
        w.World.NotifyFocus(true);
        w.Frames(1);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Callbacks_are_kept_by_name_and_go_with_the_watcher()
    {
        using var w = new ServiceWorld();
        var state = KXAppState.Instance;
        var seen = new List<string>();
        state.BindEvent_OnGameInBackgroud(() => seen.Add("first"), "same");
        // Binding under a name already in use replaces the earlier callback, so two sends give
        // "second" twice and "first" is not heard.
        state.BindEvent_OnGameInBackgroud(() => seen.Add("second"), "same");
        // This callback unbinds itself while the event is being delivered, and the second send
        // below must still reach the remaining one.
        state.BindEvent_OnGameInBackgroud(() => state.UnBindEvent("other"), "other");
        GameEventMgr.Instance.Send(TGlobalEvents.APP_ISBACKGROUND, TEventLayer.LayerEnum.KERNEL_EVT);
        GameEventMgr.Instance.Send(TGlobalEvents.APP_ISBACKGROUND, TEventLayer.LayerEnum.KERNEL_EVT);
        Assert.Equal(new[] { "second", "second" }, seen);

        Node.Destroy(state.Node);
        w.Frames(1);
        GameEventMgr.Instance.Send(TGlobalEvents.APP_ISBACKGROUND, TEventLayer.LayerEnum.KERNEL_EVT);
        Assert.Equal(2, seen.Count);
        Assert.Empty(state.OnGameInBackgroudEvents);
        Assert.NotSame(state, KXAppState.Instance);
    }

    [Fact]
    public void A_second_pause_keeps_the_clock_rate_of_the_first_so_one_resume_restores_it()
    {
        using var w = new ServiceWorld();
        // A rate other than 1 shows that the resume restores the saved value and not a default. If
        // the second pause saved the rate again, it would save 0 and the resume would leave the
        // clock stopped.
        Time.timeScale = 0.5f;
        TesselSystem.SetGamePauseActive(true);
        TesselSystem.SetGamePauseActive(true);
        Assert.True(TesselSystem.IsGamePause);
        Assert.Equal(0, Time.timeScale);

        TesselSystem.SetGamePauseActive(false);
        Assert.False(TesselSystem.IsGamePause);
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void Pause_and_resume_silence_and_restore_the_listed_sounds()
    {
        using var w = new ServiceWorld();
        var node = Node.Create("Sounds");
        var a = node.AddComponent<AudioSource>();
        var b = Node.Create("Other").AddComponent<AudioSource>();
        var pause = node.AddComponent<SoundPauseComponents>();
        // The null stands between two sources, so b is reached only if the loop skips the gap.
        pause.CAudiosources = new AudioSource[] { a, null!, b };
        Node.Create("Unlisted").AddComponent<SoundPauseComponents>(); // no list: nothing to do

        TesselSystem.SetGamePauseActive(true);
        Assert.Equal((0f, 0f), (a.pitch, b.pitch));
        Assert.Equal(2, w.Count("SoundPauseEvents::SEND_GAME_PAUSE", LogLevel.Warning));

        TesselSystem.SetGamePauseActive(false);
        Assert.Equal((1f, 1f), (a.pitch, b.pitch));
        Assert.Equal(2, w.Count("SoundPauseEvents::SEND_GAME_LIVE"));

        Node.Destroy(node);
        w.Frames(1);
        // A pitch of 0.7 is neither the paused 0 nor the restored 1, so any write by the destroyed
        // component would show. The source itself survives because it sits on another node.
        b.pitch = 0.7f;
        TesselSystem.SetGamePauseActive(true);
        Assert.Equal(0.7f, b.pitch);
    }
}
