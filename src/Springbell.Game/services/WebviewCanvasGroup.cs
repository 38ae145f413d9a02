using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// One alpha for the whole cross-promotion panel: every image and label below the node shows its own alpha
/// times the group's, and while the group is fully transparent none of its hit areas takes a tap, so a panel
/// that is still loading never blocks the screen under it. The subtree named by <see cref="excluded"/> (the
/// picture column, whose pictures come and go) runs its own visuals and reads <see cref="alpha"/>.
/// </summary>
public class WebviewCanvasGroup : Behaviour
{
    public Node? excluded;

    readonly List<(Component visual, float authored)> visuals = new();
    readonly List<BoxHitArea> hits = new();
    float groupAlpha = 1;
    bool collected;

    /// <summary>The group's alpha (0 to 1), applied at once.</summary>
    public float alpha
    {
        get => groupAlpha;
        set
        {
            groupAlpha = Math.Clamp(value, 0, 1);
            Apply();
        }
    }

    protected override void Awake() => Collect();

    void Collect()
    {
        if (collected) return;
        collected = true;
        Walk(gameObject);
    }

    void Walk(Node n)
    {
        if (n == excluded) return;
        foreach (var c in n.Components)
        {
            switch (c)
            {
                case Image img: visuals.Add((img, img.alpha)); break;
                case Text txt: visuals.Add((txt, txt.color.a)); break;
                case RawImage raw: visuals.Add((raw, raw.color.a)); break;
                case BoxHitArea hit: hits.Add(hit); break;
            }
        }
        foreach (var child in n.Children) Walk(child);
    }

    void Apply()
    {
        Collect();
        foreach (var (visual, authored) in visuals)
        {
            if (visual.IsDestroyed) continue;
            float a = authored * groupAlpha;
            switch (visual)
            {
                case Image img: img.alpha = a; break;
                case Text txt: txt.color = txt.color with { a = a }; break;
                case RawImage raw: raw.color = raw.color with { a = a }; break;
            }
        }
        bool takesTaps = groupAlpha > 0;
        foreach (var hit in hits)
            if (!hit.IsDestroyed) hit.enabled = takesTaps;
    }
}
