using Crateflow;
using Torvane.Engine;

namespace Torvane;

public partial class FieldScript
{
    public const string TutorialScenesBundle = "tutorial-scenes";

    private FrameTask? tutorialPresentation;
    private SceneLoadOp? tutorialPanel;
    private string? tutorialPanelName;

    partial void PresentTutorial(List<TutorialStep> steps) => tutorialPresentation = StartTask(TutorialPresentation(steps));

    // NOTE: the room the lesson was for is gone (another room, or the same one begun again by a
    // retry, which presents its steps anew): its presentation ends, and the panel it showed goes
    // with it at the end of the frame, before a new lesson's panel is shown.
    partial void EndTutorial()
    {
        tutorialPresentation?.Stop();
        tutorialPresentation = null;
        var panel = tutorialPanel;
        var name = tutorialPanelName;
        tutorialPanel = null;
        tutorialPanelName = null;
        if (panel is null || name is null)
            return;
        if (!panel.IsDone)
            World!.Scenes.UnloadSceneAsync(name); // still to be loaded: it goes right after
        else if (panel.Scene is { IsLoaded: true, IsUnloading: false } shown)
            World!.Scenes.UnloadSceneAsync(shown);
    }

    /// <summary>
    /// Lays the room's tutorial steps over the game one after another: each step's scene is
    /// loaded additively, and the step's own manager waits for the step's event and unloads
    /// the scene.
    /// </summary>
    public IEnumerator<Wait> TutorialPresentation(List<TutorialStep> fieldConfigTutorialStep)
    {
        if (!BundleResources.IsBundleLoaded(TutorialScenesBundle))
            BundleResources.LoadBundle(TutorialScenesBundle);
        if (!BundleResources.IsBundleLoaded(TutorialScenesBundle))
        {
            // The steps' scenes live there: without them the tutorial cannot teach.
            RequiredContent.Fail(World!, TutorialScenesBundle, "it could not be loaded");
            yield break;
        }

        foreach (var step in fieldConfigTutorialStep)
        {
            tutorialPanelName = step.SceneToLoad;
            tutorialPanel = World!.Scenes.LoadScene(step.SceneToLoad, SceneLoadMode.Additive);
            var manager = FindStepManager(World, step);
            while (manager is null || manager.Node.IsDestroyed)
            {
                yield return Wait.NextFrame;
                manager = FindStepManager(World, step);
            }
            var waiting = manager.StartTask(manager.WaitForCondition(step));
            yield return waiting;
            // A step that failed (a type it does not know) ends the presentation there.
            if (waiting.Failure is not null)
                yield break;
        }
    }

    // NOTE: a step may reuse the scene of the step before it, whose unload is still pending
    // when the next one is requested; only a manager in a scene of the step's name that is
    // not unloading belongs to this step.
    private static TutorialRequirementsManager? FindStepManager(GameWorld world, TutorialStep step)
    {
        foreach (var scene in world.Scenes.Loaded)
        {
            if (scene.Name != step.SceneToLoad || scene.IsUnloading)
                continue;
            foreach (var root in scene.Roots)
            {
                var manager = root.GetComponentInChildren<TutorialRequirementsManager>();
                if (manager is not null && manager.Step is null)
                    return manager;
            }
        }
        return null;
    }
}
