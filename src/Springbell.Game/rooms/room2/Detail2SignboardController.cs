using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The signboard in close-up. Each tap on the icicles turns the disc to the next of four angles and scatters
/// snow crystals: four, or all eight on the fourth tap. Nothing of it is saved; every opening starts over.
/// </summary>
public class Detail2SignboardController : DetailController<Detail2SignboardController>
{
    /// <summary>The disc that the icicles turn (set in the layout).</summary>
    public Node TF = null!;
    /// <summary>World angle of the disc after the n-th tap; index 0 is not used.</summary>
    public float[] angle = { 0f, 45f, -135f, -45f, -180f };
    /// <summary>Taps since the detail opened, 1 to 4 and round again.</summary>
    public int count;

    protected override IEnumerator OnActiveLayout()
    {
        EnterDetail();
        count = 0;
        WireCloseButton();
        Tap("Icicles", OnClickIcicles);
        yield return null;
    }

    void OnClickIcicles()
    {
        count = count == 4 ? 1 : count + 1;
        SnowCrystalAnimation(count);
    }

    /// <summary>Turns the disc and sets the crystals flying; one still in flight from the last tap flies on.</summary>
    void SnowCrystalAnimation(int tapCount)
    {
        TF.rotation = angle[tapCount];
        int crystals = tapCount == 4 ? 8 : 4;
        for (int k = 1; k <= crystals; k++) Activate("Crystal" + k);
    }
}
