using System.Collections.Immutable;
using System.Numerics;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// One picture of the cross-promotion panel: fetched from the ad document's "Image" address, shown at a width
/// of <see cref="BaseWidth"/> with the picture's proportions, and opening its "Link" when tapped. A picture
/// that cannot be fetched stays hidden.
/// </summary>
public class GViewButton : Behaviour, IPointerClickHandler
{
    public const int BaseWidth = 800;
    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public float invertTime = 0.5f;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    /// <summary>The least time between two accepted taps, in seconds of the game clock.</summary>
    public static ref float invertTime => ref PerWorld.invertTime;

    static readonly ImmutableArray<string> OpenedSchemes = ["http://", "https://", "market://", "itms-apps://", "itms://", "weixin://"];

    public RawImage? webTexture;
    public string pUrl = "";
    public bool IsClickable;
    /// <summary>The game time of the last accepted tap; none yet at first.</summary>
    public float lastTime = float.NegativeInfinity;

    protected override void Awake()
    {
        webTexture ??= GetComponent<RawImage>();
    }

    public void HttpFetch(AdItem item)
    {
        string link = item.Link ?? "";
        CorvidAdAdc.HTTPFetchTexture(gameObject, item.Image ?? "", (parent, tex) =>
        {
            if (IsDestroyed || parent.IsDestroyQueued) return;
            try
            {
                parent.SetActive(true);
                SetWebData(tex, link);
            }
            catch (Exception)
            {
                // A picture that cannot be shown is left out; the panel goes on.
            }
        }, _ => { });
    }

    public void SetWebData(Texture tex, string clickUrl)
    {
        int height = (int)((long)tex.height * BaseWidth / tex.width);
        gameObject.size = new Vector2(BaseWidth, height);
        webTexture ??= GetComponent<RawImage>();
        if (webTexture != null) webTexture.texture = tex;
        pUrl = clickUrl ?? "";
    }

    public void OnPointerClick(PointerEventData e)
    {
        float now = Time.time;
        if (now - lastTime < invertTime) return;
        lastTime = now;
        if (!string.IsNullOrEmpty(pUrl) && IsClickable)
        {
            if (IsOpenedScheme(pUrl)) SimpleWebview.openHPLink(pUrl);
            return;
        }
        Debug.Log(string.Format("Open http Url OnPointerClick, args:pUrl->{0}, IsClickable->{1}", pUrl, IsClickable));
    }

    static bool IsOpenedScheme(string url)
    {
        var lower = url.ToLowerInvariant();
        foreach (var scheme in OpenedSchemes)
            if (lower.StartsWith(scheme, StringComparison.Ordinal)) return true;
        return false;
    }
}
