using Springbell.Engine;

namespace Springbell.Game;

/// <summary>All sprites of one atlas resource, looked up by name. A missing atlas is simply empty.</summary>
public class AtlasSprite
{
    public Dictionary<string, Sprite> spriteDic;

    public AtlasSprite(string path)
    {
        spriteDic = new Dictionary<string, Sprite>();
        LoadSprite(path);
    }

    AtlasSprite() => spriteDic = new Dictionary<string, Sprite>();

    /// <summary>An atlas with no sprites, until the real one is loaded.</summary>
    public static AtlasSprite None => new();

    public void LoadSprite(string path)
    {
        foreach (var sprite in Resources.LoadAll(path))
            spriteDic[WithoutExtension(sprite.name)] = sprite;
    }

    /// <summary>The sprite of that name, or null with a log line (the image then shows no sprite).</summary>
    public Sprite? GetSprite(string imgName)
    {
        if (spriteDic.TryGetValue(imgName, out var sprite)) return sprite;
        Debug.Log("以下のspriteが見つかりません: " + imgName);
        return null;
    }

    static string WithoutExtension(string name)
    {
        int dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }
}
