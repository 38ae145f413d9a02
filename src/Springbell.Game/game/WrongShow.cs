using System.Collections.Immutable;
using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// A wrong answer shown before the lock returns to its start: what was entered stays on screen in red and
/// shakes, then <c>restore</c> draws the state the puzzle already holds (its data is reset at once, as
/// before; only the drawing waits). A press meanwhile, or a second wrong answer, finishes the showing first.
/// </summary>
public sealed class WrongShow
{
    public const float Seconds = 0.6f;
    /// <summary>Multiplies the wrong entry's pictures.</summary>
    public static readonly Color Tint = new(1f, 0.5f, 0.48f, 1f);
    /// <summary>The colour of the wrong entry's labels: the accent red, a shade darker.</summary>
    public static readonly Color TextColor = new(0.78f, 0.2f, 0.18f, 1f);
    /// <summary>The sideways offsets of one shake, each reached in <see cref="ShakeStepSeconds"/>.</summary>
    public static readonly ImmutableArray<float> ShakeOffsets = ImmutableArray.Create(10f, -10f, 7f, -5f, 0f);
    public const float ShakeStepSeconds = 0.05f;

    Sequence? running;

    public bool IsShowing => running?.IsActive == true;

    /// <summary>Ends a showing still under way at once, its restore included.</summary>
    public void Finish() => running?.Complete();

    /// <param name="shaken">The nodes that shake (the lock's panels, not the whole close-up); at least one, the
    /// first of which carries the showing: it is dropped with that node's layout.</param>
    /// <param name="images">Images drawn in red meanwhile (the wrong entry as it stood).</param>
    /// <param name="texts">Labels drawn in red meanwhile.</param>
    /// <param name="restore">Draws the puzzle's state as it is now.</param>
    public void Show(IReadOnlyList<Node> shaken, IReadOnlyList<Image> images, IReadOnlyList<Text> texts, Action restore)
    {
        Finish();
        var imageColors = images.Select(i => i.color).ToArray();
        var textColors = texts.Select(t => t.color).ToArray();
        foreach (var i in images) i.color = Tint with { a = i.color.a };
        foreach (var t in texts) t.color = TextColor with { a = t.color.a };
        var homes = shaken.Select(n => n.localPosition).ToArray();

        var s = Tweens.Sequence();
        for (int k = 0; k < ShakeOffsets.Length; k++)
        {
            for (int n = 0; n < shaken.Count; n++)
            {
                var move = shaken[n].DoLocalMove(homes[n] + new Vector3(ShakeOffsets[k], 0f, 0f), ShakeStepSeconds);
                if (n == 0) s.Append(move);
                else s.Join(move);
            }
        }
        s.AppendInterval(Math.Max(0f, Seconds - s.Duration));
        s.OnComplete(() =>
        {
            for (int n = 0; n < shaken.Count; n++) shaken[n].localPosition = homes[n];
            for (int k = 0; k < images.Count; k++) images[k].color = imageColors[k];
            for (int k = 0; k < texts.Count; k++) texts[k].color = textColors[k];
            restore();
        });
        if (shaken.Count > 0) s.SetTarget(shaken[0]);
        running = s;
    }
}
