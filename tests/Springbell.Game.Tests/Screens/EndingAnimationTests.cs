using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game.Tests.Screens;

/// <summary>
/// The ending on the clear screen reads as one cat changing pose, with one bell: the frost cat lies exactly over
/// the cat of the spring picture and melts away with the frost, so the two are never seen as two cats, and the
/// bell lands in the spring cat's raised paw before that cat shows.
/// </summary>
public class EndingAnimationTests
{
    [Fact]
    public void The_frost_cat_and_its_bell_melt_into_the_spring_cat_frame_by_frame()
    {
        using var w = new ScreenWorld();
        w.BootToTitle();
        w.ChangeTo("ClearScene", "white");
        var frost = w.Active("Frost")!.GetComponent<Image>()!;
        var cat = w.Active("EndingCat")!;
        var bell = w.Active("EndingBell")!;
        // The frost cat sits where the spring picture's cat is drawn (its sprite is that cat, arms aside).
        Assert.Equal(new Vector2(0, -38.56f), new Vector2(cat.localPosition.X, cat.localPosition.Y));

        bool thawed = false;
        for (int f = 0; f < 60 * 4; f++)
        {
            w.Frames(1);
            if (!frost.Node.ActiveInHierarchy) { thawed = true; break; }
            if (frost.alpha >= 0.999f) continue;
            // The spring picture shows through: the frost cat fades at the frost's pace and the bell is in the paw.
            Assert.Equal(frost.alpha, cat.GetComponent<Image>()!.alpha, 2);
            Assert.Equal(frost.alpha, bell.GetComponent<Image>()!.alpha, 2);
            Assert.Equal(new Vector2(103.84f, -29.88f), new Vector2(bell.localPosition.X, bell.localPosition.Y));
            Assert.Equal(-14f, bell.localRotation, 2);
        }
        Assert.True(thawed, "the frost never went");
        Assert.Equal(0f, cat.GetComponent<Image>()!.alpha, 3);
        Assert.Equal(0f, bell.GetComponent<Image>()!.alpha, 3);
    }
}
