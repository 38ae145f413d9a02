using System.Globalization;
using System.Runtime.CompilerServices;

namespace Springbell.Game.Tests;

/// <summary>
/// The game's tests read its Chinese texts, so they run as on a Chinese system, where the language setting's
/// "auto" reads Chinese. The tests of the English game and of "auto" choose their language themselves.
/// </summary>
static class ChineseSystem
{
    [ModuleInitializer]
    internal static void Init()
    {
        var chinese = CultureInfo.GetCultureInfo("zh-CN");
        CultureInfo.DefaultThreadCurrentUICulture = chinese;
        CultureInfo.CurrentUICulture = chinese;
    }
}
