using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Waits for start-up, then loads "TitleScene" directly (no fade) and removes itself.</summary>
public class BootManager : Behaviour
{
    /// <summary>The scene the boot hands over to.</summary>
    public const string NextScene = "TitleScene";

    protected override void Start()
    {
        Node.DontDestroyOnLoad(gameObject);
        StartRoutine(WaitInitialize());
    }

    IEnumerator WaitInitialize()
    {
        while (!Initializer.isInitialized) yield return null;
        SceneManager.LoadScene(NextScene);
        Node.Destroy(gameObject);
    }
}
