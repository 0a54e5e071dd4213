using QelServiceLocator;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Wires the stage's end: reaching the open portal shows the reward screen, the last enemy's
/// death opens the portal; offers next level, restart and menu to the screens' controls.
/// </summary>
public sealed class GameController : SceneComponent
{
    public const string MenuScene = "Initialization";

    public FieldScript Field = null!;

    private GameProgression gameProgression = null!;

    [Authored] private HeroScript hero = null!;
    [Authored] private SceneNode winPopup = null!;
    [Authored] private SceneNode losePopup = null!;

    protected override void OnStart()
    {
        gameProgression = World!.Scenes.FindFirstActive<GameProgression>()!;
        hero.OnHeroMovedToPortal += ShowWinPopup;
        Field.OnDestroyAllEnemies += InstantiateExitPortal;
        // NOTE: the reward screen's cards are loaded as the run starts, so a missing reward
        // archive stops the game now instead of after the first room has been played.
        if (winPopup.GetComponent<WinPopup>() is not null && CardProvider.Instance.AvailableCards.Count == 0)
            RequiredContent.Fail(World, CardProvider.CardsBundle, "it holds no cards");
    }

    protected override void OnDestroyed()
    {
        if (hero is not null)
            hero.OnHeroMovedToPortal -= ShowWinPopup;
        if (Field is not null)
            Field.OnDestroyAllEnemies -= InstantiateExitPortal;
    }

    public void GoToMenu() => World!.Scenes.LoadScene(MenuScene, SceneLoadMode.Single);

    /// <summary>Rebuilds the current room, then hides the defeat screen. A defeated hero gets
    /// its full hit points back first; a hero still standing keeps its state.</summary>
    public void RestartLevel()
    {
        // NOTE: restarting with the hit points at 0 or below would end the stage at the first
        // blow, even one the shield takes, so a defeat restarts at full health.
        if (hero.IsDefeated)
            hero.CurrentHP = hero.MaxHP;
        gameProgression.CurrentLevel = gameProgression.CurrentLevel;
        Field.HidePopup(losePopup);
    }

    /// <summary>Hides the reward screen, moves to the next room and logs "StartNextStage".</summary>
    public void StartNextLevel()
    {
        Field.HidePopup(winPopup);
        gameProgression.CurrentLevel = gameProgression.CurrentLevel + 1;
        GameServices.GetService<IGameAnalytics>().LogEvent("StartNextStage",
            [new AnalyticsParameter { name = "StageNumber", valueInt = gameProgression.CurrentLevel }]);
    }

    private void InstantiateExitPortal() => Field.InstantiateExitPortal();

    private void ShowWinPopup() => Field.ShowPopup(winPopup);
}
