using Torvane.Engine;

namespace Torvane;

public sealed partial record LiveRun
{
    /// <summary>
    /// Puts a saved run back onto the dungeon, which has just built the saved level's room and
    /// started its characters: the fallen enemies leave, the portal opens if it was open, every
    /// character, the deck, the room's start, the retries, the reward screen's count and the
    /// random source take their saved values, the turn loop waits for the next move, and the
    /// reward screen (with the saved offer) or the defeat screen comes back if it was up.
    /// </summary>
    /// <exception cref="RunSaveException">The room built is not the saved one (the run's rooms
    /// have changed since); nothing of the save has been put back.</exception>
    public void Restore(SavedRun saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        var snapshot = saved.Snapshot;
        var room = Field.CurrentFieldConfig;
        if (Progression.CurrentLevel != snapshot.LevelIndex || room?.Name != snapshot.Room.Name)
        {
            throw new RunSaveException(RunSaveProblem.UnknownContent,
                $"stage {StageNumber.Text(snapshot.LevelIndex)} of the run is no longer the room '{snapshot.Room.Name}'");
        }
        var standing = new HashSet<int>(snapshot.Enemies.Select(static e => e.Placement));
        foreach (var enemy in Field.EnemyInstances.ToArray())
        {
            if (!standing.Contains(enemy.Placement))
                Field.Withdraw(enemy);
        }
        var enemies = Field.EnemyInstances;
        for (var i = 0; i < snapshot.Enemies.Count; i++)
        {
            if (i >= enemies.Count || enemies[i].Placement != snapshot.Enemies[i].Placement)
                throw new RunSaveException(RunSaveProblem.UnknownContent, $"the room '{room.Name}' no longer holds the saved enemies");
        }

        var board = snapshot.Board;
        if (board.PortalOpen && !Field.IsPortal(board.PortalPosition))
            Field.InstantiateExitPortal();
        Turns.StopAllTasks();
        Hero.StopActing();
        BoardSnapshot.Restore(board, Field);
        foreach (var enemy in enemies)
            enemy.RevealIntention();
        Deck.RestoreState(new DeckState(board.Deck.RunDeck.ToArray(), board.Deck.Queue.ToArray(), board.Deck.Visible.ToArray()));
        Retry.Restore(snapshot.RoomStart, snapshot.Retries);
        Session.Random.RestoreState(snapshot.Random);
        Turns.Restart();

        if (Win is { } win)
        {
            if (snapshot.Offer is { } offer)
            {
                win.PresetOffer(offer, snapshot.RewardShowings);
                Field.ShowPopup(win.Node);
            }
            else
                win.RestoreShowCount(snapshot.RewardShowings);
        }
        if (snapshot.HeroDefeated && Lose is { } lose)
            Field.ShowPopup(lose.Node);
    }
}
