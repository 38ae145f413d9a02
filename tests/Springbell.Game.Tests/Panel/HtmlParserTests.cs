/*
 * Checks that ParseHtml keeps only anchors with both an href and an img, and puts the configured
 * site in front of the picture's path.
 */
using Springbell.Platform;

namespace Springbell.Game.Tests.Panel;

public class HtmlParserTests
{
    [Fact]
    public void Anchors_with_an_address_and_a_picture_become_items_on_the_publisher_site()
    {
        using var h = new PanelHarness();
        // Set after the harness is built, because its constructor resets and configures the same
        // static settings.
        PlatformConfig.SetSettings(new Dictionary<string, string> { ["platform"] = "device", [CorvidAdMsgParser.SiteSetting] = "https://site.example" });
        // Covers an attribute before href, a line break before the picture, a missing href and a
        // missing picture; the first two become items.
        const string page = "<ul>\r\n<li><a class=\"g\" href=\"https://example.com/one\"><img alt=\"1\" src=\"/img/one.png\"></a></li>\n" +
                            "<li><a href=\"https://example.com/two\">\r\n<img src=\"/img/two.jpg\"></a></li>" +
                            "<li><a name=\"no-link\"><img src=\"/img/three.png\"></a></li>" +
                            "<li><a href=\"https://example.com/four\">no picture</a></li></ul>";
        var info = CorvidAdMsgParser.ParseHtml(page);
        Assert.Equal(new[] { ("https://example.com/one", "https://site.example/img/one.png"), ("https://example.com/two", "https://site.example/img/two.jpg") },
            info.Items.Select(i => (i.Link, i.Image)));
        Assert.Empty(CorvidAdMsgParser.ParseHtml("").Items);
    }
}
