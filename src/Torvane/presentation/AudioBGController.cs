using Torvane.Engine;

namespace Torvane;

/// <summary>Plays the background music: a random track from creation on, and the win and
/// game-over clips when content asks for them.</summary>
public sealed class AudioBGController : SceneComponent
{
    public AudioSource? BGSource;
    public AudioClip[] Clips = [];
    public AudioClip? WinMusic;
    public AudioClip? GameOverMusic;

    protected override void OnCreate()
    {
        if (BGSource is null)
        {
            Node.SetActive(false);
            return;
        }
        PlayRandom();
    }

    /// <summary>Plays a uniformly chosen track. With no tracks authored it plays nothing and
    /// leaves the player as it is.</summary>
    public void PlayRandom()
    {
        if (BGSource is null || Clips.Length == 0)
            return;
        Play(Clips[World!.Random.Range(0, Clips.Length)]);
    }

    public void PlayWin() => Play(WinMusic);

    public void PlayLose() => Play(GameOverMusic);

    protected override void OnDestroyed() => BGSource?.Stop();

    private void Play(AudioClip? clip)
    {
        if (BGSource is null || clip is null)
            return;
        BGSource.Clip = clip;
        BGSource.Play();
    }
}
