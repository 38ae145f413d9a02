using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// One snow crystal of the signboard: each time its node is activated it flies from the disc to its end
/// point while fading in, fades out again, and puts itself back, inactive, for the next time. The flight
/// holds the animation guard, so the detail cannot be closed under it.
/// </summary>
public class CrystalAnimation : Behaviour
{
    public Node crystalTF = null!;
    public Image crystalSR = null!;
    /// <summary>End of the flight in the parent's space.</summary>
    public float endPosX;
    public float endPosY;

    const float CrystalZ = -4f;
    const float StepSeconds = 0.5f;

    Sequence? flight;

    protected override void OnEnable() => SnowCrystalAnimation();

    void SnowCrystalAnimation()
    {
        // Up at once: the flight's first tween step comes only with the frame's tweens.
        UserData.isAnimation = true;
        var s = Tweens.Sequence();
        s.Append(crystalTF.DoLocalMove(new Vector3(endPosX, endPosY, CrystalZ), StepSeconds));
        s.Join(crystalSR.DoFade(1f, StepSeconds));
        s.Append(crystalSR.DoFade(0f, StepSeconds));
        s.OnComplete(() =>
        {
            UserData.isAnimation = false;
            ResetPosition();
        });
        flight = s;
    }

    void ResetPosition()
    {
        crystalTF.rotation = 0f;
        crystalTF.localPosition = new Vector3(0f, 0f, CrystalZ);
        gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // Cut off mid-flight (its layout torn down): the guard must not outlive the crystal.
        if (flight is { IsActive: true })
        {
            flight.Kill();
            UserData.isAnimation = false;
        }
        flight = null;
    }
}
