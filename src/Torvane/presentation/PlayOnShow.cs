using Torvane.Engine;

namespace Torvane;

/// <summary>Plays an audio source's clip each time its node is shown, the first time included
/// (the exit portal's chime as it opens).</summary>
public sealed class PlayOnShow : SceneComponent
{
    public AudioSource? Source;

    protected override void OnEnabled() => (Source ?? Node.GetComponent<AudioSource>())?.Play();
}
