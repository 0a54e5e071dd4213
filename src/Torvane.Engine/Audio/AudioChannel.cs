namespace Torvane.Engine;

/// <summary>The volume group an <see cref="AudioSource"/> plays in (see <see cref="AudioSystem.SetChannelVolume"/>).</summary>
public enum AudioChannel
{
    /// <summary>Sound effects: hits, steps, cards, the interface.</summary>
    Effects = 0,
    /// <summary>The background music and its jingles.</summary>
    Music = 1,
}
