/*
 * Checks the two ways to a SystemLanguage: FromLocale with hand-picked locale names, and
 * FromCulture with the cultures this machine knows. The second test takes its expected values from
 * the English culture names, so it needs no table of its own.
 */
using System.Globalization;

namespace Springbell.Engine.Tests.Services;

/// <summary>
/// The system language comes from the locale's name, in the runtime's form or in the environment's POSIX form (a build
/// without culture data reads it there), and names each culture's language as its English name does.
/// </summary>
public class SystemLanguageTests
{
    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG.GB2312", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK.UTF-8@stroke", SystemLanguage.ChineseTraditional)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("ja_JP.eucJP", SystemLanguage.Japanese)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("nb_NO.UTF-8", SystemLanguage.Norwegian)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("", SystemLanguage.English)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void A_locale_name_gives_its_language(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, ApplicationServices.FromLocale(locale));

    [Fact]
    public void Every_culture_gets_the_language_its_English_name_begins_with()
    {
        // Case is ignored here and in the parse below, so a difference in capitals between enum
        // and culture name is no mismatch.
        var names = Enum.GetNames<SystemLanguage>().ToHashSet(StringComparer.OrdinalIgnoreCase);
        var wrong = new List<string>();
        foreach (var c in CultureInfo.GetCultures(CultureTypes.AllCultures))
        {
            // The invariant culture has an empty name. Chinese is left out because the first word
            // of its English name can't tell simplified from traditional.
            if (c.Name.Length == 0 || c.Name.StartsWith("zh", StringComparison.OrdinalIgnoreCase)) continue;
            // "English (United States)" is cut at the space and gives "English"; a first word that
            // is no enum name expects Unknown.
            var first = c.EnglishName.Split(' ', '(')[0];
            var expected = names.Contains(first) ? Enum.Parse<SystemLanguage>(first, ignoreCase: true) : SystemLanguage.Unknown;
            var got = ApplicationServices.FromCulture(c);
            if (got != expected) wrong.Add($"{c.Name} ({c.EnglishName}): {got}, not {expected}");
        }
        // Mismatches are gathered first, so one run lists them all.
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
