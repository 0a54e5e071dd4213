using Torvane.Engine;

namespace Torvane;

/// <summary>
/// A stretch of the dungeon whose rooms share a look and a sound: the wall skin their inner
/// walls are built from, the tint laid over their floor and the music that plays in them. A room
/// names its depth (<see cref="FieldConfig.Depth"/>); a room without one keeps the default skin,
/// an untinted floor and whatever music is playing.
/// </summary>
public sealed class DepthConfig : DataAsset
{
    /// <summary>The depth's place in a run, from 1, as the heads-up display shows it.</summary>
    [ValueRange(1, 99)]
    public int Number = 1;

    /// <summary>The depth's name, announced as its first room starts ("The Crypt").</summary>
    public string Title = "";

    /// <summary>The <see cref="FieldSkinConfig"/> of archive <see cref="FieldScript.SkinBundle"/>
    /// whose modules build the inner walls.</summary>
    public string Skin = FieldScript.SkinAsset;

    /// <summary>Multiplied into every floor tile's colour.</summary>
    public Color FloorTint = Color.White;

    /// <summary>The track that loops while the depth is played; none leaves the music as it is.</summary>
    public AudioClip? Music;
}
