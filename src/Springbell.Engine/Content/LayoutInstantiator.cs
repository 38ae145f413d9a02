/*
 * Turns loaded layouts into live nodes and copies live node trees, without running Awake on a
 * half-built tree. Both jobs take the same steps: build nodes and components with their lifecycle
 * held back, record in a map which new object stands for which source, set fields through that
 * map, attach the tree to a parent or scene, and call AwakenTree last. The map must be complete
 * before fields are set, because a reference can point at a node built later. Button bindings
 * become listeners that look up their target component when invoked, not when built.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Reflection;

namespace Springbell.Engine;

/// <summary>Builds live nodes from a layout: all nodes and components first, then fields and references,
/// then Awake and OnEnable in tree order.</summary>
internal static class LayoutInstantiator
{
    /// <summary>
    /// State of one layout's instantiation. Keys compare by reference, so two layout nodes with
    /// equal contents stay separate entries. A placed template gets a Build of its own, so its
    /// references resolve among its own nodes even when the same template is placed twice.
    /// </summary>
    sealed class Build
    {
        public readonly Dictionary<LayoutNode, Node> map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component c, ComponentSpec model)> fills = new();
    }

    public static Node Instantiate(EngineWorld world, Layout layout, Node? parent)
    {
        // One node is returned, so the layout must have exactly one root; zero or several throw
        // before anything is built.
        if (layout.roots.Count != 1) throw new InvalidOperationException($"Layout '{layout.path}' has {layout.roots.Count} roots; instantiate scenes with a scene load.");
        var b = new Build();
        var root = Create(layout.roots[0], b);
        Fill(b);
        // Attach without running activation, then awaken the whole tree in order.
        if (parent != null)
        {
            parent.children.Add(root);
            root.parent = parent;
            root.SetScene(parent.scene);
        }
        else
        {
            var scene = world.ActiveSceneOrNull ?? world.CreateScene("Untitled");
            scene.roots.Add(root);
            root.SetScene(scene);
        }
        world.AwakenTree(root);
        return root;
    }

    public static void InstantiateScene(EngineWorld world, Layout layout, Scene scene)
    {
        var b = new Build();
        // One Build serves all roots, so a field in one root can refer to a node in another.
        // ToList forces the roots to be built here; a lazy Select would leave the map empty when
        // Fill runs.
        var roots = layout.roots.Select(r => Create(r, b)).ToList();
        Fill(b);
        foreach (var r in roots)
        {
            scene.roots.Add(r);
            r.SetScene(scene);
        }
        // Awakening waits until all roots are in the scene, so code run by the first root can
        // already find the later ones.
        foreach (var r in roots)
        {
            double since = StartupTrace.Now;
            world.AwakenTree(r);
            if (StartupTrace.Enabled) StartupTrace.Span($"'{r.name}' awoken", since);
        }
    }

    /// <summary>
    /// Builds one node and, by recursion, its children, and returns it unattached. Component fields
    /// are only queued in the Build's fills, since the nodes they refer to may not exist yet.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2077", Justification = NativeBuild.OwnTypesKept)]
    static Node Create(LayoutNode model, Build b)
    {
        Node n;
        if (model.template != null)
        {
            // A placed template: its own top node takes this node's name and placement.
            var tb = new Build();
            n = Create(model.template.roots[0], tb);
            Fill(tb);
            n.name = model.name;
        }
        else n = new Node(model.name);
        // Set after the template branch, so a reference to the placing node leads to the
        // template's top node.
        b.map[model] = n;
        n.activeSelf = model.active;
        n.localPosition = model.position;
        n.localRotation = model.rotation;
        n.localScale = model.scale;
        n.anchorMin = model.anchorMin;
        n.anchorMax = model.anchorMax;
        // Without a size in the layout, a placed template keeps the size of its own top node,
        // while position, rotation, scale, anchors and active state are overwritten above.
        if (model.hasSize) n.sizeDelta = model.size;
        if (model.image != null)
        {
            Image img = model.image.spriteRenderer ? new SpriteRenderer() : new Image();
            img.color = model.image.color;
            img.sprite = model.image.sprite;
            img.preserveNativeSize = model.image.nativeSize;
            n.AddComponent(img, runLifecycle: false);
        }
        if (model.text != null)
        {
            // A non-empty key wins over literal text: with key "menu.play" and text "Play", the
            // component shows what Texts.Get returns for the key.
            var t = new Text { text = model.text.key.Length > 0 ? Texts.Get(model.text.key) : model.text.text, key = model.text.key, fontSize = model.text.size, color = model.text.color, alignment = model.text.align, lineSpacing = model.text.lineSpacing };
            n.AddComponent(t, runLifecycle: false);
        }
        if (model.hit != null)
            n.AddComponent(new BoxHitArea { size = model.hit.size, offset = model.hit.offset }, runLifecycle: false);
        foreach (var cs in model.components)
        {
            var c = (Component)Activator.CreateInstance(cs.type)!;
            n.AddComponent(c, runLifecycle: false);
            b.fills.Add((c, cs));
        }
        if (model.buttons.Count > 0)
        {
            // Comes after the listed components, so a Button or BoxHitArea declared among them is
            // reused instead of doubled. The layout's bindings are then added to that one button.
            var button = n.GetComponent<Button>() ?? (Button)n.AddComponent(new Button(), runLifecycle: false);
            if (n.GetComponent<BoxHitArea>() == null) n.AddComponent(new BoxHitArea(), runLifecycle: false);
            foreach (var binding in model.buttons) button.AddListener(MakeListener(n, binding));
        }
        foreach (var ch in model.children)
        {
            var child = Create(ch, b);
            n.children.Add(child);
            child.parent = n;
        }
        return n;
    }

    /// <summary>
    /// Sets the queued fields once the nodes and components of the layout exist. Reference fields
    /// go from layout node to live node through the map, and component references then ask that
    /// node for the field's type.
    /// </summary>
    static void Fill(Build b)
    {
        foreach (var (c, model) in b.fills)
        {
            foreach (var f in model.fields)
            {
                switch (f.kind)
                {
                    case FieldKind.Value:
                        // The layout can be instantiated again, so an array or list is copied;
                        // otherwise two instances would share one collection.
                        f.field.SetValue(c, LayoutLoader.CopyValue(f.value));
                        break;
                    case FieldKind.NodeRef:
                        f.field.SetValue(c, f.refs[0] == null ? null : b.map[f.refs[0]!]);
                        break;
                    case FieldKind.ComponentRef:
                        f.field.SetValue(c, f.refs[0] == null ? null : b.map[f.refs[0]!].GetComponent(f.elementType!));
                        break;
                    case FieldKind.NodeArray:
                    case FieldKind.ComponentArray:
                        // Order and empty slots are kept: references A, null, B give a collection
                        // of three with null in the middle.
                        var items = f.refs.Select(r => r == null ? null : f.kind == FieldKind.NodeArray ? (object)b.map[r] : b.map[r].GetComponent(f.elementType!)).ToList();
                        if (f.isList)
                        {
                            var list = TypedCollections.NewList(f.elementType!);
                            foreach (var it in items) list.Add(it);
                            f.field.SetValue(c, list);
                        }
                        else
                        {
                            var arr = TypedCollections.NewArray(f.elementType!, items.Count);
                            for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
                            f.field.SetValue(c, arr);
                        }
                        break;
                }
            }
        }
    }

    /// <summary>A bound method runs on the component of its type nearest above the button, else anywhere
    /// in the button's layout, else in the loaded scenes; a static method runs directly.</summary>
    static Action MakeListener(Node button, ButtonBinding binding) => () =>
    {
        // Stays null for a static method, which Invoke accepts without an instance.
        object? target = null;
        if (!binding.method.IsStatic)
        {
            // The search runs at each call, nearest first: the button's own node and its
            // ancestors, then the whole tree under its root, then the loaded scenes. With two
            // matching components in the tree, the one above the button wins.
            target = FindOnAncestors(button, binding.type)
                ?? EngineWorld.RootOf(button).GetComponentInChildren(binding.type)
                ?? FindInWorld(binding.type);
            if (target == null)
            {
                Debug.LogError($"Button '{button.name}': no {binding.type.Name} is loaded for {binding.method.Name}.");
                return;
            }
        }
        // A null argument means a method without parameters. An exception thrown by the bound
        // method comes out of Invoke wrapped in a TargetInvocationException.
        binding.method.Invoke(target, binding.argument == null ? null : new[] { binding.argument });
    };

    static Component? FindOnAncestors(Node n, Type t)
    {
        for (var p = n; p != null; p = p.Parent)
        {
            var c = p.GetComponent(t);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// The first match wins, by scene order, then root order, then depth-first within a root.
    /// </summary>
    static Component? FindInWorld(Type t)
    {
        foreach (var s in EngineWorld.Current.AllScenes())
            foreach (var r in s.Roots)
            {
                var c = r.GetComponentInChildren(t);
                if (c != null) return c;
            }
        return null;
    }
}

internal static class NodeExtensionsInternal
{
    /// <summary>
    /// Checks the node itself, then each child's whole subtree before the next child, so a deep
    /// match under the first child beats a direct match on the second.
    /// </summary>
    public static Component? GetComponentInChildren(this Node n, Type t)
    {
        var own = n.GetComponent(t);
        if (own != null) return own;
        foreach (var c in n.Children)
        {
            var r = c.GetComponentInChildren(t);
            if (r != null) return r;
        }
        return null;
    }
}

/// <summary>Clones a live node: placement, activity and every component's fields; references to nodes
/// inside the cloned tree point to their copies.</summary>
internal static class NodeCloner
{
    public static Node Clone(EngineWorld world, Node original, Node? parent)
    {
        // Holds nodes and components alike, from original to copy. Comparing by reference means a
        // field value matches only if it is that very object, whatever its Equals says.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = Copy(original, map);
        // Runs after the whole tree is copied, because a field on the first component may point at
        // the last node. Node entries are skipped; Copy has already set their values.
        foreach (var (orig, dup) in map.ToArray())
            if (orig is Component oc) CopyFields(oc, (Component)dup, map);
        if (parent != null)
        {
            parent.children.Add(copy);
            copy.parent = parent;
            copy.SetScene(parent.scene);
        }
        else
        {
            // Without a parent the copy becomes a root in the original's scene, and only if that
            // has none in the active or a new scene.
            var scene = original.Scene ?? world.ActiveSceneOrNull ?? world.CreateScene("Untitled");
            scene.roots.Add(copy);
            copy.SetScene(scene);
        }
        world.AwakenTree(copy);
        return copy;
    }

    /// <summary>
    /// Builds the bare tree and fills the map; destroyed components and children are left out of
    /// both.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = NativeBuild.OwnTypesKept)]
    static Node Copy(Node n, Dictionary<object, object> map)
    {
        var c = new Node(n.name)
        {
            activeSelf = n.activeSelf,
            localPosition = n.localPosition,
            localRotation = n.localRotation,
            localScale = n.localScale,
            anchorMin = n.anchorMin,
            anchorMax = n.anchorMax,
            sizeDelta = n.sizeDelta,
        };
        map[n] = c;
        foreach (var comp in n.components)
        {
            if (comp.destroyed) continue;
            var dup = (Component)Activator.CreateInstance(comp.GetType())!;
            c.AddComponent(dup, runLifecycle: false);
            // Copied by hand because CopyFields stops before the fields that Component itself
            // declares.
            dup.enabledState = comp.enabledState;
            map[comp] = dup;
        }
        foreach (var ch in n.children)
        {
            if (ch.destroyed) continue;
            var cc = Copy(ch, map);
            c.children.Add(cc);
            cc.parent = c;
        }
        return c;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        // Reflection does not return a base class's private fields from a derived type, so each
        // class level is read by itself; DeclaredOnly keeps a field from being visited twice.
        for (var t = from.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly and Routine fields keep what the copy's own constructor gave them, so
                // the copy does not take over the original's Routine.
                if (f.IsInitOnly || f.FieldType == typeof(Routine)) continue;
                var v = f.GetValue(from);
                // A field holding a node or component of the cloned tree gets its copy. Other
                // objects, such as a node outside the tree, stay shared, except arrays and generic
                // lists, which CopyValue duplicates.
                if (v != null && map.TryGetValue(v, out var mapped)) v = mapped;
                else v = LayoutLoader.CopyValue(v);
                f.SetValue(to, v);
            }
        }
        if (from is Button fb && to is Button tb) tb.listeners.AddRange(fb.listeners);
    }
}
