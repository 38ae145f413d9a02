using Springbell.Engine;

namespace Springbell.Game;

/// <summary>The analytics SDK's configuration file "TDConf.json".</summary>
public class QConfigFile
{
    public string AnalyticsAppID = "";
    public string AnalyticsChannelID = "";
}

/// <summary>Holds the analytics configuration read from the packaged "TDConf.json".</summary>
public class QTDConfig
{
    public QConfigFile? Config;

    public void ReadConfig(string json) => Config = Load(json);

    /// <summary>The configuration in the text; empty ids when the text is no JSON object.</summary>
    public static QConfigFile Load(string json)
    {
        if (json != null && json.Contains('{') && json.Contains('}'))
        {
            Debug.Log("Load QConfigFile... ok");
            return FrameworkUtils.JsonDeserialize<QConfigFile>(json) ?? new QConfigFile();
        }
        Debug.Log("Load QConfigFile... failed");
        return new QConfigFile();
    }
}
