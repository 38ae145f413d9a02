/*
 * Checks the KXCoreUtils helpers in two groups: pure text functions that need no world, and calls
 * whose result depends on the platform profile. With the device profile the calls are answered by
 * the companion library; with the editor profile they return fixed fallbacks. ServiceWorld selects
 * the profile and supplies the content folder, the log and the scene in which alerts appear.
 */
using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game.Tests.Services;

public class KXCoreUtilsTests
{
    /// <summary>
    /// An empty title drops the brackets and the line break together, leaving the description and
    /// the link joined by a space.
    /// </summary>
    [Theory]
    [InlineData("", "Hi", "u", "Hi u")]
    [InlineData("T", "Hi", "u", "【T】\nHi u")]
    public void The_share_text_puts_a_title_in_corner_brackets_on_its_own_line(string title, string desc, string url, string expected)
    {
        Assert.Equal(expected, KXCoreUtils.ShareText(title, desc, url));
    }

    /// <summary>
    /// An MD5 digest has 16 bytes, written as two digits each. Leading zeros must be kept, or the
    /// length would vary.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void MD5_is_32_lower_case_hex_digits(string text, string expected)
    {
        Assert.Equal(expected, KXCoreUtils.GetMD5Hash(text));
    }

    [Fact]
    public void On_the_device_the_calls_reach_the_companion_library()
    {
        using var w = new ServiceWorld();
        w.WriteContent("TDConf.json", "{\"AnalyticsAppID\":\"A\"}");
        Assert.Equal("{\"AnalyticsAppID\":\"A\"}", KXCoreUtils.ReadTextFileFromAssets("TDConf.json"));
        Assert.Equal("", KXCoreUtils.ReadTextFileFromAssets("missing.json"));
        // The database does exist beside the content folder, so the empty result shows that a path
        // leading out of that folder is not read.
        Assert.Equal("", KXCoreUtils.ReadTextFileFromAssets("../data/prefs.db"));
        Assert.Equal("雪", KXCoreUtils.DecodeBase64(KXCoreUtils.EncodeBase64("雪")));
        // Input that is not Base64 gives an empty string and no exception.
        Assert.Equal("", KXCoreUtils.DecodeBase64("%%%"));
        Assert.Equal(DeviceIdentity.Text, KXCoreUtils.GetDeviceCRC());
        Assert.Equal(DesktopCompanionLibrary.AppVersion, KXCoreUtils.GetAppVersion());
        Assert.False(KXCoreUtils.IsAppOnDevice("com.other"));
        Assert.False(KXCoreUtils.JoinQQGroup());
        Assert.Equal(Path.Combine(w.DataDir, "files"), KXCoreUtils.GetFilesDirectory());

        KXCoreUtils.ShowAlertDialog("提示", "去广告失败");
        // The alert's text node is looked up only after a frame has run.
        w.Frames(1);
        Assert.Equal("去广告失败", Node.FindByName("AlertText")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void In_the_editor_every_call_falls_back_and_the_alert_is_a_warning()
    {
        using var w = new ServiceWorld(PlatformProfile.Editor);
        // The file is really there, so the empty result below comes from the profile and not from
        // a missing file.
        w.WriteContent("TDConf.json", "{}");
        Assert.Equal("", KXCoreUtils.ReadTextFileFromAssets("TDConf.json"));
        Assert.Equal("", KXCoreUtils.EncodeBase64("x"));
        Assert.Equal("", KXCoreUtils.DecodeBase64("eA=="));
        Assert.Equal(new[] { "unknown", "unknown", "unknown" }, new[] { KXCoreUtils.GetDeviceCRC(), KXCoreUtils.GetAppName(), KXCoreUtils.GetAppVersion() });
        Assert.False(KXCoreUtils.IsDebugVersion());
        Assert.False(KXCoreUtils.IsAppOnDevice("com.other")); // must not throw into the game
        Assert.False(KXCoreUtils.JoinQQGroup());
        // This fallback is null, where the text calls return an empty string or "unknown".
        Assert.Null(KXCoreUtils.GetFilesDirectory());

        KXCoreUtils.ShowAlertDialog("T", "text");
        KXCoreUtils.SocialShare("T", "d", "u", "");
        // The title goes in square brackets before the text, and the sharing call must not add a
        // second such line.
        Assert.Equal(1, w.Count("[T]text", LogLevel.Warning));
        // Searches inactive nodes too, so even a hidden overlay would fail the test.
        Assert.Null(w.World.FindNode(DeviceOverlay.RootName, activeOnly: false));
        Assert.Null(PlatformConfig.clipboard.GetText());
    }
}
