namespace Torvane;

/// <summary>A progression that ends after its last room: past it there is no room, which
/// sends the player back to the menu.</summary>
public class TutorialGameProgression : GameProgression
{
    public override int CurrentLevel
    {
        get => base.CurrentLevel;
        set => base.CurrentLevel = value;
    }

    public override FieldConfig? GetCurrentLevel() =>
        currentLevel < LevelProgression.Length ? base.GetCurrentLevel() : null;
}
