using Torvane.Engine;

namespace Torvane;

/// <summary>One instruction scene of a tutorial room and the kind of action that dismisses it.</summary>
public sealed class TutorialStep : DataAsset
{
    public enum TutorialType
    {
        MOVEMENT = 1,
        DECK = 2,
        ATTACK = 3,
    }

    public TutorialType Type;

    /// <summary>Name of the step's scene in the archive "tutorial-scenes".</summary>
    public string SceneToLoad = "";
}
