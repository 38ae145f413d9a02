/*
 * Follows the start-up node from its creation to its effects: the start count, the rating prompt,
 * the panel request and the services it brings up. Place adds the node to a PanelHarness world,
 * and advancing time past two seconds lets the delayed part run. Tests that need a certain count
 * set it before Place. Results are read from XPlayerPrefs, the harness log and the requests a
 * local PromoServer received.
 */
using Springbell.Engine;
using Springbell.Game.Tests.Panel;

namespace Springbell.Game.Tests.Startup;

/// <summary>
/// xUnit runs the classes of one collection one after another, not in parallel.
/// </summary>
[Collection(RealNetwork.Name)]
public class CorvidRecStartTests
{
    const string Key = CorvidRec.AppStartTimesKey;

    /// <summary>
    /// The reply is valid JSON with no items, so requests succeed but offer nothing to show.
    /// </summary>
    static PromoServer EmptyService() => new PromoServer().On("/ads/", PromoServer.Text("{\"Items\": []}"));

    /// <summary>A start-up node as the scenes carry it.</summary>
    static CorvidRec Place()
    {
        var node = Node.Create("CorvidRec");
        return node.AddComponent<CorvidRec>();
    }

    /// <summary>
    /// The panel's request is recognised by v=2. The ampersands on both sides keep a value such as
    /// v=20 from matching.
    /// </summary>
    static bool PanelAsked(PromoServer server) => server.Requests.Any(r => r.Contains("&v=2&", StringComparison.Ordinal));

    /// <summary>
    /// The rating depends on the count after the increase: 3 becomes 4 and asks, 7 becomes 8 and
    /// does not. At 100 the count stops growing.
    /// </summary>
    [Theory]
    [InlineData(3, 4, true)]
    [InlineData(7, 8, false)]
    [InlineData(100, 100, false)]
    public void An_online_start_is_counted_in_the_preference_file_and_asks_for_a_rating_on_the_4th_to_7th(int before, int after, bool rating)
    {
        using var server = EmptyService();
        using var h = new PanelHarness(adService: server.Origin);
        XPlayerPrefs.SetInt(Key, before);
        XPlayerPrefs.Save();
        Place();

        // 1.9 seconds is just short of the two-second delay, and the next 0.2 goes past it.
        // Counting too early would fail here.
        h.Seconds(1.9f);
        Assert.False(PanelAsked(server));
        Assert.Equal(before, XPlayerPrefs.GetInt(Key));
        h.Seconds(0.2f);
        Assert.Equal(after, XPlayerPrefs.GetInt(Key));
        Assert.Equal(after, CorvidRec.app_start_times);
        Assert.Equal(1, h.Logged("app start times" + after));
        Assert.Equal(rating ? 1 : 0, h.Logged("Show RateApp", LogLevel.Warning));

        // Saved at once, and the panel was asked for this app on the analytics channel.
        var saved = new XPlayerPrefsSaveModel();
        // A separate model reads the file from disk, so the check does not rely on the values in
        // memory.
        saved.LoadFromData(XPlayerPrefs.SaveDirectory, XPlayerPrefs.SaveFileName);
        Assert.Equal(after, saved.GetInt(Key, -1));
        // The request travels over a real connection, so the test waits for it rather than for a
        // fixed number of frames.
        Assert.True(h.Until(() => PanelAsked(server)));
        var expected = $"/ads/?p=android&b={Uri.EscapeDataString(GameConsts.BUNDLE_ID)}&f=json&v=2&c=springbell-desktop";
        Assert.Contains(expected, server.Requests);
    }

