namespace Springbell.Game;

/// <summary>The packaged switch "corvid_game_ad.json": whether the cross-promotion panel may open at all.</summary>
public class CorvidGameAdConf
{
    public const string FileName = "corvid_game_ad.json";

    public bool IsShowable = true;

    /// <summary>The switch from the packaged file's text; a missing, empty or unreadable file counts as showable, and a
    /// parse error is ignored (a debug line at most).</summary>
    public static CorvidGameAdConf Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new CorvidGameAdConf();
        return FrameworkUtils.JsonDeserialize<CorvidGameAdConf>(text, ignoreErrors: true) ?? new CorvidGameAdConf();
    }
}
