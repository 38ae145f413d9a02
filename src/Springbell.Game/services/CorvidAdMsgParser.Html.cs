using System.Text.RegularExpressions;
using Springbell.Platform;

namespace Springbell.Game;

public static partial class CorvidAdMsgParser
{
    public const string partten = "<a (?<link>.*?)>(?<imgur>.*?)</a>";
    public const string parttenLink = "href=\"(?<link>.*?)\"";
    public const string parttenImgur = "src=\"(?<imgur>.*?)\">";
    /// <summary>The setting that holds the publisher site's base address, in front of each picture path.</summary>
    public const string SiteSetting = "publisher.site";

    // The page is the publisher's, so the patterns run with a time limit: a hostile page cannot stall the game.
    static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(250);
    static readonly Regex AnchorRegex = new(partten, RegexOptions.None, MatchTimeout);
    static readonly Regex LinkRegex = new(parttenLink, RegexOptions.None, MatchTimeout);
    static readonly Regex ImgurRegex = new(parttenImgur, RegexOptions.None, MatchTimeout);

    /// <summary>The games of the publisher's HTML page: each anchor's address and, on the publisher's site, its picture.</summary>
    public static WebAdInfo ParseHtml(string msg)
    {
        var info = new WebAdInfo();
        if (string.IsNullOrEmpty(msg)) return info;
        var text = msg.Replace("\r", "").Replace("\n", "");
        var site = PlatformConfig.Setting(SiteSetting) ?? "";
        try
        {
            foreach (Match anchor in AnchorRegex.Matches(text))
            {
                var link = LinkRegex.Match(anchor.Groups["link"].Value).Groups["link"].Value;
                var imgur = ImgurRegex.Match(anchor.Groups["imgur"].Value).Groups["imgur"].Value;
                if (link.Length == 0 || imgur.Length == 0) continue;
                info.Items.Add(new AdItem { Link = link, Image = site + imgur });
            }
        }
        catch (RegexMatchTimeoutException)
        {
            // What was read before the time limit stands.
        }
        return info;
    }
}
