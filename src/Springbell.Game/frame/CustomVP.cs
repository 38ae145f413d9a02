using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Plays a looping video on a node; <see cref="VPControl"/> pauses and resumes it.</summary>
public class CustomVP : Behaviour
{
    public VideoClip? videoClip;
    public Node? screen;

    protected override void Start()
    {
        if (screen == null) return;
        var player = screen.GetOrAddComponent<VideoPlayer>();
        player.clip = videoClip;
        player.isLooping = true;
        player.Play();
    }

    /// <summary>Toggles the video player on this component's own node between playing and paused.</summary>
    public void VPControl()
    {
        var player = GetComponent<VideoPlayer>();
        if (player == null) return;
        if (player.isPlaying) player.Pause(); else player.Play();
    }
}
