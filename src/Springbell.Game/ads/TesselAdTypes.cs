namespace Springbell.Game;

/// <summary>Where the banner sits; the values are Android's gravity constants.</summary>
public enum TesselAdBannerGravity
{
    TOP = 48,
    BOTTOM = 87,
}

/// <summary>The ad source the configuration names for one kind of ad on Android.</summary>
public enum E_AndroidAdPlatform
{
    NONE = 0,
    KXADSDK = 1,
}

/// <summary>The ad source the configuration names for one kind of ad on iOS (kept in the asset, never read).</summary>
public enum E_IOSAdPlatform
{
    NONE = 0,
    IOSADSDK = 2,
}

/// <summary>Where the device ad library puts its banner; Android's gravity constants.</summary>
public enum KXADBannerGravity
{
    TOP = 48,
    BOTTOM = 87,
}
