using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The pieces of the dungeon a run's state lives in, found once: the session and progression
/// (kept alive across scenes), the field with its hero, the deck, the turn loop, the room retry,
/// the game controller and the two stage-end screens.
/// </summary>
public sealed partial record LiveRun(
    RunSession Session,
    GameProgression Progression,
    FieldScript Field,
    HeroScript Hero,
    DeckController Deck,
    TurnController Turns,
    RoomRetry Retry,
    GameController Controller,
    WinPopup? Win,
    LosePopup? Lose)
{
    /// <summary>The run being played in <paramref name="world"/>, or null when a piece is missing
    /// (the menu, a tutorial, a scene without a run). The stage-end screens are found while hidden.</summary>
    public static LiveRun? Find(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scenes = world.Scenes;
        if (RunSession.Of(world) is not { } session || session.Node.GetComponent<GameProgression>() is not { } progression)
            return null;
        if (scenes.FindFirstActive<FieldScript>() is not { } field || field.character is not HeroScript hero ||
            scenes.FindFirstActive<DeckController>() is not { } deck || scenes.FindFirstActive<TurnController>() is not { } turns ||
            scenes.FindFirstActive<RoomRetry>() is not { } retry || scenes.FindFirstActive<GameController>() is not { } controller)
            return null;
        return new LiveRun(session, progression, field, hero, deck, turns, retry, controller, controller.Rewards, controller.Defeat);
    }

    /// <summary>True when every character of the room has started (hit points set, moves
    /// accepted) and the deck is dealt: only then does the room hold a state worth keeping.</summary>
    public bool HasStarted
    {
        get
        {
            if (Hero.MovementCommands is null || !Deck.IsDealt || Field.CurrentFieldConfig is null)
                return false;
            foreach (var enemy in Field.EnemyInstances)
                if (enemy.MovementCommands is null)
                    return false;
            return true;
        }
    }

    /// <summary>True while the reward screen is up.</summary>
    public bool RewardShown => Win is { Node.ActiveInHierarchy: true };
}
