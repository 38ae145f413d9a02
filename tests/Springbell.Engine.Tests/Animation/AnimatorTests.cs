/*
 * Plays animation clips from prefabs written as JSON into a test world, then steps the world frame
 * by frame. The expected values rest on 60 frames per second: a clip time of 0.5 s is reached at
 * frame 30. One test follows a blended track and its events, the other a track that can only
 * switch.
 */
using Springbell.Engine;

namespace Springbell.Engine.Tests.AnimationPlayback;

/// <summary>
/// The prefab names this type and its Mark method as text, so renaming either breaks the test. It
/// records the frame of each call.
/// </summary>
public sealed class EventReceiver : Behaviour
{
    public readonly List<int> calls = new();
    public void Mark() => calls.Add(Time.frameCount);
}

public class AnimatorTests
{
    [Fact]
    public void Keys_are_sampled_and_events_fire_at_their_time_on_the_animators_node()
    {
        using var t = new TestWorld(root => TestWorld.Write(root, "Prefabs/Anim.json", """
        {"name":"Root","components":[{"type":"EventReceiver"},{"type":"Animator","fields":{"clip":{
           "length":1,"tracks":[{"path":"Logo","property":"alpha","keys":[{"t":0,"v":[0]},{"t":1,"v":[1]}]}],
           "events":[{"time":0.5,"method":"Mark"},{"time":1,"method":"Mark"}]}}}],
         "children":[{"name":"Logo","image":{"alpha":0}}]}
        """));
        var root = Node.Instantiate(Resources.Load("Prefabs/Anim")!);
        var img = root.Find("Logo")!.GetComponent<Image>()!;
        var rx = root.GetComponent<EventReceiver>()!;
        t.Frames(30); // plays from frame 1, which already adds its frame time
        // Compared to two decimals because the clip time is a sum of many frame times.
        Assert.Equal(0.5f, img.alpha, 2);
        Assert.Equal(new[] { 30 }, rx.calls);
        t.Frames(40);
        Assert.Equal(1f, img.alpha);
        // After 70 frames the clip is past its end at frame 60: each event has fired once, and the
        // last value stays.
        Assert.Equal(new[] { 30, 60 }, rx.calls);
        Assert.False(root.GetComponent<Animator>()!.isPlaying);
    }

    [Fact]
    public void An_active_track_switches_at_its_keys_and_is_never_halfway()
    {
        using var t = new TestWorld(root => TestWorld.Write(root, "Prefabs/Anim.json", """
        {"name":"Root","components":[{"type":"Animator","fields":{"clip":{
           "length":2,"tracks":[{"path":"Frost","property":"active","keys":[{"t":0,"v":[1]},{"t":2,"v":[0]}]}]}}}],
         "children":[{"name":"Frost","image":{}}]}
        """));
        var root = Node.Instantiate(Resources.Load("Prefabs/Anim")!);
        var frost = root.Find("Frost")!;
        // 119 frames are about 1.98 s, just before the key at 2 s. Two more give about 2.02 s, so
        // the result does not hang on rounding at the key itself.
        t.Frames(119);
        Assert.True(frost.activeSelf);
        t.Frames(2);
        Assert.False(frost.activeSelf);
    }
}
