using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// Collects the named descendants of a node into a name-to-node map. Calling convention:
/// <c>GetAllGameObject(root)</c>, take <see cref="ObjectGO"/> as your own map, then
/// <see cref="HideDictionary"/> so the next collection starts with a new map.
/// </summary>
public static class ObjectController
{
    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public Dictionary<string, Node> ObjectGO = new();
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    /// <summary>The shared map that <see cref="GetAllGameObject"/> fills.</summary>
    public static ref Dictionary<string, Node> ObjectGO => ref PerWorld.ObjectGO;

    /// <summary>Adds every descendant of <paramref name="target"/> (not the node itself, inactive ones
    /// too) depth first, each child before its own children; a later node of the same name wins.</summary>
    public static void GetAllGameObject(Node target)
    {
        var children = target.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ObjectGO[child.name] = child;
            GetAllGameObject(child);
        }
    }

    /// <summary>Gives the collector a new empty map; whoever took the old one keeps it intact.</summary>
    public static void HideDictionary() => ObjectGO = new Dictionary<string, Node>();

    /// <summary>The convention in one call: collect below <paramref name="root"/> and hand over the map.</summary>
    public static Dictionary<string, Node> Collect(Node root)
    {
        GetAllGameObject(root);
        var map = ObjectGO;
        HideDictionary();
        return map;
    }
}
