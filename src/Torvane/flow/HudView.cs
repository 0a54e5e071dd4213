using System.Globalization;
using Torvane.Engine;

namespace Torvane;

/// <summary>The heads-up display: level number, hero hit points and enemies left.</summary>
public sealed class HudView : SceneComponent
{
    public Label Level = null!;
    public Label HP = null!;
    public Label Enemies = null!;

    [Authored] private CharacterScript hero = null!;

    public GameProgression Progression = null!;
    public FieldScript Field = null!;

    protected override void OnStart()
    {
        Progression = World!.Scenes.FindFirstActive<GameProgression>()!;
        hero.OnChangeHeroHP += OnUpdateHudInfo;
        Progression.OnChangeLevelInfo += OnUpdateHudInfo;
        Field.OnChangeEnemiesOnLevel += OnUpdateHudInfo;
        OnUpdateHudInfo();
    }

    protected override void OnDestroyed()
    {
        if (hero is not null)
            hero.OnChangeHeroHP -= OnUpdateHudInfo;
        if (Progression is not null)
            Progression.OnChangeLevelInfo -= OnUpdateHudInfo;
        if (Field is not null)
            Field.OnChangeEnemiesOnLevel -= OnUpdateHudInfo;
    }

    public void OnUpdateHudInfo()
    {
        Level.Text = "LEVEL " + StageNumber.Text(Progression.CurrentLevel);
        HP.Text = hero.ShownHP.ToString(CultureInfo.InvariantCulture) + "/" + hero.MaxHP.ToString(CultureInfo.InvariantCulture);
        Enemies.Text = Field.EnemyInstances.Count.ToString(CultureInfo.InvariantCulture);
    }
}
