/*
 * Checks how a room's tutorial steps are presented: which scene is shown, what ends it and what a
 * room change does to it. The dungeon has one plain room and two for lessons; StartLesson writes
 * steps into a room and then enters it, and the tests dispatch bus events in place of play.
 * Registered scenes log their loads in stepScenesLoaded and RecordingProvider logs the archives
 * asked for, so order and repeats can be compared. The provider is shared static state, set before
 * the dungeon is built and reset in Dispose.
 */
using Crateflow;
using Torvane.Engine;
using Torvane.Tests.Board;
using static Torvane.Tests.Board.Dungeon;

namespace Torvane.Tests.Flow;

[Collection(GameServicesCollection.Name)]
public sealed class TutorialTests : IDisposable
{
    /// <summary>Stands in for the archive provider: only remembers which archives were asked for.</summary>
    private sealed class RecordingProvider : IBundleResourcesProvider
    {
        public readonly List<string> Loaded = new();

        /// <summary>
        /// A requested archive counts as loaded from then on, even though LoadBundle returns null;
        /// this is how a second lesson can find it there and not ask again.
        /// </summary>
        public bool IsBundleLoaded(string bundleName) => Loaded.Contains(bundleName);
        public ContentArchive? LoadBundle(string bundleName)
        {
            Loaded.Add(bundleName);
            return null;
        }

        public void UnloadAll() => Loaded.Clear();
        public void UnloadBundle(string bundleName) => Loaded.Remove(bundleName);
        public T? LoadAsset<T>(string bundleName, string assetPath) where T : class => null;
        public T[] LoadAllAssets<T>(string bundleName) where T : class => [];
        public AssetLoadRequest<T> LoadAssetAsync<T>(string bundleName, string assetKey) where T : class => throw new NotSupportedException();
        public AssetLoadRequest<T> LoadAllAssetsAsync<T>(string bundleName) where T : class => throw new NotSupportedException();
        public SceneLoadRequest LoadScene(string bundleName, string sceneName, SceneLoadMode loadSceneMode) => throw new NotSupportedException();
        public AsyncOp UnloadScene(string bundleName, string sceneName) => throw new NotSupportedException();
        public IDebugInterface GetDebugInterface() => throw new NotSupportedException();
    }

    private readonly RecordingProvider archives = new();
    private readonly Dungeon dungeon;
    private readonly List<string> stepScenesLoaded = new();

    public TutorialTests()
    {
        BundleResources.ResetProvider(archives);
        dungeon = new Dungeon(Room(name: "plain"), Room(name: "lesson"), Room(name: "second lesson"));
        foreach (var name in new[] { "StepMove", "StepDeck", "StepAttack" })
        {
            var sceneName = name;
            // The callback runs at each load, so the same name twice in the list means the scene
            // was loaded twice. The manager component is what a step waits on in its own scene.
            dungeon.Host.RegisterScene(sceneName, scene =>
            {
                stepScenesLoaded.Add(sceneName);
                var node = new SceneNode("Instructions");
                node.AddComponent<TutorialRequirementsManager>();
                scene.AddRoot(node);
            });
        }
    }

    public void Dispose()
    {
        BundleResources.ResetProvider();
        dungeon.Dispose();
    }

    private static TutorialStep Step(TutorialStep.TutorialType type, string scene) => new() { Type = type, SceneToLoad = scene };

    private void StartLesson(int level, params TutorialStep[] steps)
    {
        // The steps must be in place before CurrentLevel is set, because setting it builds the
        // room and starts its lesson. Three frames then give the first step's scene time to load.
        dungeon.Progression.LevelProgression[level].TutorialStep = [.. steps];
        dungeon.Progression.CurrentLevel = level;
        dungeon.Host.StepFrames(3);
    }

    /// <summary>
    /// A scene on its way out does not count as shown, and a scene that is not loaded gives null,
    /// which fails the pattern.
    /// </summary>
    private bool IsShown(string scene) => dungeon.World.Scenes.GetLoaded(scene) is { IsUnloading: false };

    [Fact]
    public void AStepStaysUntilItsOwnEventAndThenItsSceneGoes()
    {
        StartLesson(1, Step(TutorialStep.TutorialType.MOVEMENT, "StepMove"));
        Assert.Equal(["tutorial-scenes"], archives.Loaded);
        Assert.True(IsShown("StepMove"));

        // Neither event belongs to a MOVEMENT step, so the panel must outlast both.
        dungeon.Bus.DispatchEvent<CardUsedEvent>();
        dungeon.Bus.DispatchEvent(new AttackEvent());
        dungeon.Host.StepFrames(3);
        Assert.True(IsShown("StepMove"));

        dungeon.Bus.DispatchEvent(new MovementEvent { MovedTowards = Direction.UP });
        dungeon.Host.StepFrames(3);
        Assert.Null(dungeon.World.Scenes.GetLoaded("StepMove"));
        // The step must also take its listener off the bus, or a later move would still reach a
        // finished step.
        Assert.False(dungeon.Bus.HasListeners<MovementEvent>());
    }

