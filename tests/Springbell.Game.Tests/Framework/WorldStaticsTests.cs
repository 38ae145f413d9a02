using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Springbell.Engine;

namespace Springbell.Game.Tests.Framework;

/// <summary>The game's run-time state lives per engine world: statics are views onto it.</summary>
public class WorldStaticsTests
{
    /// <summary>
    /// Every static field of game code is either a constant or read-only and unable to hold state (a value
    /// without references, a string, a lock, a stateless object, or one of the immutable library types). Mutable
    /// state belongs in a class's <c>WorldStatics</c> (see <see cref="WorldState{T}"/>), so that every engine
    /// world starts from the initial values and worlds side by side never share them.
    /// </summary>
    [Fact]
    public void No_static_field_of_game_code_holds_state_across_worlds()
    {
        var offenders = new List<string>();
        foreach (var type in typeof(UserData).Assembly.GetTypes())
        {
            // Lambda caches and closures of the compiler hold only stateless delegates.
            if (type.Name.StartsWith('<') || type.DeclaringType?.Name.StartsWith('<') == true) continue;
            // JSON contracts made by the source generator cache type metadata, as serializer options do.
            if (typeof(System.Text.Json.Serialization.JsonSerializerContext).IsAssignableFrom(type)) continue;
            const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in type.GetFields(flags))
            {
                if (field.IsLiteral) continue;
                if (field.IsInitOnly && CannotHoldState(field.FieldType)) continue;
                offenders.Add($"{type.FullName}.{field.Name} ({field.FieldType.Name})");
            }
        }
        Assert.True(offenders.Count == 0,
            "Static fields that would outlive their engine world; move them into the class's WorldStatics:\n  " + string.Join("\n  ", offenders));
    }

    static bool CannotHoldState(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(object)) return true;
        if (t == typeof(Regex) || t == typeof(JsonSerializerOptions) || t == typeof(WaitForSeconds) || t == typeof(WaitForSecondsRealtime)) return true;
        if (t.Namespace is "System.Collections.Frozen" or "System.Collections.Immutable") return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return true;
        var fields = AllInstanceFields(t);
        // A read-only struct field is copied on every use, so a struct can hold state only through references.
        if (t.IsValueType) return fields.All(f => CannotHoldState(f.FieldType));
        return !t.IsArray && fields.Count == 0;
    }

    static List<FieldInfo> AllInstanceFields(Type t)
    {
        var list = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(object); c = c.BaseType)
            list.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list;
    }

    [Fact]
    public void Two_worlds_in_one_process_keep_separate_state()
    {
        using var first = new EngineWorld();
        UserData.nowRoomNumber = 4;
        UserData.isAnimation = true;
        GameManager.isPushReload = true;
        Sound.masterVolume = 0.25f;
        ObjectController.ObjectGO["Kept"] = new Node("Kept");
        Detail1BoxController.roomGO = new Dictionary<string, Node> { ["Box"] = new Node("Box") };
        ReviewController.popupGO = new Dictionary<string, Node> { ["Review"] = new Node("Review") };
        var events = GameEventMgr.Instance;

        using var second = new EngineWorld();
        Assert.Equal(0, UserData.nowRoomNumber);
        Assert.False(UserData.isAnimation);
        Assert.False(GameManager.isPushReload);
        Assert.Equal(1f, Sound.masterVolume);
        Assert.Empty(ObjectController.ObjectGO);
        Assert.Empty(Detail1BoxController.roomGO);
        Assert.Empty(ReviewController.popupGO);
        Assert.NotSame(events, GameEventMgr.Instance);
        UserData.nowRoomNumber = 7;

        first.MakeCurrent();
        Assert.Equal(4, UserData.nowRoomNumber);
        Assert.True(UserData.isAnimation);
        Assert.True(GameManager.isPushReload);
        Assert.Equal(0.25f, Sound.masterVolume);
        Assert.True(ObjectController.ObjectGO.ContainsKey("Kept"));
        Assert.True(Detail1BoxController.roomGO.ContainsKey("Box"));
        Assert.True(ReviewController.popupGO.ContainsKey("Review"));
        Assert.Same(events, GameEventMgr.Instance);
        // Each room or popup class has a map of its own.
        Assert.Empty(Room1Controller.roomGO);
        Assert.Empty(GetItemController.popupGO);
    }

    [Fact]
    public void Worlds_on_parallel_threads_each_see_their_own()
    {
        var seen = new int[4];
        using var start = new Barrier(seen.Length);
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
        {
            using var world = new EngineWorld();
            UserData.selectedItem = i + 1;
            start.SignalAndWait();
            for (int k = 0; k < 1000; k++) UserData.selectedItem = UserData.selectedItem;
            seen[i] = UserData.selectedItem;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen);
    }
}
