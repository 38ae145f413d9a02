using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The cross-promotion panel's animation controller. Its one parameter, the boolean "createDialog", plays the
/// opening when it turns true: the group fades in while the panel grows to its size with a small overshoot.
/// Runs on unscaled time.
/// </summary>
public class WebviewAnimator : Behaviour
{
    public const string CreateDialog = "createDialog";

    public WebviewCanvasGroup? group;
    public Node? panel;
    public float openSeconds = 0.35f;
    public float startScale = 0.88f;

    readonly Dictionary<string, bool> bools = new();
    float openedFor = -1;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value)
    {
        bool was = GetBool(name);
        bools[name] = value;
        if (name == CreateDialog && value && !was) BeginOpening();
    }

    /// <summary>Whether the opening is still running.</summary>
    public bool IsOpening => openedFor >= 0;

    void BeginOpening()
    {
        openedFor = 0;
        Sample(0);
    }

    protected override void Update()
    {
        if (openedFor < 0) return;
        openedFor += Time.unscaledDeltaTime;
        float t = openSeconds <= 0 ? 1 : Math.Min(1, openedFor / openSeconds);
        Sample(t);
        if (t >= 1) openedFor = -1;
    }

    void Sample(float t)
    {
        if (group != null) group.alpha = Easing.Evaluate(Ease.OutQuad, t);
        if (panel != null)
        {
            float s = startScale + (1 - startScale) * Easing.Evaluate(Ease.OutBack, t);
            panel.localScale = new Vector3(s, s, 1);
        }
    }
}
