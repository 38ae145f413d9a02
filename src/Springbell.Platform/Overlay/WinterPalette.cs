using Springbell.Engine;

namespace Springbell.Platform;

/// <summary>
/// The game's winter colours for what the device side and the content tool draw in code (dialogs, notices,
/// test ads, sample pictures), as 0xAARRGGBB values and as engine colours.
/// </summary>
public static class WinterPalette
{
    public const uint SnowArgb = 0xFFF4F8FC;
    public const uint FrostArgb = 0xFFC9D8E8;
    public const uint NightBlueArgb = 0xFF2E4A6B;
    public const uint WoodArgb = 0xFF8A5A3C;
    public const uint AccentRedArgb = 0xFFD9534F;
    public const uint AccentGoldArgb = 0xFFF2C14E;
    /// <summary>The deep blue of dimmers and backdrops behind a dialog or a full-screen ad.</summary>
    public const uint DeepNightArgb = 0xFF1B2B40;

    public static readonly Color Snow = FromArgb(SnowArgb);
    public static readonly Color Frost = FromArgb(FrostArgb);
    public static readonly Color NightBlue = FromArgb(NightBlueArgb);
    public static readonly Color Wood = FromArgb(WoodArgb);
    public static readonly Color AccentRed = FromArgb(AccentRedArgb);
    public static readonly Color AccentGold = FromArgb(AccentGoldArgb);
    public static readonly Color DeepNight = FromArgb(DeepNightArgb);

    public static Color FromArgb(uint argb) =>
        new(((argb >> 16) & 0xFF) / 255f, ((argb >> 8) & 0xFF) / 255f, (argb & 0xFF) / 255f, ((argb >> 24) & 0xFF) / 255f);
}
