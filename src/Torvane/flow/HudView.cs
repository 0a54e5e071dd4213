using System.Globalization;
using Torvane.Engine;

namespace Torvane;

/// <summary>The heads-up display: level number, the depth and loop of the run, its difficulty,
/// hero hit points and enemies left.</summary>
public sealed class HudView : SceneComponent
{
    public Label Level = null!;
    public Label HP = null!;
    public Label Enemies = null!;

    /// <summary>"Depth 2", and once the rooms have started over, "Depth 2 · loop 3"; empty in a
    /// room without a depth. Optional.</summary>
    public Label? Depth;

    /// <summary>The run's difficulty ("HARD"); empty outside a run (the tutorial). Optional.</summary>
    public Label? Difficulty;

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
        if (Depth is not null)
            Depth.Text = DepthText(Progression);
        if (Difficulty is not null)
            Difficulty.Text = RunSession.Of(World!) is null ? "" : DifficultyRules.Title(DifficultyRules.Of(World!));
    }

    /// <summary>The depth and loop of the progression's current room, as the display shows them.</summary>
    public static string DepthText(GameProgression progression)
    {
        ArgumentNullException.ThrowIfNull(progression);
        if (progression.CurrentDepth is not { } depth)
            return "";
        var number = depth.Number.ToString(CultureInfo.InvariantCulture);
        var loop = progression.Loop;
        return loop > 1 ? $"Depth {number} \u00b7 loop {loop.ToString(CultureInfo.InvariantCulture)}" : $"Depth {number}";
    }
}
