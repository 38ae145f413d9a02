using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The signboard in close-up. Each tap on the icicles turns the disc to the next of four angles and scatters
/// snow crystals: four, or all eight on the fourth tap. Nothing of it is saved; every opening starts over.
/// What the flying crystals show is also left on the board until the next tap: one turn lamp lit per tap so
/// far, and after the fourth the odd gold crystal resting where it landed, by the mark the disc points at.
/// </summary>
public class Detail2SignboardController : DetailController<Detail2SignboardController>
{
    /// <summary>The disc that the icicles turn (set in the layout).</summary>
    public Node TF = null!;
    /// <summary>World angle of the disc after the n-th tap; index 0 is not used.</summary>
    public float[] angle = { 0f, 45f, -135f, -45f, -180f };
    /// <summary>Taps since the detail opened, 1 to 4 and round again.</summary>
    public int count;

    /// <summary>Turns before the disc starts round again; the last one sets all eight crystals flying.</summary>
    const int Turns = 4;
    /// <summary>The odd crystal's flight: it lands after the first half and fades out in the second, as the
    /// resting one fades in.</summary>
    const float LandingSeconds = 0.5f;

    Sequence? goldCrystalFade;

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
        count = count == Turns ? 1 : count + 1;
        SnowCrystalAnimation(count);
        ShowTurns(count);
    }

    /// <summary>Turns the disc and sets the crystals flying; one still in flight from the last tap flies on.</summary>
    void SnowCrystalAnimation(int tapCount)
    {
        TF.rotation = angle[tapCount];
        int crystals = tapCount == Turns ? 8 : 4;
        for (int k = 1; k <= crystals; k++) Activate("Crystal" + k);
    }

    /// <summary>The lamps of the turns made so far, and the gold crystal at rest after the fourth.</summary>
    void ShowTurns(int tapCount)
    {
        for (int k = 1; k <= Turns; k++) roomGO["TurnLamp" + k].SetActive(k <= tapCount);
        goldCrystalFade?.Kill();
        goldCrystalFade = null;
        Deactivate("GoldCrystal");
        if (tapCount != Turns) return;
        var image = ImageOf("GoldCrystal");
        image.alpha = 0f;
        Activate("GoldCrystal");
        var s = AnimationSequence();
        s.AppendInterval(LandingSeconds);
        s.Append(image.DoFade(1f, LandingSeconds));
        goldCrystalFade = s;
    }
}
