using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game;

/// <summary>
/// Hands out the ad source for each kind of ad: on the device the one the configuration asset names (the
/// device ad library for <see cref="E_AndroidAdPlatform.KXADSDK"/>, else the stub), in the editor always the
/// stub. Kinds that get the same source share one component on this node.
/// </summary>
public class TesselAdMgr : SingletonMono<TesselAdMgr>
{
    public const string ConfigAssetName = "KXAdConfigData";

    public TesselAdTemplate? bannerAdTemplateTemplate;
    public TesselAdTemplate? instAdTemplateTemplate;
    public TesselAdTemplate? rewardAdTemplate;
    public bool isInit;

    /// <summary>This class's run-time state in the running engine world; every world starts from these values.</summary>
    sealed class WorldStatics
    {
        public ScriptableKXADConfig? mScriptableKXADConfig;
    }

    static WorldStatics PerWorld => WorldState<WorldStatics>.Current;

    public static ref ScriptableKXADConfig? mScriptableKXADConfig => ref PerWorld.mScriptableKXADConfig;

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        gameObject.name = "TesselAdMgr";

        bannerAdTemplateTemplate ??= GetBannerPlugin();
        bannerAdTemplateTemplate.Init();
        instAdTemplateTemplate ??= GetInstPlugin();
        instAdTemplateTemplate.Init();
        rewardAdTemplate ??= GetRewardPlugin();
        rewardAdTemplate.Init();

        Debug.Log("[TesselAdMgr] 広告テストモード: OFF（ビルド時に無効）");
        Debug.Log("[TesselAdMgr] 広告ログ出力: OFF（ビルド時に無効）");
    }

    public TesselAdTemplate GetBannerPlugin() => bannerAdTemplateTemplate = Bind(c => c.AndroidBannerPlatform);

    public TesselAdTemplate GetInstPlugin() => instAdTemplateTemplate = Bind(c => c.AndroidInstPlatform);

    public TesselAdTemplate GetRewardPlugin() => rewardAdTemplate = Bind(c => c.AndroidVideoPlatform);

    /// <summary>The configuration, loaded on first use; null while the asset is missing (tried again next time).</summary>
    public static ScriptableKXADConfig? GetConfig()
    {
        if (mScriptableKXADConfig == null)
        {
            var config = Resources.Load<ScriptableKXADConfig>(ConfigAssetName);
            if (config != null)
            {
                config.LoadConfigureJson();
                mScriptableKXADConfig = config;
            }
        }
        return mScriptableKXADConfig;
    }

    TesselAdTemplate Bind(Func<ScriptableKXADConfig, E_AndroidAdPlatform> platformOf)
    {
        if (PlatformConfig.IsEditor) return Template<TesselAdPCStub>();
        var config = GetConfig();
        if (config == null)
        {
            Debug.LogWarning("Ad config ScriptableKXADConfig not found");
            return Template<TesselAdPCStub>();
        }
        return platformOf(config) == E_AndroidAdPlatform.KXADSDK ? Template<TesselKXADSDKAndroid>() : Template<TesselAdPCStub>();
    }

    T Template<T>() where T : TesselAdTemplate, new() => GetComponent<T>() ?? AddComponent<T>();
}
