namespace Torvane;

/// <summary>A progression that ends after its last room: past it there is no room, which
/// sends the player back to the menu. The last room ends on the "You are ready" screen instead
/// of a reward that would be thrown away.</summary>
public class TutorialGameProgression : GameProgression
{
    public override int CurrentLevel
    {
        get => base.CurrentLevel;
        set => base.CurrentLevel = value;
    }

    public override bool IsLastLevel => currentLevel >= LevelProgression.Length - 1;

    public override FieldConfig? GetCurrentLevel() =>
        currentLevel < LevelProgression.Length ? base.GetCurrentLevel() : null;
}
