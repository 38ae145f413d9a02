using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Springbell.Engine;

/// <summary>Component types that layouts may name, by class name (or full name when two share a name).</summary>
public static class ComponentRegistry
{
    static readonly Dictionary<string, Type> byName = new();
    static readonly Dictionary<string, Type?> ambiguous = new();
    static readonly HashSet<Assembly> assemblies = new();
    static readonly object gate = new();

    static ComponentRegistry() => Register(typeof(Component).Assembly);

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = NativeBuild.OwnTypesKept)]
    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (!assemblies.Add(assembly)) return;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                byName[t.FullName!] = t;
                if (byName.TryGetValue(t.Name, out var other) && other != t) ambiguous[t.Name] = null;
                else byName[t.Name] = t;
            }
        }
    }

    /// <summary>A registered component type by class name or full name; null when there is none, or when two
    /// registered components share the class name (name them by full name).</summary>
    public static Type? Find(string name)
    {
        lock (gate)
        {
            if (ambiguous.ContainsKey(name)) return null;
            return byName.TryGetValue(name, out var t) ? t : null;
        }
    }

    public static bool IsAmbiguous(string name)
    {
        lock (gate) return ambiguous.ContainsKey(name);
    }
}
