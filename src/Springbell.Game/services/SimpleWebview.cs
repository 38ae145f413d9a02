using System.Collections;
using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game;

/// <summary>
/// The cross-promotion panel: the publisher's other games from its ad service, as a column of tappable
/// pictures under a title, with a close button and a countdown that closes the panel by itself. Opened with
/// <see cref="ShowWebviewInformation(string, string, RuntimePlatform, Action)"/>; each opening makes a new
/// persistent holder node "KXWebviewInformation" with the panel's template in it.
/// </summary>
public class SimpleWebview : Behaviour
{
    public const int CurrentVersionCode = 2;
    /// <summary>The most games the panel shows: a publisher's list is a few dozen, and each one is a node and a request;
    /// a document listing thousands would hold every frame up.</summary>
    public const int MaxItems = 100;
    public const string HolderName = "KXWebviewInformation";
    public const string TemplatePath = "KXWebview/WebviewPanel";
    /// <summary>The holder's drawing order when the template names none: above every game canvas, below the
    /// fade overlay and the device library's dialogs.</summary>
    public const int SortingOrder = 20000;
    const string PanelQuery = "/ads/?p={0}&b={1}&f=json&v={2}&c={3}";

    public string Url = "";
    public Text? TitleText;
    public Button? CloseButton;
    public Text? CloseButtonText;
    public Text? ContentText;
    public Text? CountDownText;
    public Node? WebviewCanvas;
    public GViewButton? ItemSample;
    public Node? ItemContents;
    public bool isClickable;
    public bool isClicked;
    public Action? onCloseEvent;
    public List<GViewButton> viewButtons = new();

    // ---- opening ---------------------------------------------------------------------------------

    /// <summary>Opens the panel for this app: the publisher service's document for the package, channel and platform.</summary>
    public static void ShowWebviewInformation(string packageName, string channelName, RuntimePlatform platform, Action onClose)
    {
        string p = platform == RuntimePlatform.IPhonePlayer ? "ios" : "android";
        string query = string.Format(PanelQuery, Escape(p), Escape(packageName), CurrentVersionCode, Escape(channelName));
        // Without a usable service address the request fails as an unreachable one does.
        ShowWebviewInformation((CorvidAdAdc.ServiceBase() ?? "") + query, onClose);
    }

    /// <summary>Opens the panel for a full document address.</summary>
    public static void ShowWebviewInformation(string url, Action onClose)
    {
        var conf = CorvidGameAdConf.Read(KXCoreUtils.ReadTextFileFromAssets(CorvidGameAdConf.FileName));
        if (!conf.IsShowable)
        {
            onClose?.Invoke();
            return;
        }
        bool landscape = IsLandscape();
        var holder = CreateHolder();
        var layout = Resources.Load(TemplatePath + (landscape ? "_landscape" : "_portrait"));
        if (layout == null)
        {
            Debug.LogError($"Template '{TemplatePath}{(landscape ? "_landscape" : "_portrait")}' is not in the content.");
            onClose?.Invoke();
            return;
        }
        var top = Node.Instantiate(layout, holder);
        holder.AddComponent<Canvas>().sortingOrder = top.GetComponent<Canvas>()?.sortingOrder ?? SortingOrder;
        var panel = top.GetComponent<SimpleWebview>();
        if (panel == null)
        {
            Debug.LogError($"Template '{layout.path}' has no {nameof(SimpleWebview)} on its top node.");
            onClose?.Invoke();
            return;
        }
        panel.onCloseEvent = onClose;
        panel.ShowWebview(url, landscape);
    }

    static string Escape(string? value) => Uri.EscapeDataString(value ?? "");

    /// <summary>A new persistent root at the origin, stretched over the screen.</summary>
    static Node CreateHolder()
    {
        Node holder;
        if (SceneManager.GetActiveScene() != null)
        {
            holder = Node.Create(HolderName);
            Node.DontDestroyOnLoad(holder);
        }
        else
        {
            holder = new Node(HolderName);
            Node.DontDestroyOnLoad(holder);
            // A root moved straight into the persistent scene is activated by switching it on.
            holder.SetActive(false);
            holder.SetActive(true);
        }
        holder.localPosition = System.Numerics.Vector3.Zero;
        holder.anchorMin = System.Numerics.Vector2.Zero;
        holder.anchorMax = System.Numerics.Vector2.One;
        holder.sizeDelta = System.Numerics.Vector2.Zero;
        return holder;
    }

    // ---- the component ---------------------------------------------------------------------------

    protected override void Awake()
    {
        CloseButton?.AddListener(OnCloseButton_Clicked);
        var group = Group;
        if (group != null) group.alpha = 0;
        var (title, close) = Labels(Application.systemLanguage);
        if (TitleText != null) TitleText.text = title;
        if (CloseButtonText != null) CloseButtonText.text = close;
    }

