namespace Springbell.Game;

/// <summary>A framework service made on first use; it gets one call when it is made.</summary>
public interface ISingleton
{
    void OnSingletonInit();
}
