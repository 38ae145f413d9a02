namespace Springbell.Game;

/// <summary>The framework's analytics: binds the tracker template once and answers the channel id.</summary>
public class TesselTrackerMgr : SingletonMono<TesselTrackerMgr>
{
    public TesselTrackerTemplate? template;
    public bool isInit;

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        gameObject.name = "TesselTrackerMgr";
        if (template == null)
        {
            template = GetPlugin();
            template.Init();
        }
    }

    /// <summary>The tracker of this node (made when there is none), bound.</summary>
    public TesselTrackerTemplate GetPlugin()
    {
        Init();
        var td = GetComponent<TesselTrackerTD>() ?? AddComponent<TesselTrackerTD>();
        template = td;
        return td;
    }

    public string GetChannelID() => GetPlugin().GetChannelID();
}
