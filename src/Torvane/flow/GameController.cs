using QelServiceLocator;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Wires the stage's end: reaching the open portal shows the reward screen (or, in the last
/// room of a run that ends, the "You are ready" screen), the last enemy's death opens the
/// portal; offers next level, restart, a new run and menu to the screens' controls.
/// </summary>
public sealed class GameController : SceneComponent
{
    public const string MenuScene = "Initialization";

    public FieldScript Field = null!;

    private GameProgression gameProgression = null!;

    [Authored] private HeroScript hero = null!;
    [Authored] private SceneNode winPopup = null!;
    [Authored] private SceneNode losePopup = null!;

    /// <summary>The reward screen, shown or not.</summary>
    public WinPopup? Rewards => winPopup?.GetComponent<WinPopup>();

    /// <summary>The defeat screen, shown or not.</summary>
    public LosePopup? Defeat => losePopup?.GetComponent<LosePopup>();

    /// <summary>Tries a room again as it began; required by <see cref="RestartLevel"/>.</summary>
    public RoomRetry? Retry;

    /// <summary>Percent of its maximum hit points the hero gets back on the way to the next
    /// room (never above the maximum); 0 for none.</summary>
    [ValueRange(0, 100)]
    public int RestHealPercent;

    /// <summary>What <see cref="RestHealPercent"/> is on the way down to another depth: the
    /// hero starts each depth rested. Below <see cref="RestHealPercent"/> it counts as that.</summary>
    [ValueRange(0, 100)]
    public int DepthRestHealPercent;
    /// <summary>Shown instead of the reward screen when the run's last room is left (the
    /// tutorial's end); without it the reward screen shows there too.</summary>
    public SceneNode? ReadyPopup;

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

    /// <summary>MENU: the run ends and the menu loads (once a fatal turn still playing has come
    /// to rest, see <see cref="RunKeeper.Leave"/>).</summary>
    public void GoToMenu()
    {
        var world = World!;
        RunKeeper.Leave(world, () => world.Scenes.LoadScene(MenuScene, SceneLoadMode.Single));
    }

    /// <summary>Tries the current room again as it began (the hero's hit points, shield and
    /// buffs and the deck as they were when it started; see <see cref="RoomRetry"/>), then hides
    /// the defeat screen.</summary>
    // NOTE: rebuilding the room around the hero as the defeat left it would restart a dead
    // hero, and healing it to full would make every defeat a free continue; the room as it
    // began is the honest retry.
    public void RestartLevel()
    {
        var retry = Retry ?? throw new InvalidOperationException($"{this} has no room retry to restart the level with.");
        retry.Retry();
        Field.HidePopup(losePopup);
    }

    /// <summary>Hides the reward screen, lets the hero catch its breath
    /// (<see cref="RestHealPercent"/>), moves to the next room and logs "StartNextStage".</summary>
    public void StartNextLevel()
    {
        Field.HidePopup(winPopup);
        // NOTE: the rest comes before the room is built, so the room as it began (what a retry
        // brings back) has the hero rested.
        var rest = OpensAnotherDepth() ? Math.Max(RestHealPercent, DepthRestHealPercent) : RestHealPercent;
        if (rest > 0 && !hero.IsDefeated)
            hero.CurrentHP += Math.Max(1, hero.MaxHP * rest / 100);
        gameProgression.CurrentLevel = gameProgression.CurrentLevel + 1;
        GameServices.GetService<IGameAnalytics>().LogEvent("StartNextStage",
            [new AnalyticsParameter { name = "StageNumber", valueInt = gameProgression.CurrentLevel }]);
    }

    // Whether the room after this one lies in another depth than this one.
    private bool OpensAnotherDepth()
    {
        var rooms = gameProgression.LevelProgression;
        if (rooms.Length == 0 || gameProgression.CurrentLevel < 0)
            return false;
        var next = rooms[(gameProgression.CurrentLevel + 1) % rooms.Length];
        return !ReferenceEquals(next?.Depth, gameProgression.GetCurrentLevel()?.Depth);
    }

    private void InstantiateExitPortal() => Field.InstantiateExitPortal();

    private void ShowWinPopup() =>
        Field.ShowPopup(gameProgression.IsLastLevel && ReadyPopup is not null ? ReadyPopup : winPopup);

    /// <summary>Ends this run and starts a new normal one: "EnterDungeon" is logged and the dungeon
    /// loads again; the run's progression goes with the old scene, so the new dungeon starts a
    /// run of its own.</summary>
    public void StartNewRun()
    {
        GameServices.GetService<IGameAnalytics>().LogEvent("EnterDungeon");
        World!.Scenes.LoadScene(HomeScreen.DungeonScene, SceneLoadMode.Single);
    }
}
