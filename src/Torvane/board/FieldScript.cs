using System.Numerics;
using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The room on screen and the referee of movement. When the progression announces a room it
/// tears down the previous one and builds the new one: wall blocks and an outer ring, enemies on
/// their start tiles, the hero on its start tile, and the exit portal at once in a room without
/// enemies. It keeps the map of free tiles and answers the characters' movement questions; as
/// combat board and death handler it also answers who an attack reaches and takes dead
/// characters out of play (FieldScript.Combat.cs).
/// <para>Tile (x, y) lies at the world point (x − 4, y − 9, −0.5): the centre tile (4, 9) at the
/// origin, one unit per tile. The field's own node position plays no part.</para>
/// </summary>
public partial class FieldScript : SceneComponent, IMovementConstraint, IDeathHandler, ICombatBoard
{
    public const int FIELD_WIDTH = 9;
    public const int FIELD_HEIGHT = 19;

    /// <summary>Longest slide in tiles.</summary>
    public const int MAX_SLIDE = BoardRules.MAX_SLIDE;

    public const string SkinBundle = "wallbasicmodules";
    public const string SkinAsset = "DefaultSkinConfig";
    public const string MenuScene = "Initialization";

    /// <summary>Invoked when a room has been prepared and after each enemy death.</summary>
    public event Action? OnChangeEnemiesOnLevel;

    // Wall modules by skin name, each loaded once.
    private readonly Dictionary<string, List<SceneNode>> wallPrefabs = new(StringComparer.Ordinal);

    /// <summary>The skin loaded to check the room being prepared, for its first wall tile.</summary>
    private (string Name, List<SceneNode> Modules)? checkedSkin;

    /// <summary>The hero, as the field sees it.</summary>
    public CharacterScript character = null!;

    /// <summary>True where no character stands, indexed [x, y]. Walls are not recorded here.</summary>
    [NotAuthored]
    public bool[,] FreeTiles = new bool[FIELD_WIDTH, FIELD_HEIGHT];

    /// <summary>The living enemies of the room, in placement order.</summary>
    [NotAuthored]
    public List<Enemy> EnemyInstances = new();

    /// <summary>The exit portal once it is open.</summary>
    [NotAuthored]
    public SceneNode? portalInstance;

    private List<SceneNode> cachedWalls = new();
    private readonly List<SceneNode> fallenEnemies = new();
    private FieldConfig currentFieldConfig = null!;
    private GameProgression? gameProgression;

    [Authored]
    private SceneNode? losePopup;

    private Action? onDestroyAllEnemies;
    private IEventManager eventManager = null!;

    /// <summary>The scene the room's nodes go to: the one the field was created in, while it is loaded.</summary>
    private Scene? roomScene;

    /// <summary>Invoked when the last enemy of a room dies.</summary>
    public event Action OnDestroyAllEnemies
    {
        add => onDestroyAllEnemies += value;
        remove => onDestroyAllEnemies -= value;
    }

    /// <summary>The defeat screen shown when the hero dies.</summary>
    public SceneNode? LosePopup
    {
        get => losePopup;
        set => losePopup = value;
    }

    /// <summary>The room being played; null before the first preparation.</summary>
    public FieldConfig? CurrentFieldConfig => currentFieldConfig;

    /// <summary>Every wall block of the current room, the outer ring included.</summary>
    public IReadOnlyList<SceneNode> CachedWalls => cachedWalls;

    /// <summary>The inner-wall variants of the current room's skin (its depth's, else
    /// <see cref="SkinAsset"/>), loaded on the skin's first use. An empty list is kept too, so
    /// the next use loads again.</summary>
    public List<SceneNode> WallPrefabs
    {
        get
        {
            var skinName = currentFieldConfig?.Depth?.Skin ?? SkinAsset;
            if (wallPrefabs.TryGetValue(skinName, out var modules) && modules.Count > 0)
                return modules;
            // The load that checked the room before it was built serves as this use.
            if (checkedSkin is { } loaded && loaded.Name == skinName)
            {
                checkedSkin = null;
                return loaded.Modules;
            }
            var skin = LoadSkinConfig(skinName)
                ?? throw new NullReferenceException($"The wall skin '{skinName}' could not be loaded from archive '{SkinBundle}'.");
            wallPrefabs[skinName] = skin.WallModules;
            return skin.WallModules;
        }
    }

    protected override void OnCreate()
    {
        eventManager = GameServices.GetService<IEventManager>();
        cachedWalls = new List<SceneNode>();
        EnemyInstances = new List<Enemy>();
        roomScene = Node.Scene;
        gameProgression = World!.Scenes.FindFirstActive<GameProgression>();
        if (gameProgression is null)
            return;
        gameProgression.OnChangeCurrentLevel += OnCurrentLevelChange;
        PrepareField(gameProgression.GetCurrentLevel()!);
    }

    protected override void OnDestroyed()
    {
        if (gameProgression is not null)
            gameProgression.OnChangeCurrentLevel -= OnCurrentLevelChange;
    }

