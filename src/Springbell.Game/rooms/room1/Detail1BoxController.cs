using System.Collections;
using static Springbell.Game.ItemNumbers;

namespace Springbell.Game;

/// <summary>The box by the cat in close-up: its lid leads to the lock puzzle; once solved it stands open with the key.</summary>
public class Detail1BoxController : DetailController<Detail1BoxController>
{
    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        Tap("Close", () => OpenDetail("BoxQuest"));
        Tap("Key", GetItemKey);
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        if (Flag("UseItemFrame")) Activate("Frame");
        if (Flag("R1BoxQuestClear"))
        {
            Activate("Open");
            Deactivate("Close");
        }
        if (Flag("GetItemKey")) Deactivate("Key");
    }

    void GetItemKey() => StandardGet(ItemKey, "GetItemKey");
}