    [Fact]
    public void StepsRunInOrderAndEachWaitsOnTheManagerOfItsOwnScene()
    {
        // The second step reuses the first one's scene: the copy still unloading must not be
        // mistaken for the new one.
        StartLesson(1,
            Step(TutorialStep.TutorialType.DECK, "StepDeck"),
            Step(TutorialStep.TutorialType.DECK, "StepDeck"),
            Step(TutorialStep.TutorialType.ATTACK, "StepAttack"));
        Assert.Equal(["StepDeck"], stepScenesLoaded);

        // One event may finish only one step: the second DECK step has to wait for a card event of
        // its own.
        dungeon.Bus.DispatchEvent<CardUsedEvent>();
        dungeon.Host.StepFrames(3);
        Assert.Equal(["StepDeck", "StepDeck"], stepScenesLoaded);
        Assert.True(IsShown("StepDeck"));

        dungeon.Bus.DispatchEvent<CardUsedEvent>();
        dungeon.Host.StepFrames(3);
        Assert.Equal(["StepDeck", "StepDeck", "StepAttack"], stepScenesLoaded);
        Assert.Null(dungeon.World.Scenes.GetLoaded("StepDeck"));

        dungeon.Bus.DispatchEvent(new AttackEvent());
        dungeon.Host.StepFrames(3);
        Assert.Null(dungeon.World.Scenes.GetLoaded("StepAttack"));
    }

    [Fact]
    public void RoomsWithoutStepsLoadNothingAndASecondLessonReusesTheArchive()
    {
        dungeon.Progression.CurrentLevel = 0;
        dungeon.Host.StepFrames(2);
        Assert.Empty(archives.Loaded);

        StartLesson(1, Step(TutorialStep.TutorialType.MOVEMENT, "StepMove"));
        StartLesson(2, Step(TutorialStep.TutorialType.ATTACK, "StepAttack"));
        // One entry for two lessons: the second finds the archive already loaded.
        Assert.Equal(["tutorial-scenes"], archives.Loaded);
    }

    [Fact]
    public void AStepOfNoKnownTypeEndsThePresentationAndLeavesItsSceneShown()
    {
        // Capture has to start before the lesson, since the error is logged while the lesson is
        // starting.
        dungeon.World.Log.StartCapture();
        // The value 9 is none of the named types. The presentation stops there, so the valid
        // ATTACK step behind it is not loaded either.
        StartLesson(1, Step((TutorialStep.TutorialType)9, "StepMove"), Step(TutorialStep.TutorialType.ATTACK, "StepAttack"));
        Assert.True(IsShown("StepMove"));
        Assert.Equal(["StepMove"], stepScenesLoaded);
        Assert.Contains(dungeon.World.Log.Captured(), e => e.Level == LogLevel.Error && e.Message.Contains("MOVEMENT, DECK or ATTACK", StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts the copies, which IsShown cannot do: a retry could leave two panels of one name.
    /// </summary>
    private int Shown(string scene) => dungeon.World.Scenes.Loaded.Count(s => s.Name == scene && !s.IsUnloading);

    // The faults this caught: a lesson's presentation outlived its room, so a level jump left
    // its panel over the next room and a retry stacked a second copy of the panel on the first.
    [Theory]
    [InlineData(2, 0)] // a jump to another room: the lesson and its panel are gone
    [InlineData(1, 1)] // the same room begun again: its first step once, not twice
    public void ARoomBuiltAgainEndsTheLessonOfTheRoomBefore(int nextRoom, int panelsAfter)
    {
        StartLesson(1, Step(TutorialStep.TutorialType.MOVEMENT, "StepMove"), Step(TutorialStep.TutorialType.ATTACK, "StepAttack"));
        Assert.Equal(1, Shown("StepMove"));

        dungeon.Progression.CurrentLevel = nextRoom;
        dungeon.Host.StepFrames(3);
        Assert.Equal(panelsAfter, Shown("StepMove"));
        // HasListeners tells only yes or no, so it is mapped to 1 or 0 to compare with the panel
        // count.
        Assert.Equal(panelsAfter, dungeon.Bus.HasListeners<MovementEvent>() ? 1 : 0);

        // Whatever the old presentation waited for, it does not go on to its second step.
        dungeon.Bus.DispatchEvent(new MovementEvent { MovedTowards = Direction.UP });
        dungeon.Host.StepFrames(3);
        Assert.Equal(0, Shown("StepMove"));
        // In case (2, 0) no lesson is left, so the move loads nothing. In case (1, 1) the move
        // ends the new lesson's first step and exactly one StepAttack follows; an old presentation
        // still running would have added a second.
        Assert.Equal(panelsAfter, Shown("StepAttack"));
    }

    [Fact]
    public void APanelLeftUpByAStepOfNoKnownTypeGoesWithItsRoom()
    {
        StartLesson(1, Step((TutorialStep.TutorialType)9, "StepMove"));
        Assert.Equal(1, Shown("StepMove"));
        // No event can end this panel, since its presentation is already over, so the room change
        // has to remove it.
        dungeon.Progression.CurrentLevel = 2;
        dungeon.Host.StepFrames(3);
        Assert.Equal(0, Shown("StepMove"));
    }
}
