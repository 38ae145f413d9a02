/*
 * Checks the Sound class on a small content folder: music, effects and voices each get a player
 * node under Sound.parent and an entry in a dictionary by clip name. The node and its entry can
 * end at different times, so the tests look at both. World must run first, as it links the clips,
 * stores the switch and then initialises Sound.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Frame;

public class SoundTests
{
    static CoreHarness World(bool soundOn = true)
    {
        // The .keep file makes the voice folder exist before a link is placed in it. That link is
        // made by hand because Link keeps the relative path, while here an effect has to appear
        // under a voice's name.
        var h = CoreHarness.With(c => c
            .Link("Sounds/BGM/game.wav").Link("Sounds/SE/tap.wav").Link("Sounds/SE/item_get.wav")
            .Write("Sounds/Voise/.keep", ""));
        File.CreateSymbolicLink(Path.Combine(h.World.resources.Root!, "Sounds/Voise/hello.wav"), Path.Combine(CoreContent.RealRoot, "Sounds/SE/bell.wav"));
        // Stored before Initialize, which takes the switch's state from the preferences.
        if (!soundOn) UserData.SetInt("Sound_enable", 0);
        Sound.Initialize();
        return h;
    }

    /// <summary>
    /// A stopped player's node may still be a child while it waits to be destroyed, so such nodes
    /// are left out.
    /// </summary>
    static List<string> Players() => Sound.parent!.Children.Where(c => !c.IsDestroyQueued).Select(c => c.name).ToList();

    [Fact]
    public void Music_plays_once_and_goes_on_across_a_second_request()
    {
        using var h = World();
        Sound.PlayBGM("game", 1);
        var player = Sound.BGM["game"];
        h.Frames(30);
        float position = player.audioSource!.time;
        Sound.PlayBGM("game", 1);
        Assert.Same(player, Sound.BGM["game"]);
        // No frame runs between the two requests, so an equal position shows that the clip was not
        // started again.
        Assert.Equal(position, player.audioSource.time);
        Assert.True(player.audioSource.loop);
        Assert.Equal(new[] { "BGM_game" }, Players());
        Assert.True(Sound.parent!.IsPersistent);

        Sound.StopBGM(2);
        Assert.False(player.audioSource.isPlaying);
        Assert.Empty(Sound.BGM);
        h.Frames(1);
        Assert.Empty(Players());
    }

    [Fact]
    public void An_effect_restarts_itself_stops_voices_and_removes_its_node_when_done()
    {
        using var h = World();
        Sound.PlayVoice("cat", "hello", 1);
        Assert.True(Sound.isLipAnimation);
        var voice = Sound.Voice["cat"];
        h.Frames(2);
        Sound.PlaySE("tap", 1);
        var first = Sound.SE["tap"];
        Assert.False(voice.audioSource!.isPlaying);
        Assert.Empty(Sound.Voice);
        h.Frames(2);
        Sound.PlaySE("tap", 1);
        Assert.False(first.audioSource!.isPlaying);
        Assert.NotSame(first, Sound.SE["tap"]);
        Assert.Equal(0f, Sound.SE["tap"].audioSource!.time);
        h.Frames(1);
        // The voice's node and the first tap player are gone, leaving only the restarted effect.
        Assert.Equal(new[] { "SE_tap" }, Players());

        h.Seconds(Sound.SE["tap"].audioSource!.clip!.length + 0.6f);
        Assert.Empty(Players());
        Assert.False(Sound.isLipAnimation);
        Assert.True(Sound.SE.ContainsKey("tap"));     // an ended one-shot keeps its entry until played or stopped again
        Sound.StopSE("tap");
        Assert.Empty(Sound.SE);
    }

    [Fact]
    public void A_missing_clip_gives_a_silent_player_that_leaves_at_once()
    {
        using var h = World();
        Sound.PlaySE("no-such-effect", 1);
        h.Frames(1);
        Assert.Empty(Players());
        Assert.Empty(h.World.log.PeekRecent());
    }

    [Fact]
    public void The_switch_mutes_through_the_listener_and_is_saved()
    {
        using var h = World(soundOn: false);
        Assert.False(Sound.isEnable);
        Assert.Equal(0f, AudioListener.volume);
        Sound.PlayBGM("game", 1);
        var player = Sound.BGM["game"];
        // The player runs even while muted, so switching sound on only raises the listener's
        // volume and the same player becomes audible.
        Assert.True(player.audioSource!.isPlaying);

        Sound.SetSoundEnable();
        Assert.Equal(1f, AudioListener.volume);
        Assert.Same(player, Sound.BGM["game"]);
        Assert.Equal((1, 1), (UserData.GetInt("Sound_enable"), h.Count("音出る")));
        Sound.SetSoundDisable();
        Assert.Equal((0f, 0), (AudioListener.volume, UserData.GetInt("Sound_enable")));
        Assert.Equal(1, h.Count("音出ない"));
    }
}
