using System.Numerics;
using Springbell.Engine;

namespace Springbell.Engine.Tests.Content;

public sealed class LayoutProbe : Behaviour
{
    public int count;
    public float speed;
    public string label = "";
    public Vector3 end;
    public Color tint;
    public Node? target;
    public Image? picture;
    public Node[] panels = Array.Empty<Node>();
    public List<Image> images = new();
    public static int clicks;
    public static string? lastArg;
    public void OnClickGo() => clicks++;
    public void OnClickArg(string a) => lastArg = a;
}

public class LayoutTests
{
    const string Atlas = """{"texture":"UI.png","width":64,"height":64,"scale":1,"sprites":{"Dot":{"x":0,"y":0,"w":20,"h":10,"pivotX":0.5,"pivotY":0.5}}}""";

    static TestWorld WithPrefab(string json) => new(root =>
    {
        TestWorld.Write(root, "Images/UI.json", Atlas);
        TestWorld.Write(root, "Prefabs/Test.json", json);
    });

    [Fact]
    public void Fields_values_and_references_are_filled_and_buttons_bound()
    {
        using var t = WithPrefab("""
        {"name":"Root","components":[{"type":"LayoutProbe","fields":{
            "count":3,"speed":1.5,"label":"雪","end":[1,2,-4],"tint":"#FF000080",
            "target":"@A/B","picture":"@A","panels":["@A","@A/B"],"images":["@A"]}}],
         "children":[
           {"name":"A","image":{"sprite":"UI/Dot","nativeSize":true,"alpha":0},"children":[{"name":"B","active":false}]},
           {"name":"Go","size":[100,50],"button":"LayoutProbe.OnClickGo"},
           {"name":"Arg","pos":[0,200],"size":[100,50],"button":"LayoutProbe.OnClickArg:two"}]}
        """);
        var root = Node.Instantiate(Resources.Load("Prefabs/Test")!);
        var p = root.GetComponent<LayoutProbe>()!;
        Assert.Equal((3, 1.5f, "雪", new Vector3(1, 2, -4)), (p.count, p.speed, p.label, p.end));
        Assert.Equal(0.5f, p.tint.a, 2);
        Assert.Same(root.Find("A/B"), p.target);
        Assert.Same(root.Find("A")!.GetComponent<Image>(), p.picture);
        Assert.Equal(2, p.panels.Length);
        Assert.Single(p.images);
        Assert.Equal(new Vector2(20, 10), root.Find("A")!.size);
        Assert.Equal(0f, p.picture!.alpha);
        Assert.False(root.Find("A/B")!.ActiveSelf);

        LayoutProbe.clicks = 0;
        t.Frames(1);
        t.Host.Tap(root.Find("Go")!);
        t.Host.Tap(root.Find("Arg")!);
        t.Frames(1);
        Assert.Equal(1, LayoutProbe.clicks);
        Assert.Equal("two", LayoutProbe.lastArg);
    }

    [Theory]
    [InlineData("""{"name":"R","components":[{"type":"NoSuchController"}]}""", "node 'R'", "NoSuchController")]
    [InlineData("""{"name":"R","children":[{"name":"Pic","image":{"sprite":"UI/Missing"}}]}""", "node 'R/Pic'", "Missing")]
    [InlineData("""{"name":"R","children":[{"name":"Pic","image":{"sprite":"Nope/Dot"}}]}""", "node 'R/Pic'", "Images/Nope")]
    [InlineData("""{"name":"R","components":[{"type":"LayoutProbe","fields":{"target":"@X/Y"}}]}""", "node 'R'", "@X/Y")]
    [InlineData("""{"name":"R","components":[{"type":"LayoutProbe","fields":{"nosuch":1}}]}""", "node 'R'", "nosuch")]
    [InlineData("""{"name":"R","children":[{"name":"B","button":"LayoutProbe.OnClickNothing"}]}""", "node 'R/B'", "OnClickNothing")]
    [InlineData("""{"name":"R","components":[{"type":"LayoutProbe","fields":{"picture":"@"}}]}""", "node 'R'", "no Image")]
    public void Validation_names_the_file_the_node_and_what_is_missing(string json, string node, string missing)
    {
        using var t = WithPrefab(json);
        var e = Assert.Throws<LayoutException>(() => Resources.Load("Prefabs/Test"));
        Assert.Contains("Prefabs/Test", e.Message);
        Assert.Contains(node, e.Message);
        Assert.Contains(missing, e.Message);
    }

    [Fact]
    public void Missing_resources_are_null()
    {
        using var t = WithPrefab("""{"name":"R"}""");
        Assert.Null(Resources.Load("Prefabs/Nothing"));
        Assert.Null(Resources.Load<AudioClip>("Sounds/SE/none"));
        Assert.Null(Resources.Load<TextAsset>("none.json"));
        Assert.Empty(Resources.LoadAll("Images/None"));
        Assert.Single(Resources.LoadAll("Images/UI"));
    }
}

