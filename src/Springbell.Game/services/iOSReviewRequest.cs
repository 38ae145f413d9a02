namespace Springbell.Game;

/// <summary>The iOS store's review request. This build runs on Android and the desktop, where there is none.</summary>
public static class iOSReviewRequest
{
    public static void Request()
    {
    }
}
