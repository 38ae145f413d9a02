namespace Springbell.Content;

/// <summary>One recommended game of the publisher service's sample document: how its picture looks.</summary>
internal sealed record SampleGame(string PictureName, string Title, string Tagline, int Width, int Height,
    uint SkyTop, uint SkyBottom, Scenery Scenery);

internal enum Scenery { Cabin, Forest, Lighthouse }

internal static class SampleGames
{
    /// <summary>Three games with pictures of three shapes (the panel shows each 800 wide with its own height). Their
    /// links are in content/Publisher/ads.json, which also lists a picture that is missing on purpose.</summary>
    public static readonly IReadOnlyList<SampleGame> All = new[]
    {
        new SampleGame("snow-cabin.png", "雪屋逃脱", "雪夜小屋的秘密", 800, 400, 0xFF2E4A6B, 0xFF7FA3C9, Scenery.Cabin),
        new SampleGame("winter-forest.png", "冬日森林", "寻找春天的足迹", 800, 440, 0xFF3D6F7A, 0xFFA9D3D0, Scenery.Forest),
        new SampleGame("lighthouse.png", "企鹅的灯塔", "点亮北极的长夜", 800, 360, 0xFF47386B, 0xFFE7A9A0, Scenery.Lighthouse),
    };
}
