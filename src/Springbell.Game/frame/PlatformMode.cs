namespace Springbell.Game;

/// <summary>The platform a build is made for.</summary>
public enum PlatformMode
{
    Auto = 0,
    Editor = 1,
    Android = 2,
    iOS = 3,
}
