namespace Springbell.Game;

/// <summary>The three texts of one stage of progress, and whether its answer comes with a picture.</summary>
public class HintSettingBase
{
    public string hintFirst = "";
    public string hintSecond = "";
    public string answer = "";
    /// <summary>The answer page also shows "Hint_" + stage from the UI atlas.</summary>
    public bool image;

    public HintSettingBase Copy() => (HintSettingBase)MemberwiseClone();
}
