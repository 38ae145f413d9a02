using System.Collections.Frozen;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The hint table, on the node "HintSetting" of the hint screen: for each of the 16 stages of progress a
/// first hint, a second hint and the answer, in the player's language (the texts "hint.N.first", "hint.N.second"
/// and "hint.N.answer" of the content's text files). Each text points at what the rooms show, so a change to a
/// room's clues must be followed in every language.
/// </summary>
public class HintSetting : Behaviour
{
    public const int StageCount = 16;

    /// <summary>Stage number 1 to 16 to its record in the current language, made afresh for each use; read through
    /// <see cref="GetHintData"/> only.</summary>
    public static FrozenDictionary<int, HintSettingBase> hintSetting => Build();

    /// <summary>A copy of the record of stage <paramref name="hintID"/>; the caller may change it freely.
    /// A stage outside 1 to 16 has no record (the dictionary's missing-key error).</summary>
    public HintSettingBase GetHintData(int hintID) =>
        hintID is >= 1 and <= StageCount ? Record(hintID) : throw new KeyNotFoundException($"The given key '{hintID}' was not present in the dictionary.");

    static FrozenDictionary<int, HintSettingBase> Build() =>
        Enumerable.Range(1, StageCount).ToFrozenDictionary(stage => stage, Record);

    /// <summary>The record of one stage in the current language, made afresh: only its three texts are read.</summary>
    internal static HintSettingBase Record(int stage)
    {
        var key = "hint." + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new HintSettingBase
        {
            hintFirst = Texts.Get(key + ".first"),
            hintSecond = Texts.Get(key + ".second"),
            answer = Texts.Get(key + ".answer"),
            // The answers of these stages are completed by the picture "Hint_" + stage.
            image = stage is 2 or 7 or 11,
        };
    }
}