    /// <summary>The title and the close button's label in the system language.</summary>
    public static (string title, string close) Labels(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => ("游戏推荐", "关闭"),
        SystemLanguage.ChineseTraditional => ("遊戲推荐", "關閉"),
        SystemLanguage.Japanese => ("おすすめ人気ゲーム", "閉じる"),
        _ => ("Recommended\nGames", "Close"),
    };

    WebviewCanvasGroup? Group => WebviewCanvas?.GetComponent<WebviewCanvasGroup>();

    public void SetOnCloseListener(Action callback) => onCloseEvent = callback;

    public void ShowWebview(string pUrl, bool isLandScape)
    {
        viewButtons.Clear();
        if (ItemContents != null)
            foreach (var child in ItemContents.Children) Node.Destroy(child);

        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            Debug.LogError("Application NetworkReachability.NotReachable " + pUrl + " skip loading");
            isClickable = true;
            OnCloseButton_Clicked();
            return;
        }
        TryReachUrl(pUrl, () => OnShown(pUrl), () => OnUnreachable(pUrl));
    }

    public void TryReachUrl(string url, Action onSuccess, Action onFail)
    {
        CorvidAdAdc.HTTPReqJson(url, msg =>
        {
            if (IsDestroyed) return;
            tryParseData(msg, onSuccess, onFail);
        }, _ =>
        {
            if (IsDestroyed) return;
            onFail();
        });
    }

    void tryParseData(string msg, Action onSuccess, Action onFail)
    {
        try
        {
            var info = CorvidAdMsgParser.ParseJson(msg);
            if (info.Items == null || info.Items.Count == 0)
            {
                onFail();
                return;
            }
            if (info.Items.Count > MaxItems)
                Debug.LogWarning($"The ad document lists {info.Items.Count} games; the panel shows the first {MaxItems}.");
            foreach (var item in info.Items.Take(MaxItems))
            {
                var copy = Node.Instantiate(ItemSample!.Node, ItemContents);
                copy.name = "[WebBtn]" + item.Link;
                copy.SetActive(false);
                var button = copy.GetComponent<GViewButton>()!;
                button.HttpFetch(item);
                viewButtons.Add(button);
            }
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
            onFail();
            return;
        }
        onSuccess();
    }

    void OnShown(string address)
    {
        isClickable = false;
        Url = address;
        var group = Group;
        if (group != null) group.alpha = 0;
        WebviewCanvas?.GetComponent<WebviewAnimator>()?.SetBool(WebviewAnimator.CreateDialog, true);
        if (ContentText != null) ContentText.text = "";
        StartRoutine(CountDown());
    }

    IEnumerator CountDown()
    {
        yield return new WaitForSeconds(0.2f);
        isClickable = true;
        foreach (var button in viewButtons) button.IsClickable = true;
        for (int n = 5; n >= 0; n--)
        {
            SetCountDown(n);
            yield return new WaitForSeconds(1);
        }
        SetCountDown(0);
        if (isClickable) OnCloseButton_Clicked();
    }

    void SetCountDown(int n)
    {
        if (CountDownText != null) CountDownText.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void OnUnreachable(string address)
    {
        Debug.LogError("Url is not reachable " + address + " skip loading");
        isClickable = true;
        OnCloseButton_Clicked();
    }

    /// <summary>Closes the panel (the close button, the countdown and every failure come here) once it may be closed.</summary>
    public void OnCloseButton_Clicked()
    {
        if (!isClickable || isClicked) return;
        isClicked = true;
        try
        {
            onCloseEvent?.Invoke();
        }
        catch (Exception e)
        {
            // The panel goes away even when the caller's close action fails.
            Debug.LogException(e, "[SimpleWebview] close action");
        }
        isClickable = false;
        Node.Destroy(gameObject);
    }

    // ---- platform --------------------------------------------------------------------------------

    public static bool IsLandscape() => Screen.height < Screen.width;

    public static string GetRuntimePlatform() => Application.platform == RuntimePlatform.Android ? "android" : "ios";

    /// <summary>Opens a link: through the engine in the editor, through the publisher's device library on the device.</summary>
    public static void openHPLink(string url)
    {
        if (PlatformConfig.IsEditor)
        {
            Application.OpenURL(url);
            return;
        }
        if (!PlatformConfig.IsAndroidDevice) return;
        try
        {
            using var halcyon = new DeviceClass(DesktopCompanionLibrary.LinkOpenerClass);
            halcyon.CallStatic("OpenHpLink", url);
        }
        catch (DeviceBridgeException e)
        {
            Debug.LogError("[SimpleWebview] openHPLink: call method error. " + e.Message);
            Debug.LogStackTrace(e);
        }
    }
}
