using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The panel's scrolling column of pictures. The node's rectangle is the visible window; the active children of
/// <see cref="content"/> are stacked top to bottom in its units (the content is scaled to the window's width).
/// When the column is taller than the window it glides down and back by itself on unscaled time, pausing at
/// each end. The renderer does not clip, so the bands of the panel above and below the window are drawn over
/// the column: a picture may reach under them, and fades out before it would reach past them
/// (<see cref="coverTop"/>, <see cref="coverBottom"/>). A faded picture takes no taps.
/// </summary>
public class WebviewScrollView : Behaviour
{
    public Node? content;
    public WebviewCanvasGroup? group;
    /// <summary>Shown while no picture has arrived.</summary>
    public Node? emptyIndicator;
    /// <summary>Space between pictures, in content units.</summary>
    public float spacing = 40;
    /// <summary>How far above and below the window the panel's bands cover the column, in window units.</summary>
    public float coverTop = 200;
    public float coverBottom = 180;
    /// <summary>Over how much of the covered depth a picture fades out.</summary>
    public float fade = 48;
    /// <summary>Gliding speed in window units per second, and the pause at each end.</summary>
    public float speed = 70;
    public float holdSeconds = 1.2f;

    float offset;
    float held;
    int direction = 1;

    /// <summary>How far the column is scrolled down, in window units (0 at the top).</summary>
    public float ScrollOffset => offset;

    /// <summary>The column's height in window units.</summary>
    public float ContentHeight { get; private set; }

    protected override void Update() => Refresh(Time.unscaledDeltaTime);

    /// <summary>Lays the column out, moves it by <paramref name="dt"/> seconds of gliding and fades its pictures.</summary>
    public void Refresh(float dt)
    {
        if (content == null) return;
        float scale = content.localScale.Y == 0 ? 1 : content.localScale.Y;
        float stacked = Stack();
        ContentHeight = stacked * scale;
        float window = gameObject.size.Y;
        float range = Math.Max(0, ContentHeight - window);
        Glide(dt, range);

        // The column's top edge: at the window's top when it scrolls, centred when it is shorter.
        float top = range > 0 ? window / 2 + offset : ContentHeight / 2;
        content.localPosition = new Vector3(content.localPosition.X, top, content.localPosition.Z);
        Fade(top, scale, window);
        if (emptyIndicator != null) emptyIndicator.SetActive(stacked <= 0);
    }

    float Stack()
    {
        float cursor = 0;
        int shown = 0;
        // Indexed walks: the column is laid out every frame and must not allocate.
        for (int i = 0; i < content!.ChildCount; i++)
        {
            var item = content.GetChild(i);
            if (!item.ActiveSelf || item.IsDestroyQueued) continue;
            if (shown++ > 0) cursor += spacing;
            float h = item.size.Y;
            item.localPosition = new Vector3(0, -(cursor + h / 2), item.localPosition.Z);
            cursor += h;
        }
        return cursor;
    }

    void Glide(float dt, float range)
    {
        if (range <= 0)
        {
            offset = 0;
            held = 0;
            direction = 1;
            return;
        }
        offset = Math.Clamp(offset, 0, range);
        if (held < holdSeconds)
        {
            held += dt;
            return;
        }
        offset += direction * speed * dt;
        if (offset >= range || offset <= 0)
        {
            offset = Math.Clamp(offset, 0, range);
            direction = -direction;
            held = 0;
        }
    }

    void Fade(float top, float scale, float window)
    {
        float groupAlpha = group?.alpha ?? 1;
        for (int i = 0; i < content!.ChildCount; i++)
        {
            var item = content.GetChild(i);
            if (!item.ActiveSelf || item.IsDestroyQueued) continue;
            float h = item.size.Y * scale;
            float itemTop = top + item.localPosition.Y * scale + h / 2;
            float itemBottom = itemTop - h;
            float visible = Math.Min(Covered(itemTop - window / 2, coverTop), Covered(-window / 2 - itemBottom, coverBottom));
            var raw = item.GetComponent<RawImage>();
            if (raw != null) raw.color = raw.color with { a = visible * groupAlpha };
            var hit = item.GetComponent<BoxHitArea>();
            if (hit != null) hit.enabled = visible > 0 && groupAlpha > 0;
        }
    }

    /// <summary>1 while the part beyond the window's edge stays well under the band, falling to 0 as it reaches its edge.</summary>
    float Covered(float beyond, float cover)
    {
        if (beyond <= cover - fade) return 1;
        if (fade <= 0) return beyond <= cover ? 1 : 0;
        return Math.Clamp((cover - beyond) / fade, 0, 1);
    }
}
