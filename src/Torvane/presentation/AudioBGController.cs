using Torvane.Engine;

namespace Torvane;

/// <summary>Plays the background music: from creation on, the track of the room's depth (with
/// <see cref="FollowDepth"/>) or a random one of <see cref="Clips"/>, and the win and game-over
/// clips when content asks for them.</summary>
public sealed class AudioBGController : SceneComponent
{
    public AudioSource? BGSource;
    public AudioClip[] Clips = [];
    public AudioClip? WinMusic;
    public AudioClip? GameOverMusic;

    /// <summary>Whether the run's rooms choose the track: each room of a depth that has a track
    /// plays it, from the room's start on.</summary>
    public bool FollowDepth;

    private GameProgression? progression;

    protected override void OnCreate()
    {
        if (BGSource is null)
        {
            Node.SetActive(false);
            return;
        }
        // NOTE: the run's progression exists by now: it came from the menu or was set up by a
        // root created before this one.
        if (FollowDepth)
        {
            progression = World!.Scenes.FindFirstActive<GameProgression>();
            if (progression is not null)
                progression.OnChangeCurrentLevel += OnRoomChanged;
        }
        // NOTE: the opening pick is drawn from the world's random source even where the depth's
        // track replaces it, so a seeded run deals the same cards whatever its rooms play.
        var pick = Clips.Length > 0 ? Clips[World!.Random.Range(0, Clips.Length)] : null;
        Play(DepthTrack(CurrentRoom()) ?? pick);
    }

    /// <summary>Plays a uniformly chosen track. With no tracks authored it plays nothing and
    /// leaves the player as it is.</summary>
    public void PlayRandom()
    {
        if (BGSource is null || Clips.Length == 0)
            return;
        Play(Clips[World!.Random.Range(0, Clips.Length)]);
    }

    /// <summary>Plays the current room's depth track, unless it is playing already; where the
    /// room has none, a random track (<see cref="PlayRandom"/>).</summary>
    public void PlayRoomMusic()
    {
        if (DepthTrack(CurrentRoom()) is { } track)
            PlayTrack(track);
        else
            PlayRandom();
    }

    public void PlayWin() => Play(WinMusic);

    public void PlayLose() => Play(GameOverMusic);

    protected override void OnDestroyed()
    {
        BGSource?.Stop();
        if (progression is not null)
            progression.OnChangeCurrentLevel -= OnRoomChanged;
    }

    private void OnRoomChanged(FieldConfig? room)
    {
        if (DepthTrack(room) is { } track)
            PlayTrack(track);
    }

    private FieldConfig? CurrentRoom() => progression is { LevelProgression.Length: > 0 } run ? run.GetCurrentLevel() : null;

    private AudioClip? DepthTrack(FieldConfig? room) => FollowDepth ? room?.Depth?.Music : null;

    private void PlayTrack(AudioClip track)
    {
        if (BGSource is { IsPlaying: true } source && ReferenceEquals(source.Clip, track))
            return;
        Play(track);
    }

    private void Play(AudioClip? clip)
    {
        if (BGSource is null || clip is null)
            return;
        BGSource.Clip = clip;
        BGSource.Play();
    }
}
