/*
 * Reads layout JSON into a Layout of LayoutNode trees that can be instantiated later. LoadPrefab
 * and LoadScene each make a loader for one file, parse the text and let ReadNode walk the tree
 * recursively. Sprites, clips, templates, component types and button methods are looked up during
 * that walk, so a wrong name fails at load time with a LayoutException. References between nodes
 * wait in pendingRefs until the trees are complete, and ResolveRefs must run before the Layout is
 * handed out.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Springbell.Engine;

/// <summary>A layout file that names something that does not exist: the file, the node and the name.</summary>
public sealed class LayoutException : Exception
{
    public string File { get; }
    /// <summary>
    /// Node names joined by slashes from the root, such as "Menu/Play". It is empty when the
    /// problem concerns the file as a whole or a root that is not an object.
    /// </summary>
    public string NodePath { get; }
    public LayoutException(string file, string nodePath, string message)
        : base($"{file}: node '{nodePath}': {message}")
    {
        File = file;
        NodePath = nodePath;
    }
}

/// <summary>
/// Reads layout JSON. A node: "name", "active", "pos" [x, y(, z)], "rot", "scale" (number or [x, y(, z)]),
/// "size" [w, h], "anchorMin"/"anchorMax" [x, y], "image" {"sprite": "Atlas/Name", "color", "alpha",
/// "nativeSize", "renderer": "sprite"}, "text" {"text" or "key" (of the content's texts), "size", "color", "align", "lineSpacing"},
/// "hit" (true, [w, h] or {"size", "offset"}), "button" ("Type.Method", "Type.Method:arg" or a list),
/// "components" [{"type", "fields"}], "template" (a prefab path placed here), "children" [...].
/// Component fields take numbers, booleans, texts, enum names, [x, y(, z)] vectors, "#RRGGBB(AA)" colours,
/// "Atlas/Name" sprites, and references "@path" to nodes of the same layout ("@" is its top node);
/// a field typed as a component takes the component of that type on the referenced node.
/// </summary>
internal sealed class LayoutLoader
{
    readonly ResourceStore resources;
    readonly string file;
    /// <summary>
    /// References found while reading, kept as path strings because the target may come later in
    /// the file. A null path stands for a JSON null and keeps its place in the list; nodePath
    /// serves the error message.
    /// </summary>
    readonly List<(FieldSpec model, List<string?> paths, string nodePath, LayoutNode owner)> pendingRefs = new();

    LayoutLoader(ResourceStore resources, string file)
    {
        this.resources = resources;
        this.file = file;
    }

    /// <summary>
    /// The JSON document is disposed on return, so what the Layout keeps must be converted values,
    /// not JsonElements that read from it.
    /// </summary>
    public static Layout LoadPrefab(ResourceStore resources, string path, string json)
    {
        var l = new LayoutLoader(resources, path);
        using var doc = Parse(path, json);
        var root = l.ReadNode(doc.RootElement, "");
        l.ResolveRefs(new List<LayoutNode> { root });
        return new Layout(path, new List<LayoutNode> { root });
    }

    public static Layout LoadScene(ResourceStore resources, string path, string json)
    {
        var l = new LayoutLoader(resources, path);
        using var doc = Parse(path, json);
        if (!doc.RootElement.TryGetProperty("roots", out var rootsEl) || rootsEl.ValueKind != JsonValueKind.Array)
            throw new LayoutException(path, "", "a scene needs a \"roots\" array");
        var roots = new List<LayoutNode>();
        foreach (var r in rootsEl.EnumerateArray()) roots.Add(l.ReadNode(r, ""));
        // Resolved once over the complete list, so a node under one root can refer to a node under
        // another, earlier or later.
        l.ResolveRefs(roots);
        return new Layout(path, roots);
    }

    static JsonDocument Parse(string path, string json)
    {
        // Comments and trailing commas are accepted, as layouts may be written by hand. Broken
        // JSON is reported as a LayoutException, so callers see the file's path with the parser's
        // message.
        try { return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new LayoutException(path, "", "not valid JSON: " + e.Message); }
    }

    /// <summary>
    /// Reads one node and its subtree. Properties may come in any order, so anything that depends
    /// on two of them has to wait until after the loop.
    /// </summary>
    LayoutNode ReadNode(JsonElement e, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new LayoutException(file, parentPath, "a node must be a JSON object");
        var n = new LayoutNode();
        // Read ahead of the loop because the path built from it goes into error messages, and
        // "name" need not be the first property. Without it the LayoutNode's initial name is used.
        if (e.TryGetProperty("name", out var nm)) n.name = nm.GetString() ?? "Node";
        string path = parentPath.Length == 0 ? n.name : parentPath + "/" + n.name;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": break;
                case "active": n.active = p.Value.GetBoolean(); break;
                case "pos": n.position = ReadVector3(p.Value, path, "pos", 0); break;
                case "rot": n.rotation = p.Value.GetSingle(); break;
                case "scale":
                    // A single number scales all three axes, so 2 gives (2, 2, 2). An array
                    // without z gets 1, so [2, 3] gives (2, 3, 1) and depth is left unscaled.
                    n.scale = p.Value.ValueKind == JsonValueKind.Number ? new Vector3(p.Value.GetSingle()) : ReadVector3(p.Value, path, "scale", 1);
                    break;
                // hasSize records that the size was given, which keeps a native-size sprite from
                // replacing it and lets it override a template's size.
                case "size": n.size = ReadVector2(p.Value, path, "size"); n.hasSize = true; break;
                case "anchorMin": n.anchorMin = ReadVector2(p.Value, path, "anchorMin"); break;
                case "anchorMax": n.anchorMax = ReadVector2(p.Value, path, "anchorMax"); break;
                case "image": n.image = ReadImage(p.Value, path); break;
                case "text": n.text = ReadText(p.Value, path); break;
                case "hit": n.hit = ReadHit(p.Value, path); break;
                case "button":
                    // A list adds one binding per entry, and they are attached to the same button
                    // in this order.
                    if (p.Value.ValueKind == JsonValueKind.Array)
                        foreach (var b in p.Value.EnumerateArray()) n.buttons.Add(ReadBinding(b.GetString() ?? "", path));
                    else n.buttons.Add(ReadBinding(p.Value.GetString() ?? "", path));
                    break;
                case "components":
                    foreach (var c in p.Value.EnumerateArray()) n.components.Add(ReadComponent(c, path, n));
                    break;
                case "template":
                    var tp = p.Value.GetString() ?? "";
                    // The template is loaded while this node is read, so a missing one is reported
                    // against the node that places it. Its nodes stay in their own Layout and do
                    // not join this node's children.
                    n.template = resources.LoadLayout(tp) ?? throw new LayoutException(file, path, $"template '{tp}' is not in the content");
                    break;
                case "children":
                    foreach (var c in p.Value.EnumerateArray()) n.children.Add(ReadNode(c, path));
                    break;
                default:
                    // Names starting with "//" and "note" are free for remarks. Other unknown
                    // names fail, so a misspelt property is not silently dropped.
                    if (p.Name.StartsWith("//", StringComparison.Ordinal) || p.Name == "note") break;
                    throw new LayoutException(file, path, $"unknown property '{p.Name}'");
            }
        }
        // Waits for the loop to end because "size" may come after "image". With nativeSize and a
        // sprite of 64 by 32, the node becomes 64 by 32 unless a size was written.
        if (n.image?.nativeSize == true && n.image.sprite != null && !n.hasSize) { n.size = n.image.sprite.size; n.hasSize = true; }
        return n;
    }

    /// <summary>
    /// The z argument is what a two-item array gets: 0 for positions and fields, 1 for scale. Items
    /// after the third are ignored.
    /// </summary>
    Vector3 ReadVector3(JsonElement e, string path, string what, float z)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < 2) throw new LayoutException(file, path, $"'{what}' must be [x, y] or [x, y, z]");
        return new Vector3(e[0].GetSingle(), e[1].GetSingle(), e.GetArrayLength() > 2 ? e[2].GetSingle() : z);
    }

    /// <summary>
    /// Unlike ReadVector3 this insists on the exact length, so a third number is an error.
    /// </summary>
    Vector2 ReadVector2(JsonElement e, string path, string what)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new LayoutException(file, path, $"'{what}' must be [x, y]");
        return new Vector2(e[0].GetSingle(), e[1].GetSingle());
    }

    Color ReadColor(JsonElement e, string path)
    {
        var s = e.GetString();
        if (!Color.TryParseHtml(s, out var c)) throw new LayoutException(file, path, $"colour '{s}' is not #RRGGBB or #RRGGBBAA");
        return c;
    }

    /// <summary>
    /// Splits at the last slash, so the atlas name may contain slashes itself: "UI/Icons/Play"
    /// looks for sprite "Play" in atlas "Images/UI/Icons". A missing or leading slash is rejected
    /// because it leaves no atlas name. Sprite names match with case, and the first match in the
    /// atlas wins.
    /// </summary>
    Sprite ResolveSprite(string reference, string path)
    {
        int slash = reference.LastIndexOf('/');
        if (slash <= 0) throw new LayoutException(file, path, $"sprite '{reference}' must be written \"Atlas/Name\"");
        var atlasName = reference[..slash];
        var spriteName = reference[(slash + 1)..];
        var atlas = resources.LoadAtlas("Images/" + atlasName) ?? throw new LayoutException(file, path, $"atlas 'Images/{atlasName}' is not in the content");
        foreach (var s in atlas) if (s.name == spriteName) return s;
        throw new LayoutException(file, path, $"sprite '{spriteName}' is not in atlas '{atlasName}'");
    }

    ImageSpec ReadImage(JsonElement e, string path)
    {
        var model = new ImageSpec();
        // Held back until the loop ends, so "alpha" replaces the colour's own alpha whichever
        // comes first: "#FF000080" with alpha 1 ends up fully opaque.
        float? alpha = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                // A null sprite is passed over, which gives an image without a sprite, while a
                // named sprite must exist.
                case "sprite": if (p.Value.ValueKind == JsonValueKind.String) model.sprite = ResolveSprite(p.Value.GetString()!, path); break;
                case "color": model.color = ReadColor(p.Value, path); break;
                case "alpha": alpha = p.Value.GetSingle(); break;
                case "nativeSize": model.nativeSize = p.Value.GetBoolean(); break;
                case "renderer": model.spriteRenderer = p.Value.GetString() == "sprite"; break;
                default: throw new LayoutException(file, path, $"unknown image property '{p.Name}'");
            }
        }
        if (alpha is float a) model.color = model.color with { a = a };
        return model;
    }

    /// <summary>
    /// Both "text" and "key" may be given. They are stored side by side here, and the choice
    /// between them falls at instantiation, where a non-empty key wins.
    /// </summary>
    TextSpec ReadText(JsonElement e, string path)
    {
        var model = new TextSpec();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "text": model.text = p.Value.GetString() ?? ""; break;
                case "key": model.key = p.Value.GetString() ?? ""; break;
                case "size": model.size = p.Value.GetSingle(); break;
                case "color": model.color = ReadColor(p.Value, path); break;
                case "lineSpacing": model.lineSpacing = p.Value.GetSingle(); break;
                case "align":
                    // The name must match with case, since TryParse is called without the option
                    // to ignore it. A null value fails as well.
                    if (!Enum.TryParse(p.Value.GetString(), out model.align)) throw new LayoutException(file, path, $"unknown text alignment '{p.Value.GetString()}'");
                    break;
                default: throw new LayoutException(file, path, $"unknown text property '{p.Name}'");
            }
        }
        return model;
    }

    /// <summary>
    /// The value true keeps HitSpec's initial size and offset, as does either part left out of the
    /// object form. False is rejected like any other kind; a node without a hit area omits the
    /// property.
    /// </summary>
    HitSpec ReadHit(JsonElement e, string path)
    {
        var h = new HitSpec();
        switch (e.ValueKind)
        {
            case JsonValueKind.True: return h;
            case JsonValueKind.Array: h.size = ReadVector2(e, path, "hit"); return h;
            case JsonValueKind.Object:
                if (e.TryGetProperty("size", out var s)) h.size = ReadVector2(s, path, "hit.size");
                if (e.TryGetProperty("offset", out var o)) h.offset = ReadVector2(o, path, "hit.offset");
                return h;
            default: throw new LayoutException(file, path, "'hit' must be true, [w, h] or {\"size\", \"offset\"}");
        }
    }

    /// <summary>
    /// Turns "Type.Method" or "Type.Method:arg" into a resolved method with a converted argument.
    /// For "Shop.Buy:3" and a method Buy(int), the type is Shop, the method Buy and the argument
    /// the integer 3.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    ButtonBinding ReadBinding(string text, string path)
    {
        string target = text;
        object? arg = null;
        // The first colon ends the method name, so the argument may contain colons and dots. The
        // dot is then sought only in the part before it. "Type.Method:" yields an empty argument,
        // not a missing one, and so needs a method with one parameter.
        int colon = text.IndexOf(':');
        if (colon >= 0) { target = text[..colon]; arg = text[(colon + 1)..]; }
        // The last dot separates the method, which lets the type be written with its namespace.
        int dot = target.LastIndexOf('.');
        if (dot <= 0) throw new LayoutException(file, path, $"button binding '{text}' must be written \"Type.Method\"");
        var typeName = target[..dot];
        var methodName = target[(dot + 1)..];
        var type = ComponentRegistry.Find(typeName) ?? throw new LayoutException(file, path, $"button binding names unknown component type '{typeName}'");
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? method = null;
        // The first method that fits in name and parameters is taken. Private methods of the type
        // itself can be bound, but GetMethods does not return those private to a base class.
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != methodName) continue;
            var ps = m.GetParameters();
            if (arg == null && ps.Length == 0) { method = m; break; }
            // The text is replaced only when conversion succeeds, so an overload that does not fit
            // leaves it intact for the next one.
            if (arg != null && ps.Length == 1 && TryConvertArg((string)arg, ps[0].ParameterType, out var conv)) { method = m; arg = conv; break; }
        }
        if (method == null)
            throw new LayoutException(file, path, $"button binding names method '{methodName}' that {typeName} does not have" + (arg != null ? " with one argument of that kind" : " without arguments"));
        return new ButtonBinding { type = type, method = method, argument = arg };
    }

    /// <summary>
    /// Converts to the four supported parameter types; for others it returns false and the method
    /// is passed over. Numbers use the invariant culture, so "1.5" means the same on every machine.
    /// That text fits a float or string parameter but not an int.
    /// </summary>
    static bool TryConvertArg(string s, Type t, out object? value)
    {
        value = null;
        if (t == typeof(string)) { value = s; return true; }
        if (t == typeof(int) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) { value = i; return true; }
        if (t == typeof(float) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) { value = f; return true; }
        if (t == typeof(bool) && bool.TryParse(s, out var b)) { value = b; return true; }
        return false;
    }

    /// <summary>
    /// Reads one entry of "components", either an object or just the type name as a string, which
    /// then has no fields. The type is checked here so that instantiation can create it without
    /// further tests.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    ComponentSpec ReadComponent(JsonElement e, string path, LayoutNode owner)
    {
        string typeName = e.ValueKind == JsonValueKind.String ? e.GetString()! : (e.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "");
        // Tested before the lookup, so a short name shared by several types gets an error that
        // says how to solve it.
        if (ComponentRegistry.IsAmbiguous(typeName)) throw new LayoutException(file, path, $"component type '{typeName}' is ambiguous; write its full name");
        var type = ComponentRegistry.Find(typeName);
        if (type == null || !typeof(Component).IsAssignableFrom(type)) throw new LayoutException(file, path, $"unknown component type '{typeName}'");
        // Instantiation creates the component with Activator.CreateInstance(type), which needs a
        // public parameterless constructor.
        if (type.GetConstructor(Type.EmptyTypes) == null) throw new LayoutException(file, path, $"component type '{typeName}' has no parameterless constructor");
        var model = new ComponentSpec { type = type };
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("fields", out var fields))
        {
            foreach (var f in fields.EnumerateObject())
                model.fields.Add(ReadField(type, f.Name, f.Value, path, owner));
        }
        return model;
    }

    /// <summary>
    /// Searches from the given type up through its bases, one level at a time, because GetField on
    /// a derived type does not return a base's private fields. The most derived match wins.
    /// Readonly fields are passed over, so naming one is reported as an unknown field.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.OwnTypesKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null && !f.IsInitOnly) return f;
        }
        return null;
    }

    /// <summary>
    /// Decides by the field's declared type whether the JSON holds node references, which are
    /// deferred, or a value, which is converted at once. The FieldSpec is returned before its
    /// references are known; ResolveRefs adds them to it later.
    /// </summary>
    FieldSpec ReadField(Type type, string name, JsonElement v, string path, LayoutNode owner)
    {
        var fi = FindField(type, name) ?? throw new LayoutException(file, path, $"{type.Name} has no field '{name}'");
        var ft = fi.FieldType;
        var model = new FieldSpec { field = fi };
        // Element type for T[] and exactly List<T>, otherwise null. For int[] it is int, which is
        // no reference type, so such a field goes on to ConvertValue.
        var elem = ft.IsArray ? ft.GetElementType() : (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) ? ft.GetGenericArguments()[0] : null);
        if (elem != null && IsReferenceType(elem))
        {
            if (v.ValueKind != JsonValueKind.Array) throw new LayoutException(file, path, $"field '{name}' takes a list of node references");
            model.kind = elem == typeof(Node) ? FieldKind.NodeArray : FieldKind.ComponentArray;
            model.elementType = elem;
            // Both shapes share one kind, so this flag tells instantiation whether to build a list
            // or an array.
            model.isList = !ft.IsArray;
            var paths = new List<string?>();
            foreach (var item in v.EnumerateArray())
            {
                // An empty slot is kept, so the items after it hold their index in the finished
                // collection.
                if (item.ValueKind == JsonValueKind.Null) { paths.Add(null); continue; }
                paths.Add(RefPath(item, path, name));
            }
            pendingRefs.Add((model, paths, path, owner));
            return model;
        }
        if (IsReferenceType(ft))
        {
            model.kind = ft == typeof(Node) ? FieldKind.NodeRef : FieldKind.ComponentRef;
            model.elementType = ft;
            // A null reference has nothing to resolve, so it turns into a plain null value and
            // stays out of pendingRefs.
            if (v.ValueKind == JsonValueKind.Null) { model.kind = FieldKind.Value; model.value = null; return model; }
            pendingRefs.Add((model, new List<string?> { RefPath(v, path, name) }, path, owner));
            return model;
        }
        model.kind = FieldKind.Value;
        model.value = ConvertValue(v, ft, path, name);
        return model;
    }

    string RefPath(JsonElement v, string path, string field)
    {
        var s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (s == null || !s.StartsWith('@')) throw new LayoutException(file, path, $"field '{field}' takes a node reference \"@path\"");
        return s[1..];
    }

    /// <summary>
    /// Matches Node exactly but Component with its subclasses. ReadField uses it to tell references
    /// from values.
    /// </summary>
    static bool IsReferenceType(Type t) => t == typeof(Node) || typeof(Component).IsAssignableFrom(t);

    /// <summary>Shared, so the reader's contract of a field type is built once, not at every field of it.</summary>
    static readonly JsonSerializerOptions FieldValueOptions = new() { IncludeFields = true, PropertyNameCaseInsensitive = true, TypeInfoResolver = EngineJson.Default };

    /// <summary>
    /// Converts JSON to the field's type, trying the engine's own types before the general
    /// deserializer. Arrays and lists call it again for each item, so a list of sprites or an array
    /// of arrays follows the same rules.
    /// </summary>
    object? ConvertValue(JsonElement v, Type t, string path, string name)
    {
        // The JsonElement getters throw on a wrong kind or a number that does not fit, such as 2.5
        // for an int. Those exceptions are turned into a LayoutException naming the field, while a
        // LayoutException from deeper down passes through unchanged.
        try
        {
            if (t == typeof(int)) return v.GetInt32();
            if (t == typeof(float)) return v.GetSingle();
            if (t == typeof(double)) return v.GetDouble();
            if (t == typeof(bool)) return v.GetBoolean();
            if (t == typeof(string)) return v.ValueKind == JsonValueKind.Null ? null : v.GetString();
            if (t.IsEnum)
            {
                // A number is turned into the enum value directly, while a name must match a
                // member with case.
                if (v.ValueKind == JsonValueKind.Number) return Enum.ToObject(t, v.GetInt32());
                if (Enum.TryParse(t, v.GetString(), out var ev)) return ev;
                throw new LayoutException(file, path, $"field '{name}': '{v.GetString()}' is not a {t.Name}");
            }
            if (t == typeof(Vector2)) return ReadVector2(v, path, name);
            if (t == typeof(Vector3)) return ReadVector3(v, path, name, 0);
            if (t == typeof(Color)) return ReadColor(v, path);
            // Four numbers go to the constructor in order. A shorter array raises
            // IndexOutOfRangeException, which is why the catch below lists it.
            if (t == typeof(Rect))
                return new Rect(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v[3].GetSingle());
            // Null means no sprite, while a name that is not found is an error. The two clip types
            // below follow the same rule.
            if (t == typeof(Sprite)) return v.ValueKind == JsonValueKind.Null ? null : ResolveSprite(v.GetString()!, path);
            if (t == typeof(AudioClip)) return v.ValueKind == JsonValueKind.Null ? null : resources.LoadAudio(v.GetString()!) ?? throw new LayoutException(file, path, $"field '{name}': audio clip '{v.GetString()}' is not in the content");
            if (t == typeof(VideoClip)) return v.ValueKind == JsonValueKind.Null ? null : resources.LoadVideo(v.GetString()!) ?? throw new LayoutException(file, path, $"field '{name}': video clip '{v.GetString()}' is not in the content");
            if (t.IsArray && t.GetElementType() is { } et)
            {
                var arr = TypedCollections.NewArray(et, v.GetArrayLength());
                int i = 0;
                foreach (var item in v.EnumerateArray()) arr.SetValue(ConvertValue(item, et, path, name), i++);
                return arr;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et2 = t.GetGenericArguments()[0];
                var list = TypedCollections.NewList(et2);
                foreach (var item in v.EnumerateArray()) list.Add(ConvertValue(item, et2, path, name));
                return list;
            }
            // Other types are deserialized through the contracts that EngineJson.Default supplies.
            // A type without one is reported here by name instead of failing inside the
            // deserializer.
            if (!FieldValueOptions.TryGetTypeInfo(t, out var contract)) throw new LayoutException(file, path, $"field '{name}': " + EngineJson.NoContract(t));
            return v.Deserialize(contract);
        }
        catch (LayoutException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException or IndexOutOfRangeException)
        {
            throw new LayoutException(file, path, $"field '{name}' does not take {v.ValueKind} ({e.Message})");
        }
    }

    /// <summary>Fills a value field model's value into a fresh copy when the value is mutable (arrays and lists).</summary>
    internal static object? CopyValue(object? v) => v switch
    {
        Array a => a.Clone(),
        IList l when l.GetType().IsGenericType => TypedCollections.CopyList(l),
        _ => v,
    };

    /// <summary>
    /// Turns the waiting paths into LayoutNodes, adding them in path order to the refs of the
    /// FieldSpec that its component already holds. Needs the finished roots, since a path may lead
    /// to any node under them.
    /// </summary>
    void ResolveRefs(List<LayoutNode> roots)
    {
        foreach (var (model, paths, nodePath, owner) in pendingRefs)
        {
            foreach (var p in paths)
            {
                if (p == null) { model.refs.Add(null); continue; }
                var target = ResolvePath(roots, p) ?? throw new LayoutException(file, nodePath, $"field '{model.field.Name}' refers to node '@{p}' that the layout does not have");
                // Checked at load time because instantiation would only get null from
                // GetComponent; here the error can still name the file, the node and the missing
                // type.
                if (model.kind is FieldKind.ComponentRef or FieldKind.ComponentArray && !HasComponent(target, model.elementType!))
                    throw new LayoutException(file, nodePath, $"field '{model.field.Name}' refers to '@{p}', which has no {model.elementType!.Name}");
                model.refs.Add(target);
            }
        }
        pendingRefs.Clear();
    }

    /// <summary>"" is the first root; a path starts at the first root's children, or names a root first for scenes.</summary>
    static LayoutNode? ResolvePath(List<LayoutNode> roots, string path)
    {
        // The list cannot be empty here, since a reference is only read from a node under some
        // root.
        if (path.Length == 0) return roots[0];
        var parts = path.Split('/');
        foreach (var start in roots)
        {
            // A root's children are tried before its own name. With roots Menu, holding a child
            // Play, and Play, the path "Play" finds Menu's child. "Menu/Play" finds no child
            // called Menu, then matches the root's name and goes on from the second part.
            var hit = Walk(start, parts, 0);
            if (hit != null) return hit;
            if (start.name == parts[0])
            {
                if (parts.Length == 1) return start;
                hit = Walk(start, parts, 1);
                if (hit != null) return hit;
            }
        }
        return null;
    }

    /// <summary>
    /// Follows the names from parts[i] on and returns null at the first one missing. Each step
    /// takes the first child of that name and does not try a later sibling: with two children
    /// "Row", only the first is searched for "Row/Label". Nodes inside a placed template are not
    /// among the children, so paths cannot reach them.
    /// </summary>
    static LayoutNode? Walk(LayoutNode from, string[] parts, int i)
    {
        var cur = from;
        for (; i < parts.Length; i++)
        {
            cur = cur.children.FirstOrDefault(c => c.name == parts[i]);
            if (cur == null) return null;
        }
        return cur;
    }

    /// <summary>
    /// Predicts from the layout what the live node will carry. It looks at what the node declares
    /// itself, not at its template's components. Listed components and images also match a base
    /// type of theirs, while text, hit area and button match their exact type only.
    /// </summary>
    static bool HasComponent(LayoutNode n, Type t)
    {
        if (n.components.Any(c => t.IsAssignableFrom(c.type))) return true;
        if (n.image != null && t.IsAssignableFrom(n.image.spriteRenderer ? typeof(SpriteRenderer) : typeof(Image))) return true;
        if (n.text != null && t == typeof(Text)) return true;
        if (n.hit != null && t == typeof(BoxHitArea)) return true;
        if (n.buttons.Count > 0 && t == typeof(Button)) return true;
        return false;
    }
}