    /// <summary>Builds the announced room; with no room (a tutorial past its end) goes back to the menu.</summary>
    public void OnCurrentLevelChange(FieldConfig? fieldConfig)
    {
        if (fieldConfig is null)
        {
            World!.Scenes.LoadScene(MenuScene, SceneLoadMode.Single);
            return;
        }
        PrepareField(fieldConfig);
    }

    /// <summary>Builds <paramref name="fieldConfig"/>, replacing whatever room was there.</summary>
    /// <exception cref="IndexOutOfRangeException">An enemy has no first direction; the enemies
    /// before it are placed.</exception>
    /// <exception cref="ArgumentOutOfRangeException">An enemy's first direction is none of the
    /// four; the enemies before it are placed.</exception>
    public void PrepareField(FieldConfig fieldConfig)
    {
        ArgumentNullException.ThrowIfNull(fieldConfig);
        // NOTE: no room can be built without the walls' skin, so it is loaded before anything of
        // the room changes: without it the game stops with its message, not half a room.
        if (!HasWallSkin(fieldConfig))
            return;
        currentFieldConfig = fieldConfig;
        BuildField();
        FreeAllTiles();
        if (portalInstance is not null)
        {
            portalInstance.Destroy();
            portalInstance = null;
        }
        foreach (var enemy in EnemyInstances)
            enemy.Node.Destroy();
        EnemyInstances.Clear();
        ClearLeftovers();
        EndTutorial();
        // Each time the run's rooms start over, their enemies come back stronger; then the
        // run's difficulty softens or sharpens their blows.
        var loopsDone = gameProgression is { } run ? run.Loop - 1 : 0;
        var difficulty = DifficultyRules.Of(DifficultyRules.Of(World!));
        var levelIndex = gameProgression?.CurrentLevel ?? 0;

        for (var i = 0; i < fieldConfig.enemies.Count; i++)
        {
            var config = fieldConfig.enemies[i];
            var start = new GridPosition(config.initialX, config.initialY);
            // NOTE: the direction is read and checked before the clone exists, so a room with a
            // missing or invalid direction fails without leaving an enemy that no list holds.
            if (i >= fieldConfig.enemiesDirections.Count)
                throw new IndexOutOfRangeException($"Enemy {i} of room '{fieldConfig.Name}' has no first direction.");
            var direction = fieldConfig.enemiesDirections[i];
            if (!DirectionUtils.IsDirection(direction))
                throw new ArgumentOutOfRangeException(nameof(fieldConfig), direction, $"Enemy {i} of room '{fieldConfig.Name}' has no valid first direction.");
            var enemy = Clone(config.enemy);
            enemy.Init(start, this);
            enemy.Placement = i;
            if (loopsDone > 0)
                enemy.Empower(enemy.MaxHP * gameProgression!.LoopHealthPercent * loopsDone / 100, gameProgression.LoopDamage * loopsDone);
            if (difficulty.ExtraDamage(enemy.EnemyAttack?.Magnitude ?? 0, enemy.AttackBuff, levelIndex) is var extra and not 0)
                enemy.Empower(0, extra);
            enemy.Opponent = character;
            enemy.NextDirection = direction;
            SetFreePosition(start, false);
            EnemyInstances.Add(enemy);
        }

        if (EnemyInstances.Count == 0)
            InstantiateExitPortal();
        character.Init(new GridPosition(fieldConfig.initialX, fieldConfig.initialY), this);
        OnChangeEnemiesOnLevel?.Invoke();
        if (fieldConfig.TutorialStep is { Count: > 0 } steps)
            PresentTutorial(steps);
        eventManager.DispatchEvent<RoomStartedEvent>();
    }

    // NOTE: a room is built as it begins: the enemies still falling from the room before (a
    // retry comes within their shrink) and the numbers still floating over it go at once.
    private void ClearLeftovers()
    {
        foreach (var fallen in fallenEnemies)
        {
            if (!fallen.IsDestroyed)
                fallen.Destroy();
        }
        fallenEnemies.Clear();
        foreach (var label in World!.Scenes.FindAllActive<DamageLabelView>())
            label.Node.Destroy();
    }

    /// <summary>Starts the presentation of a tutorial room's steps on this component; room
    /// preparation does not wait for it. The tutorial supplies it.</summary>
    partial void PresentTutorial(List<TutorialStep> steps);

    /// <summary>Ends the presentation of the room before, if it had one, and takes its panel
    /// away. The tutorial supplies it.</summary>
    partial void EndTutorial();

    /// <summary>Replaces the wall blocks with those of the current room and its outer ring.</summary>
    public void BuildField()
    {
        foreach (var wall in cachedWalls)
            wall.Destroy();
        cachedWalls.Clear();
        var looks = RunSession.WallLooksOf(World!, gameProgression?.CurrentLevel ?? 0);
        for (var x = 0; x < FIELD_WIDTH; x++)
        {
            for (var y = 0; y < FIELD_HEIGHT; y++)
            {
                if (!currentFieldConfig.GetMatrixValue(x, y))
                    continue;
                var modules = WallPrefabs;
                var template = modules.Count == 0
                    ? currentFieldConfig.WallPrefab
                    : modules[looks.Range(0, modules.Count)];
                AddWall(template, x, y);
            }
        }
        BuildExternalWalls();
    }

