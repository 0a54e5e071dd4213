namespace Torvane;

public sealed partial record LiveRun
{
    /// <summary>
    /// Plays one input of a replay on the run at rest, as the player's own would: a move is queued
    /// for the turn loop, a pick takes the offered card and goes on, a skip goes on without one, a
    /// retry tries the room again. Returns null when the input was played, or why it does not fit
    /// the game as it stands (no reward screen for a pick, a hero standing for a retry…).
    /// </summary>
    public string? Play(char input)
    {
        if (RunInput.MoveOf(input) is { } direction)
        {
            if (Hero.IsDefeated)
                return "the hero has fallen";
            if (RewardShown)
                return "the reward screen is up";
            if (!Turns.WaitingForMove)
                return "the game is not waiting for a move";
            Hero.MovementCommands.Clear();
            Hero.MovementCommands.Enqueue(new MovementCommand(direction));
            return null;
        }
        if (RunInput.SlotOf(input) is { } slot)
        {
            if (!RewardShown)
                return "no reward screen is up";
            var offer = Win!.cardsToChose;
            if (slot >= offer.Count || offer[slot].OverlayButton is not { } card)
                return $"the offer has no card {slot + 1}";
            card.Press();
            return Win.NextStageButton.Press() ? null : "the reward screen does not go on";
        }
        switch (input)
        {
            case RunInput.Skip:
                if (!RewardShown)
                    return "no reward screen is up";
                Controller.StartNextLevel();
                return null;
            case RunInput.Retry:
                if (!Hero.IsDefeated)
                    return "the hero has not fallen";
                Controller.RestartLevel();
                return null;
            default:
                return $"'{input}' is no input of a run";
        }
    }
}
