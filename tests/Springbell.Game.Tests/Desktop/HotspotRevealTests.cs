using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game.Tests.Desktop;

/// <summary>
/// The hotspot reveal outlines exactly the nodes a tap would reach: in each view its set equals what a tap at
/// every point of the screen (a 4-pixel grid) would hit and hand to a handler.
/// </summary>
public sealed class HotspotRevealTests : IDisposable
{
    readonly DesktopSession s = new();

    public void Dispose() => s.Dispose();

    void Do(string command) => s.Ok(command);

    /// <summary>What taps all over the screen reach, and what the reveal outlines.</summary>
    (HashSet<Node> tapped, HashSet<Node> revealed) Compare()
    {
        var w = s.World;
        var tapped = new HashSet<Node>();
        for (int y = 2; y < Screen.height; y += 4)
            for (int x = 2; x < Screen.width; x += 4)
                if (w.HitTest(new Vector2(x, y), out _) is { } hit && Hotspots.HasReceiver(hit)) tapped.Add(hit);
        var revealed = new HashSet<Node>();
        Hotspots.Collect(w, revealed);
        return (tapped, revealed);
    }

    void AssertSame(string view, params string[] mustShow)
    {
        var (tapped, revealed) = Compare();
        Assert.True(tapped.SetEquals(revealed),
            $"{view}: taps reach [{string.Join(", ", tapped.Select(n => n.name))}], the reveal outlines [{string.Join(", ", revealed.Select(n => n.name))}]");
        foreach (var name in mustShow) Assert.Contains(revealed, n => n.name == name);
    }

    [Fact]
    public void The_outlined_nodes_are_those_a_tap_would_reach_in_every_view()
    {
        Do("idle");
        AssertSame("title", "ButtonStart", "ButtonContinue");
        Do("tap ButtonStart");
        Do("idle 30");
        AssertSame("tutorial popup over room 1", "ButtonBatsu");
        Assert.DoesNotContain(Compare().revealed, n => n.name is "Cat" or "RightButton");
        Do("tap ButtonBatsu");
        Do("idle 30");
        Do("tap ButtonBatsu");
        Do("idle 30");
        AssertSame("room 1", "Cat", "Shine", "BoxQuestCollider", "RightButton", "HintButton", "ItemButton_3");
        // Hidden, or there only to block taps: never outlined.
        Assert.DoesNotContain(Compare().revealed, n => n.name is "LeftButton" or "BannerSpace" or "ItemBar");
        Do("tap BoxQuestCollider");
        Do("idle 30");
        AssertSame("the box close-up", "ButtonBatsu", "Close");
        Do("tap ButtonBatsu");
        Do("idle 30");
        Do("tap RightButton");
        Do("idle 30");
        AssertSame("room 2", "Signboard", "SnowMan", "StoatFukidashi", "LeftButton", "RightButton");
    }
}
