using System.Collections;

namespace Springbell.Game;

/// <summary>The three penguins in close-up, glaring up at the fish picture. Each bubble holds a little copy of the
/// picture with the penguin's anger mark, its red quarter and ringed button in one corner: read left to right,
/// the corners to press. Like the room, the bubbles go once the picture is solved, and the picture above stands open. Nothing here is saved.</summary>
public class Detail9PenguinsController : DetailController<Detail9PenguinsController>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("PictureQuestClear"))
        {
            Deactivate("AngerSign", "Picture1");
            Activate("Picture2");
        }
    }
}
