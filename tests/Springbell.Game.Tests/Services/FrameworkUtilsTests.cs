/*
 * Checks the framework's JSON helpers and its persistent player id. Each test creates a
 * ServiceWorld, whose log shows the errors that the deserializer reports while returning null, and
 * whose preference database carries the id over a restart.
 */
using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game.Tests.Services;

public class FrameworkUtilsTests
{
    /// <summary>
    /// Has no JSON contract, so reading it gives null and a logged error, while writing it throws.
    /// </summary>
    public class Unlisted
    {
        public int count;
    }

    [Fact]
    public void JSON_reads_members_in_any_case_keeps_defaults_and_ignores_byte_order_marks()
    {
        using var w = new ServiceWorld();
        var s = FrameworkUtils.JsonDeserialize<QConfigFile>("\uFEFF{\"analyticsappid\":\"雪\"}\uFEFF");
        Assert.NotNull(s);
        // The channel is not in the input and keeps its empty default instead of becoming null.
        Assert.Equal(("雪", ""), (s!.AnalyticsAppID, s.AnalyticsChannelID));

        Assert.Null(FrameworkUtils.JsonDeserialize<QConfigFile>("{broken"));
        Assert.Contains(w.Logs, l => l.Level == LogLevel.Error);
        Assert.Null(FrameworkUtils.JsonDeserialize<QConfigFile>("null"));

        // Output uses the declared member names, whatever case was read, and leaves non-ASCII text
        // unescaped.
        Assert.Equal("{\"AnalyticsAppID\":\"雪\",\"AnalyticsChannelID\":\"\"}", FrameworkUtils.JsonSerialize(s, false));
        Assert.Contains("\n", FrameworkUtils.JsonSerialize(s, true));
    }

    [Fact]
    public void A_type_without_a_contract_is_not_read_by_reflection_and_says_so()
    {
        using var w = new ServiceWorld();
        Assert.Null(FrameworkUtils.JsonDeserialize<Unlisted>("{\"count\":2}"));
        Assert.Contains(w.Logs, l => l.Level == LogLevel.Error && l.Text.Contains(nameof(Unlisted)));
        Assert.Throws<NotSupportedException>(() => FrameworkUtils.JsonSerialize(new Unlisted(), false));
    }

    [Theory]
    [InlineData(PlatformProfile.Device, "android")]
    [InlineData(PlatformProfile.Editor, "player")]
    public void The_player_id_is_made_once_and_kept_across_restarts(PlatformProfile profile, string prefix)
    {
        // Not a using declaration, because Restart disposes this world and hands its folder to the
        // next.
        var w = new ServiceWorld(profile);
        var id = FrameworkUtils.GetRandomUserId();
        // The profile picks the prefix; 32 lower-case hex digits follow it.
        Assert.Matches("^" + prefix + "[0-9a-f]{32}$", id);
        Assert.Equal(id, FrameworkUtils.GetRandomUserId());
        using var next = w.Restart(profile);
        Assert.Equal(id, FrameworkUtils.GetRandomUserId());
        Assert.Equal(id, PlayerPrefs.GetString("player-uuid"));
    }
}

