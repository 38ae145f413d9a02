using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>A press effect for a button: 0 shrinks it while pressed, 1 darkens it. Decided once, when created:
/// a button created during an animation gets no effect.</summary>
public class ButtonAction : Behaviour
{
    /// <summary>0 = shrink effect, 1 = darken effect.</summary>
    public int actionType;
    /// <summary>The node's normal scale.</summary>
    public float scale;
    public string buttonName = "";

    static readonly Color Pressed = new(0.7f, 0.7f, 0.7f, 1f);

    protected override void Start()
    {
        if (UserData.isAnimation) return;
        switch (actionType)
        {
            case 1:
                ClickEvent.SetOnPressEvent(gameObject, () => SetColor(Pressed), true, 0);
                ClickEvent.SetOnReleaseEvent(gameObject, () => SetColor(Color.white), true, 0);
                break;
            case 0:
                float small = scale - 10;
                ClickEvent.SetOnPressEvent(gameObject, () => transform.DoScale(new Vector3(small, small, 1), 0.2f), false, 0);
                ClickEvent.SetOnReleaseEvent(gameObject, () => transform.DoScale(new Vector3(scale, scale, 1), 0.2f), false, 0);
                break;
        }
    }

    void SetColor(Color c)
    {
        var image = GetComponent<Image>();
        if (image != null) image.color = c;
    }
}