    /// <summary>The ring of 64 blocks around the room; each corner receives two.</summary>
    public void BuildExternalWalls()
    {
        for (var i = -1; i <= FIELD_WIDTH; i++)
        {
            AddWall(currentFieldConfig.WallPrefab, i, -1);
            AddWall(currentFieldConfig.WallPrefab, i, FIELD_HEIGHT);
        }
        for (var j = -1; j <= FIELD_HEIGHT; j++)
        {
            AddWall(currentFieldConfig.WallPrefab, -1, j);
            AddWall(currentFieldConfig.WallPrefab, FIELD_WIDTH, j);
        }
    }

    public void FreeAllTiles()
    {
        for (var x = 0; x < FIELD_WIDTH; x++)
            for (var y = 0; y < FIELD_HEIGHT; y++)
                FreeTiles[x, y] = true;
    }

    /// <summary>Opens the exit portal of the current room and announces the room cleared. A
    /// portal opened before is not destroyed here.</summary>
    public void InstantiateExitPortal()
    {
        portalInstance = Clone(currentFieldConfig.ExitPortalPrefab);
        var position = currentFieldConfig.ExitPortalPosition;
        portalInstance.Position = PositionForGrid(position.x, position.y);
        eventManager.DispatchEvent<RoomClearedEvent>();
    }

    public GridPosition MoveTo(GridPosition origin, Direction direction)
    {
        var grid = this;
        return BoardRules.MoveTo(ref grid, origin, direction);
    }

    public bool CanMoveInDirection(GridPosition origin, Direction direction)
    {
        var grid = this;
        return BoardRules.CanMoveInDirection(ref grid, origin, direction);
    }

    public bool IsWall(GridPosition position) => currentFieldConfig.GetMatrixValue(position.X, position.Y);

    public bool IsPortal(GridPosition position)
    {
        if (portalInstance is not { IsDestroyed: false } || currentFieldConfig is null)
            return false;
        var portal = currentFieldConfig.ExitPortalPosition;
        return position.X == portal.x && position.Y == portal.y;
    }

    public bool IsFreePosition(GridPosition position) => !IsWall(position) && FreeTiles[position.X, position.Y];

    public bool IsValidMovement(GridPosition position, GridPosition destination) => position != destination;

    public Vector3 PositionForGrid(int x, int y) => new(-4.5f + (x + 0.5f), -9.5f + (y + 0.5f), -0.5f);

    public Vector3 PositionForGrid(GridPosition position) => PositionForGrid(position.X, position.Y);

    /// <summary>Marks a tile free or occupied; a position outside the room writes the nearest edge tile.</summary>
    public void SetFreePosition(GridPosition position, bool value)
    {
        var x = Math.Clamp(position.X, 0, FIELD_WIDTH - 1);
        var y = Math.Clamp(position.Y, 0, FIELD_HEIGHT - 1);
        FreeTiles[x, y] = value;
    }

    private bool HasWallSkin(FieldConfig room)
    {
        var skinName = room.Depth?.Skin ?? SkinAsset;
        checkedSkin = null;
        if (wallPrefabs.TryGetValue(skinName, out var modules) && modules.Count > 0)
            return true;
        if (LoadSkinConfig(skinName) is { } skin)
        {
            wallPrefabs[skinName] = skin.WallModules;
            checkedSkin = (skinName, skin.WallModules);
            return true;
        }
        RequiredContent.Fail(World!, SkinBundle, $"it holds no {nameof(FieldSkinConfig)} '{skinName}'");
        return false;
    }

    /// <summary>Where the skin record named <paramref name="assetName"/> comes from; a test field
    /// can supply its own.</summary>
    protected virtual FieldSkinConfig? LoadSkinConfig(string assetName) =>
        Crateflow.BundleResources.LoadAsset<FieldSkinConfig>(SkinBundle, assetName);

    private void AddWall(SceneNode template, int x, int y)
    {
        var wall = Clone(template);
        wall.Position = PositionForGrid(x, y);
        cachedWalls.Add(wall);
    }

    private SceneNode Clone(SceneNode template)
    {
        var clone = NodeCloner.Clone(template);
        PlaceInRoomScene(clone);
        return clone;
    }

    private T Clone<T>(T template) where T : SceneComponent
    {
        var index = IndexOf(template.Node.Components, template);
        var clone = NodeCloner.Clone(template.Node);
        PlaceInRoomScene(clone);
        return (T)clone.Components[index];
    }

    // NOTE: new nodes would otherwise join the scene loaded last, which in a tutorial room is a
    // step scene that is unloaded (with everything in it) once its step is done.
    private void PlaceInRoomScene(SceneNode clone)
    {
        if (roomScene is { IsLoaded: true, IsUnloading: false } scene)
            scene.AddRoot(clone);
        else
            World!.Place(clone);
    }

    private static int IndexOf(IReadOnlyList<SceneComponent> components, SceneComponent component)
    {
        for (var i = 0; i < components.Count; i++)
            if (ReferenceEquals(components[i], component))
                return i;
        throw new ArgumentException($"{component} is not on its own node.", nameof(component));
    }
}
