using System.Numerics;
using Springbell.Engine;

namespace Springbell.Platform;

/// <summary>Small builders for the device side's overlays (dialogs, notices, test ads), made of engine nodes.</summary>
internal static class OverlayNodes
{
    /// <summary>A new root node in the persistent scene, active.</summary>
    public static Node PersistentRoot(string name)
    {
        var node = new Node(name);
        Node.DontDestroyOnLoad(node);
        return node;
    }

    public static Node Child(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent);
        return n;
    }

    public static void Stretch(Node n)
    {
        n.anchorMin = Vector2.Zero;
        n.anchorMax = Vector2.One;
        n.sizeDelta = Vector2.Zero;
    }

    public static Image Picture(Node n, Sprite sprite)
    {
        var image = n.AddComponent<Image>();
        image.sprite = sprite;
        return image;
    }

    public static Node Label(Node parent, string name, string text, float size, Color color, Vector2 box)
    {
        var n = Child(parent, name);
        n.size = box;
        var t = n.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        return n;
    }

    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.white;
}
