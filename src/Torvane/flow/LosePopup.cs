using System.Globalization;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The defeat screen: when shown, it tells the stage reached and the record from before this
/// defeat, says so when this defeat sets a new one, tells how many times the run has retried a
/// room, and keeps the best score ("BESTSCORE", the highest 0-based level index at which the
/// hero died, for runs on Normal; each other difficulty keeps its own, <see cref="BestScoreKeyOf"/>)
/// in the persistent store. Players read stages counted from 1 (<see cref="StageNumber"/>);
/// the stored value keeps its 0-based meaning. The tutorial is practice: its defeats keep no
/// record and say which of its rooms the hero fell in.
/// </summary>
public sealed class LosePopup : SceneComponent
{
    public const string BestScoreKey = "BESTSCORE";

    public const string NoRecordText = "No record yet";

    public Label Score = null!;

    /// <summary>Shown only when this defeat sets a new record; optional.</summary>
    public SceneNode? NewRecordBadge;

    /// <summary>Shows how many retries the run has used; optional.</summary>
    public Label? Retries;

    /// <summary>The button to the page that tells what happened, shown only when the run kept an
    /// account of it (the tutorial keeps none); optional.</summary>
    public SceneNode? WhatHappened;

    private GameProgression progression = null!;

    /// <summary>Whether the last showing set a new record.</summary>
    public bool SetNewRecord { get; private set; }

    protected override void OnEnabled()
    {
        progression = World!.Scenes.FindFirstActive<GameProgression>()!;
        var reached = progression.CurrentLevel;
        var difficulty = DifficultyRules.Of(World!);
        var key = BestScoreKeyOf(difficulty);
        int? before = World!.Store is { } store && store.HasKey(key) ? store.GetInt(key, 0) : null;
        // NOTE: absent means 0, as the record has always been kept: the first stage is never
        // stored, and a first defeat further in is a record of its own.
        // NOTE: only a run with a seed of its own can set the record: a daily or typed seed can be
        // played again and learnt, daily runs keep their own best in the history, and a replay
        // being watched is no run of the player's.
        var session = RunSession.Of(World);
        var practice = progression is TutorialGameProgression;
        var counts = !practice && (session is null || (session.Start.Mode == RunMode.Normal && !session.IsWatching));
        SetNewRecord = counts && (before ?? 0) < reached;
        Score.Text = practice
            ? PracticeText(reached, progression.LevelProgression.Length)
            : ScoreText(reached, before, SetNewRecord, difficulty);
        NewRecordBadge?.SetActive(SetNewRecord);
        WhatHappened?.SetActive(LiveRun.Find(World) is not null);
        if (Retries is not null)
            Retries.Text = RetriesText(World.Scenes.FindFirstActive<RoomRetry>()?.Retries ?? 0);
        if (SetNewRecord)
            WriteBestScore(key, reached);
    }

    /// <summary>Where the record of <paramref name="difficulty"/> is kept: Normal's is
    /// <see cref="BestScoreKey"/> as it has always been, each other difficulty's its own
    /// ("BESTSCORE.hard"), with the same 0-based meaning.</summary>
    public static string BestScoreKeyOf(Difficulty difficulty) =>
        difficulty == Difficulty.Normal ? BestScoreKey : BestScoreKey + "." + DifficultyRules.NameOf(difficulty);

    /// <summary>The screen's text for a defeat at the 0-based <paramref name="reached"/>, with the
    /// record from before it (null when none is stored). A new record is announced by the
    /// badge; the text then names the record it beat.</summary>
    /// <param name="difficulty">The run's difficulty: the record named is that difficulty's,
    /// and a run not on Normal says which it is.</param>
    public static string ScoreText(int reached, int? recordBefore, bool newRecord, Difficulty difficulty = Difficulty.Normal)
    {
        var record = recordBefore is { } best ? "Stage " + StageNumber.Text(best) : newRecord ? "none" : NoRecordText;
        var on = difficulty == Difficulty.Normal ? "" : " (" + DifficultyRules.Title(difficulty) + ")";
        return "<b>Reached:</b>\nStage " + StageNumber.Text(reached)
            + (newRecord ? "\n<b>Previous record" + on + ":</b>\n" : "\n<b>Record" + on + ":</b>\n") + record;
    }

    /// <summary>The screen's text for a defeat in the tutorial's 0-based room
    /// <paramref name="reached"/> of <paramref name="rooms"/>: practice keeps no record.</summary>
    public static string PracticeText(int reached, int rooms) =>
        "<b>Tutorial:</b>\nRoom " + StageNumber.Text(reached) + " of " + rooms.ToString(CultureInfo.InvariantCulture)
        + "\n<b>Practice keeps no record.</b>";

    /// <summary>The retries line: how many times this run has tried a room again.</summary>
    public static string RetriesText(int retries) => retries switch
    {
        0 => "No retries yet",
        1 => "1 retry this run",
        _ => retries.ToString(CultureInfo.InvariantCulture) + " retries this run",
    };

    private void WriteBestScore(string key, int value)
    {
        var store = World!.Store;
        if (store is null)
            return;
        store.SetInt(key, value);
        store.Save();
    }
}