    [Fact]
    public void An_offline_start_counts_nothing_and_opens_no_panel_but_brings_the_rest_up()
    {
        using var server = EmptyService();
        using var h = new PanelHarness(adService: server.Origin, network: "offline");
        XPlayerPrefs.SetInt(Key, 5);
        var rec = Place();
        h.Seconds(3);
        Assert.Equal(5, XPlayerPrefs.GetInt(Key));
        // Searches by prefix, so a start logged with any number would be found.
        Assert.Equal(0, h.World.log.PeekRecent().Count(e => e.Text.StartsWith("app start times", StringComparison.Ordinal)));
        Assert.Equal(0, h.Holders);
        Assert.DoesNotContain(server.Requests, r => r.Contains("&v=2&", StringComparison.Ordinal));

        // From here on come the parts that do not depend on the network: the persistent instance,
        // the tracker, the preferences, the refocus listener and the ad manager.
        Assert.True(rec.Node.IsPersistent);
        Assert.Same(rec, CorvidRec.Instance);
        Assert.True(TesselTrackerMgr.Instance.isInit);
        Assert.True(XPlayerPrefs.isLoaded);
        Assert.Contains(CorvidRec.RefocusEventName, KXAppState.Instance.OnGameIsFocusedEvents.Keys);
        Assert.Equal(1, h.Logged("GameAdManager init"));
    }

    [Fact]
    public void A_second_copy_brought_by_a_scene_load_removes_itself_and_starts_nothing_twice()
    {
        using var server = EmptyService();
        using var h = new PanelHarness(adService: server.Origin);
        h.World.RequestSceneLoad("TitleScene");
        h.Frames(2);
        var first = CorvidRec.Instance!;
        Assert.True(first.Node.IsPersistent);

        h.World.RequestSceneLoad("TitleScene");
        h.Frames(2);
        // 2.5 seconds covers the start delay again, so a second copy that stayed alive would have
        // raised the count to 2.
        h.Seconds(2.5f);
        Assert.Same(first, CorvidRec.Instance);
        Assert.Single(h.World.FindObjectsOfType<CorvidRec>());
        Assert.Equal(1, h.Logged("GameAdManager init"));
        Assert.Equal(1, h.Logged("app start times1"));
        Assert.Equal(1, XPlayerPrefs.GetInt(Key));
    }

    [Fact]
    public void Without_a_start_up_node_the_instance_says_so()
    {
        using var h = new PanelHarness();
        Assert.Null(CorvidRec.Instance);
        // The getter reports the missing node as an error besides returning null; the text has no
        // space after the class name.
        Assert.Equal(1, h.Logged("CorvidRecis nothing", LogLevel.Error));
    }

    [Fact]
    public void Only_the_second_refocus_after_start_is_logged()
    {
        using var server = EmptyService();
        using var h = new PanelHarness(adService: server.Origin, network: "offline");
        var rec = Place();
        h.Frames(2);
        var logged = new List<int>();
        for (int i = 1; i <= 3; i++)
        {
            // Going away: the pause before the loss of focus; coming back: focus while still paused, then the resume.
            h.World.NotifyPause(true);
            h.World.NotifyFocus(false);
            h.Frames(1);
            h.World.NotifyFocus(true);
            h.World.NotifyPause(false);
            h.Frames(1);
            logged.Add(h.Logged("OnGameRefocused"));
        }
        // The log count is cumulative: 0 after the first return, 1 after the second, and still 1
        // after the third, although count keeps rising.
        Assert.Equal(new[] { 0, 1, 1 }, logged);
        Assert.Equal(3, rec.count);
        Assert.True(rec.isShownAd);
    }

    [Fact]
    public void In_the_editor_the_rating_is_never_asked_for_and_refocus_is_not_logged()
    {
        using var server = EmptyService();
        using var h = new PanelHarness(adService: server.Origin, profile: Springbell.Platform.PlatformProfile.Editor);
        // 4 becomes 5, which lies in the rating range, so the missing prompt is due to the editor
        // profile.
        XPlayerPrefs.SetInt(Key, 4);
        var rec = Place();
        h.Seconds(2.1f);
        Assert.Equal(5, XPlayerPrefs.GetInt(Key));
        Assert.True(TesselAppRate.isPCEditor);
        Assert.Equal(0, h.Logged("Show RateApp"));
        // Two rounds are needed, because on the device the second is the one that logs.
        for (int i = 0; i < 2; i++)
        {
            h.World.NotifyPause(true);
            h.World.NotifyFocus(false);
            h.Frames(1);
            h.World.NotifyFocus(true);
            h.World.NotifyPause(false);
            h.Frames(1);
        }
        Assert.Equal(2, rec.count);
        Assert.Equal(0, h.Logged("OnGameRefocused"));
    }
}
