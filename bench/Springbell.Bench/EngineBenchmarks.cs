/*
 * Measures two engine costs on a headless host: stepping one frame of a populated scene, and
 * building a layout under a parent node. Setup writes a generated room file into a temporary
 * content folder, opens the host on it, fills the scene and then loads the layout, so the file has
 * to exist before the load. Both benchmarks share that one world, and Cleanup disposes it before
 * deleting the folder.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Springbell.Engine;

namespace Springbell.Bench;

/// <summary>One frame of a busy scene, and instantiating a room-sized layout.</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    sealed class Spinner : Behaviour
    {
        public float speed = 1;
        protected override void Update() => transform.localRotation += speed * Time.deltaTime;
    }

    sealed class Looper : Behaviour
    {
        public int ticks;
        public IEnumerator Loop()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    HeadlessHost host = null!;
    Layout layout = null!;
    Node layoutParent = null!;
    string contentRoot = null!;

    [GlobalSetup]
    public void Setup()
    {
        contentRoot = Path.Combine(Path.GetTempPath(), "sb-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(contentRoot, "Prefabs"));
        File.WriteAllText(Path.Combine(contentRoot, "Prefabs", "Room.json"), RoomJson(60));
        host = new HeadlessHost(contentRoot: contentRoot);
        host.World.CreateScene("Bench");

        // 300 nodes: 10 groups of 30, with images, a few texts and hit areas.
        var root = Node.Create("Canvas");
        root.AddComponent<Canvas>();
        // Counts the canvas too, so the cap of 300 cuts the last group short: nine groups get 29
        // children, the tenth 28.
        int made = 1;
        var tweened = new List<Node>();
        for (int g = 0; g < 10; g++)
        {
            var group = Node.Create("Group" + g, root);
            made++;
            for (int i = 0; i < 29 && made < 300; i++, made++)
            {
                var n = Node.Create($"N{g}_{i}", group);
                n.localPosition = new Vector3(i * 10, g * 10, 0);
                n.size = new Vector2(40, 40);
                n.AddComponent<Image>();
                if (i % 10 == 0) n.AddComponent<BoxHitArea>();
                if (i % 7 == 0) n.AddComponent<Spinner>();
                if (i == 3) n.AddComponent<Text>().text = "雪";
                // The wanted index rises with each node added, so a group gives children 5 to 9;
                // it then falls back to 5, already passed, until the next group. Groups 0 to 3
                // fill the 20.
                if (tweened.Count < 20 && i == 5 + tweened.Count % 5) tweened.Add(n);
            }
        }
        while (tweened.Count < 20) tweened.Add(root.GetChild(tweened.Count % 10).GetChild(tweened.Count));
        foreach (var n in tweened)
        {
            // Endless loops keep the tweens alive however many frames are measured; finite ones
            // would end and make later frames cheaper.
            n.DoLocalMove(n.localPosition + new Vector3(50, 0, 0), 1f).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 10; i++)
        {
            var l = root.GetChild(i).AddComponent<Looper>();
            l.StartRoutine(l.Loop());
        }
        layout = host.World.resources.LoadLayout("Prefabs/Room")!;
        layoutParent = Node.Create("Rooms");
        host.RunFrames(120); // warm up: every tween and routine is in its steady state
    }

    /// <summary>
    /// The root counts as a node, so 60 gives children 1 to 59: 14 with a hit area and 5 with text.
    /// </summary>
    static string RoomJson(int nodes)
    {
        var children = string.Join(",", Enumerable.Range(1, nodes - 1).Select(i =>
            $$"""{"name":"Obj{{i}}","pos":[{{i}},{{i * 2}}],"size":[40,40]{{(i % 4 == 0 ? ",\"hit\":true" : "")}}{{(i % 10 == 0 ? ",\"text\":{\"text\":\"雪\"}" : "")}}}"""));
        return $$"""{"name":"Room","size":[640,1136],"children":[{{children}}]}""";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(contentRoot, true); } catch (IOException) { }
    }

    [Benchmark(Description = "frame: 300 nodes, 20 tweens, 10 routines")]
    public void Frame() => host.Step();

    [Benchmark(Description = "instantiate a 60-node layout")]
    public Node Instantiate()
    {
        var n = Node.Instantiate(layout, layoutParent);
        // Remove it again at once so the tree stays the same size across iterations.
        n.Detach();
        // Returning the node lets BenchmarkDotNet consume it, so the work isn't optimised away.
        return n;
    }
}
