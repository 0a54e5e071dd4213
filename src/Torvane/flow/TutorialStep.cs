using Torvane.Engine;

namespace Torvane;

/// <summary>One tutorial instruction: a scene laid over the room until the player has done one
/// kind of thing.</summary>
public sealed class TutorialStep : DataAsset
{
    public enum TutorialType
    {
        MOVEMENT = 1,
        DECK = 2,
        ATTACK = 3,
    }

    public TutorialType Type;

    /// <summary>Name of the step's scene.</summary>
    public string SceneToLoad = "";
}
