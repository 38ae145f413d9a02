/*
 * Checks how the game screen moves between rooms, details and the hint screen, in a world whose
 * frames the test steps itself. Each test builds a world with Create, brings up the screen with
 * Enter, taps a node or calls a handler on gm, and then lets frames pass while the fade and the
 * navigation guard run. Results are read from static state in UserData, GameManager and
 * BlackOutController, and from the nodes under gm.room, gm.detail and gm.detail2. What entry
 * reads, such as the room number and the IsHint flag, has to be set between Create and Enter.
 */
using Springbell.Engine;
using Springbell.Game.Tests.Frame;
using static Springbell.Game.Tests.GameScreen.CoreGameWorld;

namespace Springbell.Game.Tests.GameScreen;

public class GameScreenTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 5)]
    public void Entry_starts_in_room_1_unless_coming_back_from_the_hint_screen(bool isHint, int room)
    {
        using var h = Create();
        // Both cases start with 5 stored, so the expected 1 in the first case shows that entry
        // resets the number, and the 5 in the second that IsHint keeps it. Entry also clears the
        // flag, so it counts for one entry only.
        UserData.nowRoomNumber = 5;
        UserData.SetFlag("IsHint", isHint);
        var gm = Enter(h, tutorialSeen: false);

        Assert.Equal(room, UserData.nowRoomNumber);
        Assert.Equal("Room" + room, Content(gm.room));
        Assert.False(UserData.GetFlag("IsHint"));
        Assert.True(UserData.GetFlag("GameStart"));
        Assert.Equal("Popup_Tutorial1", Content(gm.popup));
        Assert.True(UserData.showPopup);
        Assert.Equal("Item_1", GameManager.itemAtlasSprite.GetSprite("Item_1")!.name);
        Assert.Equal("Room10_Background", GameManager.atlasSprite6.GetSprite("Room10_Background")!.name);
    }

    [Theory]
    [InlineData(3, 0, 3, 0)]
    [InlineData(2, 2, 2, 2)]
    public void Interstitials_come_after_more_than_two_hint_visits_or_pauses(int hints, int hintsAfter, int pauses, int pausesAfter)
    {
        using var h = Create();
        // The hint counter is looked at during entry, so it is set first. Three visits are over
        // the limit of two and reset the counter to 0; two visits leave it at 2.
        UserData.SetInt("showHintCount", hints);
        Enter(h);
        Assert.Equal(hintsAfter, UserData.GetInt("showHintCount"));

        UserData.SetInt("PausedCount", pauses);
        // The raised flag makes the next frame look at the pause counter, by the same limit as the
        // hints. The flag is cleared whether or not the counter was reset.
        UserData.SetFlag("pause", true);
        h.Frames(1);
        Assert.Equal(pausesAfter, UserData.GetInt("PausedCount"));
        Assert.False(UserData.GetFlag("pause"));
    }

    [Theory]
    [InlineData(1, "Right", 2)]
    [InlineData(2, "Left", 1)]
    [InlineData(4, "Left", 6)]
    [InlineData(6, "Right", 4)]
    [InlineData(5, "Down", 3)]
    [InlineData(7, "Down", 6)]
    [InlineData(9, "Down", 7)]
    [InlineData(10, "Down", 6)]
    [InlineData(8, "Left", 7)]
    public void The_arrows_follow_the_room_graph(int from, string button, int to)
    {
        using var h = Create();
        UserData.nowRoomNumber = from;
        // Without this flag entry would go back to room 1 and ignore the room set above.
        UserData.SetFlag("IsHint", true);
        var gm = Enter(h);
        Assert.True(Shown(h, button + "Button"));
        h.Tap(h.Node(button + "Button"));
        h.Settle();

        Assert.Equal(to, UserData.nowRoomNumber);
        Assert.Equal("Room" + to, Content(gm.room));
        Assert.Equal(to != 9, gm.snowPT.ActiveSelf);
    }

    /// <summary>The room codes hide these arrows; one pressed anyway (by code) plays the tap and starts the guard,
    /// as a down arrow without a target does, and leaves the room as it is rather than loading a room that is
    /// not there.</summary>
    [Theory]
    [InlineData(1, "Left")]
    [InlineData(3, "Right")]
    [InlineData(8, "Right")]
    [InlineData(9, "Left")]
    [InlineData(10, "Right")]
    [InlineData(2, "Down")]
    public void An_arrow_without_an_exit_changes_nothing(int from, string button)
    {
        using var h = Create();
        UserData.nowRoomNumber = from;
        UserData.SetFlag("IsHint", true);
        var gm = Enter(h);
        // The handlers are called directly because a hidden arrow cannot be tapped. "Down" takes
        // the default arm.
        Action press = button switch { "Left" => gm.OnClickLeftButton, "Right" => gm.OnClickRightButton, _ => gm.OnClickDownButton };
        press();
        Assert.True(GameManager.isPushReload);
        h.Settle();

        Assert.Equal(from, UserData.nowRoomNumber);
        Assert.Equal("Room" + from, Content(gm.room));
        Assert.DoesNotContain(h.Logs, e => e.Level == LogLevel.Error);
    }

    /// <summary>A swap that fails behind the fade (the next room's template names a sprite its atlas lacks, or the
    /// fade's action throws half way) is one error line; the fade still ends and the arrows go on working.</summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void A_room_change_that_fails_behind_the_fade_leaves_the_game_playable(bool brokenRoom, int reachedNext)
    {
        using var h = Create(c =>
        {
            // The template replaces room 2's own before the game starts. Its sprite cannot be
            // found, so the swap fails while the screen is black.
            if (brokenRoom) c.Write("Prefabs/Room/Room2/Room2.json", """
                { "name": "Room2", "size": [640, 1136], "components": [ { "type": "CoreTestRoom", "fields": { "arrow": "LR" } } ],
                  "children": [ { "name": "Sign", "image": { "sprite": "RoomTexture1/NoSuchSprite" } } ] }
                """);
        });
        var gm = Enter(h);
        if (brokenRoom) h.Tap(h.Node("RightButton"));
        else BlackOutController.ToBlack(() =>
        {
            // The old room is removed before the throw, so this case also ends with an empty room
            // node, as the broken template does.
            Prefab.DestroyChildren(gm.room);
            throw new InvalidOperationException("the swap broke");
        });
        h.Settle();

        Assert.False(BlackOutController.isBlackOuting);
        Assert.False(BlackOutController.GO!.ActiveSelf);
        Assert.Equal("", Content(gm.room));
        var error = Assert.Single(h.Logs, e => e.Level == LogLevel.Error);
        Assert.Contains(brokenRoom ? "NoSuchSprite" : "the swap broke", error.Text);

        // A tap while the guard holds would be dropped. The room reached next shows what the
        // failure left behind: after the broken template the number is already 2, so right leads
        // to 3; after the throwing action it is still 1, so right leads to 2.
        h.RunUntil(() => !GameManager.isPushReload);
        h.Tap(h.Node("RightButton"));
        h.Settle();
        Assert.Equal(reachedNext, UserData.nowRoomNumber);
        Assert.Equal("Room" + reachedNext, Content(gm.room));
    }

    [Fact]
    public void The_navigation_guard_drops_arrow_taps_for_0_7_seconds()
    {
        using var h = Create();
        var gm = Enter(h);
        var right = h.Node("RightButton");
        h.Tap(right);
        double tapped = h.World.UnscaledTime;
        Assert.True(GameManager.isPushReload);
        Assert.True(DriverState.Busy());
        h.Seconds(0.3f);
        // This tap falls inside the guard and must be lost: had it counted, the room would be 3
        // instead of 2. It must not extend the guard either, since the release is measured from
        // the first tap.
        h.Tap(right);
        h.RunUntil(() => h.World.UnscaledTime >= tapped + 0.6);
        Assert.False(BlackOutController.isBlackOuting);
        Assert.Equal(2, UserData.nowRoomNumber);

        gm.OnClickLeftButton();             // the fade is over, the guard still holds
        h.Frames(1);
        Assert.False(BlackOutController.isBlackOuting);
        Assert.Equal(2, UserData.nowRoomNumber);

        h.RunUntil(() => !GameManager.isPushReload);
        // The 0.7 s are met only to within a few frames, hence 0.02 s of slack on both sides.
        Assert.InRange(h.World.UnscaledTime - tapped, 0.68, 0.72);
        Assert.False(DriverState.Busy());
        gm.OnClickLeftButton();
        h.Settle();
        Assert.Equal(1, UserData.nowRoomNumber);
    }

    [Fact]
    public void Arrows_and_the_hint_button_do_nothing_during_a_popup_an_animation_or_a_fade()
    {
        using var h = Create();
        var gm = Enter(h);
        // Each condition is raised alone and lowered again, so each one has to block both buttons
        // by itself. An untouched guard and a null hintPage show that neither handler got past its
        // check.
        var blocks = new Action<bool>[]
        {
            on => UserData.showPopup = on,
            on => UserData.isAnimation = on,
            on => BlackOutController.isBlackOuting = on,
        };
        foreach (var block in blocks)
        {
            block(true);
            gm.OnClickRightButton();
            gm.OnClickHintButton();
            block(false);
            Assert.False(GameManager.isPushReload);
            Assert.Null(UserData.hintPage);
        }
        gm.OnClickDownButton();             // room 1 has no way down: the tap sound and the guard only
        Assert.True(GameManager.isPushReload);
        Assert.True(Sound.SE.ContainsKey("tap"));
        h.Frames(40);
        Assert.Equal(1, UserData.nowRoomNumber);
        Assert.Equal("Room1", Content(gm.room));
    }

    [Fact]
    public void The_hint_button_opens_the_hint_screen_through_black()
    {
        // A scene with a single marker node stands in for the hint screen, so the test covers the
        // way there and not the screen's own set-up.
        using var h = Create(c => c.Write("Scenes/HintScene.json", """{ "roots": [ { "name": "HintMarker" } ] }"""));
        Enter(h);
        h.Tap(h.Node("HintButton"));
        Assert.Equal("List", UserData.hintPage);
        h.Frames(14);
        Assert.Equal("HintScene", SceneManager.GetActiveScene()!.name);
    }

    [Theory]
    [InlineData("A", true, true, true)]
    [InlineData("B", false, false, true)]
    [InlineData("BL", true, false, true)]
    [InlineData("BR", false, true, true)]
    [InlineData("LR", true, true, false)]
    [InlineData("L", true, false, false)]
    [InlineData("R", false, true, false)]
    [InlineData("N", false, false, false)]
    public void SetArrow_shows_the_arrows_of_a_code_and_none_in_a_detail(string code, bool left, bool right, bool down)
    {
        using var h = Create();
        var gm = Enter(h);
        bool[] Arrows() => new[] { "LeftButton", "RightButton", "DownButton" }.Select(n => gm.GO[n].ActiveSelf).ToArray();
        // Switched off first, so that finding it active below proves SetArrow turned it on.
        gm.GO["ArrowButton"].SetActive(false);
        gm.SetArrow(code);
        Assert.Equal(new[] { left, right, down }, Arrows());
        Assert.True(gm.GO["ArrowButton"].ActiveSelf);
        // A code that is not in the table leaves the arrows as the last valid code set them.
        gm.SetArrow("unknown");
        Assert.Equal(new[] { left, right, down }, Arrows());
        // An open detail overrides the code: even "A", which shows all three arrows in a room,
        // shows none here.
        UserData.isDetail = true;
        gm.SetArrow(code);
        Assert.Equal(new[] { false, false, false }, Arrows());
    }

    [Fact]
    public void A_detail_opens_over_the_room_and_closing_it_rebuilds_the_room()
    {
        using var h = Create();
        var gm = Enter(h);
        // The node itself is kept, because a rebuilt room has the same name. The same node while
        // the detail is open means the room was left alone; a different one after closing means it
        // was built again.
        var roomBefore = gm.room.GetChild(0);
        h.Tap(h.Node("Thing"));
        Assert.True(BlackOutController.isBlackOuting);
        h.Settle();
        Assert.Equal("Detail1_Thing", Content(gm.detail));
        Assert.Same(roomBefore, gm.room.GetChild(0));
        Assert.True(UserData.isDetail);
        Assert.False(Shown(h, "RightButton"));

        UserData.showPopup = true;          // a popup keeps the detail open
        h.Tap(h.Node("ButtonBatsu"));
        h.Frames(20);
        Assert.Equal("Detail1_Thing", Content(gm.detail));
        UserData.showPopup = false;
        // One second outlasts the 0.7 s navigation guard, so the guard cannot swallow the next
        // tap.
        h.Seconds(1f);

        h.Tap(h.Node("ButtonBatsu"));
        h.Settle();
        Assert.Equal("", Content(gm.detail));
        Assert.Equal("Room1", Content(gm.room));
        Assert.NotSame(roomBefore, gm.room.GetChild(0));
        Assert.False(UserData.isDetail);
        Assert.True(Shown(h, "RightButton"));
    }

    [Fact]
    public void HideDetail_fades_through_white_or_black_and_ignores_other_colours()
    {
        using var h = Create();
        var gm = Enter(h);
        gm.ShowDetail("Thing");
        h.Settle();
        gm.HideDetail("red");
        h.Frames(2);
        Assert.False(BlackOutController.isBlackOuting);
        Assert.Equal("Detail1_Thing", Content(gm.detail));

        // Started from inside a frame, so that the 16 frames are counted from the fade's
        // beginning. They end after the detail has been removed but while the cover still has its
        // white colour; isDetail is checked only once the fade has settled.
        CoreFrameHook.RunNextFrame(() => gm.HideDetail("white"));
        h.Frames(16);
        Assert.Equal(Color.white, BlackOutController.SR!.color);
        Assert.Equal("", Content(gm.detail));
        h.Settle();
        Assert.False(UserData.isDetail);
    }

    [Fact]
    public void A_second_level_detail_closes_back_to_a_fresh_first_level()
    {
        using var h = Create();
        var gm = Enter(h);
        gm.ShowDetail("Thing");
        h.Settle();
        var first = gm.detail.GetChild(0);
        gm.ShowDetailPop("Thing");
        h.Settle();
        Assert.Equal("Detail1_Thing", Content(gm.detail2));
        // With both flags up the down button has to close the second level and not the first. The
        // first level is then built anew, which the changed node shows.
        UserData.isDetail2 = true;
        UserData.isDetail = true;

        gm.OnClickDownButton();
        h.Settle();
        Assert.Equal("", Content(gm.detail2));
        Assert.Equal("Detail1_Thing", Content(gm.detail));
        Assert.NotSame(first, gm.detail.GetChild(0));
        Assert.False(UserData.isDetail2);
    }

    [Fact]
    public void A_room_change_ends_any_animation()
    {
        using var h = Create();
        var gm = Enter(h);
        // A flag left up would keep blocking the arrows, so a room change has to lower it.
        // ChangeRoom is called directly because the arrows refuse to act during an animation.
        UserData.isAnimation = true;
        gm.ChangeRoom(3);
        h.Settle();
        Assert.False(UserData.isAnimation);
        Assert.Equal("Room3", Content(gm.room));
        Assert.True(Shown(h, "LeftButton"));
        Assert.False(Shown(h, "RightButton"));
    }
}
