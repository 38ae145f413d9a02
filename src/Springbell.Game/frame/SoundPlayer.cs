using System.Collections;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>Owns the audio source of one player node; a one-shot sound removes its node when it has ended.</summary>
public class SoundPlayer : Behaviour
{
    static readonly WaitForSeconds autoDestroyWait = new(0.5f);

    public AudioSource? audioSource;

    public void Play(AudioClip? clip, float volume, bool isLoop)
    {
        audioSource = AddComponent<AudioSource>();
        audioSource.loop = isLoop;
        audioSource.clip = clip;
        audioSource.volume = Sound.masterVolume * volume;
        audioSource.Play();
        if (!isLoop) StartRoutine(AutoDestroy());
    }

    IEnumerator AutoDestroy()
    {
        while (true)
        {
            if (audioSource == null || !audioSource.isPlaying)
            {
                Sound.isLipAnimation = false;
                Node.Destroy(gameObject);
                yield break;
            }
            yield return autoDestroyWait;
        }
    }

    /// <summary>Stops at once, as <see cref="Stop"/>.</summary>
    public void FadeOut(float fadeTime) => Stop();

    public void Stop()
    {
        if (audioSource != null)
        {
            audioSource.loop = false;
            audioSource.Stop();
        }
        Node.Destroy(gameObject);
    }
}
