/*
 * Loads each listed layout from the real content and checks that the nodes looked up by name
 * exist, so a renamed or dropped node fails here with its name. Scenes go through the world's
 * scene loading, while popup prefabs are instantiated under a container in an empty scene.
 */
using Springbell.Engine;

namespace Springbell.Game.Tests.Screens;

public class ScreenLayoutTests
{
    public static TheoryData<string, string[]> Layouts => new()
    {
        { "Scenes/TitleScene", new[] { "CanvasFront", "CanvasBack", "TitleManager", "Main Camera", "LogoAnimation", "ButtonStart", "ButtonContinue", "ButtonSound", "ButtonOtherApp", "ButtonPrivacyPolicy", "Popup" } },
        { "Scenes/ClearScene", new[] { "CanvasFront", "CanvasBack", "Main Camera", "EndAnimation", "ButtonTop", "ButtonReview", "ButtonOtherApp", "ButtonTwitter", "Popup" } },
        { "Prefabs/Popup/Popup_Continue", new[] { "Backdrop", "ButtonYes", "ButtonNo" } },
        { "Prefabs/Popup/Popup_Review", new[] { "Backdrop", "ButtonReview", "ButtonNotShow", "ButtonLater" } },
        { "Prefabs/Popup/Popup_Tutorial1", new[] { "Backdrop", "ButtonBatsu" } },
        { "Prefabs/Popup/Popup_Tutorial2", new[] { "Backdrop", "ButtonBatsu" } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Layout_loads_and_has_the_nodes_code_and_tools_name(string path, string[] names)
    {
        using var w = new ScreenWorld();
        if (path.StartsWith("Scenes/", StringComparison.Ordinal))
        {
            // The loader takes the bare scene name: "Scenes/TitleScene" is requested as
            // "TitleScene".
            w.World.RequestSceneLoad(path["Scenes/".Length..]);
            w.Frames(1);
            Assert.Equal(path["Scenes/".Length..], w.Scene);
        }
        else
        {
            w.World.CreateScene("Test");
            Node.Instantiate(Resources.Load(path)!, Node.Create("Container"));
        }
        // Inactive nodes count as present, because a layout may start with some hidden. The names
        // are gathered first so that one failure lists all that are missing.
        var missing = names.Where(n => w.World.FindNode(n, activeOnly: false) == null).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }
}
