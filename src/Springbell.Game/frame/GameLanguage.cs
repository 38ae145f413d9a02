using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game;

/// <summary>
/// The language of the game's texts. The setting "language" is "auto" (the default) or a language of the content's
/// text files ("zh-Hans", "en"); a language other than "auto" wins. With "auto" the player's choice on the title
/// (saved under <see cref="PrefKey"/>) is used, and without one the system language stored at start: Chinese for a
/// Chinese system, English otherwise.
/// </summary>
public static class GameLanguage
{
    public const string SettingKey = "language";
    public const string Auto = "auto";
    /// <summary>The player's choice, a text in the preference store; kept when a new game wipes the rest.</summary>
    public const string PrefKey = "Language";
    public const string Chinese = "zh-Hans";
    public const string English = "en";

    /// <summary>The language to read in when nothing is chosen, from the stored system language.</summary>
    public static string FromSystem(string systemLanguage) =>
        systemLanguage is nameof(SystemLanguage.Chinese) or nameof(SystemLanguage.ChineseSimplified) or nameof(SystemLanguage.ChineseTraditional)
            ? Chinese : English;

    /// <summary>The language this run starts in (see the class summary).</summary>
    public static string Choose()
    {
        var setting = PlatformConfig.Setting(SettingKey)?.Trim();
        if (!string.IsNullOrEmpty(setting) && setting != Auto)
        {
            if (Texts.Has(setting)) return setting;
            Debug.LogWarning($"There are no texts in '{setting}' (setting \"{SettingKey}\"); the language follows the system.");
        }
        var chosen = PlayerPrefs.GetString(PrefKey, "");
        if (chosen.Length > 0 && Texts.Has(chosen)) return chosen;
        return FromSystem(Initializer.language);
    }

    /// <summary>Starts the world's texts in the chosen language.</summary>
    public static void Apply() => Texts.SetLanguage(Choose());

    /// <summary>The next language of the content after the current one (round), made current and saved as the
    /// player's choice.</summary>
    public static string Switch()
    {
        var all = Texts.Languages();
        if (all.Count == 0) return Texts.Language;
        int i = -1;
        for (int k = 0; k < all.Count; k++) if (all[k] == Texts.Language) i = k;
        var next = all[(i + 1) % all.Count];
        Texts.SetLanguage(next);
        PlayerPrefs.SetString(PrefKey, next);
        return next;
    }

    /// <summary>Wipes the preference store as a new game does, keeping the player's language.</summary>
    public static void DeleteAllKeepingLanguage()
    {
        var chosen = PlayerPrefs.GetString(PrefKey, "");
        PlayerPrefs.DeleteAll();
        if (chosen.Length > 0) PlayerPrefs.SetString(PrefKey, chosen);
    }
}
