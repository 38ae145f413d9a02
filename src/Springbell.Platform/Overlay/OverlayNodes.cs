using System.Numerics;
using Springbell.Engine;
using static Springbell.Platform.WinterPalette;

namespace Springbell.Platform;

/// <summary>Small builders for the device side's overlays (dialogs, notices, test ads), made of engine nodes.</summary>
internal static class OverlayNodes
{
    /// <summary>The component <typeparamref name="T"/> on the overlay root of that name in the running world, or null.</summary>
    public static T? FindOverlay<T>(string rootName) where T : Component =>
        EngineWorld.CurrentOrNull?.FindNode(rootName, activeOnly: false)?.GetComponent<T>();

    /// <summary>A full-screen canvas root in the persistent scene (also when no scene is loaded yet) drawn at
    /// <paramref name="sortingOrder"/>, carrying a new <typeparamref name="T"/>.</summary>
    public static T CreateOverlay<T>(string rootName, int sortingOrder) where T : Component, new()
    {
        var root = PersistentRoot(rootName);
        Stretch(root);
        root.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return root.AddComponent<T>();
    }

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

    /// <summary>A node of <paramref name="size"/> showing a rounded rectangle with an outline.</summary>
    public static Node Rounded(Node parent, string name, Vector2 size, float radius, Color fill, Color outline, float outlineWidth) =>
        Rounded(parent, name, new RoundedShape(size, radius, fill, outline, outlineWidth));

    public static Node Rounded(Node parent, string name, RoundedShape shape)
    {
        var n = Child(parent, name);
        n.size = shape.Size;
        Picture(n, RoundedShapes.Get(shape));
        return n;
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

    /// <summary>A node that covers the whole screen in <paramref name="color"/> and takes every tap that reaches it.</summary>
    public static Node Backdrop(Node parent, string name, Color color)
    {
        var n = Child(parent, name);
        Stretch(n);
        n.AddComponent<Image>().color = color;
        n.AddComponent<BoxHitArea>();
        return n;
    }

    /// <summary>A snow-white panel with a night-blue outline over its soft shadow ("<paramref name="prefix"/>Shadow",
    /// "<paramref name="prefix"/>Panel"); the panel takes the taps that miss its buttons.</summary>
    public static Node Panel(Node parent, string prefix, Vector2 size, float radius, float shadowDrop, float shadowAlpha)
    {
        var (shadowShape, panelShape) = PanelShapes(size, radius, shadowAlpha);
        var shadow = Rounded(parent, prefix + "Shadow", shadowShape);
        shadow.localPosition = new Vector3(0, -shadowDrop, 0);
        var panel = Rounded(parent, prefix + "Panel", panelShape);
        panel.AddComponent<BoxHitArea>();
        return panel;
    }

    /// <summary>The shapes of a <see cref="Panel"/>: its shadow and the panel itself.</summary>
    public static (RoundedShape shadow, RoundedShape panel) PanelShapes(Vector2 size, float radius, float shadowAlpha)
    {
        var shade = NightBlue with { a = shadowAlpha };
        return (new RoundedShape(size, radius, shade, shade, 0), new RoundedShape(size, radius, Snow, NightBlue, 3));
    }

    /// <summary>Makes the label on or under <paramref name="n"/> show the text of <paramref name="key"/> and follow it
    /// when the player changes the language (the title's banner stays on screen through that).</summary>
    public static Node Keyed(Node n, string key)
    {
        var t = n.GetComponentInChildren<Text>(includeInactive: true);
        if (t != null)
        {
            t.key = key;
            t.text = Texts.Get(key);
        }
        return n;
    }

    /// <summary>A red pill with a white caption ("<paramref name="name"/>Label" under the node).</summary>
    public static Node Pill(Node parent, string name, Vector2 size, string caption, float fontSize, string? labelName = null)
    {
        var n = Rounded(parent, name, RoundedShape.Pill(size));
        Label(n, labelName ?? name + "Label", caption, fontSize, Snow, size);
        return n;
    }

    public static readonly Vector2 PillButtonSize = new(240, 76);

    /// <summary>A red pill button of 240 x 76 that calls <paramref name="onTap"/>.</summary>
    public static Node PillButton(Node parent, string name, string caption, Action onTap)
    {
        var n = Pill(parent, name, PillButtonSize, caption, 32);
        n.AddComponent<BoxHitArea>();
        n.AddComponent<Button>().AddListener(onTap);
        return n;
    }
}
