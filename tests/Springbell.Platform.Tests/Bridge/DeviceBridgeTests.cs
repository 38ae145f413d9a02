/*
 * Checks how calls cross DeviceBridge, using a small class that the tests register themselves. A
 * test opens a PlatformWorld, registers the class, and then works through DeviceClass and
 * DeviceObject handles as game code would. Covered are results, failures, handles that don't open,
 * a registration under the companion library's own class name, and messages sent back to a node.
 * The class has to be registered before a handle to it is opened, since opening an unknown name
 * throws.
 */
using Springbell.Engine;

namespace Springbell.Platform.Tests.Bridge;

public class DeviceBridgeTests
{
    const string TestClass = "com.example.TestClass";

    /// <summary>Receives library messages the way a game component does.</summary>
    public sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Text and frame number are stored together, so a test can check when a message arrived as
        /// well as what it said.
        /// </summary>
        public readonly List<string> got = new();
        public void onDone(string text) => got.Add($"{text}@{Time.frameCount}");
    }

    /// <summary>
    /// The number beside a method name is its argument count, and the lambda reads the arguments by
    /// position: "add" with 2 and 3 gives c.Int(0) + c.Int(1) = 5. The constructor returns a new
    /// instance whose "name" method keeps hold of the constructor's call, so it answers with the
    /// argument the object was made with.
    /// </summary>
    static void RegisterTestClass() => DeviceBridge.Register(new DeviceClassDefinition(TestClass)
        .Static("add", 2, c => c.Int(0) + c.Int(1))
        .Static("greet", 1, c => "hi " + c.String(0))
        .Static("boom", 0, _ => throw new InvalidOperationException("inside"))
        .Static("notify", 2, c => DeviceBridge.SendMessage(c.String(0)!, "onDone", c.String(1)!))
        .Field("answer", () => 42)
        .Constructor(1, c => new DeviceInstance(TestClass).Method("name", 0, _ => c.String(0))));

    [Fact]
    public void Static_calls_fields_constructors_and_objects_cross_the_bridge()
    {
        using var w = new PlatformWorld();
        RegisterTestClass();
        using var cls = new DeviceClass(TestClass);
        Assert.Equal(5, cls.CallStatic<int>("add", 2, 3));
        Assert.Equal("hi you", cls.CallStatic<string>("greet", "you"));
        Assert.Equal(42, cls.GetStatic<int>("answer"));

        using var obj = new DeviceObject(TestClass, "made");
        Assert.Equal("made", obj.Call<string>("name"));

        // The engine's player class hands out the running activity, an object with its own methods.
        using var player = new DeviceClass(DeviceBridge.PlayerClassName);
        using var activity = player.GetStatic<DeviceObject>("currentActivity");
        Assert.False(activity.Call<bool>("joinQQGroup"));
    }

    /// <summary>
    /// Each row pairs a label with one call that must fail. The calls are made against the
    /// registered class, so a change to its methods or argument counts can turn a row into a valid
    /// call: "greet" returns text, for example, and fails here because a bool is asked for.
    /// </summary>
    public static TheoryData<string, Action<DeviceClass>> FailingCalls => new()
    {
        { "unknown method", c => c.CallStatic("nothing") },
        { "wrong argument count", c => c.CallStatic<int>("add", 1) },
        { "wrong argument kind", c => c.CallStatic<int>("add", "1", 2) },
        { "wrong result kind", c => c.CallStatic<bool>("greet", "x") },
        { "exception inside the library", c => c.CallStatic("boom") },
        { "unknown field", c => c.GetStatic<int>("question") },
        { "argument that can't cross", c => c.CallStatic("greet", new object()) },
    };

    [Theory]
    [MemberData(nameof(FailingCalls))]
    public void Every_failure_reaches_the_caller_as_a_bridge_exception(string what, Action<DeviceClass> call)
    {
        using var w = new PlatformWorld();
        RegisterTestClass();
        using var cls = new DeviceClass(TestClass);
        // Even the InvalidOperationException thrown by "boom" must arrive as a
        // DeviceBridgeException. The label is passed as the assertion message, to name the failing
        // row.
        var e = Assert.Throws<DeviceBridgeException>(() => call(cls));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void Handles_fail_to_open_for_an_unknown_class_and_on_the_editor_profile()
    {
        using (var w = new PlatformWorld())
            Assert.Throws<DeviceBridgeException>(() => new DeviceClass("com.example.Missing"));
        // The editor profile has neither the companion classes nor the engine's player class, so
        // both names fail just as a missing class does.
        using (var w = new PlatformWorld(PlatformProfile.Editor))
        {
            Assert.Throws<DeviceBridgeException>(() => new DeviceClass(DesktopCompanionLibrary.CoreUtilsClass));
            Assert.Throws<DeviceBridgeException>(() => new DeviceClass(DeviceBridge.PlayerClassName));
        }
    }

    [Fact]
    public void A_class_registered_before_the_library_is_installed_keeps_its_own_answers()
    {
        using var w = new PlatformWorld();
        DeviceBridge.Register(new DeviceClassDefinition(DesktopCompanionLibrary.CoreUtilsClass).Static("getAppName", 1, _ => "mine"));
        using var cls = new DeviceClass(DesktopCompanionLibrary.CoreUtilsClass);
        // The library's own getAppName throws when the activity is null, so "mine" can only come
        // from the definition registered above. The cast passes one null argument; a bare null
        // would be taken as the whole params array.
        Assert.Equal("mine", cls.CallStatic<string>("getAppName", (object?)null));
    }

    [Fact]
    public void A_library_message_reaches_the_named_node_in_the_next_frame()
    {
        using var w = new PlatformWorld();
        RegisterTestClass();
        var receiver = Node.Create("KXADEngineMgr").AddComponent<Receiver>();
        w.Frames(1);
        int frame = Time.frameCount;
        using var cls = new DeviceClass(TestClass);
        // The message is sent between two frames. It must not be delivered inside the call, so the
        // list is still empty here, and the next frame delivers it stamped with frame + 1.
        cls.CallStatic("notify", "KXADEngineMgr", "ok");
        Assert.Empty(receiver.got);
        w.Frames(1);
        Assert.Equal(new[] { $"ok@{frame + 1}" }, receiver.got);
    }
}
