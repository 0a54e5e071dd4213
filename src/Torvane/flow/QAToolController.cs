using System.Globalization;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// A testing overlay of the dungeon, only in development builds: the swipe recogniser's state
/// and how many swipes it recognised, the level number, jumps to the next or previous level,
/// and a wound that leaves the hero one hit point, so the next blow ends the run.
/// </summary>
public sealed class QAToolController : SceneComponent
{
    public const string MissingProgressionError = "[QAToolContainer] GameProgression not defined.";
    public const string MissingHeroError = "[QAToolContainer] Hero not defined.";

    public InputHandler InputHandler = null!;
    public Label StateText = null!;
    public Label GestureCounterText = null!;

    private int counter;

    public GameProgression? GameProgression;
    public Label? CurrentLevel;

    /// <summary>The hero <see cref="WoundHero"/> wounds; may be unset.</summary>
    public HeroScript? Hero;

    private int gestureCounter
    {
        get => counter;
        set
        {
            counter = value;
            GestureCounterText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Swipes recognised since the last reset.</summary>
    public int Counter => counter;

    protected override void OnStart()
    {
        if (!World!.IsDevelopmentBuild)
            Node.Destroy();
        InputHandler.StateChanged += OnStateChange;
        InputHandler.OnFlick += OnFlick;
        StateText.Text = StateName(InputHandler.State);
        if (GameProgression is not null)
        {
            GameProgression.OnChangeCurrentLevel += OnChangeCurrentLevel;
            OnChangeCurrentLevel(null);
        }
    }

    protected override void OnDestroyed()
    {
        if (InputHandler is not null)
        {
            InputHandler.StateChanged -= OnStateChange;
            InputHandler.OnFlick -= OnFlick;
        }
        if (GameProgression is not null)
            GameProgression.OnChangeCurrentLevel -= OnChangeCurrentLevel;
    }

    public void ResetCounter() => gestureCounter = 0;

    public void GoToNextLevel()
    {
        if (GameProgression is null)
        {
            World!.Log.Error(MissingProgressionError);
            return;
        }
        GameProgression.CurrentLevel = GameProgression.CurrentLevel + 1;
    }

    /// <summary>Goes one level back. At the first level there is none before it: nothing
    /// changes and a warning says so.</summary>
    public void GoToPreviousLevel()
    {
        if (GameProgression is null)
        {
            World!.Log.Error(MissingProgressionError);
            return;
        }
        if (GameProgression.CurrentLevel <= 0)
        {
            World!.Log.Warning("[QAToolContainer] Already at the first level.");
            return;
        }
        GameProgression.CurrentLevel = GameProgression.CurrentLevel - 1;
    }

    /// <summary>Leaves a standing hero one hit point, so the next blow that gets through ends
    /// the run: a defeat to test within a turn. The room's start is not changed, so a retry
    /// gives the hit points back.</summary>
    public void WoundHero()
    {
        if (Hero is null)
        {
            World!.Log.Error(MissingHeroError);
            return;
        }
        if (!Hero.IsDefeated)
            Hero.CurrentHP = 1;
    }

    private void OnFlick(object? sender, Direction e) => gestureCounter = counter + 1;

    private void OnStateChange(GestureRecognizer sender, GestureStateChange change) =>
        StateText.Text = StateName(change.State);

    /// <summary>The state's name; the shared value of Ended and Recognized reads "Recognized",
    /// which is what a finished swipe means here.</summary>
    public static string StateName(GestureState state) => state switch
    {
        GestureState.Idle => "Idle",
        GestureState.Possible => "Possible",
        GestureState.Began => "Began",
        GestureState.Changed => "Changed",
        GestureState.Recognized => "Recognized",
        GestureState.Cancelled => "Cancelled",
        GestureState.Failed => "Failed",
        _ => state.ToString(),
    };

    private void OnChangeCurrentLevel(FieldConfig? fieldConfig)
    {
        if (CurrentLevel is not null && GameProgression is not null)
            CurrentLevel.Text = StageNumber.Text(GameProgression.CurrentLevel);
    }
}
