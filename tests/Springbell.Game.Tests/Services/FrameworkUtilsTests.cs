using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game.Tests.Services;

public class FrameworkUtilsTests
{
    public class Sample
    {
        public string name = "default";
        public int count = 3;
        public List<string> tags = new();
    }

    [Fact]
    public void JSON_reads_members_in_any_case_keeps_defaults_and_ignores_byte_order_marks()
    {
        using var w = new ServiceWorld();
        var s = FrameworkUtils.JsonDeserialize<Sample>("\uFEFF{\"NAME\":\"雪\",\"Tags\":[\"a\"]}\uFEFF");
        Assert.NotNull(s);
        Assert.Equal(("雪", 3, "a"), (s!.name, s.count, s.tags.Single()));

        Assert.Null(FrameworkUtils.JsonDeserialize<Sample>("{broken"));
        Assert.Contains(w.Logs, l => l.Level == LogLevel.Error);
        Assert.Null(FrameworkUtils.JsonDeserialize<Sample>("null"));

        Assert.Equal("{\"name\":\"雪\",\"count\":3,\"tags\":[\"a\"]}", FrameworkUtils.JsonSerialize(s, false));
        Assert.Contains("\n", FrameworkUtils.JsonSerialize(s, true));
    }

    [Theory]
    [InlineData(PlatformProfile.Device, "android")]
    [InlineData(PlatformProfile.Editor, "player")]
    public void The_player_id_is_made_once_and_kept_across_restarts(PlatformProfile profile, string prefix)
    {
        var w = new ServiceWorld(profile);
        var id = FrameworkUtils.GetRandomUserId();
        Assert.Matches("^" + prefix + "[0-9a-f]{32}$", id);
        Assert.Equal(id, FrameworkUtils.GetRandomUserId());
        using var next = w.Restart(profile);
        Assert.Equal(id, FrameworkUtils.GetRandomUserId());
        Assert.Equal(id, PlayerPrefs.GetString("player-uuid"));
    }
}
