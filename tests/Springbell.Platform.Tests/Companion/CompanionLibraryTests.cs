using Springbell.Engine;
using Springbell.Tests.Support;

namespace Springbell.Platform.Tests.Companion;

public class CompanionLibraryTests
{
    static DeviceClass Utils() => new(DesktopCompanionLibrary.CoreUtilsClass);

    /// <summary>
    /// The player class handle is released on return, while the activity object it gave stays
    /// usable; the caller owns that object and must dispose it.
    /// </summary>
    static DeviceObject Activity()
    {
        using var player = new DeviceClass(DeviceBridge.PlayerClassName);
        return player.GetStatic<DeviceObject>("currentActivity");
    }

    [Fact]
    public void Packaged_text_files_are_read_from_the_content_folder()
    {
        using var w = new PlatformWorld();
        // The leading U+FEFF is written as a UTF-8 byte order mark, and the expected text lacks
        // it, so the reader must strip it before a JSON parser sees it.
        w.WriteContent("TDConf.json", "\uFEFF{\"a\":\"雪\"}");
        w.WriteContent("Sub/more.txt", "more");
        using var utils = Utils();
        using var activity = Activity();
        Assert.Equal("{\"a\":\"雪\"}", utils.CallStatic<string>("readTextFileFromAssets", activity, "TDConf.json"));
        Assert.Equal("more", utils.CallStatic<string>("readTextFileFromAssets", activity, "Sub/more.txt"));
    }

    [Theory]
    [InlineData("missing.json")]
    [InlineData("../data/secret.txt")]
    [InlineData("Sub/../../data/secret.txt")]
    [InlineData("/etc/hostname")]
    [InlineData("")]
    public void Names_that_are_missing_or_leave_the_content_folder_fail(string name)
    {
        using var w = new PlatformWorld();
        // The data folder sits beside the content folder, so "../data/secret.txt" names a file
        // that really exists. That case can therefore fail only because the path leaves the
        // content folder, not because nothing is there.
        File.WriteAllText(Path.Combine(w.DataDir, "secret.txt"), "secret");
        using var utils = Utils();
        using var activity = Activity();
        Assert.Throws<DeviceBridgeException>(() => utils.CallStatic<string>("readTextFileFromAssets", activity, name));
    }

    [Fact]
    public void Utility_answers_of_a_desktop()
    {
        using var w = new PlatformWorld();
        using var utils = Utils();
        using var activity = Activity();

        // Base64 works on UTF-8 bytes: the two characters are E9 9B AA and E4 BA BA, six bytes,
        // giving eight characters without padding.
        Assert.Equal("6Zuq5Lq6", utils.CallStatic<string>("encodeBase64", "雪人"));
        Assert.Equal("雪人", utils.CallStatic<string>("decodeBase64", "6Zuq5Lq6"));
        Assert.Throws<DeviceBridgeException>(() => utils.CallStatic<string>("decodeBase64", "not base64!"));

        // The identifier must be 16 lowercase hex digits, repeat on a second call, and not be a
        // piece copied out of the machine id.
        var device = utils.CallStatic<string>("getDeviceCRC", activity);
        Assert.Matches("^[0-9a-f]{16}$", device);
        Assert.Equal(device, utils.CallStatic<string>("getDeviceCRC", activity));
        if (File.Exists("/etc/machine-id"))
            Assert.DoesNotContain(device, File.ReadAllText("/etc/machine-id"));

        Assert.Equal(typeof(DesktopCompanionLibrary).Assembly.GetName().Version!.ToString(3), utils.CallStatic<string>("getAppVersion", activity));
        Assert.Equal(w.World.app.productName, utils.CallStatic<string>("getAppName", activity));
        Assert.Equal(DesktopCompanionLibrary.IsDebugBuild, utils.CallStatic<bool>("isDebugVersion", activity));
        Assert.False(utils.CallStatic<bool>("isAppOnDevice", activity, "com.other.app"));
        // Like the device library, a call without the activity fails.
        Assert.Throws<DeviceBridgeException>(() => utils.CallStatic<string>("getAppName", (object?)null));
    }

    [Fact]
    public void The_activity_files_directory_is_files_in_the_data_directory()
    {
        using var w = new PlatformWorld();
        using var activity = Activity();
        using var dir = activity.Call<DeviceObject>("getFilesDir");
        var path = dir.Call<string>("getCanonicalPath");
        Assert.Equal(Path.GetFullPath(Path.Combine(w.DataDir, "files")), path);
        Assert.True(Directory.Exists(path));

        // Canonical: a data directory reached through a link gives the real path.
        var link = Path.Combine(w.Root, "linked");
        // Only the configured path changes here; the files stay where they were. The canonical
        // path must resolve to the first one, while the absolute path keeps the "linked" part.
        Directory.CreateSymbolicLink(link, w.DataDir);
        PlatformConfig.dataDirectory = link;
        using var again = Activity();
        using var linked = again.Call<DeviceObject>("getFilesDir");
        Assert.Equal(path, linked.Call<string>("getCanonicalPath"));
        Assert.Equal(Path.Combine(link, "files"), linked.Call<string>("getAbsolutePath"));
    }

    [Theory]
    [InlineData("https://example.com/game", true)]
    [InlineData("market://details?id=com.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mqqapi://card/show_pslcard?uin=1", false)]
    public void The_link_opener_opens_web_and_store_addresses_only(string address, bool opened)
    {
        using var w = new PlatformWorld();
        var opener = new RecordingOpener();
        // Replaces the world's opener so that accepted links are recorded rather than launched. A
        // refused address must leave the list empty without throwing.
        w.World.app.urlOpener = opener;
        using var halcyon = new DeviceClass(DesktopCompanionLibrary.LinkOpenerClass);
        halcyon.CallStatic("OpenHpLink", address);
        Assert.Equal(opened ? 1 : 0, opener.opened.Count);
    }
}
