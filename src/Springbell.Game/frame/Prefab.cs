using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Node templates loaded by path and placed under a container.</summary>
public static class Prefab
{
    /// <summary>Instantiates the template at <paramref name="path"/> as a child of <paramref name="parent"/> (null: a root of the active scene),
    /// keeping the template's local placement. A template that is not in the content, or that can't be read (it names
    /// what the content lacks, its file is broken or unreadable), is one error line and a null result, so a screen whose
    /// content is still being made keeps running; it is read again when next asked for.</summary>
    public static Node? Instantiate(string path, Node? parent)
    {
        Layout? layout;
        try { layout = Resources.Load(path); }
        catch (Exception e) when (e is LayoutException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Template '{path}' can't be used: {e.Message}");
            return null;
        }
        if (layout == null)
        {
            Debug.LogError($"Template '{path}' is not in the content.");
            return null;
        }
        return Node.Instantiate(layout, parent);
    }

    /// <summary>Destroys every child of <paramref name="container"/> (at the end of the frame).</summary>
    public static void DestroyChildren(Node container)
    {
        var children = container.Children;
        for (int i = 0; i < children.Count; i++) Node.Destroy(children[i]);
    }
}
