using QelServiceLocator;
using Torvane.Engine;

namespace Torvane;

/// <summary>The menu's way into the dungeon.</summary>
public sealed class HomeScreen : SceneComponent
{
    public const string DungeonScene = "Dungeon";

    /// <summary>Starts a run with a clone of the progression template (normal or tutorial):
    /// the clone is kept alive across scene changes, "EnterDungeon" is logged, and the dungeon
    /// replaces the menu. A normal run gets a seed drawn from the world's random source and the
    /// difficulty the menu shows (the setting).</summary>
    public void EnterGame(SceneNode GameProgression)
    {
        ArgumentNullException.ThrowIfNull(GameProgression);
        var tutorial = GameProgression.GetComponent<GameProgression>() is TutorialGameProgression;
        EnterRun(GameProgression, tutorial ? null : RunStart.Drawn(World!));
    }

    /// <summary>
    /// Starts the run <paramref name="start"/> (none for the tutorial) with a clone of the
    /// progression template, as <see cref="EnterGame"/> does: continuing <paramref name="resume"/>
    /// at its level, or watching <paramref name="watch"/>. A new run ends a saved run that was not
    /// continued: it joins the history as quit.
    /// </summary>
    public void EnterRun(SceneNode template, RunStart? start, SavedRun? resume = null, Replay? watch = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var world = World!;
        if (start is not null && resume is null && watch is null)
            EndSavedRun(world);
        var progression = world.Instantiate(template);
        world.Scenes.KeepAlive(progression);
        if (start is not null)
        {
            var session = progression.AddComponent<RunSession>();
            session.Begin(start);
            if (resume is not null)
            {
                session.Journal.Restore(resume.Journal.Inputs, resume.Journal.Checks, resume.Journal.Seconds, resume.Journal.Taken,
                    resume.Journal.RecentBlows, resume.Journal.DefeatingBlow);
                session.Resume = resume;
                // The field builds the saved level's room as the dungeon loads.
                if (progression.GetComponent<GameProgression>() is { } run)
                    run.CurrentLevel = resume.Snapshot.LevelIndex;
            }
            session.Watch = watch;
        }
        GameServices.GetService<IGameAnalytics>().LogEvent("EnterDungeon");
        world.Scenes.LoadScene(DungeonScene, SceneLoadMode.Single);
    }

    private static void EndSavedRun(GameWorld world)
    {
        var archive = RunArchive.Of(world);
        if (archive.Saves?.Found is not { } saved)
            return;
        archive.End(saved.Snapshot, saved.Hash, saved.Journal, saved.Journal.InputCount, RunEnd.Quit);
    }
}
