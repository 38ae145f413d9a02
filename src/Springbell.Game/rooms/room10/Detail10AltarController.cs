using System.Collections;

namespace Springbell.Game;

/// <summary>
/// The altar in close-up: three places, each taking any one of the three ice balls (items 16, 24 and 30).
/// The third ball rings out and, 0.7 s later, the close-up gives way to the room through white.
/// </summary>
public class Detail10AltarController : DetailController<Detail10AltarController>
{
    const int PlaceCount = 3;
    const float AllCrystalDelay = 0.7f;

    /// <summary>The count of balls on the altar after the last placement.</summary>
    public int crystalUseCount;

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        WireCloseButton();
        for (int i = 1; i <= PlaceCount; i++)
        {
            int place = i;
            Tap("IceBall" + place + "Collider", () => UseItemCrystal(place));
        }
        ChangeImagesByFlag();
        yield return null;
    }

    protected override void ChangeImagesByFlag()
    {
        for (int i = 1; i <= PlaceCount; i++)
        {
            if (!Flag("UseItemCrystal" + i)) continue;
            Activate("IceBall" + i);
            Deactivate("IceBall" + i + "Collider");
        }
    }

    void UseItemCrystal(int placeNumber)
    {
        if (!TakesSelected(IsIceBall(UserData.selectedItem))) return;
        gameManager.UseItem(false);
        UserData.SetFlag("UseItemCrystal" + placeNumber, true);
        UseItemStarBallSE();
        ChangeImagesByFlag();
    }

    /// <summary>Items 16, 24 and 30, all "冰球", from rooms 7, 3 and 8.</summary>
    static bool IsIceBall(int itemNumber) => itemNumber is 16 or 24 or 30;

    void UseItemStarBallSE()
    {
        crystalUseCount = UserData.GetInt("CrystalUseCount") + 1;
        UserData.SetInt("CrystalUseCount", crystalUseCount);
        if (crystalUseCount != PlaceCount)
        {
            Sound.PlaySE("mono_in", 1f);
            return;
        }
        Sound.PlaySE("special", 1f);
        InvokeGuarded(SetAllCrystalAnimation, AllCrystalDelay);
    }

    /// <summary>Carries the moment of the third ball across the rebuild of the room, which starts the bell's
    /// entrance when it finds the flag.</summary>
    void SetAllCrystalAnimation()
    {
        UserData.SetFlag("SetAllCrystal", true);
        gameManager.HideDetail("white");
    }
}
