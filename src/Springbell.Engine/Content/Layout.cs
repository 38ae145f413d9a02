/*
 * Holds a layout as plain data: a tree of nodes under its roots, each with placement, optional
 * image, text and hit specs, and lists of button bindings and components whose types, methods and
 * fields are kept as reflection objects. A node may also carry another Layout as its template, so
 * counting and label collecting recurse through children and into that layout too. Both rely on
 * templates never leading back to themselves, or the recursion would not end.
 */
using System.Numerics;
using System.Reflection;

namespace Springbell.Engine;

/// <summary>A parsed, validated node template (a prefab) or scene, ready to instantiate many times.</summary>
public sealed class Layout
{
    public string path { get; }
    internal readonly List<LayoutNode> roots;
    internal Layout(string path, List<LayoutNode> roots)
    {
        this.path = path;
        // The list is kept, not copied, so a later change to it by the caller shows in this
        // layout.
        this.roots = roots;
    }

    /// <summary>The layout's top node's name (a prefab has one root).</summary>
    public string name => roots.Count > 0 ? roots[0].name : path;
    public int NodeCount => roots.Sum(r => r.Count());

    /// <summary>The labels this layout makes (font size in canvas units, text), its placed templates' included.</summary>
    public IReadOnlyCollection<(float size, string text)> Labels()
    {
        var labels = new List<(float, string)>();
        void Walk(LayoutNode n)
        {
            // Nothing is filtered here: labels of inactive nodes, empty texts and repeats are all
            // included.
            if (n.text != null) labels.Add((n.text.size, n.text.text));
            if (n.template != null) labels.AddRange(n.template.Labels());
            foreach (var c in n.children) Walk(c);
        }
        foreach (var r in roots) Walk(r);
        return labels;
    }
}

internal sealed class LayoutNode
{
    public string name = "Node";
    public bool active = true;
    public Vector3 position;
    public float rotation;
    public Vector3 scale = Vector3.One;
    public Vector2 size;
    public Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f);
    public bool hasSize;
    public ImageSpec? image;
    public TextSpec? text;
    public HitSpec? hit;
    public List<ButtonBinding> buttons = new();
    public List<ComponentSpec> components = new();
    public List<LayoutNode> children = new();
    public Layout? template;

    /// <summary>
    /// The placing node counts besides its template's nodes: with two leaf children and a template
    /// of three nodes it gives 1 + 2 + 3 = 6.
    /// </summary>
    public int Count() => 1 + children.Sum(c => c.Count()) + (template?.NodeCount ?? 0);
}

internal sealed class ImageSpec
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool nativeSize;
    public bool spriteRenderer;
}

internal sealed class TextSpec
{
    public string text = "";
    public string key = "";
    public float size = 32;
    public Color color = Color.black;
    public TextAnchor align = TextAnchor.MiddleCenter;
    public float lineSpacing = 1.2f;
}

internal sealed class HitSpec
{
    public Vector2 size;
    public Vector2 offset;
}

internal sealed class ButtonBinding
{
    /// <summary>
    /// Null until the binding's maker sets it, despite the non-nullable type; the same holds for
    /// the method.
    /// </summary>
    public Type type = null!;
    public MethodInfo method = null!;
    public object? argument;
}

internal sealed class ComponentSpec
{
    public Type type = null!;
    public List<FieldSpec> fields = new();
}

internal enum FieldKind { Value, NodeRef, ComponentRef, NodeArray, ComponentArray }

internal sealed class FieldSpec
{
    public FieldInfo field = null!;
    public FieldKind kind;
    public object? value;
    /// <summary>
    /// Entries may be null, so check each one before use.
    /// </summary>
    public List<LayoutNode?> refs = new();
    public Type? elementType;
    public bool isList;
}
