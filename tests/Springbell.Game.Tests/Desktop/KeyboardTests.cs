using System.Text.Json;

namespace Springbell.Game.Tests.Desktop;

/// <summary>
/// The keyboard controls, played through the driver's "key" command: each key taps its node at the centre of its
/// hit area through the normal input path, so a key reaches only what a click could and every guard applies.
/// </summary>
public sealed class KeyboardTests : IDisposable
{
    readonly DesktopSession s = new();

    public void Dispose() => s.Dispose();

    string Ok(string command) => s.Ok(command);

    string Key(string key)
    {
        var node = Ok("key " + key);
        Ok("idle 30");
        return node;
    }

    JsonElement State() => JsonDocument.Parse(Ok("state")).RootElement;

    void ToRoom1()
    {
        Ok("idle");
        // The title has no popup for Enter and nothing to close; the first key shows the focus ring, and from then
        // on Enter would press the button it is on.
        Assert.Equal("none", Key("enter"));
        Assert.Equal("none", Key("escape"));
        Ok("tap ButtonStart");
        Ok("idle 30");
    }

    [Fact]
    public void Popups_close_with_escape_and_enter_and_keys_of_covered_or_hidden_buttons_do_nothing()
    {
        ToRoom1();
        Assert.True(State().GetProperty("showPopup").GetBoolean());   // the tutorial
        Assert.Equal("none", Key("right"));                            // the arrow is under the popup
        Assert.Equal(1, State().GetProperty("room").GetInt32());
        Assert.Equal("ButtonBatsu", Key("enter"));                      // its only button
        Assert.Equal("ButtonBatsu", Key("escape"));                     // the second page
        Assert.False(State().GetProperty("showPopup").GetBoolean());

        // The stone: the get-item popup's default button is its OK.
        Ok("tap Shine");
        Ok("idle 30");
        Assert.Equal("ButtonOk", Key("space"));
        Assert.False(State().GetProperty("showPopup").GetBoolean());
        Assert.Equal(1, State().GetProperty("bag")[0].GetInt32());

        // The bag as clicks: 1 selects the stone, 1 again shows it large, an empty slot lets it go.
        Assert.Equal("ItemButton_1", Key("1"));
        Assert.Equal(1, State().GetProperty("selectedItem").GetInt32());
        Assert.Equal("ItemButton_1", Key("1"));
        Assert.True(State().GetProperty("showPopup").GetBoolean());
        Assert.Equal("ButtonOk", Key("enter"));
        Assert.Equal("ItemButton_5", Key("5"));
        Assert.Equal(0, State().GetProperty("selectedItem").GetInt32());

        // A close-up: the arrows are hidden there and Escape is its close cross.
        Ok("tap BoxQuestCollider");
        Ok("idle 30");
        Assert.True(State().GetProperty("isDetail").GetBoolean());
        Assert.Equal("none", Key("right"));
        Assert.Equal("ButtonBatsu", Key("escape"));
        Assert.False(State().GetProperty("isDetail").GetBoolean());
    }

    [Fact]
    public void Arrow_and_hint_keys_take_the_buttons_guards_and_escape_is_back_on_the_hint_screen()
    {
        ToRoom1();
        Key("escape");
        Key("escape");
        Assert.Equal("none", Key("left"));   // room 1 shows only its right arrow

        // Two presses in a row: the second meets the fade and the 0.7 s guard, as a second click would.
        Assert.Equal("RightButton", Ok("key right"));
        Assert.Equal("RightButton", Ok("key right"));
        Ok("idle 30");
        Assert.Equal(2, State().GetProperty("room").GetInt32());

        Assert.Equal("HintButton", Key("h"));
        Assert.Equal("HintScene", Ok("scene"));
        Assert.Equal("ButtonBack", Key("escape"));
        Assert.Equal("GameScene", Ok("scene"));
        Assert.Equal(2, State().GetProperty("room").GetInt32());
        Assert.Equal("LeftButton", Key("left"));
        Assert.Equal(1, State().GetProperty("room").GetInt32());
        Assert.StartsWith("err usage: key ", s.Send("key q"));
    }
}
