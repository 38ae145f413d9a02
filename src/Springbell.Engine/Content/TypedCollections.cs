using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Springbell.Engine;

/// <summary>
/// Arrays and lists of an element type known only at run time, for the values layouts give component fields. The
/// element types fields use are made directly; any other element type goes through reflection, which in a native
/// build has the code for reference types (nodes, components, assets share one instantiation), not for other
/// value types.
/// </summary>
static class TypedCollections
{
    const string SharedCode = "Element types other than the ones made directly are classes, whose arrays and lists share one native instantiation.";

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = SharedCode)]
    public static Array NewArray(Type element, int length)
    {
        if (element == typeof(int)) return new int[length];
        if (element == typeof(float)) return new float[length];
        if (element == typeof(double)) return new double[length];
        if (element == typeof(bool)) return new bool[length];
        if (element == typeof(string)) return new string?[length];
        if (element == typeof(Vector2)) return new Vector2[length];
        if (element == typeof(Vector3)) return new Vector3[length];
        if (element == typeof(Color)) return new Color[length];
        return Array.CreateInstance(element, length);
    }

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = SharedCode)]
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = "List<T> keeps its parameterless constructor wherever it is used.")]
    public static IList NewList(Type element)
    {
        if (element == typeof(int)) return new List<int>();
        if (element == typeof(float)) return new List<float>();
        if (element == typeof(double)) return new List<double>();
        if (element == typeof(bool)) return new List<bool>();
        if (element == typeof(string)) return new List<string?>();
        if (element == typeof(Vector2)) return new List<Vector2>();
        if (element == typeof(Vector3)) return new List<Vector3>();
        if (element == typeof(Color)) return new List<Color>();
        return (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
    }

    /// <summary>A new list of the same type holding the same items.</summary>
    public static IList CopyList(IList list)
    {
        var t = list.GetType();
        var copy = t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? NewList(t.GetGenericArguments()[0]) : NewLike(list);
        foreach (var item in list) copy.Add(item);
        return copy;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Lists of the game's own types; the game's assemblies are kept whole in a native build.")]
    static IList NewLike(IList list) => (IList)Activator.CreateInstance(list.GetType())!;
}
