namespace Springbell.Game;

/// <summary>
/// The publisher ad service's document: the games to recommend and the interstitial settings. Read without
/// regard to the keys' letter case; keys that are missing keep these values.
/// </summary>
public class WebAdInfo
{
    public List<AdItem> Items = new();
    /// <summary>Not used.</summary>
    public string Layout = "layout_normal";
    /// <summary>The interstitial count, a decimal integer as text.</summary>
    public string cfg_show_rate = "0";
    /// <summary>The interstitial interval in seconds, a decimal integer as text.</summary>
    public string inst_interval = "180";

    /// <summary>A document that names its list as null reads as one without items.</summary>
    internal WebAdInfo Normalised()
    {
        Items ??= new List<AdItem>();
        Items.RemoveAll(i => i == null);
        return this;
    }
}

/// <summary>One recommended game: the address opened when its picture is tapped, and the picture's address.</summary>
public class AdItem
{
    public string Link = "";
    public string Image = "";
}
