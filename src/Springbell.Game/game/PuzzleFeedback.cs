using System.Collections.Immutable;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// What a press shows besides its own effect, so that a player sees it counted: a lit overlay that fades,
/// a pop of a panel, the wiggle of a bag slot whose item does nothing where it was used. All of it is
/// drawing only: no flag, saved key, sound or guard is touched, and nothing here takes a tap.
/// </summary>
public static class PuzzleFeedback
{
    /// <summary>A lit overlay stays at full light this long, then fades out over <see cref="LitFadeSeconds"/>.</summary>
    public const float LitHoldSeconds = 0.08f;
    public const float LitFadeSeconds = 0.3f;
    public const float PopScale = 1.12f;
    public const float PopSeconds = 0.2f;
    /// <summary>The bag slot's "no": a few swings either way, back upright.</summary>
    public static readonly ImmutableArray<float> WiggleAngles = ImmutableArray.Create(-14f, 12f, -8f, 5f, 0f);
    public const float WiggleStepSeconds = 0.06f;

    /// <summary>Lights <paramref name="overlay"/> (an inactive image over the pressed panel) and lets it fade
    /// out; a press while it still glows lights it again from full.</summary>
    public static Tween Light(Node overlay)
    {
        var image = overlay.GetComponent<Image>()!;
        Tweens.Kill(image);
        image.alpha = 1f;
        overlay.SetActive(true);
        return image.DoFade(0f, LitFadeSeconds).SetDelay(LitHoldSeconds).SetEase(Ease.InQuad)
            .OnComplete(() => overlay.SetActive(false));
    }

    /// <summary>The panel swells a little and settles back to its own size.</summary>
    public static Sequence Pop(Node panel)
    {
        Tweens.Kill(panel, true);
        var s = Tweens.Sequence();
        s.Append(panel.DoScale(PopScale, PopSeconds * 0.4f).SetEase(Ease.OutQuad));
        s.Append(panel.DoScale(1f, PopSeconds * 0.6f).SetEase(Ease.InQuad));
        s.SetTarget(panel);
        return s;
    }

    /// <summary>The picture in a bag slot swings to and fro and ends upright.</summary>
    public static Sequence Wiggle(Node itemPicture)
    {
        Tweens.Kill(itemPicture);
        itemPicture.localRotation = 0f;
        var s = Tweens.Sequence();
        foreach (var angle in WiggleAngles) s.Append(itemPicture.DoLocalRotate(angle, WiggleStepSeconds));
        s.SetTarget(itemPicture);
        return s;
    }
}
