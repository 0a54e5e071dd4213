using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Sits in a tutorial step's scene: listens on the event bus for the event that satisfies its
/// step, then unloads the step's scene. The listener goes when the manager is destroyed with
/// its scene.
/// </summary>
public sealed class TutorialRequirementsManager : SceneComponent
{
    private IEventManager eventManager = null!;
    private TutorialStep? tutorialStep;
    private bool conditionMatchedFlag;

    /// <summary>The step this manager waits for, once <see cref="WaitForCondition"/> has run.</summary>
    public TutorialStep? Step => tutorialStep;

    protected override void OnStart() => eventManager = GameServices.GetService<IEventManager>();

    /// <summary>Waits until the step's event has been heard, then starts unloading the step's scene.</summary>
    public IEnumerator<Wait> WaitForCondition(TutorialStep step)
    {
        tutorialStep = step;
        eventManager ??= GameServices.GetService<IEventManager>();
        switch (step.Type)
        {
            case TutorialStep.TutorialType.ATTACK:
                eventManager.AddEventListener<AttackEvent>(ConditionMatched);
                break;
            case TutorialStep.TutorialType.DECK:
                eventManager.AddEventListener<CardUsedEvent>(ConditionMatched);
                break;
            case TutorialStep.TutorialType.MOVEMENT:
                eventManager.AddEventListener<MovementEvent>(ConditionMatched);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(step), step.Type, "A tutorial step must be MOVEMENT, DECK or ATTACK.");
        }
        while (!conditionMatchedFlag)
            yield return Wait.NextFrame;
        conditionMatchedFlag = false;
        World!.Scenes.UnloadSceneAsync(tutorialStep.SceneToLoad);
    }

    public void ConditionMatched(AttackEvent e) => conditionMatchedFlag = true;

    public void ConditionMatched(CardUsedEvent e) => conditionMatchedFlag = true;

    public void ConditionMatched(MovementEvent e) => conditionMatchedFlag = true;

    protected override void OnDestroyed()
    {
        if (tutorialStep is null || eventManager is null)
            return;
        switch (tutorialStep.Type)
        {
            case TutorialStep.TutorialType.ATTACK:
                eventManager.RemoveEventListener<AttackEvent>(ConditionMatched);
                break;
            case TutorialStep.TutorialType.DECK:
                eventManager.RemoveEventListener<CardUsedEvent>(ConditionMatched);
                break;
            case TutorialStep.TutorialType.MOVEMENT:
                eventManager.RemoveEventListener<MovementEvent>(ConditionMatched);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(tutorialStep), tutorialStep.Type, "A tutorial step must be MOVEMENT, DECK or ATTACK.");
        }
    }
}
