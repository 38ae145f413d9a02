/*
 * Builds a small content folder and asks the world's resources what its layouts would need. The
 * first test queries layouts one at a time for atlases and labels, and lists a folder; the second
 * hands layouts, atlases and run-time texts to KeepNear and watches the resulting textures, labels
 * and version number. Both rely on the exact names and sizes written by Content(), so a change
 * there shifts the expected lists.
 */
namespace Springbell.Engine.Tests.Content;

/// <summary>The near set: the atlases and labels of the layouts one move away, read from their files without building
/// them, plus the atlases and run-time texts the game names.</summary>
public class NearContentTests
{
    /// <summary>
    /// The only sprite is "Dot", so a reference such as "Items/Dot" leads to the atlas Images/Items
    /// by its first part.
    /// </summary>
    static string Atlas(string png) => "{\"texture\":\"" + png + "\",\"width\":64,\"height\":64,\"scale\":1,\"sprites\":{\"Dot\":{\"x\":0,\"y\":0,\"w\":20,\"h\":10}}}";

    static TestWorld Content() => new(root =>
    {
        TestWorld.Write(root, "Images/Room.json", Atlas("Room.png"));
        TestWorld.Write(root, "Images/Items.json", Atlas("Items.png"));
        TestWorld.Write(root, "Images/Ui.json", Atlas("Ui.png"));
        // An image's sprite, a sprite field of a component, a text that only looks like a sprite, and labels.
        TestWorld.Write(root, "Prefabs/Room/Room1/Room1.json", """
            { "name": "Room1", "image": { "sprite": "Room/Dot" }, "children": [
              { "name": "Sign", "text": { "text": "出口", "size": 40 } },
              { "name": "Note", "text": { "text": "Prefabs/Room/x" } },
              { "name": "Holder", "components": [ { "type": "Probe", "fields": { "icon": "Items/Dot" } } ] } ] }
            """);
        // No Images/Missing.json is written, so this reference leads to no atlas.
        TestWorld.Write(root, "Prefabs/Room/Room1/Detail1_Box.json", """{ "name": "Box", "image": { "sprite": "Missing/Dot" } }""");
        TestWorld.Write(root, "Prefabs/Popup/Popup_Get.json", """{ "name": "Get", "children": [ { "name": "Name", "text": { "text": "?", "size": 30 } } ] }""");
    });

    [Fact]
    public void A_layouts_atlases_and_labels_are_read_from_its_file()
    {
        using var w = Content();
        var r = w.World.resources;
        // Room comes from the image and Items from the component's field; the text
        // "Prefabs/Room/x" must add nothing. Items is expected first although the file names Room
        // first.
        Assert.Equal(new[] { "Images/Items", "Images/Room" }, r.AtlasesOf("Prefabs/Room/Room1/Room1"));
        Assert.Empty(r.AtlasesOf("Prefabs/Room/Room1/Detail1_Box"));   // its atlas is not in the content
        Assert.Empty(r.AtlasesOf("Prefabs/Nowhere"));
        // The Note label gives no size, and 32 is what it must then be read with.
        Assert.Equal(new[] { (40f, "出口"), (32f, "Prefabs/Room/x") }, r.LabelsOf("Prefabs/Room/Room1/Room1"));
        Assert.Equal(new[] { "Prefabs/Room/Room1/Detail1_Box", "Prefabs/Room/Room1/Room1" }, r.LayoutsIn("Prefabs/Room/Room1"));
        Assert.Empty(r.LayoutsIn("../outside"));
    }

    [Fact]
    public void Keeping_near_names_the_pictures_and_labels_and_counts_only_real_changes()
    {
        using var w = Content();
        var r = w.World.resources;
        // The layout and the atlas that do not exist must leave no trace. The last argument pairs
        // a layout with texts set at run time, which take the size 30 of that layout's label.
        r.KeepNear(new[] { "Prefabs/Room/Room1/Room1", "Prefabs/Nowhere" }, new[] { "Images/Ui", "Images/None" },
            new[] { ("Prefabs/Popup/Popup_Get", (IEnumerable<string>)new[] { "钥匙", "铲子" }) });
        Assert.Equal(new[] { "Images/Items", "Images/Room", "Images/Ui" }, r.NearTextures.Select(t => t.name).Order());
        // The filter drops the Note label at size 32. The popup's own "?" is not expected among
        // the labels.
        Assert.Equal(new[] { (30f, "钥匙"), (30f, "铲子"), (40f, "出口") }.Order(), r.NearLabels.Where(l => l.size != 32).Order());
        int version = r.NearVersion;
        // Leaves out the missing names and swaps the two texts; the set stays the same, so the
        // version must too.
        r.KeepNear(new[] { "Prefabs/Room/Room1/Room1" }, new[] { "Images/Ui" },
            new[] { ("Prefabs/Popup/Popup_Get", (IEnumerable<string>)new[] { "铲子", "钥匙" }) });
        Assert.Equal(version, r.NearVersion);
        // Dropping the Ui atlas and the popup's texts together counts as one change.
        r.KeepNear(new[] { "Prefabs/Room/Room1/Room1" }, Array.Empty<string>());
        Assert.Equal(version + 1, r.NearVersion);
        Assert.Equal(new[] { "Images/Items", "Images/Room" }, r.NearTextures.Select(t => t.name).Order());
    }
}
